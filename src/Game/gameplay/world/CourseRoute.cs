using System.Numerics;
using Engine;

/// <summary>
/// A way through a course for a waypoint driver (the autodrive, a rival): <see cref="via"/> lists
/// world X, Z points in order; between two that lie on the same road of the mountain world the way
/// follows that road (the one <see cref="roads"/> names for that leg, where two roads meet),
/// otherwise it goes straight. When its object wakes (the course becomes
/// active) it makes the waypoints as its children, one about every <see cref="step"/> metres,
/// <see cref="offset"/> metres to the right of the road's line, just above the ground.
/// </summary>
public sealed class CourseRoute : Behaviour
{
    public Vector2[] via = [];
    /// <summary>For each leg (from via[i] to via[i + 1]), the name of the road to follow; empty or missing: the first road both ends lie on.</summary>
    public string[] roads = [];
    public float step = 6f;
    /// <summary>Metres to the right of the line, in the direction of travel (a lane; negative is left).</summary>
    public float offset;
    /// <summary>The speed the driver aims for, metres a second.</summary>
    public float speed = 12f;

    /// <summary>The waypoints made, in order.</summary>
    public IReadOnlyList<Vector3> Points => points;

    private readonly List<Vector3> points = new();

    protected override void Awake()
    {
        var world = Engine.FindObjectOfType<MountainWorld>();
        if (world?.Grid is null)
        {
            Log.Error($"CourseRoute on '{Transform.Path}': no mountain world to lay the route on.");
            return;
        }
        points.Clear();
        List<Vector2> flat;
        try { flat = Resample(Round(Resample(Lay(world, via, 2f, roads), 5f), 3), step); }
        catch (InvalidOperationException e)
        {
            Log.Error($"CourseRoute on '{Transform.Path}': {e.Message}");
            return;
        }
        for (int i = 0; i < flat.Count; i++)
        {
            var dir = flat[Math.Min(i + 1, flat.Count - 1)] - flat[Math.Max(i - 1, 0)];
            var right = dir.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(-dir.Y, dir.X)) : Vector2.Zero;
            var p = flat[i] + right * offset;
            points.Add(new Vector3(p.X, world.Height(p.X, p.Y) + 0.5f, p.Y));
        }
        for (int i = 0; i < points.Count; i++)
        {
            var wp = Engine.CreateObject("Waypoint" + (i + 1), Transform);
            wp.Transform.Position = points[i];
        }
    }

    /// <summary>The way through <paramref name="via"/> in world X, Z, a point about every <paramref name="step"/> metres.</summary>
    public static List<Vector2> Lay(MountainWorld world, IReadOnlyList<Vector2> via, float step, IReadOnlyList<string>? roadNames = null)
    {
        var outp = new List<Vector2>();
        if (via.Count == 0) return outp;
        outp.Add(via[0]);
        for (int k = 0; k < via.Count - 1; k++)
        {
            Vector2 a = via[k], b = via[k + 1];
            string name = roadNames != null && k < roadNames.Count ? roadNames[k] : "";
            RoadLine? road;
            if (name.Length > 0)
                road = world.Roads.FirstOrDefault(r => r.Name == name || r.Name.EndsWith("/" + name, StringComparison.Ordinal))
                    ?? throw new InvalidOperationException($"no road named '{name}' for leg {k + 1}");
            else road = world.Roads.FirstOrDefault(r => r.Nearest(a).distance <= r.FlatHalfWidth && r.Nearest(b).distance <= r.FlatHalfWidth);
            if (road is null)
            {
                int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
                for (int s = 1; s <= n; s++) outp.Add(Vector2.Lerp(a, b, s / (float)n));
                continue;
            }
            float from = road.Nearest(a).along, to = road.Nearest(b).along;
            int m = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(to - from) / step));
            for (int s = 1; s < m; s++) outp.Add(At(road, from + (to - from) * s / m));
            outp.Add(b);
        }
        return outp;
    }

    /// <summary>Cuts every corner a little, <paramref name="passes"/> times over (Chaikin), so where the way turns
    /// from one road onto another it bends instead of breaking; the ends stay where they are.</summary>
    public static List<Vector2> Round(List<Vector2> p, int passes)
    {
        for (int k = 0; k < passes && p.Count > 2; k++)
        {
            var q = new List<Vector2>(p.Count * 2) { p[0] };
            for (int i = 0; i < p.Count - 1; i++)
            {
                q.Add(Vector2.Lerp(p[i], p[i + 1], 0.25f));
                q.Add(Vector2.Lerp(p[i], p[i + 1], 0.75f));
            }
            q.Add(p[^1]);
            p = q;
        }
        return p;
    }

    /// <summary>Points about every <paramref name="step"/> metres along the polyline, its ends kept.</summary>
    public static List<Vector2> Resample(List<Vector2> p, float step)
    {
        var outp = new List<Vector2>();
        if (p.Count == 0) return outp;
        outp.Add(p[0]);
        float carried = 0;
        for (int i = 0; i < p.Count - 1; i++)
        {
            float len = Vector2.Distance(p[i], p[i + 1]);
            float s = step - carried;
            while (s < len)
            {
                outp.Add(Vector2.Lerp(p[i], p[i + 1], s / len));
                s += step;
            }
            carried = len - (s - step);
        }
        if (Vector2.Distance(outp[^1], p[^1]) > step * 0.3f) outp.Add(p[^1]);
        else outp[^1] = p[^1];
        return outp;
    }

    /// <summary>The point of the road's line <paramref name="along"/> metres from its start.</summary>
    private static Vector2 At(RoadLine road, float along)
    {
        int i = Array.BinarySearch(road.Along, along);
        if (i >= 0) return road.Points[i];
        i = Math.Clamp(~i, 1, road.Points.Length - 1);
        float t = (along - road.Along[i - 1]) / MathF.Max(road.Along[i] - road.Along[i - 1], 1e-6f);
        return Vector2.Lerp(road.Points[i - 1], road.Points[i], t);
    }
}
