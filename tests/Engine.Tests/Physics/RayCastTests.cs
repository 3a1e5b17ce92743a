/*
 * Pins down what the physics world's RayCast reports: the nearest hit with its distance, point,
 * normal and object, and which shapes a ray passes through. Each test builds a small scene in an
 * engine of its own with the PhysicsFixture helpers and casts rays straight at it, often before
 * any frame has run. The terrain's height grid is also held against a plain mesh of the same
 * triangles, in a second engine. Where a test moves or destroys an object that is already in the
 * scene, it runs a frame before it casts again.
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
        // The ray starts 5 above the ground at y = 0, so a reach of 10 meets it and the reach of
        // 4.9 below falls 0.1 short.
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(new Vector3(1.3f, 0, 2.7f), hit.Point);
        Assert.True(hit.Normal.Y > 0.999f);
        Assert.Same(ground, hit.GameObject);
        Assert.Null(hit.Rigidbody);
        Assert.False(physics.RayCast(new Vector3(1.3f, 5, 2.7f), -Vector3.UnitY, 4.9f, out _));
        Assert.False(physics.RayCast(new Vector3(1.3f, -5, 2.7f), Vector3.UnitY, 10, out _));   // back faces do not block
    }

    [Fact]
    public void RayCast_ExactlyThroughGridVerticesAndEdges_StillHits()
    {
        var engine = NewEngine();
        GridGround(engine, 21);
        var physics = World(engine);
        // Misses are summed over all 578 rays, so a failure tells how many slipped through and not
        // just that one did.
        int misses = 0;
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
        var from = new Vector3(0, 10, 0);

        // Down this ray stand the car at y = 6, the trigger zone at y = 3 and then the ground, so
        // the name that comes back shows what each filter let through.
        Assert.True(physics.RayCast(from, -Vector3.UnitY, 20, out var hit));
        Assert.Equal("Car", hit.GameObject.Name);
        // With the car ignored the zone is next, but triggers are passed over unless asked for, so
        // the ground answers.
        Assert.True(physics.RayCast(from, -Vector3.UnitY, 20, out hit, ignore: car.GetComponent<Rigidbody>()));
        Assert.Equal("Ground", hit.GameObject.Name);
        Assert.True(physics.RayCast(from, -Vector3.UnitY, 20, out hit, hitTriggers: true, ignore: car.GetComponent<Rigidbody>()));
        Assert.Equal("Zone", hit.GameObject.Name);
        car.Layer = 5;
        // ~(1 << 5) clears bit 5 and leaves the others set: the car, just put on layer 5, drops
        // out and the ground stays in.
        Assert.True(physics.RayCast(from, -Vector3.UnitY, 20, out hit, layerMask: ~(1 << 5)));
        Assert.Equal("Ground", hit.GameObject.Name);
        Assert.True(physics.RayCast(new Vector3(0, 6, 0), -Vector3.UnitY, 20, out hit));   // from inside the car
        Assert.Equal("Ground", hit.GameObject.Name);
    }

    /// <summary>The terrain's rays meet its own height grid; the same triangles given to the physics
    /// library as a plain mesh are met through its tree. Both must give the same answers, from
    /// above, at a slant, along the slopes, from below and from outside the grid.</summary>
    [Fact]
    public void RayCast_OnTheTerrainsGrid_MatchesTheSameTrianglesInTheTree()
    {
        var grid = NewEngine();
        var o = new GameObject("Terrain");
        o.Transform.LocalPosition = new Vector3(-21, 2, -17);
        var terrain = o.AddComponent<Terrain>();
        terrain.width = 23;
        terrain.depth = 19;
        terrain.spacing = 2;
        terrain.hillHeight = 6;
        terrain.hillSize = 20;
        terrain.seed = 3;
        o.AddComponent<TerrainCollider>();
        grid.Add(o);
        // The mesh object below stays at the origin while the terrain stands at (-21, 2, -17), so
        // the two engines can agree only if these vertices already carry that offset.
        terrain.BuildMesh(out var verts, out var tris);
        var tree = NewEngine();
        var m = new GameObject("Mesh");
        var mesh = m.AddComponent<MeshCollider>();
        mesh.vertices = verts;
        mesh.indices = tris;
        tree.Add(m);

        // The fixed seed makes ray i the same in each run, so a failure message can be followed
        // up. An added or reordered draw changes the rays after it.
        var rng = new Random(7);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        int hits = 0, misses = 0;
        for (int i = 0; i < 3000; i++)
        {
            var from = new Vector3(R(-30, 30), R(-5, 20), R(-25, 25));
            // The directions are not normalised; both engines get the same vector and the same
            // reach.
            var dir = (i % 3) switch
            {
                0 => new Vector3(R(-0.05f, 0.05f), -1, R(-0.05f, 0.05f)),    // a wheel's ray
                1 => new Vector3(R(-1, 1), R(-0.6f, 0.1f), R(-1, 1)),         // a camera's, along the ground
                _ => new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)),
            };
            float reach = R(1, 40);
            bool a = World(grid).RayCast(from, dir, reach, out var g);
            // On a disagreement the side that hit supplies the distance. With a reach of 20, a
            // lone hit at 19.9995 is skipped and counted neither as hit nor miss; one at 19.9
            // fails below.
            bool b = World(tree).RayCast(from, dir, reach, out var t);
            // Within a hair of the reach either answer is right.
            if (a != b && MathF.Abs((a ? g.Distance : t.Distance) - reach) < 1e-3f) continue;
            Assert.True(a == b, $"ray {i} from {from} along {dir} for {reach}: grid {a}, tree {b}");
            // Both missed, so there is no distance or normal to compare.
            if (!a) { misses++; continue; }
            hits++;
            Assert.True(MathF.Abs(g.Distance - t.Distance) < 1e-3f, $"ray {i}: distance {g.Distance} on the grid, {t.Distance} in the tree");
            // For unit normals a dot product of 0.9999 allows a tilt of about 0.8 degrees.
            Assert.True(Vector3.Dot(g.Normal, t.Normal) > 0.9999f, $"ray {i}: normal {g.Normal} on the grid, {t.Normal} in the tree");
            Assert.Same(o, g.GameObject);
        }
        // Guards against an empty success: if nearly all rays missed, or nearly all hit, the
        // comparison would prove little.
        Assert.True(hits > 300 && misses > 300, $"{hits} hits, {misses} misses");
    }

    [Fact]
    public void RayCast_GridAndBodiesOnIt_NearestWins_AndAMovedGridIsStillMet()
    {
        var engine = NewEngine();
        // The ground slopes with x: its height is 0.2 under the crate at x = 2 and -0.2 at x = -2,
        // where nothing stands on it.
        var ground = GridGround(engine, 21, height: (x, z) => 0.1f * x);
        var box = Box(engine, new Vector3(2, 3, 0), Vector3.One, name: "Crate");
        box.GetComponent<Rigidbody>()!.isKinematic = true;
        var physics = World(engine);
        Assert.True(physics.RayCast(new Vector3(2, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Equal("Crate", hit.GameObject.Name);
        Assert.True(physics.RayCast(new Vector3(-2, 10, 0), -Vector3.UnitY, 20, out hit));
        Assert.Same(ground, hit.GameObject);
        Assert.Equal(-0.2f, hit.Point.Y, 4);
        // The mask holds layer 3 alone, and the ground is not on it, so the ray that just hit now
        // misses.
        Assert.True(physics.RayCast(new Vector3(-2, 10, 0), -Vector3.UnitY, 20, out hit, layerMask: 1 << 3) == false);

        ground.Transform.LocalPosition = new Vector3(0, 5, 0);
        // The frame lets the collider follow the moved transform. The ground at x = -2 is then at
        // 5 - 0.2 = 4.8.
        engine.RunFrames(1);
        Assert.True(physics.RayCast(new Vector3(-2, 10, 0), -Vector3.UnitY, 20, out hit));
        Assert.Equal(4.8f, hit.Point.Y, 3);
    }

    /// <summary>
    /// Makes a box with a collider and no Rigidbody, centred on the given point. Size is the full
    /// edge length: a post 0.2 wide reaches 0.1 to each side. The collider is set up before the
    /// object joins the engine.
    /// </summary>
    private static GameObject StaticBox(GameEngine engine, Vector3 at, Vector3 size, string name, bool trigger = false)
    {
        var o = new GameObject(name);
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.IsTrigger = trigger;
        return engine.Add(o);
    }

    [Fact]
    public void RayCast_AmongScatteredStaticShapes_MeetsEachOnlyWhereItStands()
    {
        var engine = NewEngine();
        var physics = World(engine);
        // A lone shape is the rays' tree's root, offered to every ray.
        var lone = StaticBox(engine, new Vector3(40, 1, 0), new Vector3(1, 2, 1), "Lone");
        // No frame has run since the box was added, so a new shape must be met at once. The ray
        // passes 0.45 off centre, inside the half width of 0.5.
        Assert.True(physics.RayCast(new Vector3(40.45f, 5, 0.45f), -Vector3.UnitY, 10, out var hit));
        Assert.Same(lone, hit.GameObject);
        // Half a unit outside the box: being offered the shape must not count as meeting it.
        Assert.False(physics.RayCast(new Vector3(41f, 5, 0), -Vector3.UnitY, 10, out _));

        // Posts on a cell's edge and beyond, a wide wall, a trigger zone; a grazing, a long and a sideways ray.
        var posts = new List<GameObject>();
        // The posts stand at x = 0, 4, 8, 12, 16 and 20, each reaching 0.1 either side of its
        // centre. That is why 0.099 must hit below and 0.11 must miss.
        for (int i = 0; i < 6; i++) posts.Add(StaticBox(engine, new Vector3(i * 4f, 1, -7.9f), new Vector3(0.2f, 2, 0.2f), "Post" + i));
        StaticBox(engine, new Vector3(0, -1, 30), new Vector3(600, 1, 2), "Wall");
        StaticBox(engine, new Vector3(12, 1, 12), new Vector3(3, 2, 3), "Zone", trigger: true);
        engine.Frame(Dt);
        for (int i = 0; i < posts.Count; i++)
        {
            foreach (float side in new[] { -0.099f, 0.099f })   // either side of a cell's edge
            {
                Assert.True(physics.RayCast(new Vector3(i * 4f + side, 5, -7.9f), -Vector3.UnitY, 10, out hit), "post " + i);
                Assert.Same(posts[i], hit.GameObject);
            }
            Assert.False(physics.RayCast(new Vector3(i * 4f + 0.11f, 5, -7.9f), -Vector3.UnitY, 10, out _), "beside post " + i);
        }
        // The ray crosses the whole row at the posts' mid height, and the first one, 2.9 away,
        // must win over the five behind it.
        Assert.True(physics.RayCast(new Vector3(-3, 1, -7.9f), Vector3.UnitX, 30, out hit));   // along the row
        Assert.Same(posts[0], hit.GameObject);
        // The wall runs from x = -300 to 300, so this spot is far from its centre but still on it.
        Assert.True(physics.RayCast(new Vector3(250, 3, 30), -Vector3.UnitY, 10, out hit));
        Assert.Equal("Wall", hit.GameObject.Name);
        // Nothing but the trigger zone is under this point, so passing over it leaves no hit at
        // all.
        Assert.False(physics.RayCast(new Vector3(12, 5, 12), -Vector3.UnitY, 10, out _));
        Assert.True(physics.RayCast(new Vector3(12, 5, 12), -Vector3.UnitY, 10, out hit, hitTriggers: true));
        Assert.Equal("Zone", hit.GameObject.Name);

        // A post moved or gone is met where it is now, and no longer where it was.
        posts[2].Transform.LocalPosition = new Vector3(100, 1, 100);
        engine.Destroy(posts[3]);
        engine.Frame(Dt);
        // These two rays run 0.05 beside the old centres of posts 2 and 3, where they would have
        // hit before.
        Assert.False(physics.RayCast(new Vector3(8.05f, 5, -7.9f), -Vector3.UnitY, 10, out _));
        Assert.False(physics.RayCast(new Vector3(12.05f, 5, -7.9f), -Vector3.UnitY, 10, out _));
        Assert.True(physics.RayCast(new Vector3(100.05f, 5, 100), -Vector3.UnitY, 10, out hit));
        Assert.Same(posts[2], hit.GameObject);
    }
}
