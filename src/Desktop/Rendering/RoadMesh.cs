using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// A road as strips along a smoothed centre line sampled every 3 m: gravel shoulders, the
/// asphalt in two halves that follow the ground across, white edge lines and a dashed centre
/// line, in one mesh. Cut into pieces of about 60 m so pieces out of view are culled and the near
/// detail ends near. From <see cref="NearDistance"/> a piece is drawn from every other row, its
/// paint along them; from <see cref="PaintDistance"/>, where the paint would be under a pixel
/// wide, without paint from a row every 9 m, the asphalt in one strip: bends nobody can tell apart
/// that far; where it runs straight, from fewer rows still. Past where the fog all but hides the
/// ground, not at all.
/// Where a road meets one laid before it (an earlier sibling), it dips under that road's asphalt
/// and shoulders, so no gravel or dirt of the joining road lies on them.
/// </summary>
public sealed class RoadMesh : IDisposable
{
    private const float Step = 3f, Lift = 0.08f, PaintLift = 0.03f;
    private const int SamplesPerPiece = 20;   // 60 m
    private const int FarRows = 3;

    public sealed record Piece(Mesh Mesh, Mesh? Mid, Mesh? Far, Vector3 Min, Vector3 Max);

    /// <summary>Beyond this distance a piece is drawn from every other row (<see cref="Piece.Mid"/>).</summary>
    public const float NearDistance = 50f;

    /// <summary>Beyond this distance the paint is not drawn and the coarse mesh stands in.</summary>
    public const float PaintDistance = 100f;

    private readonly List<Piece> pieces = new();
    public List<Piece> Pieces => pieces;   // a List, so the loops of every frame enumerate without allocating
    /// <summary>What the mesh was made from; a road whose shape differs gets a new mesh.</summary>
    public readonly record struct Shape(Vector3[] Points, int Count, float Width, Vector3 Position, Quaternion Rotation, bool FollowTerrain, Engine.Color Color, Engine.Color LineColor);

    public Shape Key { get; }

    /// <summary>The ground the road was laid on, as it was then: a terrain changed since means a new mesh.</summary>
    internal readonly record struct GroundStamp(Terrain Terrain, int Version, float[] Heights, Vector3 Corner)
    {
        public bool Current => Terrain.Version == Version && ReferenceEquals(Terrain.heights, Heights) && Terrain.Corner == Corner;
    }

    /// <summary>A road's pieces made without the GPU, so a load's worker can make them ahead.</summary>
    internal sealed record Geometry(Shape Key, GroundStamp[] Ground, List<(MeshBuilder road, MeshBuilder mid, MeshBuilder far)> Pieces);

    private readonly GroundStamp[] ground;

    /// <summary>What a road's mesh is made from, compared each frame.</summary>
    public static Shape KeyOf(Road r) =>
        new(r.points, r.points.Length, r.width, r.Transform.Position, r.Transform.Rotation, r.followTerrain, r.color, r.lineColor);

    public RoadMesh(Road road, IReadOnlyList<Terrain> terrains, Shape key) : this(Build(road, terrains, key)) { }

    /// <summary>Uploads geometry made for a road as it is now.</summary>
    internal RoadMesh(Geometry g)
    {
        Key = g.Key;
        ground = g.Ground;
        foreach (var (b, midB, farB) in g.Pieces)
        {
            var (min, max) = b.Bounds();
            var mesh = b.Upload();
            if (mesh != null) pieces.Add(new Piece(mesh.Value, midB.Upload(), farB.Upload(), min, max));
        }
    }

    /// <summary>False once a terrain the road lies on has changed.</summary>
    public bool GroundCurrent => Current(ground);

    // A loop, not All: asked for every road every frame.
    private static bool Current(GroundStamp[] stamps)
    {
        foreach (var s in stamps)
            if (!s.Current) return false;
        return true;
    }

    /// <summary>The roads laid before <paramref name="road"/>: its enabled earlier siblings, as centre lines in world space with their half widths.</summary>
    private static List<EarlierRoad> EarlierRoads(Road road)
    {
        var found = new List<EarlierRoad>();
        var parent = road.Transform.Parent;
        if (parent is null) return found;
        foreach (var child in parent.Children)
        {
            if (child == road.Transform) break;
            if (child.GameObject.GetComponent<Road>() is not { Enabled: true } other || other.points.Length < 2) continue;
            var line = Smooth(other.points.Select(p => other.Transform.TransformPoint(p)).ToList(), Step)
                .Select(p => new Vector2(p.X, p.Z)).ToArray();
            var min = line.Aggregate(Vector2.Min);
            var max = line.Aggregate(Vector2.Max);
            float reach = other.width / 2 + Shoulder + 10f;
            found.Add(new EarlierRoad(line, other.width / 2, min - new Vector2(reach), max + new Vector2(reach)));
        }
        return found;
    }

    /// <summary>How far <paramref name="p"/> lies outside the earlier roads' asphalt (and, with <paramref name="shoulders"/>, their shoulders); negative inside.</summary>
    private static float Outside(List<EarlierRoad> earlier, Vector3 p, bool shoulders)
    {
        float least = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        foreach (var r in earlier)
        {
            if (q.X < r.Min.X || q.Y < r.Min.Y || q.X > r.Max.X || q.Y > r.Max.Y) continue;   // far from it: only the near ones matter
            for (int i = 0; i + 1 < r.Line.Length; i++)
                least = MathF.Min(least, RoadLine.SegmentDistance(q, r.Line[i], r.Line[i + 1]).distance - r.Half - (shoulders ? Shoulder : 0));
        }
        return least;
    }

    private const float Shoulder = 1.2f;

    private static float Sink(float outside) => MathF.Max(-0.5f, MathF.Min(0, outside));

    /// <summary>A road laid before another: its centre line seen from above, half its asphalt's width, and the box round it that matters.</summary>
    private readonly record struct EarlierRoad(Vector2[] Line, float Half, Vector2 Min, Vector2 Max);

    /// <summary>Samples 0.5 m apart wherever the road comes near an earlier one, so its dip under that road follows the other's edge.</summary>
    private static List<Vector3> Refine(List<Vector3> samples, List<EarlierRoad> earlier)
    {
        if (earlier.Count == 0) return samples;
        var near = samples.Select(p => Outside(earlier, p, true) < 8f).ToList();
        var fine = new List<Vector3> { samples[0] };
        for (int i = 1; i < samples.Count; i++)
        {
            int n = near[i] || near[i - 1] ? 6 : 1;
            for (int k = 1; k <= n; k++) fine.Add(Vector3.Lerp(samples[i - 1], samples[i], k / (float)n));
        }
        return fine;
    }

    internal static Geometry Build(Road road, IReadOnlyList<Terrain> terrains, Shape key)
    {
        var stamps = terrains.Select(t => new GroundStamp(t, t.Version, t.heights, t.Corner)).ToArray();
        var list = new List<(MeshBuilder, MeshBuilder, MeshBuilder)>();
        var pts = road.points.Select(p => road.Transform.TransformPoint(p)).ToList();
        if (pts.Count < 2) return new Geometry(key, stamps, list);
        var earlier = EarlierRoads(road);
        var samples = Refine(Smooth(pts, Step), earlier);
        Terrain? Under(Vector3 p) => terrains.FirstOrDefault(t => t.Contains(p.X, p.Z));
        float Ground(Vector3 p, float fallback)
        {
            if (!road.followTerrain) return fallback;
            var t = Under(p);
            return t is null ? fallback : t.Height(p.X, p.Z);
        }
        var asphalt = ToColor(road.color);
        var paint = ToColor(road.lineColor);
        var white = new RColor((byte)235, (byte)235, (byte)230, (byte)255);
        var gravel = new RColor((byte)128, (byte)116, (byte)96, (byte)255);
        float hw = road.width / 2;
        float[] across = [-hw - Shoulder, -hw, 0, hw, hw + Shoulder];
        float dist = 0;
        for (int start = 0; start < samples.Count - 1; start += SamplesPerPiece)
        {
            int end = Math.Min(start + SamplesPerPiece, samples.Count - 1);
            var b = new MeshBuilder();
            var rows = new List<(Vector3[] p, Vector3 right)>();
            // The same rows sunk as the shoulders are, for the gravel strips: under the earlier road's shoulders too.
            var low = new List<Vector3[]>();
            for (int i = start; i <= end; i++)
            {
                var c = samples[i];
                var dir = samples[Math.Min(i + 1, samples.Count - 1)] - samples[Math.Max(i - 1, 0)];
                dir.Y = 0;
                dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : -Vector3.UnitZ;
                var right = Vector3.Cross(dir, Vector3.UnitY);
                var row = new Vector3[across.Length];
                var lowRow = new Vector3[across.Length];
                for (int k = 0; k < across.Length; k++)
                {
                    var p = c + right * across[k];
                    bool shoulder = k == 0 || k == across.Length - 1;
                    p.Y = shoulder ? Ground(p, c.Y) + 0.02f : Ground(p, c.Y) + Lift;
                    row[k] = lowRow[k] = p;
                    // On an earlier road: sunk below its surface, a metre a metre, so the two cross at its edge.
                    // The asphalt dips under the other's asphalt only, so it still covers the other's shoulder at the mouth.
                    if (earlier.Count == 0) continue;
                    row[k].Y += Sink(Outside(earlier, p, shoulder));
                    lowRow[k].Y += Sink(Outside(earlier, p, true));
                }
                rows.Add((row, right));
                low.Add(lowRow);
            }
            // The surface first, then its paint on it: one draw.
            Strips(b, rows, low, 1, across.Length, gravel, asphalt);
            var dashed = new bool[rows.Count - 1];
            var along = new float[rows.Count];
            for (int r = 0; r < rows.Count - 1; r++)
            {
                float segLen = Vector3.Distance(samples[start + r], samples[start + r + 1]);
                // Edge lines, solid; the centre line in 3 m dashes with 3 m gaps.
                dashed[r] = (int)((dist + segLen / 2) / 3f) % 2 == 0;
                along[r + 1] = along[r] + segLen;
                dist += segLen;
            }
            Paint(b, rows, along, dashed, 1, across, hw, white, paint);
            var midB = new MeshBuilder();
            Strips(midB, rows, low, 2, across.Length, gravel, asphalt);
            Paint(midB, rows, along, dashed, 2, across, hw, white, paint);
            var farB = new MeshBuilder();
            int last = across.Length - 1;
            var farRows = Straightened(Every(rows.Count, FarRows), along, r => [low[r][0], low[r][1], rows[r].p[1], rows[r].p[last - 1], low[r][last - 1], low[r][last]]);
            for (int i = 0; i + 1 < farRows.Count; i++)
            {
                int r = farRows[i], r1 = farRows[i + 1];
                // The shoulders, and the asphalt in one strip: its crown is not seen that far.
                farB.Quad(low[r][0], low[r][1], low[r1][1], low[r1][0], gravel);
                farB.Quad(rows[r].p[1], rows[r].p[last - 1], rows[r1].p[last - 1], rows[r1].p[1], asphalt);
                farB.Quad(low[r][last - 1], low[r][last], low[r1][last], low[r1][last - 1], gravel);
            }
            list.Add((b, midB, farB));
        }
        return new Geometry(key, stamps, list);
    }

    /// <summary>The indices of every <paramref name="every"/>th row of <paramref name="count"/>, the last one always.</summary>
    private static List<int> Every(int count, int every)
    {
        var list = new List<int>();
        for (int r = 0; r < count - 1; r += every) list.Add(r);
        list.Add(count - 1);
        return list;
    }

    /// <summary>Further than this a row's points may stand off the line between the rows kept round it.</summary>
    private const float StraightTolerance = 0.1f;

    /// <summary>
    /// The rows of <paramref name="rows"/> to keep where a road runs straight: a row whose points
    /// (<paramref name="points"/>) all lie within <see cref="StraightTolerance"/> of the line
    /// between the kept rows either side of it is left out. The first and last are always kept.
    /// </summary>
    private static List<int> Straightened(List<int> rows, float[] along, Func<int, Vector3[]> points)
    {
        var kept = new List<int> { rows[0] };
        for (int i = 1; i < rows.Count - 1; i++)
        {
            // Can the span from the last kept row reach past this one to the next?
            int a = kept[^1], c = rows[i + 1];
            bool straight = true;
            for (int j = 1; straight && rows[j] < c; j++)
            {
                int b = rows[j];
                if (b <= a) continue;
                float t = (along[b] - along[a]) / MathF.Max(along[c] - along[a], 1e-4f);
                var (pa, pb, pc) = (points(a), points(b), points(c));
                for (int k = 0; k < pb.Length; k++)
                    if (Vector3.Distance(pb[k], Vector3.Lerp(pa[k], pc[k], t)) > StraightTolerance) { straight = false; break; }
            }
            if (!straight) kept.Add(rows[i]);
        }
        kept.Add(rows[^1]);
        return kept;
    }

    /// <summary>The shoulders and the asphalt's halves between every <paramref name="every"/>th row.</summary>
    private static void Strips(MeshBuilder b, List<(Vector3[] p, Vector3 right)> rows, List<Vector3[]> low, int every, int points, RColor gravel, RColor asphalt)
    {
        var at = Every(rows.Count, every);
        for (int i = 0; i + 1 < at.Count; i++)
        {
            int r = at[i], n = at[i + 1];
            for (int k = 0; k < points - 1; k++)
            {
                bool gravelStrip = k == 0 || k == points - 2;
                var a = gravelStrip ? low[r] : rows[r].p;
                var c = gravelStrip ? low[n] : rows[n].p;
                // From the left edge to the right one, driving along: counter-clockwise from above.
                b.Quad(a[k], a[k + 1], c[k + 1], c[k], gravelStrip ? gravel : asphalt);
            }
        }
    }

    /// <summary>
    /// The edge lines and the centre line's dashes lying on the asphalt drawn between every
    /// <paramref name="every"/>th row: a dash drawn over the part of the span its rows had dashed.
    /// </summary>
    private static void Paint(MeshBuilder b, List<(Vector3[] p, Vector3 right)> rows, float[] along, bool[] dashed, int every, float[] across, float hw, RColor white, RColor line)
    {
        var at = Every(rows.Count, every);
        for (int i = 0; i + 1 < at.Count; i++)
        {
            int r = at[i], n = at[i + 1];
            Stripe(b, rows[r], rows[n], across, -hw + 0.35f, 0.15f, white);
            Stripe(b, rows[r], rows[n], across, hw - 0.35f, 0.15f, white);
            int first = -1, last = -1;
            for (int k = r; k < n; k++)
                if (dashed[k]) { if (first < 0) first = k; last = k; }
            if (first < 0) continue;
            float span = MathF.Max(along[n] - along[r], 1e-4f);
            var from = Between(rows[r], rows[n], (along[first] - along[r]) / span);
            var to = Between(rows[r], rows[n], (along[last + 1] - along[r]) / span);
            Stripe(b, from, to, across, 0, 0.15f, line);
        }
    }

    private static (Vector3[] p, Vector3 right) Between((Vector3[] p, Vector3 right) a, (Vector3[] p, Vector3 right) c, float t) =>
        t <= 0 ? a : t >= 1 ? c : (a.p.Zip(c.p, (x, y) => Vector3.Lerp(x, y, t)).ToArray(), a.right);

    /// <summary>A paint strip at offset <paramref name="off"/> across the road, lying on the asphalt.</summary>
    private static void Stripe(MeshBuilder b, (Vector3[] p, Vector3 right) r0, (Vector3[] p, Vector3 right) r1, float[] across, float off, float w, RColor col)
    {
        Vector3 At((Vector3[] p, Vector3 right) row, float o)
        {
            int k = 1;
            while (k < across.Length - 3 && across[k + 1] < o) k++;
            float t = Math.Clamp((o - across[k]) / (across[k + 1] - across[k]), 0, 1);
            return Vector3.Lerp(row.p[k], row.p[k + 1], t) + new Vector3(0, PaintLift, 0);
        }
        b.Quad(At(r0, off - w / 2), At(r0, off + w / 2), At(r1, off + w / 2), At(r1, off - w / 2), col);
    }

    /// <summary>Catmull-Rom through the points, one sample about every <paramref name="step"/> metres.</summary>
    public static List<Vector3> Smooth(IReadOnlyList<Vector3> p, float step)
    {
        var outp = new List<Vector3> { p[0] };
        for (int i = 0; i < p.Count - 1; i++)
        {
            var p0 = p[Math.Max(i - 1, 0)]; var p1 = p[i]; var p2 = p[i + 1]; var p3 = p[Math.Min(i + 2, p.Count - 1)];
            int n = CatmullRom.Samples(Vector3.Distance(p1, p2), step);
            for (int s = 1; s <= n; s++) outp.Add(CatmullRom.At(p0, p1, p2, p3, s / (float)n));
        }
        return outp;
    }

    internal static RColor ToColor(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var p in pieces)
        {
            UnloadMesh(p.Mesh);
            if (p.Mid is { } midMesh) UnloadMesh(midMesh);
            if (p.Far is { } farMesh) UnloadMesh(farMesh);
        }
        pieces.Clear();
    }
}
