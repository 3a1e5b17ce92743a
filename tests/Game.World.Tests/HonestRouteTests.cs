using System.Numerics;
using Engine;
using Vehicles;

namespace Game.Tests;

/// <summary>The road is the fast way: the autodrive's own route against the same driver sent
/// across country, on the levels where the valley offered a way round the course.</summary>
public class HonestRouteTests
{
    /// <summary>How much faster than the road a cut may finish.</summary>
    private const double Margin = 0.05;

    [Theory]
    // Straight across the valley from the quarry, through the checkpoints.
    [InlineData(5, new float[0], true)]
    // Round the barrier and down the main road, not over the pass.
    [InlineData(8, new float[] { 20, 104, 34, 0, 30, -50, 24, -110, 42, -165, 95, -188 }, false)]
    public void CuttingAcross_IsNoFasterThanTheRoad(int level, float[] via, bool throughCheckpoints)
    {
        double road = Drive(level, null, 200);
        Assert.True(road < 200, $"level {level}: the autodrive did not finish on the road");
        double cut = Drive(level, lm => Cut(lm, via, throughCheckpoints), road * 1.1);
        Assert.True(cut >= road * (1 - Margin), $"level {level}: across country in {cut:F1} s, by road {road:F1} s");
    }

    /// <summary>Game seconds until the level is won, or infinity when it is not by <paramref name="limit"/>.</summary>
    private static double Drive(int level, Func<LevelManager, List<Vector3>>? reroute, double limit)
    {
        var w = new GameWorld();
        GameBootstrap.Apply(w.Engine, level, autodrive: true);
        w.StartLevel(level);
        bool rerouted = reroute is null;
        while (w.Engine.Time.Time < limit)
        {
            w.Frames(1);
            var lm = w.Level;
            if (!rerouted && lm.PlayerMain?.GetComponent<WaypointDriver>() is { } driver)
            {
                driver.SetRoute(reroute!(lm));
                rerouted = true;
            }
            if (w.Active("LevelComplete") || w.Active("FinalComplete")) return w.Engine.Time.Time;
            if (w.Active("LevelFailed")) break;
        }
        return double.PositiveInfinity;
    }

    /// <summary>Straight lines from the vehicle through <paramref name="via"/> (X, Z pairs), then the
    /// course's checkpoints in order when asked, to its finish.</summary>
    private static List<Vector3> Cut(LevelManager lm, float[] via, bool throughCheckpoints)
    {
        var course = lm.Levels[lm.Current - 1].LevelObject!.Transform;
        var p = lm.PlayerMain!.Transform.Position;
        var stops = new List<Vector2> { new(p.X, p.Z) };
        for (int i = 0; i + 1 < via.Length; i += 2) stops.Add(new Vector2(via[i], via[i + 1]));
        if (throughCheckpoints)
            foreach (var c in course.Find("Checkpoints")!.Children) stops.Add(new Vector2(c.Position.X, c.Position.Z));
        var f = course.Find("Finish")!.Position;
        stops.Add(new Vector2(f.X, f.Z));
        var world = lm.Engine.FindObjectOfType<MountainWorld>()!;
        return CourseRoute.Resample(stops, 6f).Select(q => new Vector3(q.X, world.Height(q.X, q.Y) + 0.5f, q.Y)).ToList();
    }
}
