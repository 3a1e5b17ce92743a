using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// A terrain cut into square chunks, each at four levels of detail (every sample, every 2nd,
/// 4th and 8th), with skirts hanging from the chunk edges so no crack shows where levels meet.
/// A chunk near the eye is drawn as quarters, each at the level its own distance asks for (the
/// three finest only): the eye is seldom near more than a corner of a chunk. A chunk all of whose
/// quarters would be at its own level is drawn whole, as the quarters' skirts cost more; and
/// without its skirts when the chunks round it are drawn whole at its level too.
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
        /// <summary>Triangles of each whole level before its skirts, which come last in its mesh.</summary>
        public int[] Surface = [];
        /// <summary>The chunks sharing an edge with this one at the same size, if any (see <see cref="Link"/>).</summary>
        public Chunk?[] Beside = new Chunk?[4];
        /// <summary>The level the frame draws the chunk whole at, or -1 when it draws it by quarters.</summary>
        public int Drawn = -1;
    }

    /// <summary>A quarter of a chunk at each of the <see cref="QuarterLevels"/> finest levels, with its bounds.</summary>
    public sealed class Quarter
    {
        public Mesh[] Lods = [];
        public Vector3 Min, Max;
    }

    /// <summary>The levels a quarter is made at: every sample, every 2nd and every 4th.</summary>
    public const int QuarterLevels = 3;

    private readonly List<Chunk> chunks = new();

    public Terrain Source { get; }
    public int Version { get; }
    public Vector3 Corner { get; }
    public float[] Heights { get; }
    public List<Chunk> Chunks => chunks;   // a List, so the loops of every frame enumerate without allocating

    /// <summary>A terrain's chunk geometry made without the GPU, so a load's worker can make it ahead.</summary>
    internal sealed record Geometry(int Version, Vector3 Corner, float[] Heights, List<(MeshBuilder[] lods, Vector3 min, Vector3 max, List<(MeshBuilder[] lods, Vector3 min, Vector3 max)> quarters)> Chunks);

    internal static Geometry Build(Terrain t)
    {
        t.EnsureHeights();
        var colors = BakeColors(t);
        return new Geometry(t.Version, t.Corner, t.heights, Cut(t, (x0, z0, x1, z1, step) => BuildChunk(t, colors, x0, z0, x1, z1, step), new MeshBuilder()));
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
        Add(t, Cut(t, (x0, z0, x1, z1, step) => BuildChunk(t, colors, x0, z0, x1, z1, step, scratch).Upload() ?? default, default(Mesh)));
    }

    /// <summary>Uploads geometry made for <paramref name="t"/> as it is now.</summary>
    internal TerrainChunks(Terrain t, Geometry g)
    {
        (Source, Version, Corner, Heights) = (t, g.Version, g.Corner, g.Heights);
        Add(t, g.Chunks.Select(c => (c.lods.Select(b => b.Upload() ?? default).ToArray(), c.min, c.max,
            c.quarters.Select(q => (q.lods.Select(b => b.Upload()!.Value).ToArray(), q.min, q.max)).ToList())).ToList());
    }

    private void Add(Terrain t, List<(Mesh[] lods, Vector3 min, Vector3 max, List<(Mesh[] lods, Vector3 min, Vector3 max)> quarters)> cut)
    {
        foreach (var (lods, min, max, quarters) in cut)
            chunks.Add(new Chunk
            {
                Lods = lods, Min = min, Max = max,
                Surface = SurfaceTriangles((int)MathF.Round((max.X - min.X) / t.spacing), (int)MathF.Round((max.Z - min.Z) / t.spacing), lods.Length),
                Quarters = quarters.Select(q => new Quarter { Lods = q.lods, Min = q.min, Max = q.max }).ToArray(),
            });
    }

    /// <summary>The terrain cut into chunks, each made by <paramref name="make"/> (sample range and
    /// step) at its whole levels but the full one (<paramref name="none"/>) and as quarters at the finest.</summary>
    private static List<(T[] lods, Vector3 min, Vector3 max, List<(T[] lods, Vector3 min, Vector3 max)> quarters)> Cut<T>(Terrain t, Func<int, int, int, int, int, T> make, T none)
    {
        var list = new List<(T[], Vector3, Vector3, List<(T[], Vector3, Vector3)>)>();
        for (int cz = 0; cz < t.depth - 1; cz += ChunkQuads)
            for (int cx = 0; cx < t.width - 1; cx += ChunkQuads)
            {
                var lods = new T[LodDistance.Length + 1];
                int x1 = Math.Min(cx + ChunkQuads, t.width - 1), z1 = Math.Min(cz + ChunkQuads, t.depth - 1);
                for (int lod = 1; lod < lods.Length; lod++) lods[lod] = make(cx, cz, x1, z1, 1 << lod);
                lods[0] = none;
                var (min, max) = Bounds(t, cx, cz, x1, z1);
                var quarters = new List<(T[], Vector3, Vector3)>();
                const int half = ChunkQuads / 2;
                for (int qz = cz; qz < z1; qz += half)
                    for (int qx = cx; qx < x1; qx += half)
                    {
                        int qx1 = Math.Min(qx + half, x1), qz1 = Math.Min(qz + half, z1);
                        var (qmin, qmax) = Bounds(t, qx, qz, qx1, qz1);
                        var qlods = new T[QuarterLevels];
                        for (int lod = 0; lod < QuarterLevels; lod++) qlods[lod] = make(qx, qz, qx1, qz1, 1 << lod);
                        quarters.Add((qlods, qmin, qmax));
                    }
                list.Add((lods, min, max, quarters));
            }
        return list;
    }

    /// <summary>The triangles of a patch of <paramref name="quadsX"/> by <paramref name="quadsZ"/> quads at each level, skirts left out.</summary>
    internal static int[] SurfaceTriangles(int quadsX, int quadsZ, int levels) =>
        Enumerable.Range(0, levels).Select(lod => 2 * ((quadsX + (1 << lod) - 1) >> lod) * ((quadsZ + (1 << lod) - 1) >> lod)).ToArray();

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
    /// Whether a chunk drawn whole needs its skirts this frame: unless every chunk beside it is
    /// drawn whole at the same level, whose edge then runs through the very same points (an edge
    /// with nothing beside it keeps its skirt too).
    /// </summary>
    public static bool NeedsSkirts(Chunk c)
    {
        foreach (var b in c.Beside)
            if (b is null || b.Drawn != c.Drawn) return true;
        return false;
    }

    /// <summary>The box round samples x0..x1, z0..z1, reaching below the lowest by the skirts' depth.</summary>
    private static (Vector3 min, Vector3 max) Bounds(Terrain t, int x0, int z0, int x1, int z1)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) { float h = t.heights[z * t.width + x]; lo = Math.Min(lo, h); hi = Math.Max(hi, h); }
        return (t.Corner + new Vector3(x0 * t.spacing, lo - 2f, z0 * t.spacing), t.Corner + new Vector3(x1 * t.spacing, hi, z1 * t.spacing));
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

    /// <summary>The chunk of samples <paramref name="x0"/>..<paramref name="x1"/>, <paramref name="z0"/>..<paramref name="z1"/>
    /// at every <paramref name="step"/>th sample, with its skirts; into <paramref name="into"/> (emptied first) or a builder of
    /// its own, made just large enough.</summary>
    internal static MeshBuilder BuildChunk(Terrain t, RColor[] colors, int x0, int z0, int x1, int z1, int step, MeshBuilder? into = null)
    {
        int nx = Samples(x0, x1, step), nz = Samples(z0, z1, step);
        int edges = 2 * (nx - 1) + 2 * (nz - 1);
        var b = into ?? new MeshBuilder(nx * nz + 2 * (nx + nz), 6 * ((nx - 1) * (nz - 1) + edges));
        b.Clear();
        var c = t.Corner;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int x = SampleAt(x0, x1, step, i, nx), z = SampleAt(z0, z1, step, j, nz);
                b.AddRaw(c + new Vector3(x * t.spacing, t.heights[z * t.width + x], z * t.spacing), SampleNormal(t, x, z), colors[z * t.width + x]);
            }
        for (int j = 0; j < nz - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                int i00 = j * nx + i, i10 = i00 + 1, i01 = i00 + nx, i11 = i01 + 1;
                b.AddIndex(i00, i01, i11);
                b.AddIndex(i00, i11, i10);
            }
        // Skirts: each edge copied 2 m (more for coarse levels) down, facing out of the chunk.
        float drop = 1.5f * step;
        Skirt(b, 0, 1, nx, drop, true);                  // z0 edge, faces -Z
        Skirt(b, (nz - 1) * nx, 1, nx, drop, false);     // z1 edge, faces +Z
        Skirt(b, 0, nx, nz, drop, false);                // x0 edge, faces -X
        Skirt(b, nx - 1, nx, nz, drop, true);            // x1 edge, faces +X
        return b;
    }

    /// <summary>The edge of <paramref name="count"/> vertices from <paramref name="first"/>, every <paramref name="stride"/>th, copied <paramref name="drop"/> down and joined to it.</summary>
    private static void Skirt(MeshBuilder b, int first, int stride, int count, float drop, bool flip)
    {
        int low = b.VertexCount;
        for (int i = 0; i < count; i++)
        {
            int k = first + i * stride;
            b.AddRaw(b.Positions[k] - new Vector3(0, drop, 0), b.Normals[k], b.Colors[k]);
        }
        for (int i = 0; i < count - 1; i++)
        {
            int a = first + i * stride, bb = a + stride, la = low + i, lb = low + i + 1;
            if (flip) { b.AddIndex(a, lb, la); b.AddIndex(a, bb, lb); }
            else { b.AddIndex(a, la, lb); b.AddIndex(a, lb, bb); }
        }
    }

    /// <summary>How many samples a row from <paramref name="a"/> to <paramref name="b"/> at every <paramref name="step"/>th has: the steps, then the last sample.</summary>
    private static int Samples(int a, int b, int step) => (b - a + step - 1) / step + 1;

    private static int SampleAt(int a, int b, int step, int i, int count) => i < count - 1 ? a + i * step : b;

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
