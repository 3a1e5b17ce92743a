using System.Numerics;
using Engine;

/// <summary>
/// A road's centre line as the mountain world carves it: the Catmull-Rom curve through the
/// road's control points sampled every <see cref="Step"/> metres, each sample with the height
/// of the road bed there.
/// </summary>
public sealed class RoadLine
{
    public const float Step = 2f;

    public RoadLine(string name, IReadOnlyList<Vector2> controls, float halfWidth, float verge, float maxGrade, float bankReach)
    {
        Name = name;
        HalfWidth = halfWidth;
        Verge = verge;
        MaxGrade = maxGrade;
        var curve = Curve(controls, Step, out var segment);
        Points = curve.ToArray();
        Segment = segment.ToArray();
        Reach = Enumerable.Repeat(bankReach, Points.Length).ToArray();
        Heights = new float[Points.Length];
        Along = new float[Points.Length];
        for (int i = 1; i < Points.Length; i++) Along[i] = Along[i - 1] + Vector2.Distance(Points[i - 1], Points[i]);
    }

    public string Name { get; }
    public float HalfWidth { get; }
    /// <summary>Flat ground kept beside the edge.</summary>
    public float Verge { get; }
    public float MaxGrade { get; }
    /// <summary>How far beyond the flat bed the ground is eased towards the road, at each point.</summary>
    public float[] Reach { get; }
    /// <summary>For each point, the control segment it lies on (0 between the first two control points).</summary>
    public int[] Segment { get; }
    public Vector2[] Points { get; }
    public float[] Heights { get; }
    /// <summary>Metres along the line to each point.</summary>
    public float[] Along { get; }
    public float Length => Along[^1];

    /// <summary>Half the width of the flat bed: the road, its shoulders and the verge.</summary>
    public float FlatHalfWidth => HalfWidth + Verge;

    public Vector3 Point3(int i) => new(Points[i].X, Heights[i], Points[i].Y);

    /// <summary>The nearest point of the line to <paramref name="p"/>: distance, bed height, metres along and the index of the point before it.</summary>
    public (float distance, float height, float along, int index) Nearest(Vector2 p)
    {
        float best = float.MaxValue, h = 0, s = 0;
        int index = 0;
        for (int i = 0; i < Points.Length - 1; i++)
        {
            var (d, t) = SegmentDistance(p, Points[i], Points[i + 1]);
            if (d < best)
            {
                best = d;
                h = Heights[i] + t * (Heights[i + 1] - Heights[i]);
                s = Along[i] + t * (Along[i + 1] - Along[i]);
                index = i;
            }
        }
        return (best, h, s, index);
    }

    /// <summary>Distance from <paramref name="p"/> to segment ab, and where along it (0 to 1) the nearest point lies.</summary>
    public static (float distance, float t) SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return (Vector2.Distance(p, a + t * ab), t);
    }

    /// <summary>The uniform Catmull-Rom curve through <paramref name="p"/>, a point about every <paramref name="step"/> metres.</summary>
    public static List<Vector2> Curve(IReadOnlyList<Vector2> p, float step) => Curve(p, step, out _);

    private static List<Vector2> Curve(IReadOnlyList<Vector2> p, float step, out List<int> segment)
    {
        var outp = new List<Vector2> { p[0] };
        segment = [0];
        for (int i = 0; i < p.Count - 1; i++)
        {
            var p0 = p[Math.Max(i - 1, 0)]; var p1 = p[i]; var p2 = p[i + 1]; var p3 = p[Math.Min(i + 2, p.Count - 1)];
            int n = CatmullRom.Samples(Vector2.Distance(p1, p2), step);
            for (int s = 1; s <= n; s++)
            {
                outp.Add(CatmullRom.At(p0, p1, p2, p3, s / (float)n));
                segment.Add(s == n ? Math.Min(i + 1, p.Count - 2) : i);
            }
        }
        return outp;
    }
}
