using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>Run wide off any road of a level, a vehicle meets nothing solid near it that stops it
/// dead or pins it nose-in on a slope too steep to back up.</summary>
public class FairDressingTests
{
    [Fact]
    public void EveryLevel_NoSolidPieceInTheBandBesideARoad_NorOnASteepSlopeNearOne()
    {
        var faults = new List<string>();
        var seenWorlds = new HashSet<string>();
        for (int level = 1, levels = 1; level <= levels; level++)
        {
            var w = new GameWorld();
            levels = w.StartLevel(level).Levels.Length;
            var world = w.Engine.FindObjectsOfType<MountainWorld>().Single();
            var dressing = w.Engine.Find("Dressing")!;
            var pieces = dressing.Transform.Children.Select(c => c.GameObject).ToList();
            // Levels sharing one world share its dressing: each world is checked once.
            if (!seenWorlds.Add($"{world.seed} {pieces.Count}")) continue;
            float Gap(Vector2 p) => world.Roads.Min(r => r.Nearest(p).distance - r.FlatHalfWidth);
            float Slope(Vector2 p)
            {
                float dx = world.Height(p.X + 1, p.Y) - world.Height(p.X - 1, p.Y), dz = world.Height(p.X, p.Y + 1) - world.Height(p.X, p.Y - 1);
                return MathF.Sqrt(dx * dx + dz * dz) / 2;
            }
            foreach (var o in pieces)
            {
                if (o.GetComponent<BoxCollider>() is not { } box) continue;
                if (o.Name is "post" or "warning" or "roadsign" or "fence")
                    faults.Add($"level {level}: the {o.Name} at {o.Transform.Position} is solid, light as it is");   // a truck knocks these over
                if (o.Name is "barrier" or "post" or "warning" or "roadsign" or "fence") continue;   // the guard rails stand at the edge on purpose: a vehicle slides along them
                var foot = new Vector2(o.Transform.Position.X, o.Transform.Position.Z);
                float reach = new Vector2(box.size.X, box.size.Z).Length() / 2;
                float gap = Gap(foot) - reach;
                if (gap < WorldDressing.RoadBand)
                    faults.Add($"level {level}: the {o.Name} at {foot} stands {gap:F1} m past a road's verge");
                else if (gap < WorldDressing.NearRoad)
                {
                    // The ground a vehicle come off the nearest road stands on, its nose against the piece: a truck's length of it.
                    var road = world.Roads.MinBy(r => r.Nearest(foot).distance)!;
                    var back = Vector2.Normalize(RoadSigns.At(road, road.Nearest(foot).along) - foot);
                    float steep = new[] { 1f, 3f, 5f }.Max(d => Slope(foot + back * (reach + d)));
                    if (steep > WorldDressing.SteepestNearRoad)
                        faults.Add($"level {level}: the {o.Name} at {foot}, {gap:F0} m from a road, stands on a {MathF.Atan(steep) * MathUtil.Rad2Deg:F0}° slope");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} unfair pieces:\n" + string.Join("\n", faults));
    }
}
