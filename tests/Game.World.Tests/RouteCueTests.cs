using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The HUD's arrow follows the course's road: along the autodrive's whole run it never
/// points into the lake, the river or over a cliff within 60 m (or short of the objective, if nearer).</summary>
public class RouteCueTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void AlongTheAutodrivesRun_TheArrowNeverCrossesWaterOrACliffWithin60m(int level)
    {
        var w = new GameWorld();
        GameBootstrap.Apply(w.Engine, level, autodrive: true);
        var lm = w.StartLevel(level);
        var pointer = w.Engine.FindObjectOfType<ObjectivePointer>()!;
        var world = w.Engine.FindObjectOfType<MountainWorld>()!;
        var hazards = w.Engine.FindGameObjectsWithTag("Water").Concat(w.Engine.FindGameObjectsWithTag("Cliff"))
            .Select(o => (o, box: o.GetComponent<BoxCollider>())).Where(h => h.box != null).ToList();
        Assert.Contains(hazards, h => h.o.Tag == "Water");
        int looked = 0;
        var faults = new List<string>();
        for (int frame = 0; frame < 200 * 60 && !w.Active("LevelComplete") && !w.Active("LevelFailed"); frame++)
        {
            w.Frames(1);
            if (frame % 15 != 0 || pointer.Direction < 0 || Time0(lm)) continue;
            looked++;
            var car = lm.PlayerMain!.Transform;
            var fwd = car.Forward;
            float bearing = MathF.Atan2(fwd.X, -fwd.Z) + pointer.Direction * MathF.PI / 8;
            var dir = new Vector3(MathF.Sin(bearing), 0, -MathF.Cos(bearing));
            // Up to 60 m, or the objective when nearer: nothing beyond it is driven to.
            var objective = w.Engine.FindGameObjectsWithTag("checkpoint").Select(c => c.Transform.Position)
                .DefaultIfEmpty(w.Engine.FindWithTag("Indicator")!.Transform.Position)
                .Min(c => Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(car.Position.X, car.Position.Z)));
            for (float d = 0; d <= MathF.Min(60, objective); d += 1)
            {
                // Where the vehicle's body would be, driving that way: from 0.3 to 2.5 m over the ground.
                var p = car.Position + dir * d;
                p.Y = world.Height(p.X, p.Z);
                var hit = hazards.FirstOrDefault(h => Inside(h.o, h.box!, p + new Vector3(0, 0.3f, 0)) || Inside(h.o, h.box!, p + new Vector3(0, 1.4f, 0))
                                                      || Inside(h.o, h.box!, p + new Vector3(0, 2.5f, 0)));
                if (hit.o is null) continue;
                faults.Add($"at {car.Position} the arrow points into {hit.o.Name} {d} m ahead");
                break;
            }
        }
        Assert.True(w.Active("LevelComplete"), $"level {level} was not won");
        Assert.True(looked > 100, $"the arrow was looked at {looked} times");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
    }

    private static bool Time0(LevelManager lm) => lm.Engine.Time.TimeScale == 0;

    private static bool Inside(GameObject zone, BoxCollider box, Vector3 p)
    {
        var local = zone.Transform.InverseTransformPoint(p) - box.center;
        return MathF.Abs(local.X) <= box.size.X / 2 && MathF.Abs(local.Y) <= box.size.Y / 2 && MathF.Abs(local.Z) <= box.size.Z / 2;
    }
}
