using System.Numerics;

namespace ContentTools;

/// <summary>
/// The roads' centre lines as the game carves them (<see cref="RoadLine.Curve(IReadOnlyList{Vector2}, float)"/>,
/// a point every <see cref="RoadLine.Step"/> metres), and places along them: a point some metres
/// along and to one side, the distance along to the point nearest a spot, rows across the road.
/// Positions come out rounded to centimetres, turns to tenths of a degree.
/// </summary>
public sealed class CourseRoads
{
    private readonly Dictionary<string, ((double X, double Z)[] Points, double[] Along)> lines = [];

    public CourseRoads(IReadOnlyDictionary<string, (Num X, Num Z)[]> controls)
    {
        foreach (var (name, pts) in controls)
        {
            var curve = RoadLine.Curve([.. pts.Select(p => new Vector2((float)p.X.Value, (float)p.Z.Value))], RoadLine.Step);
            var points = curve.Select(p => ((double)p.X, (double)p.Y)).ToArray();
            var along = new double[points.Length];
            for (int i = 1; i < points.Length; i++) along[i] = along[i - 1] + Distance(points[i - 1], points[i]);
            lines[name] = (points, along);
        }
    }

    private static double Distance((double X, double Z) a, (double X, double Z) b) => Math.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));

    private ((double X, double Z)[] Points, double[] Along) Line(string name) =>
        lines.TryGetValue(name, out var l) ? l : throw new ArgumentException($"no road called {name}", nameof(name));

    public double Length(string name) => Line(name).Along[^1];

    /// <summary>Metres along road <paramref name="name"/> to its point nearest (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public double AlongOf(string name, double x, double z)
    {
        var (pts, al) = Line(name);
        double best = 1e9, s = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            double d = Distance(pts[i], (x, z));
            if (d < best) (best, s) = (d, al[i]);
        }
        return s;
    }

    /// <summary>The point <paramref name="s"/> metres along the road (negative: from its end),
    /// <paramref name="side"/> metres to the right of its direction; and the direction there.</summary>
    public ((Num X, Num Z) At, (double X, double Z) Dir) At(string name, double s, double side = 0)
    {
        var (pts, al) = Line(name);
        if (s < 0) s = al[^1] + s;
        int i = 0;
        for (int k = 1; k < pts.Length; k++)
            if (Math.Abs(al[k] - s) < Math.Abs(al[i] - s)) i = k;
        var a = pts[Math.Max(i - 1, 0)];
        var b = pts[Math.Min(i + 1, pts.Length - 1)];
        double dx = b.X - a.X, dz = b.Z - a.Z, len = Math.Sqrt(dx * dx + dz * dz);
        (dx, dz) = (dx / len, dz / len);
        double rx = -dz, rz = dx;
        return ((Num.RoundTo(pts[i].X + rx * side, 2), Num.RoundTo(pts[i].Z + rz * side, 2)), (dx, dz));
    }

    /// <summary>A row of barriers across the road <paramref name="s"/> metres along, 3.05 m apart: (x, z, yaw) each.</summary>
    public List<(Num X, Num Z, Num Yaw)> Across(string name, double s, double width, int n = 0)
    {
        var (c, d) = At(name, s);
        double rx = -d.Z, rz = d.X;
        double yaw = Course.Degrees(Math.Atan2(-rz, rx));
        if (n == 0) n = Math.Max(2, (int)Math.Ceiling(width / 3.0));
        var outp = new List<(Num, Num, Num)>();
        for (int k = 0; k < n; k++)
        {
            double off = (k - (n - 1) / 2.0) * 3.05;
            outp.Add((Num.RoundTo(c.X + rx * off, 2), Num.RoundTo(c.Z + rz * off, 2), Num.RoundTo(yaw, 1)));
        }
        return outp;
    }

    /// <summary>A checkpoint across the road <paramref name="s"/> metres along: (x, z, yaw).</summary>
    public (Num X, Num Z, Num Yaw) Gate(string name, double s)
    {
        var (c, d) = At(name, s);
        double rx = -d.Z, rz = d.X;
        return (c.X, c.Z, Num.RoundTo(Course.Degrees(Math.Atan2(-rz, rx)), 1));
    }
}
