using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The shape of the courses as a player meets them on the mountain world.</summary>
public class CourseShapeTests
{
    [Fact]
    public void Level1_IsARealFirstCourse_LongWithBendsAClimbAndCheckpointsOnTheWay()
    {
        var w = new GameWorld();
        var lm = w.StartLevel(1);
        var course = lm.Levels[0].LevelObject!.Transform;
        var route = course.Find("Route")!.GameObject.GetComponent<CourseRoute>()!.Points;
        float length = 0;
        for (int i = 1; i < route.Count; i++) length += Vector2.Distance(Flat(route[i - 1]), Flat(route[i]));
        Assert.True(length >= 600, $"the course is {length:F0} m long");

        // A climb: the finish stands well above the start.
        var start = lm.PlayerMain!.Transform.Position;
        var finish = course.Find("Finish")!.Position;
        Assert.True(finish.Y - start.Y > 15, $"the course climbs {finish.Y - start.Y:F1} m");

        // Bends: somewhere the road turns through a right angle within 50 m (the hairpins turn through about 180 degrees).
        float sharpest = 0;
        for (int i = 0; i + 1 < route.Count; i++)
            for (int j = i + 1; j + 1 < route.Count && Vector2.Distance(Flat(route[i]), Flat(route[j])) < 50; j++)
                sharpest = MathF.Max(sharpest, Angle(Flat(route[i + 1]) - Flat(route[i]), Flat(route[j + 1]) - Flat(route[j])));
        Assert.True(sharpest > 150, $"the sharpest bend turns through {sharpest:F0} degrees");

        // Every checkpoint lies on the way, and the course has at least one.
        var checkpoints = course.Find("Checkpoints")!.Children;
        Assert.NotEmpty(checkpoints);
        foreach (var c in checkpoints)
            Assert.True(route.Min(p => Vector2.Distance(Flat(p), Flat(c.Position))) < 3, $"{c.GameObject.Name} at {c.Position} is off the route");
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static float Angle(Vector2 a, Vector2 b) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1, 1)) * 180 / MathF.PI;
}
