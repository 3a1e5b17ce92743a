using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// A terrain cut into square chunks, each at four levels of detail (every sample, every 2nd,
/// 4th and 8th). A chunk near the eye is drawn as quarters, each at the level its own distance
/// asks for (the three finest only): the eye is seldom near more than a corner of a chunk. A chunk
/// all of whose quarters would be at its own level is drawn whole.
/// Where ground meets ground drawn one level coarser, the finer side's edge is drawn at the
/// coarser level (<see cref="StitchMask"/>): each vertex of an edge that the coarser level has not
/// moves onto the one before it that it has, so both sides run through the very same points and
/// no crack opens. The vertex shader does the move for the half-edges a frame asks for; each such
/// vertex carries the place it moves to (height and the coordinate along the edge, as its texture
/// coordinates) and which half-edge it lies on (in its colour's alpha, 255 less 1 + the half-edge).
/// Colours are baked per sample from slope and height: grass and dirt, rock on steep ground,
/// sand low, snow high, darker in hollows.
/// </summary>
public sealed class TerrainChunks : IDisposable
{
    public const int ChunkQuads = 32;
    // Full detail only round the vehicle (the camera stands 8-15 m behind it); beyond 120 m the coarsest.
    private static readonly float[] LodDistance = [16f, 55f, 120f];

    public sealed class Chunk
    {
        /// <summary>The chunk whole at each level; the full one is drawn by its quarters only, so it is not made.</summary>
        public Mesh[] Lods = [];
        public Vector3 Min, Max;
        public Quarter[] Quarters = [];
        /// <summary>The chunks sharing an edge with this one at the same size, if any (see <see cref="Link"/>): east, west, north, south.</summary>
        public Chunk?[] Beside = new Chunk?[4];
        /// <summary>The level the frame draws the chunk whole at, or -1 when it draws it by quarters.</summary>
        public int Drawn = -1;
    }

    /// <summary>A quarter of a chunk at each of the <see cref="QuarterLevels"/> finest levels, with its bounds and place in its chunk.</summary>
    public sealed class Quarter
    {
        public Mesh[] Lods = [];
        public Vector3 Min, Max;
        /// <summary>Its column (west 0, east 1) and row (south 0, north 1) in its chunk.</summary>
        public int Column, Row;
        /// <summary>The level the frame draws it at, its chunk drawn whole or not.</summary>
        public int Drawn;
    }

    /// <summary>The edges of a patch of ground, in the order of their bits in <see cref="StitchMask"/> (two a chunk's edge: its west or south half, then the other).</summary>
    public enum Edge { South, North, West, East }

    /// <summary>The levels a quarter is made at: every sample, every 2nd and every 4th.</summary>
    public const int QuarterLevels = 3;

    private readonly List<Chunk> chunks = new();

    public Terrain Source { get; }
    public int Version { get; }
    public Vector3 Corner { get; }
    public float[] Heights { get; }
    public List<Chunk> Chunks => chunks;   // a List, so the loops of every frame enumerate without allocating

    /// <summary>A terrain's chunk geometry made without the GPU, so a load's worker can make it ahead.</summary>
    internal sealed record Geometry(int Version, Vector3 Corner, float[] Heights, List<(MeshBuilder[] lods, Vector3 min, Vector3 max, List<(MeshBuilder[] lods, Vector3 min, Vector3 max, int column, int row)> quarters)> Chunks);

    internal static Geometry Build(Terrain t)
    {
        t.EnsureHeights();
        var corner = t.Corner;
        var colors = BakeColors(t);
        var list = new List<(MeshBuilder[], Vector3, Vector3, List<(MeshBuilder[], Vector3, Vector3, int, int)>)>();
        for (int cz = 0; cz < t.depth - 1; cz += ChunkQuads)
            for (int cx = 0; cx < t.width - 1; cx += ChunkQuads)
            {
                var lods = new MeshBuilder[LodDistance.Length + 1];
                int x1 = Math.Min(cx + ChunkQuads, t.width - 1), z1 = Math.Min(cz + ChunkQuads, t.depth - 1);
                for (int lod = 1; lod < lods.Length; lod++)
                    lods[lod] = BuildChunk(t, colors, cx, cz, x1, z1, 1 << lod, halves: true);
                lods[0] = new MeshBuilder();
                var (min, max) = Bounds(t, cx, cz, x1, z1);
                var quarters = new List<(MeshBuilder[], Vector3, Vector3, int, int)>();
                const int half = ChunkQuads / 2;
                for (int qz = cz; qz < z1; qz += half)
                    for (int qx = cx; qx < x1; qx += half)
                    {
                        int qx1 = Math.Min(qx + half, x1), qz1 = Math.Min(qz + half, z1);
                        var (qmin, qmax) = Bounds(t, qx, qz, qx1, qz1);
                        var qlods = new MeshBuilder[QuarterLevels];
                        for (int lod = 0; lod < QuarterLevels; lod++) qlods[lod] = BuildChunk(t, colors, qx, qz, qx1, qz1, 1 << lod, halves: false);
                        quarters.Add((qlods, qmin, qmax, (qx - cx) / half, (qz - cz) / half));
                    }
                list.Add((lods, min, max, quarters));
            }
        return new Geometry(t.Version, corner, t.heights, list);
    }

    public TerrainChunks(Terrain t) : this(t, Build(t)) { }

    /// <summary>Uploads geometry made for <paramref name="t"/> as it is now.</summary>
    internal TerrainChunks(Terrain t, Geometry g)
    {
        Source = t;
        Version = g.Version;
        Corner = g.Corner;
        Heights = g.Heights;
        foreach (var (lods, min, max, quarters) in g.Chunks)
            chunks.Add(new Chunk
            {
                Lods = lods.Select(b => b.Upload() ?? default).ToArray(), Min = min, Max = max,
                Quarters = quarters.Select(q => new Quarter { Lods = q.lods.Select(b => b.Upload()!.Value).ToArray(), Min = q.min, Max = q.max, Column = q.column, Row = q.row }).ToArray(),
            });
    }

    /// <summary>
    /// Tells every chunk which of these chunks of the same size share its edges: those of all the
    /// terrains drawn, so across the terrains' seams too.
    /// </summary>
    public static void Link(IReadOnlyList<Chunk> all)
    {
        static (int, int) Key(float x, float z) => ((int)MathF.Round(x * 100), (int)MathF.Round(z * 100));
        var byCorner = new Dictionary<(int, int), Chunk>();
        foreach (var c in all)
        {
            Array.Clear(c.Beside);
            byCorner[Key(c.Min.X, c.Min.Z)] = c;
        }
        foreach (var c in all)
        {
            // East (+X) and north (+Z), each linked both ways.
            if (byCorner.TryGetValue(Key(c.Max.X, c.Min.Z), out var east) && Same(east.Max.Z, c.Max.Z)) (c.Beside[0], east.Beside[1]) = (east, c);
            if (byCorner.TryGetValue(Key(c.Min.X, c.Max.Z), out var north) && Same(north.Max.X, c.Max.X)) (c.Beside[2], north.Beside[3]) = (north, c);
        }
        static bool Same(float a, float b) => MathF.Abs(a - b) < 0.01f;
    }

    /// <summary>
    /// The half-edges of a chunk drawn whole at <see cref="Chunk.Drawn"/> that this frame must draw
    /// at the next coarser level, because the ground across them is drawn coarser: bit
    /// 2 * edge + half (<see cref="Edge"/>; half 0 the west or south one). Every chunk's and
    /// quarter's <c>Drawn</c> must be set first.
    /// </summary>
    public static int StitchMask(Chunk c)
    {
        int mask = 0;
        for (int e = 0; e < 4; e++)
            for (int half = 0; half < 2; half++)
                if (Across(c, (Edge)e, half) > c.Drawn) mask |= 1 << (2 * e + half);
        return mask;
    }

    /// <summary>The same for a quarter of a chunk drawn by quarters (bit 2 * edge: a quarter's edges are not halved).</summary>
    public static int StitchMask(Chunk c, Quarter q)
    {
        int mask = 0;
        for (int e = 0; e < 4; e++)
        {
            var edge = (Edge)e;
            int col = q.Column + (edge == Edge.East ? 1 : edge == Edge.West ? -1 : 0), row = q.Row + (edge == Edge.North ? 1 : edge == Edge.South ? -1 : 0);
            // Its sibling across, else the chunk across the chunk's edge at this quarter's half of it.
            int across = QuarterAt(c, col, row)?.Drawn ?? Across(c, edge, edge is Edge.South or Edge.North ? q.Column : q.Row);
            if (across > q.Drawn) mask |= 1 << (2 * e);
        }
        return mask;
    }

    /// <summary>The level the ground across a chunk's edge is drawn at on one half of it; -1 where there is none.</summary>
    private static int Across(Chunk c, Edge edge, int half)
    {
        var n = c.Beside[edge switch { Edge.East => 0, Edge.West => 1, Edge.North => 2, _ => 3 }];
        if (n is null) return -1;
        if (n.Drawn >= 0) return n.Drawn;
        var q = edge switch
        {
            Edge.South => QuarterAt(n, half, 1),
            Edge.North => QuarterAt(n, half, 0),
            Edge.West => QuarterAt(n, 1, half),
            _ => QuarterAt(n, 0, half),
        };
        return q?.Drawn ?? -1;
    }

    private static Quarter? QuarterAt(Chunk c, int column, int row)
    {
        foreach (var q in c.Quarters)
            if (q.Column == column && q.Row == row) return q;
        return null;
    }

    /// <summary>The box round samples x0..x1, z0..z1.</summary>
    private static (Vector3 min, Vector3 max) Bounds(Terrain t, int x0, int z0, int x1, int z1)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) { float h = t.heights[z * t.width + x]; lo = Math.Min(lo, h); hi = Math.Max(hi, h); }
        return (t.Corner + new Vector3(x0 * t.spacing, lo, z0 * t.spacing), t.Corner + new Vector3(x1 * t.spacing, hi, z1 * t.spacing));
    }

    public bool IsCurrent(Terrain t) => t.Version == Version && ReferenceEquals(t.heights, Heights) && t.Corner == Corner;

    /// <summary>The level of detail for ground whose nearest point is <paramref name="distance"/> from the eye.</summary>
    public static int LodAt(float distance)
    {
        int lod = 0;
        while (lod < LodDistance.Length && distance >= LodDistance[lod]) lod++;
        return lod;
    }

    private static float DistanceTo(Vector3 min, Vector3 max, Vector3 eye) => Vector3.Distance(eye, Vector3.Clamp(eye, min, max));

    /// <summary>The level of detail for a chunk seen from <paramref name="eye"/>.</summary>
    public static int LodFor(Chunk c, Vector3 eye) => LodAt(DistanceTo(c.Min, c.Max, eye));

    /// <summary>The level a quarter is drawn at, when its chunk is drawn by quarters.</summary>
    public static int LodFor(Quarter q, Vector3 eye) => Math.Min(LodAt(DistanceTo(q.Min, q.Max, eye)), QuarterLevels - 1);

    /// <summary>
    /// Whether the chunk is drawn whole at <paramref name="lod"/> (its <see cref="LodFor(Chunk, Vector3)"/>)
    /// rather than by its quarters: where no quarter is made that coarse, and where every quarter
    /// would be at the chunk's own level anyway. Never at full detail, which only quarters have.
    /// </summary>
    public static bool DrawnWhole(Chunk c, Vector3 eye, int lod)
    {
        if (lod == 0) return false;
        if (lod >= QuarterLevels - 1) return true;
        foreach (var q in c.Quarters)
            if (LodFor(q, eye) != lod) return false;
        return true;
    }

    /// <summary>
    /// The patch of samples x0..x1, z0..z1 at every <paramref name="step"/>th sample. Each edge
    /// vertex the next coarser level lacks carries the vertex before it that the coarser level has
    /// (the move <see cref="Stitched"/> makes), and its half-edge: with <paramref name="halves"/> each
    /// edge in two at the patch's middle (a chunk beside two quarters), else whole.
    /// </summary>
    internal static MeshBuilder BuildChunk(Terrain t, RColor[] colors, int x0, int z0, int x1, int z1, int step, bool halves)
    {
        var b = new MeshBuilder();
        var c = t.Corner;
        var xs = Steps(x0, x1, step);
        var zs = Steps(z0, z1, step);
        // Nothing is drawn coarser than the coarsest level: its edges never move.
        bool moves = step < 1 << LodDistance.Length;
        var coarseX = Steps(x0, x1, 2 * step);
        var coarseZ = Steps(z0, z1, 2 * step);
        int midX = x0 + ChunkQuads / 2, midZ = z0 + ChunkQuads / 2;
        int nx = xs.Count;
        Vector3 At(int x, int z) => c + new Vector3(x * t.spacing, t.heights[z * t.width + x], z * t.spacing);
        foreach (int z in zs)
            foreach (int x in xs)
            {
                int edge = -1, half = 0;
                Vector2 to = default;
                if (moves && (z == z0 || z == z1) && !coarseX.Contains(x))
                {
                    var p = At(Before(coarseX, x), z);
                    (edge, half, to) = (z == z0 ? (int)Edge.South : (int)Edge.North, halves && x > midX ? 1 : 0, new Vector2(p.Y, p.X));
                }
                else if (moves && (x == x0 || x == x1) && !coarseZ.Contains(z))
                {
                    var p = At(x, Before(coarseZ, z));
                    (edge, half, to) = (x == x0 ? (int)Edge.West : (int)Edge.East, halves && z > midZ ? 1 : 0, new Vector2(p.Y, p.Z));
                }
                var col = colors[z * t.width + x];
                col.A = (byte)(edge < 0 ? 255 : 254 - (2 * edge + half));
                b.AddRaw(At(x, z), SampleNormal(t, x, z), col, to);
            }
        for (int j = 0; j < zs.Count - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                int i00 = j * nx + i, i10 = i00 + 1, i01 = i00 + nx, i11 = i01 + 1;
                b.AddIndex(i00, i01, i11);
                b.AddIndex(i00, i11, i10);
            }
        return b;
    }

    private static int Before(List<int> coarse, int s)
    {
        int best = coarse[0];
        foreach (int k in coarse)
            if (k <= s) best = k;
        return best;
    }

    /// <summary>
    /// Where the vertex shader draws a ground vertex when the half-edges of <paramref name="mask"/>
    /// are drawn at the next coarser level (the shader's rule, for what cannot look at it).
    /// </summary>
    internal static Vector3 Stitched(Vector3 p, RColor c, Vector2 to, int mask)
    {
        int edge = 255 - c.A;
        if (edge == 0 || (mask & 1 << (edge - 1)) == 0) return p;
        return edge <= 4 ? new Vector3(to.Y, to.X, p.Z) : new Vector3(p.X, to.X, to.Y);
    }

    private static List<int> Steps(int a, int b, int step)
    {
        var list = new List<int>();
        for (int i = a; i < b; i += step) list.Add(i);
        list.Add(b);
        return list;
    }

    private static Vector3 SampleNormal(Terrain t, int x, int z)
    {
        float hl = t.SampleHeight(x - 1, z), hr = t.SampleHeight(x + 1, z), hd = t.SampleHeight(x, z - 1), hu = t.SampleHeight(x, z + 1);
        return Vector3.Normalize(new Vector3(hl - hr, 2 * t.spacing, hd - hu));
    }

    internal static RColor[] BakeColors(Terrain t)
    {
        var cols = new RColor[t.width * t.depth];
        Vector3 V(Engine.Color c) => new(c.r, c.g, c.b);
        var grass = V(t.grassColor); var dirt = V(t.dirtColor); var rock = V(t.rockColor); var snow = V(t.snowColor); var sand = V(t.sandColor);
        int r = Math.Max(1, (int)MathF.Round(6f / t.spacing));
        var corner = t.Corner;
        for (int z = 0; z < t.depth; z++)
            for (int x = 0; x < t.width; x++)
            {
                float h = t.heights[z * t.width + x];
                var n = SampleNormal(t, x, z);
                float slope = MathF.Acos(Math.Clamp(n.Y, -1, 1)) * 180f / MathF.PI;
                // World coordinates: the patches run on across tile seams (tile-local ones jumped
                // there, drawing straight bare-earth edges beside roads that bend away).
                float wx = corner.X + x * t.spacing, wz = corner.Z + z * t.spacing;
                float patch = 0.5f + 0.5f * TerrainGenerator.Noise(wx / 23f, wz / 23f, 77);
                var col = Vector3.Lerp(grass, dirt, SmoothStep(0.55f, 0.85f, patch) * 0.8f);
                col *= 0.92f + 0.16f * (0.5f + 0.5f * TerrainGenerator.Noise(wx / 5f, wz / 5f, 78));
                col = Vector3.Lerp(col, sand, 1 - SmoothStep(t.sandHeight - 0.3f, t.sandHeight + 1.2f, h));
                col = Vector3.Lerp(col, rock, SmoothStep(t.rockSlope - 6, t.rockSlope + 6, slope));
                col = Vector3.Lerp(col, snow, SmoothStep(t.snowHeight, t.snowHeight + 8, h) * (1 - SmoothStep(38, 55, slope)));
                // Hollows collect less light: darken where the ground lies below its surroundings.
                float around = (t.SampleHeight(x - r, z) + t.SampleHeight(x + r, z) + t.SampleHeight(x, z - r) + t.SampleHeight(x, z + r)) / 4;
                col *= 1 - Math.Clamp((around - h) / 10f, 0, 0.2f);
                cols[z * t.width + x] = new RColor((byte)Math.Clamp(col.X * 255, 0, 255), (byte)Math.Clamp(col.Y * 255, 0, 255), (byte)Math.Clamp(col.Z * 255, 0, 255), (byte)255);
            }
        return cols;
    }

    private static float SmoothStep(float a, float b, float x) => MathUtil.SmoothStep((x - a) / (b - a));

    public void Dispose()
    {
        foreach (var c in chunks)
        {
            foreach (var m in c.Lods)
                if (m.VertexCount > 0) UnloadMesh(m);
            foreach (var q in c.Quarters)
                foreach (var m in q.Lods) UnloadMesh(m);
        }
        chunks.Clear();
    }
}
