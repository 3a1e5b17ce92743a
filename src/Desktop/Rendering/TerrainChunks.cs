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
/// all of whose quarters would be at its own level is drawn whole. A quarter at full detail is
/// drawn by its own quarters, 16 m pieces, each at full detail within 16 m and at the next level
/// beyond: the eye 9 m up over a quarter's corner would else draw four quarters whole at full detail.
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
        /// <summary>The level the frame draws each 16 m cell of the chunk at, row by row from its south-west corner (<see cref="SetLevels"/>).</summary>
        public int[] CellLevels = new int[CellsAcross * CellsAcross];
    }

    /// <summary>
    /// A quarter of a chunk at the levels after the finest of <see cref="QuarterLevels"/>, its
    /// pieces (quarters again, at the two finest levels) and its bounds; or such a piece.
    /// </summary>
    public sealed class Quarter
    {
        /// <summary>By level; a quarter's full detail is its pieces', so it is not made.</summary>
        public Mesh[] Lods = [];
        public Vector3 Min, Max;
        /// <summary>Its place in its chunk, in 16 m cells from the chunk's south-west corner, and its size in them.</summary>
        public int CellX, CellZ, Cells = 2;
        public Quarter[] Pieces = [];
        /// <summary>The level the frame draws it at, its chunk drawn whole or not (a quarter at 0 is drawn by its pieces).</summary>
        public int Drawn;
    }

    /// <summary>Cells along a chunk's side, each a piece's size (16 m at 2 m spacing).</summary>
    public const int CellsAcross = 4;

    /// <summary>The levels a piece is made at: every sample and every 2nd.</summary>
    public const int PieceLevels = 2;

    /// <summary>The edges of a patch of ground, in the order of their bits in <see cref="StitchMask"/> (two a chunk's edge: its west or south half, then the other).</summary>
    public enum Edge { South, North, West, East }

    /// <summary>The levels a quarter is drawn at: every sample (by its pieces), every 2nd and every 4th.</summary>
    public const int QuarterLevels = 3;

    private readonly List<Chunk> chunks = new();

    public Terrain Source { get; }
    public int Version { get; }
    public Vector3 Corner { get; }
    public float[] Heights { get; }
    public List<Chunk> Chunks => chunks;   // a List, so the loops of every frame enumerate without allocating

    /// <summary>A terrain's chunk geometry made without the GPU, so a load's worker can make it ahead.</summary>
    internal sealed record Geometry(int Version, Vector3 Corner, float[] Heights, List<(MeshBuilder[] lods, Vector3 min, Vector3 max, List<Part<MeshBuilder>> quarters)> Chunks);

    /// <summary>A quarter's or piece's meshes (or their geometry) by level, its bounds, its first cell and its pieces.</summary>
    internal sealed record Part<T>(T[] Lods, Vector3 Min, Vector3 Max, int CellX, int CellZ, int Cells, List<Part<T>> Pieces);

    internal static Geometry Build(Terrain t)
    {
        t.EnsureHeights();
        var colors = BakeColors(t);
        return new Geometry(t.Version, t.Corner, t.heights, Cut(t, (x0, z0, x1, z1, step, halves) => BuildChunk(t, colors, x0, z0, x1, z1, step, halves), new MeshBuilder()));
    }

    /// <summary>Makes and uploads the terrain's chunks one mesh at a time through one builder, so no
    /// copy of the whole ground's geometry is ever held (the way of a load done at once, and of a
    /// terrain changed in play).</summary>
    public TerrainChunks(Terrain t)
    {
        t.EnsureHeights();
        (Source, Version, Corner, Heights) = (t, t.Version, t.Corner, t.heights);
        var colors = BakeColors(t);
        var scratch = new MeshBuilder();
        Add(Cut(t, (x0, z0, x1, z1, step, halves) => BuildChunk(t, colors, x0, z0, x1, z1, step, halves, scratch).Upload() ?? default, default(Mesh)));
    }

    /// <summary>Uploads geometry made for <paramref name="t"/> as it is now.</summary>
    internal TerrainChunks(Terrain t, Geometry g)
    {
        (Source, Version, Corner, Heights) = (t, g.Version, g.Corner, g.Heights);
        static Part<Mesh> Upload(Part<MeshBuilder> p) =>
            new(p.Lods.Select(b => b.Upload() ?? default).ToArray(), p.Min, p.Max, p.CellX, p.CellZ, p.Cells, p.Pieces.Select(Upload).ToList());
        Add(g.Chunks.Select(c => (c.lods.Select(b => b.Upload() ?? default).ToArray(), c.min, c.max, c.quarters.Select(Upload).ToList())).ToList());
    }

    private void Add(List<(Mesh[] lods, Vector3 min, Vector3 max, List<Part<Mesh>> quarters)> cut)
    {
        static Quarter Of(Part<Mesh> p) => new()
        {
            Lods = p.Lods, Min = p.Min, Max = p.Max, CellX = p.CellX, CellZ = p.CellZ, Cells = p.Cells, Pieces = p.Pieces.Select(Of).ToArray(),
        };
        foreach (var (lods, min, max, quarters) in cut)
            chunks.Add(new Chunk { Lods = lods, Min = min, Max = max, Quarters = quarters.Select(Of).ToArray() });
    }

    /// <summary>The terrain cut into chunks, each made by <paramref name="make"/> (sample range, step,
    /// and whether its edges are halved) at its whole levels but the full one (<paramref name="none"/>),
    /// as quarters at the finest but the full one, and the quarters as pieces at the two finest.</summary>
    private static List<(T[] lods, Vector3 min, Vector3 max, List<Part<T>> quarters)> Cut<T>(Terrain t, Func<int, int, int, int, int, bool, T> make, T none)
    {
        var list = new List<(T[], Vector3, Vector3, List<Part<T>>)>();
        for (int cz = 0; cz < t.depth - 1; cz += ChunkQuads)
            for (int cx = 0; cx < t.width - 1; cx += ChunkQuads)
            {
                var lods = new T[LodDistance.Length + 1];
                int x1 = Math.Min(cx + ChunkQuads, t.width - 1), z1 = Math.Min(cz + ChunkQuads, t.depth - 1);
                for (int lod = 1; lod < lods.Length; lod++) lods[lod] = make(cx, cz, x1, z1, 1 << lod, true);
                lods[0] = none;
                var (min, max) = Bounds(t, cx, cz, x1, z1);
                const int half = ChunkQuads / 2, cell = ChunkQuads / CellsAcross;
                List<Part<T>> Split(int x0, int z0, int x1, int z1, int size, int from, int levels)
                {
                    var parts = new List<Part<T>>();
                    for (int qz = z0; qz < z1; qz += size)
                        for (int qx = x0; qx < x1; qx += size)
                        {
                            int qx1 = Math.Min(qx + size, x1), qz1 = Math.Min(qz + size, z1);
                            var (qmin, qmax) = Bounds(t, qx, qz, qx1, qz1);
                            var qlods = new T[levels];
                            for (int lod = 0; lod < levels; lod++) qlods[lod] = lod < from ? none : make(qx, qz, qx1, qz1, 1 << lod, false);
                            parts.Add(new Part<T>(qlods, qmin, qmax, (qx - cx) / cell, (qz - cz) / cell, size / cell,
                                size > cell ? Split(qx, qz, qx1, qz1, cell, 0, PieceLevels) : []));
                        }
                    return parts;
                }
                list.Add((lods, min, max, Split(cx, cz, x1, z1, half, 1, QuarterLevels)));
            }
        return list;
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
    /// Sets the levels the frame draws a chunk, its quarters and their pieces at, seen from
    /// <paramref name="eye"/>, and the level of each of its cells. Every chunk's must be set before
    /// any <see cref="StitchMask(Chunk)"/>: the masks look across the chunks' edges.
    /// </summary>
    public static void SetLevels(Chunk c, Vector3 eye)
    {
        int lod = LodFor(c, eye);
        c.Drawn = DrawnWhole(c, eye, lod) ? lod : -1;
        foreach (var q in c.Quarters)
        {
            q.Drawn = c.Drawn >= 0 ? c.Drawn : LodFor(q, eye);
            if (q.Drawn == 0)
                foreach (var p in q.Pieces) p.Drawn = Math.Min(LodAt(DistanceTo(p.Min, p.Max, eye)), PieceLevels - 1);
        }
        FillCells(c);
    }

    /// <summary>Each cell's level from what the chunk, its quarters and their pieces are drawn at.</summary>
    internal static void FillCells(Chunk c)
    {
        Array.Fill(c.CellLevels, c.Drawn);
        if (c.Drawn >= 0) return;
        foreach (var q in c.Quarters)
            if (q.Drawn > 0) Fill(c, q);
            else
                foreach (var p in q.Pieces) Fill(c, p);
    }

    private static void Fill(Chunk c, Quarter q)
    {
        for (int z = q.CellZ; z < Math.Min(q.CellZ + q.Cells, CellsAcross); z++)
            for (int x = q.CellX; x < Math.Min(q.CellX + q.Cells, CellsAcross); x++)
                c.CellLevels[z * CellsAcross + x] = q.Drawn;
    }

    /// <summary>
    /// The half-edges of a chunk drawn whole at <see cref="Chunk.Drawn"/> that this frame must draw
    /// at the next coarser level, because ground across them is drawn coarser: bit
    /// 2 * edge + half (<see cref="Edge"/>; half 0 the west or south one).
    /// </summary>
    public static int StitchMask(Chunk c) => StitchMask(c, 0, 0, CellsAcross, c.Drawn, halves: true);

    /// <summary>The same for a quarter drawn whole, or a piece (bit 2 * edge: their edges are not halved).</summary>
    public static int StitchMask(Chunk c, Quarter q) => StitchMask(c, q.CellX, q.CellZ, q.Cells, q.Drawn, halves: false);

    private static int StitchMask(Chunk c, int x0, int z0, int size, int level, bool halves)
    {
        int mask = 0;
        for (int e = 0; e < 4; e++)
        {
            var edge = (Edge)e;
            for (int i = 0; i < size; i++)
            {
                var (x, z) = edge switch
                {
                    Edge.South => (x0 + i, z0 - 1),
                    Edge.North => (x0 + i, z0 + size),
                    Edge.West => (x0 - 1, z0 + i),
                    _ => (x0 + size, z0 + i),
                };
                if (CellLevel(c, x, z) > level) mask |= 1 << (2 * e + (halves && i >= size / 2 ? 1 : 0));
            }
        }
        return mask;
    }

    /// <summary>The level a cell of the chunk, or one just beyond its edge in the chunk beside, is drawn at; -1 where there is none.</summary>
    private static int CellLevel(Chunk c, int x, int z)
    {
        Chunk? n = x < 0 ? c.Beside[1] : x >= CellsAcross ? c.Beside[0] : z < 0 ? c.Beside[3] : z >= CellsAcross ? c.Beside[2] : c;
        if (n is null) return -1;
        return n.CellLevels[((z + CellsAcross) % CellsAcross) * CellsAcross + (x + CellsAcross) % CellsAcross];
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
    /// The patch of samples x0..x1, z0..z1 at every <paramref name="step"/>th sample, into
    /// <paramref name="into"/> (emptied first) or a builder of its own, made just large enough.
    /// Each edge vertex the next coarser level lacks carries the vertex before it that the coarser
    /// level has (the move <see cref="Stitched"/> makes), and its half-edge: with
    /// <paramref name="halves"/> each edge in two at the patch's middle (a chunk beside two
    /// quarters), else whole.
    /// </summary>
    internal static MeshBuilder BuildChunk(Terrain t, RColor[] colors, int x0, int z0, int x1, int z1, int step, bool halves, MeshBuilder? into = null)
    {
        int nx = Samples(x0, x1, step), nz = Samples(z0, z1, step);
        var b = into ?? new MeshBuilder(nx * nz, 6 * (nx - 1) * (nz - 1));
        b.Clear();
        var c = t.Corner;
        // Nothing is drawn coarser than the coarsest level: its edges never move.
        bool moves = step < 1 << LodDistance.Length;
        int midX = x0 + ChunkQuads / 2, midZ = z0 + ChunkQuads / 2;
        Vector3 At(int x, int z) => c + new Vector3(x * t.spacing, t.heights[z * t.width + x], z * t.spacing);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int x = SampleAt(x0, x1, step, i, nx), z = SampleAt(z0, z1, step, j, nz);
                int edge = -1, half = 0;
                Vector2 to = default;
                if (moves && (z == z0 || z == z1) && !Coarse(x0, x1, step, x))
                {
                    var p = At(Before(x0, step, x), z);
                    (edge, half, to) = (z == z0 ? (int)Edge.South : (int)Edge.North, halves && x > midX ? 1 : 0, new Vector2(p.Y, p.X));
                }
                else if (moves && (x == x0 || x == x1) && !Coarse(z0, z1, step, z))
                {
                    var p = At(x, Before(z0, step, z));
                    (edge, half, to) = (x == x0 ? (int)Edge.West : (int)Edge.East, halves && z > midZ ? 1 : 0, new Vector2(p.Y, p.Z));
                }
                var col = colors[z * t.width + x];
                col.A = (byte)(edge < 0 ? 255 : 254 - (2 * edge + half));
                b.AddRaw(At(x, z), SampleNormal(t, x, z), col, to);
            }
        for (int j = 0; j < nz - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                int i00 = j * nx + i, i10 = i00 + 1, i01 = i00 + nx, i11 = i01 + 1;
                b.AddIndex(i00, i01, i11);
                b.AddIndex(i00, i11, i10);
            }
        return b;
    }

    /// <summary>Whether sample <paramref name="s"/> of a row from <paramref name="a"/> to <paramref name="b"/> is one the next coarser level (every 2 * <paramref name="step"/>th) has too.</summary>
    private static bool Coarse(int a, int b, int step, int s) => s == b || (s - a) % (2 * step) == 0;

    /// <summary>The last sample at or before <paramref name="s"/> that the next coarser level has.</summary>
    private static int Before(int a, int step, int s) => a + (s - a) / (2 * step) * (2 * step);

    /// <summary>How many samples a row from <paramref name="a"/> to <paramref name="b"/> at every <paramref name="step"/>th has: the steps, then the last sample.</summary>
    private static int Samples(int a, int b, int step) => (b - a + step - 1) / step + 1;

    private static int SampleAt(int a, int b, int step, int i, int count) => i < count - 1 ? a + i * step : b;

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
            {
                foreach (var m in q.Lods)
                    if (m.VertexCount > 0) UnloadMesh(m);
                foreach (var p in q.Pieces)
                    foreach (var m in p.Lods) UnloadMesh(m);
            }
        }
        chunks.Clear();
    }
}
