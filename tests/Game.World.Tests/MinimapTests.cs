using System.Numerics;
using Engine;
using Vehicles;

namespace Game.Tests;

/// <summary>The HUD's minimap: how it lays the world round the vehicle, and what it shows of a level.</summary>
public class MinimapTests
{
    public static TheoryData<bool, float[], float[], float[], float[]> Projections => new()
    {
        // northUp, vehicle at, heading (X, Z), world point, on the map (0-1, y down)
        // North-up: -Z is up whatever the heading; the vehicle sits in the middle.
        { true, [10, 20], [1, 0], [10, -120], [0.5f, 0] },
        { true, [10, 20], [0, 1], [150, 20], [1, 0.5f] },
        // Heading-up: straight ahead is up, the vehicle a little below the middle.
        { false, [0, 0], [1, 0], [56, 0], [0.5f, 0.42f] },
        { false, [0, 0], [1, 0], [0, 28], [0.6f, 0.62f] },      // south of a car heading east: on its right
        { false, [0, 0], [0, -1], [-28, 0], [0.4f, 0.62f] },    // west of a car heading north: on its left
        { false, [5, 5], [3, 3], [5, 5], [0.5f, 0.62f] },       // the vehicle itself
    };

    [Theory, MemberData(nameof(Projections))]
    public void Project_PutsThePointWhereTheDriverSeesIt(bool northUp, float[] at, float[] heading, float[] world, float[] expected)
    {
        var p = Minimap.Project(new Vector2(world[0], world[1]), new Vector2(at[0], at[1]), new Vector2(heading[0], heading[1]), 280f, northUp);
        Assert.Equal(expected[0], p.X, 3);
        Assert.Equal(expected[1], p.Y, 3);
    }

    [Fact]
    public void NearestAhead_FollowsTheRouteOn_AndFindsItAgainAfterAJump()
    {
        // A route that comes back past its start: the stretch round the last point wins over the nearer early part.
        var pts = Enumerable.Range(0, 60).Select(i => i < 30 ? new Vector3(i * 6, 0, 0) : new Vector3((59 - i) * 6, 0, 3)).ToList();
        Assert.Equal(59, Minimap.NearestAhead(pts, new Vector2(1, 2.9f), -1));   // at first the nearest of all
        Assert.Equal(28, Minimap.NearestAhead(pts, new Vector2(168, 1), 25));
        Assert.Equal(58, Minimap.NearestAhead(pts, new Vector2(6, 3), 55));
        Assert.Equal(20, Minimap.NearestAhead(pts, new Vector2(120, -1), 55));   // respawned far back
        // A vehicle thrown to no position at all still gets a waypoint the route can be drawn from.
        Assert.InRange(Minimap.NearestAhead(pts, new Vector2(float.NaN, float.NaN), 55), 0, 59);
    }

    [Fact]
    public void OnTheRivalsLevel_ShowsRoadsRouteRivalAndFinishRoundThePlayer_AndHidesOnTheTopCamera()
    {
        var w = new GameWorld();
        GameBootstrap.Apply(w.Engine, 2, autodrive: true);
        w.StartLevel(2);
        w.Seconds(4);
        var root = w.Engine.Find("Minimap")!;
        var map = root.GetComponentInChildren<VectorGraphic>()!;
        Assert.True(map.StrokeCount >= 2, $"{map.StrokeCount} lines: a road and the route");
        // The route ahead starts at the player's arrow and runs up the map (the way the car heads).
        var route = map.Strokes[map.StrokeCount - 1];
        var points = map.Points;
        Assert.Equal(new Vector2(0.5f, 0.62f), points[route.First]);
        Assert.True(points[route.First + route.Count - 1].Y < 0.2f || route.Count > 20, "the highlighted route reaches ahead");
        RoadsDrawnWhereTheyShow(w.Engine, map, farOff: false);
        var marks = map.Marks.ToArray();
        Assert.Contains(marks, m => m.Shape == MarkShape.Ring);                                     // the finish
        Assert.Equal(2, marks.Count(m => m.Shape == MarkShape.Arrow && m.Color.r > 0.9f));          // player and rival, over their outlines
        Assert.Contains(marks, m => m.Shape == MarkShape.Box && m.Color.b > 0.7f);                  // the lake

        var camera = w.Engine.FindWithTag(VehicleTags.Camera)!.GetComponent<FollowCamera>()!;
        camera.view = CameraView.TopDown;
        w.Frames(2);
        Assert.False(map.GameObject.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
        camera.view = CameraView.Chase;
        w.Frames(2);
        Assert.True(map.GameObject.ActiveInHierarchy);

        // Zoomed in, so most of the level's roads lie off the map.
        root.GetComponent<Minimap>()!.span = 100f;
        w.Frames(1);
        RoadsDrawnWhereTheyShow(w.Engine, map, farOff: true);
    }

    /// <summary>Every bit of road that lies on the map has a drawn point near it, and the roads far
    /// off the map are left out (not drawn outside its rectangle).</summary>
    private static void RoadsDrawnWhereTheyShow(GameEngine engine, VectorGraphic map, bool farOff)
    {
        var mini = engine.FindObjectOfType<Minimap>()!;
        var car = engine.FindWithTag(VehicleTags.Player)!.Transform;
        var at = new Vector2(car.Position.X, car.Position.Z);
        var heading = new Vector2(car.Forward.X, car.Forward.Z);
        var route = map.Strokes[map.StrokeCount - 1];
        var drawn = map.Points[..route.First].ToArray();   // the roads' lines come before the route's
        bool farRoad = false;
        // The map's far corner, the line's width and a piece of road (64 m) beyond it.
        float near = 0.8f + 80f / mini.span;
        foreach (var road in engine.FindObjectOfType<MountainWorld>()!.Roads)
            foreach (var p in road.Points)
            {
                var q = Minimap.Project(p, at, heading, mini.span, mini.northUp);
                farRoad |= Vector2.Distance(q, new Vector2(0.5f, 0.62f)) > 2f * near;
                if (q.X is < 0 or > 1 || q.Y is < 0 or > 1) continue;
                // Drawn points are about 8 m apart along the road: one lies within 4-5 m of any road point.
                Assert.Contains(drawn, d => Vector2.Distance(d, q) <= 6f / mini.span);
            }
        Assert.True(farRoad || !farOff, "the level has road far off the map");
        Assert.All(drawn, d => Assert.True(Vector2.Distance(d, new Vector2(0.5f, 0.62f)) < near, $"road drawn far off the map at {d}"));
    }
}
