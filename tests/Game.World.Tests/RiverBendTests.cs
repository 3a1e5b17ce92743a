using System.Numerics;
using Engine;
using Vehicles;

namespace Game.Tests;

/// <summary>The east road's left-hand bend above the river: a flatbed run a little wide there at a
/// moderate speed has flat verge under its outer wheels, so with the wheel turned back it climbs
/// onto the road with its crates instead of sliding down the bank towards the water.</summary>
public class RiverBendTests
{
    [Fact]
    public void FlatbedRunWideInTheBend_SteersBackOntoTheRoad_WithItsLoad()
    {
        var w = new GameWorld();
        GameBootstrap.Apply(w.Engine, 4, autodrive: true);
        var lm = w.StartLevel(4);
        w.RunUntil(() => lm.PlayerMain!.GetComponent<WaypointDriver>() != null, 5, "the autodrive taking the wheel");
        var truck = lm.PlayerMain!;
        var driver = truck.GetComponent<WaypointDriver>()!;
        driver.Enabled = false;
        var v = truck.GetComponent<VehicleController>()!;
        var road = w.Engine.FindObjectsOfType<MountainWorld>().Single().Roads.Single(r => r.Name.EndsWith("EastRoad", StringComparison.Ordinal));
        var loads = lm.Levels[3].LevelObject!.Transform.Find("Cargo")!.Children.Select(c => c.GameObject).ToList();
        float OffRoad() => road.Nearest(new Vector2(truck.Transform.Position.X, truck.Transform.Position.Z)).distance;

        // 25 km/h all the way: along the course to the bend, then a touch of right lock until the truck's
        // middle is 2 m past the carriageway's edge (its outer wheels a metre further), then left lock.
        int phase = 0;
        float widest = 0, back = float.MaxValue, turning = 0;
        for (int i = 0; i < 90 * 60 && turning < 6; i++)
        {
            var pos = truck.Transform.Position;
            float off = OffRoad();
            if (phase == 0 && pos.Z < 100 && pos.X > 140) phase = 1;
            if (phase == 1 && off > road.HalfWidth + 2f) phase = 2;
            float hold = Math.Clamp((25 / 3.6f - v.ForwardSpeed) * 0.5f, -1, 1);
            float steer = phase switch { 0 => driver.Plan(pos, truck.Transform.Rotation, v.ForwardSpeed).Steer, 1 => 0.15f, _ => -0.6f };
            v.SetDriverInput(new DriveInput(MathF.Max(0, hold), steer, MathF.Max(0, -hold)));
            w.Frames(1);
            if (phase < 2) continue;
            turning += 1 / 60f;
            widest = MathF.Max(widest, off);
            back = MathF.Min(back, off);
            Assert.NotEqual(LevelManager.LooseStatus, GameManager.Instance.GameStatus);
            foreach (var load in loads)
            {
                var onBed = truck.Transform.InverseTransformPoint(load.Transform.Position);
                Assert.True(onBed.Y > 1.6f && MathF.Abs(onBed.X) < 1.2f, $"{load.Name} left the bed {turning:F1} s into the turn back, now at {onBed} on it");
            }
        }
        Assert.True(turning >= 6, "the truck never reached the bend");
        Assert.True(widest > road.HalfWidth + 3f && back < road.HalfWidth - 2f,
            $"ran out to {widest:F1} m from the middle and came back to {back:F1} m (the carriageway's edge at {road.HalfWidth:F1} m)");
    }
}
