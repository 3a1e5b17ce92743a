using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The lake and the river keep back from the roads: beyond a road's flat verge there is more
/// than a truck's width of dry ground before the water, so a vehicle run a little wide in a bend by the
/// water stops on the bank instead of sliding down it into the water and losing the level.</summary>
public class WaterGapTests
{
    private const float DryGround = 3.5f;

    [Fact]
    public void EveryRoad_KeepsDryGroundBeyondItsVerge_BeforeTheWater()
    {
        var w = new GameWorld();
        w.StartLevel(4);
        w.Frames(2);
        var roads = w.Engine.FindObjectsOfType<MountainWorld>().Single().Roads;
        var waters = w.Engine.FindObjectsOfType<Water>().ToList();
        Assert.NotEmpty(waters);
        foreach (var water in waters)
        {
            var c = water.Transform.Position;
            var half = water.size / 2;
            foreach (var road in roads)
                foreach (var p in road.Points)
                {
                    float dx = MathF.Max(0, MathF.Abs(p.X - c.X) - half.X), dz = MathF.Max(0, MathF.Abs(p.Y - c.Z) - half.Y);
                    float dry = MathF.Sqrt(dx * dx + dz * dz) - road.FlatHalfWidth;
                    Assert.True(dry >= DryGround, $"{road.Name} at {p}: {water.GameObject.Name} {dry:F1} m beyond its verge");
                }
        }
    }
}
