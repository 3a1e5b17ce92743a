/*
 * Casts rays straight up and down into small scenes and checks what they hit, at what distance,
 * and what they pass by. No frame is run, so the casts see the objects exactly where they were
 * placed. The scenes are laid out so that a wrong filter or a gap between triangles changes the
 * name of the hit or the count of misses.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class RayCastTests
{
    [Fact]
    public void RayCast_Down_HitsTheGroundWithPointNormalAndCollider()
    {
        var engine = NewEngine();
        var ground = GridGround(engine, 21);
        var physics = World(engine);
        Assert.True(physics.RayCast(new Vector3(1.3f, 5, 2.7f), -Vector3.UnitY, 10, out var hit));
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(new Vector3(1.3f, 0, 2.7f), hit.Point);
        Assert.True(hit.Normal.Y > 0.999f);
        Assert.Same(ground, hit.GameObject);
        // The ground was built without a Rigidbody, so the hit has a collider and an object but no
        // body.
        Assert.Null(hit.Rigidbody);
        // The ground is 5 m below the start, so a maximum distance of 4.9 must fall just short.
        Assert.False(physics.RayCast(new Vector3(1.3f, 5, 2.7f), -Vector3.UnitY, 4.9f, out _));
        Assert.False(physics.RayCast(new Vector3(1.3f, -5, 2.7f), Vector3.UnitY, 10, out _));   // back faces do not block
    }

    [Fact]
    public void RayCast_ExactlyThroughGridVerticesAndEdges_StillHits()
    {
        var engine = NewEngine();
        GridGround(engine, 21);
        var physics = World(engine);
        int misses = 0;
        // The grid reaches from -10 to 10, which keeps these rays well inside its border. Whole
        // coordinates strike shared vertices and the half offsets strike cell centres, where
        // rounding could let a ray slip between neighbouring triangles.
        for (int x = -8; x <= 8; x++)
            for (int z = -8; z <= 8; z++)
            {
                if (!physics.RayCast(new Vector3(x, 3, z), -Vector3.UnitY, 5, out _)) misses++;
                if (!physics.RayCast(new Vector3(x + 0.5f, 3, z + 0.5f), -Vector3.UnitY, 5, out _)) misses++;   // on a diagonal
            }
        Assert.Equal(0, misses);
    }

    [Fact]
    public void RayCast_Filters_TriggersLayersIgnoredBodyAndStartingInside()
    {
        var engine = NewEngine();
        BoxGround(engine);
        TriggerZone(engine, new Vector3(0, 3, 0), new Vector3(2, 2, 2), "Zone");
        var car = Box(engine, new Vector3(0, 6, 0), Vector3.One, name: "Car");
        car.GetComponent<Rigidbody>()!.isKinematic = true;
        var physics = World(engine);
        // Going down from here the ray meets the car's top at 6.5, the zone's at 4 and the ground
        // at 0. Each filter removes some of these, and the name of the hit shows which one is left
        // nearest.
        var from = new Vector3(0, 10, 0);

        Assert.True(physics.RayCast(from, -Vector3.UnitY, 20, out var hit));
        Assert.Equal("Car", hit.GameObject.Name);
        Assert.True(physics.RayCast(from, -Vector3.UnitY, 20, out hit, ignore: car.GetComponent<Rigidbody>()));
        Assert.Equal("Ground", hit.GameObject.Name);
        Assert.True(physics.RayCast(from, -Vector3.UnitY, 20, out hit, hitTriggers: true, ignore: car.GetComponent<Rigidbody>()));
        Assert.Equal("Zone", hit.GameObject.Name);
        car.Layer = 5;
        // The mask has every bit set except bit 5, the layer just given to the car. Triggers are
        // not asked for, so the zone is passed as well.
        Assert.True(physics.RayCast(from, -Vector3.UnitY, 20, out hit, layerMask: ~(1 << 5)));
        Assert.Equal("Ground", hit.GameObject.Name);
        Assert.True(physics.RayCast(new Vector3(0, 6, 0), -Vector3.UnitY, 20, out hit));   // from inside the car
        Assert.Equal("Ground", hit.GameObject.Name);
    }
}
