/*
 * BuildRoots makes the whole world as detached objects; Build adds them to an engine, while Scene
 * hands them to a scene builder. The order inside matters: the ground is shaped first, the road
 * takes its heights from it, the ground is flattened along the road, and only then are the props
 * set on the finished surface. One random generator with a fixed seed places the trees and rocks,
 * so each build gives the same layout. The truck and camera come last, joined by ShowcaseDrive.
 */
using System.Numerics;
using Desktop;
using Engine;

namespace FrameBench;

/// <summary>
/// A gameplay-like world made in code for the renderer's tests and frame-time runs: hilly
/// ground 512 m across, a winding road laid into it, a lake, trees, rocks, barriers, guide
/// arrows, and a truck with six wheels driving the road with a chase camera behind it.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "RenderShowcase";

    /// <summary>
    /// Only X and Z shape the route: RoadProfile replaces the zero heights with ones taken from the
    /// ground. The truck drives the points in this order.
    /// </summary>
    public static readonly Vector3[] RoadPoints =
    [
        new(-180, 0, 200), new(-120, 0, 150), new(-60, 0, 120), new(0, 0, 60), new(30, 0, 0), new(20, 0, -60),
        new(-30, 0, -110), new(-20, 0, -170), new(40, 0, -200), new(120, 0, -190), new(190, 0, -150),
    ];

    /// <summary>Builds the world into <paramref name="engine"/> and returns the truck.</summary>
    public static GameObject Build(GameEngine engine)
    {
        var roots = BuildRoots();
        foreach (var r in roots) engine.Add(r);
        return roots.First(r => r.Name == "Truck");
    }

    /// <summary>A scene of the world for the scene list (--scene RenderShowcase).</summary>
    public static CodeScene Scene() => new(Name, b => b.Roots.AddRange(BuildRoots()));

    /// <summary>The world's root objects, detached.</summary>
    public static List<GameObject> BuildRoots()
    {
        var roots = new List<GameObject>();
        GameObject Make(string name, GameObject? parent = null)
        {
            var o = new GameObject(name);
            // Only parentless objects enter the list; the others belong to the world through their
            // parent.
            if (parent != null) o.Transform.SetParent(parent.Transform, false);
            else roots.Add(o);
            return o;
        }
        var ground = Make("Terrain");
        var terrain = ground.AddComponent<Terrain>();
        // 257 points make 256 steps of 2 m, so the ground is 512 m across and the origin at -256
        // centres it. The loop below repeats these numbers as literals, so they must change
        // together.
        terrain.width = terrain.depth = 257;
        terrain.spacing = 2f;
        terrain.origin = new Vector3(-256, 0, -256);
        terrain.seed = 4;
        terrain.hillHeight = 55f;
        terrain.hillSize = 260f;
        terrain.snowHeight = 40f;
        terrain.sandHeight = -14f;
        terrain.EnsureHeights();
        // Ground level around the road, a lake basin to one side, mountains behind.
        float median = terrain.heights.Order().ElementAt(terrain.heights.Length / 2);
        for (int z = 0; z < terrain.depth; z++)
            for (int x = 0; x < terrain.width; x++)
            {
                float wx = -256 + x * 2f, wz = -256 + z * 2f;
                // 1 at the lake's centre, falling to 0 at 95 m and beyond.
                float lake = MathF.Max(0, 1 - Vector2.Distance(new(wx, wz), new(120, 60)) / 95f);
                ref float h = ref terrain.heights[z * terrain.width + x];
                // Subtracting the median centres the hills on zero before the other terms. The
                // basin is 30 m deep at its centre and about 21 m halfway out (30 times the root
                // of 0.5); the edge at x = -256 rises by about 66 m and the one at z = 256 by
                // about 32 m.
                h = (h - median) * 0.6f - 30f * MathF.Sqrt(lake) + MathF.Max(0, -wx - 110) * 0.45f + MathF.Max(0, wz - 150) * 0.3f;
            }
        terrain.MarkChanged();
        var road = RoadProfile(terrain, RoadPoints);
        TerrainGenerator.FlattenAlong(terrain, road, 6f, 12f);

        var roadObj = Make("Road");
        var r = roadObj.AddComponent<Road>();
        r.points = road;
        r.width = 8f;

        var lakeObj = Make("Lake");
        // The same centre as the basin dug above, so the two must move together.
        lakeObj.Transform.LocalPosition = new Vector3(120, -15f, 60);
        lakeObj.AddComponent<Water>().size = new Vector2(200, 200);

        var sunObj = Make("Sun");
        sunObj.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(-50, 35, 0));
        sunObj.AddComponent<Light>();

        // Each draw depends on those before it, so one call more or fewer shifts the later trees
        // and rocks.
        var rnd = new Random(12);
        var props = Make("Props");
        for (int i = 0; i < 90; i++)
        {
            var p = new Vector3(rnd.Next(-240, 240), 0, rnd.Next(-240, 240));
            // The road reaches 4 m from its centre line, so trees keep 5 m off its edge; the
            // height test keeps them out of the lake, whose surface is at -15 m. A rejected spot
            // is not retried, so there can be fewer than 90 trees.
            if (DistanceToRoad(road, p) < 9 || terrain.Height(p.X, p.Z) < -13f) continue;
            bool pine = terrain.Height(p.X, p.Z) > 10 || rnd.Next(3) == 0;
            float s = 0.8f + (float)rnd.NextDouble() * 0.6f;
            Prop(Make, props, pine ? "pine" : "tree", p with { Y = terrain.Height(p.X, p.Z) - 0.2f }, pine ? new Vector3(4, 8, 4) * s : new Vector3(5, 7, 5) * s, rnd.Next(360), rnd.Next(100));
        }
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(rnd.Next(-240, 240), 0, rnd.Next(-240, 240));
            // Rocks may stand nearer the road and, with no height test, on the lake bed.
            if (DistanceToRoad(road, p) < 7) continue;
            float s = 0.6f + (float)rnd.NextDouble() * 2.2f;
            Prop(Make, props, "rock", p with { Y = terrain.Height(p.X, p.Z) - 0.3f * s }, new Vector3(1.6f, 1.1f, 1.4f) * s, rnd.Next(360), rnd.Next(100));
        }
        // Barriers on the outside of the road's bends, arrows marking the way.
        var samples = RoadMesh.Smooth(road, 6f);
        for (int i = 2; i < samples.Count - 2; i += 3)
        {
            var a = samples[i - 1]; var b = samples[i]; var c = samples[i + 1];
            var d1 = Vector3.Normalize(b - a); var d2 = Vector3.Normalize(c - b);
            // About the sine of the angle between the two steps seen from above, positive for a
            // right-hand bend: from (0, 0, -1) to (0.1, 0, -0.995) it is 0.1.
            float turn = d1.X * d2.Z - d1.Z * d2.X;
            // 0.04 is about 2.3 degrees from one step to the next; straighter stretches get no
            // barrier.
            if (MathF.Abs(turn) < 0.04f) continue;
            var right = Vector3.Normalize(Vector3.Cross(d1 with { Y = 0 }, Vector3.UnitY));
            // A left bend puts the barrier on the right and a right bend on the left, 1.6 m beyond
            // the road's edge.
            var pos = b + right * (turn < 0 ? 5.6f : -5.6f);
            // The extra 90 degrees lays the barrier's 3 m X side along the road.
            float yaw = MathF.Atan2(d1.X, d1.Z) * 180 / MathF.PI + 90;
            Prop(Make, props, "barrier", pos with { Y = terrain.Height(pos.X, pos.Z) }, new Vector3(3, 0.8f, 0.6f), yaw, 0);
        }
        for (int i = 10; i < samples.Count - 1; i += 25)
        {
            // Guide arrows beside the road, pointing the way and tipped toward the driver.
            var dir = Vector3.Normalize(samples[i + 1] - samples[i]);
            var side = Vector3.Normalize(Vector3.Cross(dir with { Y = 0 }, Vector3.UnitY));
            var at = samples[i] + side * 6.5f;
            // Negating both parts makes the arrow's local -Z point along the road.
            float yaw = MathF.Atan2(-dir.X, -dir.Z) * 180 / MathF.PI;
            var o = Prop(Make, props, "arrow", at with { Y = terrain.Height(at.X, at.Z) + 2.2f }, new Vector3(1.6f, 0.25f, 2.4f), yaw, 0);
            // Multiplied on the right, the tilt is about the arrow's own X axis, whatever its yaw;
            // 0.7 rad, about 40 degrees, lifts its -Z end.
            o.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
        }
        var flagAt = samples[^3];
        Prop(Make, props, "flag", flagAt with { Y = terrain.Height(flagAt.X, flagAt.Z) }, new Vector3(1.6f, 3.2f, 0.1f), 0, 0);

        var truck = Truck(Make);
        var drive = truck.AddComponent<ShowcaseDrive>();
        drive.path = samples.ToArray();
        drive.terrain = terrain;

        var cam = Make("Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().farClipPlane = 600f;
        drive.cameraObject = cam;
        // Poses the truck and camera before the first frame. The fields must be set by now: Place
        // does nothing without a path and skips a missing camera.
        drive.Place(0);
        return roots;
    }

    /// <summary>The road's centre line every 8 m, its heights the ground's smoothed over about 100 m so it climbs evenly.</summary>
    private static Vector3[] RoadProfile(Terrain t, Vector3[] pts)
    {
        var dense = RoadMesh.Smooth(pts, 8f);
        // Ground below -4 m counts as -4 m, so the road does not follow deep dips down.
        var ground = dense.Select(p => MathF.Max(t.Height(p.X, p.Z), -4f)).ToArray();
        var outp = new Vector3[dense.Count];
        for (int i = 0; i < dense.Count; i++)
        {
            float sum = 0; int n = 0;
            // Averages up to 13 samples, six on each side. The window is cut short at the ends, to
            // 7 samples at i = 0, hence the count in n.
            for (int k = Math.Max(0, i - 6); k <= Math.Min(dense.Count - 1, i + 6); k++) { sum += ground[k]; n++; }
            outp[i] = dense[i] with { Y = sum / n };
        }
        return outp;
    }

    /// <summary>
    /// Shortest distance from p to the centre line, heights ignored. Fewer than two road points
    /// give float.MaxValue, so nothing counts as near.
    /// </summary>
    private static float DistanceToRoad(Vector3[] road, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < road.Length - 1; i++)
        {
            var a = new Vector2(road[i].X, road[i].Z); var b = new Vector2(road[i + 1].X, road[i + 1].Z);
            var q = new Vector2(p.X, p.Z); var ab = b - a;
            // Projects q onto the segment and clamps to its ends: for a = (0, 0), b = (10, 0) and
            // q = (13, 4), s is 1.3, clamped to 1, and the distance is 5.
            float s = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(q, a + s * ab));
        }
        return best;
    }

    /// <summary>
    /// The yaw is in degrees. The position is local to the parent, and callers can pass world
    /// positions because the Props object is never moved.
    /// </summary>
    private static GameObject Prop(Func<string, GameObject?, GameObject> make, GameObject parent, string mesh, Vector3 pos, Vector3 size, float yaw, int seed)
    {
        var o = make(mesh, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        var r = o.AddComponent<MeshRenderer>();
        r.shape = PrimitiveShape.Mesh;
        r.mesh = mesh;
        r.size = size;
        r.seed = seed;
        return o;
    }

    /// <summary>A six-wheeled flatbed truck facing -Z with a crate on its bed; wheels named Wheel0..5.</summary>
    public static GameObject Truck(Func<string, GameObject?, GameObject> make)
    {
        var truck = make("Truck", null);
        truck.Tag = "MyCar";
        void Part(string name, PrimitiveShape shape, string mesh, Vector3 pos, Vector3 size, Engine.Color color)
        {
            var o = make(name, truck);
            o.Transform.LocalPosition = pos;
            var r = o.AddComponent<MeshRenderer>();
            r.shape = shape; r.mesh = mesh; r.size = size; r.color = color;
        }
        Part("Chassis", PrimitiveShape.Box, "", new(0, 0.95f, 0.4f), new(2.1f, 0.35f, 7.2f), new(0.16f, 0.16f, 0.18f));
        Part("Cab", PrimitiveShape.Mesh, "cabin", new(0, 1.1f, -2.2f), new(2.3f, 2.2f, 2.0f), new(0.85f, 0.18f, 0.14f));
        Part("Bed", PrimitiveShape.Box, "", new(0, 1.3f, 1.6f), new(2.3f, 0.3f, 4.6f), new(0.30f, 0.42f, 0.62f));
        Part("Load", PrimitiveShape.Box, "", new(0, 2.05f, 1.9f), new(1.9f, 1.2f, 2.6f), new(0.62f, 0.45f, 0.27f));
        Part("Bumper", PrimitiveShape.Box, "", new(0, 0.8f, 3.95f), new(2.2f, 0.25f, 0.15f), new(0.12f, 0.12f, 0.13f));
        Part("TailLights", PrimitiveShape.Box, "", new(0, 1.12f, 3.92f), new(2.0f, 0.14f, 0.08f), new(0.9f, 0.12f, 0.1f));
        // Only the first axle has a negative Z, which is how ShowcaseDrive picks the wheels to
        // steer.
        float[] zs = [-2.3f, 1.3f, 2.7f];
        int k = 0;
        foreach (var z in zs)
            foreach (var x in new[] { -1.05f, 1.05f })
            {
                // ShowcaseDrive finds the wheels by this name prefix. Wheel0 is front left, Wheel1
                // front right and Wheel5 rear right.
                var w = make("Wheel" + k++, truck);
                w.Transform.LocalPosition = new Vector3(x, 0.55f, z);
                var r = w.AddComponent<MeshRenderer>();
                // The 1.1 m diameter must agree with the 0.55 m radius ShowcaseDrive uses to turn
                // distance into roll.
                r.shape = PrimitiveShape.Mesh; r.mesh = "wheel"; r.size = new Vector3(0.45f, 1.1f, 1.1f);
                r.offset = new Vector3(0, -0.55f, 0);   // props stand on their base: centre the wheel on its axle
            }
        return truck;
    }
}
