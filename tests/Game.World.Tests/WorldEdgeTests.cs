using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The world's edge on every level: driven flat out at the mountains round the edge, the
/// level's own vehicle meets a "Cliff" zone and the level is lost; it never sinks through the ground.
/// Sliding a little off a road near the rim is not going over the edge.</summary>
public class WorldEdgeTests
{
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 60f)]
    [InlineData(3, 180f)]
    [InlineData(4, 270f)]
    [InlineData(5, 45f)]
    [InlineData(6, 120f)]
    [InlineData(7, 0f)]
    [InlineData(8, 200f)]
    public void DrivenAtTheRim_LosesByTheCliffRule_NeverBelowTheGround(int level, float degrees)
    {
        var w = new GameWorld();
        var lm = w.StartLevel(level);
        w.Press("OkButton");
        var world = w.Engine.FindObjectsOfType<MountainWorld>().Single();
        float t = degrees * MathF.PI / 180f;
        var from = world.RimPoint(t, world.rimStart + world.rimWidth * world.edgeClimb - 8);
        var to = world.RimPoint(t, world.rimStart + world.rimWidth);
        var heading = Vector2.Normalize(to - from);
        var vehicle = lm.PlayerMain!;
        var start = new Vector3(from.X, world.Height(from.X, from.Y) + 1f, from.Y);
        // Forward is -Z: turn it to face the rim.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-heading.X, -heading.Y));
        var body = vehicle.GetComponent<Rigidbody>()!;
        body.Teleport(start, facing);
        body.Velocity = new Vector3(heading.X, 0, heading.Y) * 12f;
        w.Engine.Input.SetKey(Key.W, true);

        float below = 0;
        for (int i = 0; i < 15 * 60 && GameManager.Instance.GameStatus != LevelManager.LooseStatus; i++)
        {
            w.Frames(1);
            var p = vehicle.Transform.Position;
            if (p.Y < world.Height(p.X, p.Z) - 2f) below += GameWorld.Dt;
        }
        var at = vehicle.Transform.Position;
        Assert.True(GameManager.Instance.GameStatus == LevelManager.LooseStatus, $"level {level}: not lost; the vehicle is at {at}");
        Assert.True(below < 2f, $"level {level}: {below:F1} s below the ground");
    }

    /// <summary>A car that slides off the outside of a bend near the rim and on up the hillside has not
    /// gone over any edge: the road nearest the rim (a bend up a steep hillside), and the river road's
    /// bend in the corner of the valley (low flat ground right up to the rim).</summary>
    [Theory]
    [InlineData(1, 10f, null, 0f, 0f)]
    [InlineData(1, 15f, null, 0f, 0f)]
    [InlineData(7, 10f, null, 0f, 0f)]
    [InlineData(7, 15f, null, 0f, 0f)]
    [InlineData(7, 10f, "EastRoad", 137f, 133f)]
    [InlineData(7, 15f, "EastRoad", 137f, 133f)]
    public void OffTheVergeNearTheRim_DrivenUpTheSlope_DoesNotLose(int level, float off, string? bendOf, float x, float z)
    {
        var w = new GameWorld();
        var lm = w.StartLevel(level);
        w.Press("OkButton");
        var world = w.Engine.FindObjectsOfType<MountainWorld>().Single();
        float Rim(Vector2 p) => MathF.Pow(MathF.Pow(MathF.Abs(p.X - world.center.X), 4) + MathF.Pow(MathF.Abs(p.Y - world.center.Y), 4), 0.25f);
        var points = world.Roads.SelectMany(r => r.Points.Select((_, i) => (r, i)));
        var (road, k) = bendOf is null
            ? points.MaxBy(c => Rim(c.r.Points[c.i]))
            : points.Where(c => c.r.Name.EndsWith("/" + bendOf, StringComparison.Ordinal)).MinBy(c => Vector2.Distance(c.r.Points[c.i], new Vector2(x, z)));
        var p = road.Points[k];
        var along = Vector2.Normalize(road.Points[Math.Min(k + 1, road.Points.Length - 1)] - road.Points[Math.Max(k - 1, 0)]);
        var outward = new Vector2(along.Y, -along.X);
        if (Rim(p + outward) < Rim(p)) outward = -outward;
        var at = p + outward * (road.FlatHalfWidth + off);
        var body = lm.PlayerMain!.GetComponent<Rigidbody>()!;
        body.Teleport(new Vector3(at.X, world.Height(at.X, at.Y) + 1f, at.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-outward.X, -outward.Y)));
        w.Engine.Input.SetKey(Key.W, true);
        w.Seconds(2);
        w.Engine.Input.SetKey(Key.W, false);
        w.Seconds(2);
        Assert.True(GameManager.Instance.GameStatus != LevelManager.LooseStatus,
            $"level {level}: lost {off} m off {road.Name}, at {lm.PlayerMain.Transform.Position}");
    }

    [Fact]
    public void ThroughTheGround_LosesByTheCliffRule_AndTheFloorCatchesIt()
    {
        var w = new GameWorld();
        var lm = w.StartLevel(7);
        w.Press("OkButton");
        var world = w.Engine.FindObjectsOfType<MountainWorld>().Single();
        var body = lm.PlayerMain!.GetComponent<Rigidbody>()!;
        var p = lm.PlayerMain.Transform.Position;
        body.Teleport(p with { Y = world.Height(p) - 5f }, Quaternion.Identity);
        w.Seconds(3);
        Assert.Equal(LevelManager.LooseStatus, GameManager.Instance.GameStatus);
        float floor = world.Grid!.H.Min() - 45f;
        Assert.True(lm.PlayerMain.Transform.Position.Y > floor, $"fell to {lm.PlayerMain.Transform.Position}");
        w.Seconds(3);
        Assert.True(lm.PlayerMain.Transform.Position.Y > floor, $"fell to {lm.PlayerMain.Transform.Position}");
    }

    /// <summary>A level loaded in the background makes its edge and surface mask ahead, on the
    /// detached scene: the same zones and walls, once, and the same ground, as a level loaded at once.</summary>
    [Fact]
    public void BackgroundLoad_MakesTheSameEdgeOnce_AndTheSameSurfaces()
    {
        static string[] Edge(GameEngine e) =>
            e.Find(MountainWorld.EdgeName)!.Transform.Children
                .Select(c => $"{c.GameObject.Name} {c.GameObject.Tag} {c.Position} {c.GameObject.GetComponent<BoxCollider>()!.size}").ToArray();
        var atOnce = new GameWorld();
        atOnce.StartLevel(4);
        var ahead = new GameWorld();
        GameManager.Instance.CurrentLevel = 4;
        var op = ahead.Engine.Scenes.LoadSceneAsync(GameBootstrap.GameplayScene);
        while (!op.IsDone) ahead.Frames(1);
        Assert.Equal(Edge(atOnce.Engine), Edge(ahead.Engine));
        // The surface mask is made ahead with it: asphalt on the road, its verge, grass off it.
        static string Surfaces(GameEngine e)
        {
            var w = e.FindObjectsOfType<MountainWorld>().Single();
            return string.Join(" ", w.Roads.SelectMany(r => r.Points.Where((_, i) => i % 7 == 0))
                .SelectMany(p => new[] { 0f, 6f, 20f }.Select(d => w.SurfaceAt(new Vector3(p.X + d, 0, p.Y), Vector3.UnitY))));
        }
        Assert.Equal(Surfaces(atOnce.Engine), Surfaces(ahead.Engine));
        Assert.Contains("Asphalt", Surfaces(ahead.Engine));
        // The roads are laid along the course ahead too (so their drawing is made ahead), on the same
        // ground: the same points, the same heights and the same dressing.
        static string Laid(GameEngine e) =>
            string.Join(" ", e.FindObjectsOfType<Road>().SelectMany(r => r.points.Select(p => r.Transform.TransformPoint(p)))) + " | "
            + string.Join(" ", e.FindObjectsOfType<Terrain>().OrderBy(t => t.Name).Select(t => t.heights.Sum()))
            + " | " + string.Join(" ", e.FindObjectsOfType<MeshRenderer>().Where(r => r.Transform.Parent?.GameObject.Name == "Dressing")
                .Select(r => $"{r.mesh} {r.Transform.Position}"));
        ahead.Frames(1);   // the dressing joins when the world starts
        Assert.Contains("bush", Laid(ahead.Engine));
        Assert.Equal(Laid(atOnce.Engine), Laid(ahead.Engine));
        Assert.Single(ahead.Engine.FindObjectsOfType<MountainWorld>().Single().Transform.Children, c => c.GameObject.Name == MountainWorld.EdgeName);
    }
}
