using System.Numerics;

namespace Desktop.Tests.Rendering;

public class TerrainLevelTests
{
    private const float Size = 64f;   // a chunk: 32 quads of 2 m

    private static TerrainChunks.Chunk Chunk(int cx, int cz)
    {
        Vector3 Min(float x, float z) => new(x, -2, z);
        Vector3 Max(float x, float z) => new(x, 0, z);
        float x0 = cx * Size, z0 = cz * Size, h = Size / 2;
        TerrainChunks.Quarter Part(int cellX, int cellZ, int cells, TerrainChunks.Quarter[] pieces)
        {
            float c = h / 2;
            return new TerrainChunks.Quarter
            {
                Min = Min(x0 + cellX * c, z0 + cellZ * c), Max = Max(x0 + (cellX + cells) * c, z0 + (cellZ + cells) * c),
                CellX = cellX, CellZ = cellZ, Cells = cells, Pieces = pieces,
            };
        }
        var quarters = new List<TerrainChunks.Quarter>();
        for (int qz = 0; qz < 2; qz++)
            for (int qx = 0; qx < 2; qx++)
            {
                var pieces = new List<TerrainChunks.Quarter>();
                for (int pz = 0; pz < 2; pz++)
                    for (int px = 0; px < 2; px++) pieces.Add(Part(2 * qx + px, 2 * qz + pz, 1, []));
                quarters.Add(Part(2 * qx, 2 * qz, 2, pieces.ToArray()));
            }
        return new TerrainChunks.Chunk { Min = Min(x0, z0), Max = Max(x0 + Size, z0 + Size), Quarters = quarters.ToArray() };
    }

    /// <summary>The level each quarter's ground is drawn at, whole chunks giving their level to all four (0: by its pieces).</summary>
    private static int[] Drawn(TerrainChunks.Chunk c, Vector3 eye)
    {
        TerrainChunks.SetLevels(c, eye);
        return c.Quarters.Select(q => q.Drawn).ToArray();
    }

    [Theory]
    [InlineData(-10f, -10f, false, new[] { 0, 1, 1, 2 })]   // over a corner: each quarter by its own distance
    [InlineData(-30f, 32f, false, new[] { 1, 2, 1, 2 })]    // its near half at the next level, the far half coarser
    [InlineData(-20f, 32f, true, new[] { 1, 1, 1, 1 })]     // every quarter at the chunk's level: whole
    [InlineData(-100f, 32f, true, new[] { 2, 2, 2, 2 })]    // no coarser quarters are made
    public void AChunk_DrawnWholeOrByQuarters_EachAtItsDistancesLevel(float x, float z, bool whole, int[] levels)
    {
        var c = Chunk(0, 0);
        var eye = new Vector3(x, 5, z);
        Assert.Equal(whole, TerrainChunks.DrawnWhole(c, eye, TerrainChunks.LodFor(c, eye)));
        Assert.Equal(levels, Drawn(c, eye));
    }

    // The eye 9 m over the corner where a chunk's quarters meet: all four at full detail, drawn
    // by their 16 m pieces, of which only the four round the eye are at full detail.
    [Fact]
    public void QuartersAtFullDetail_AreDrawnByPieces_FullOnlyWithin16Metres()
    {
        var c = Chunk(0, 0);
        Assert.Equal([0, 0, 0, 0], Drawn(c, new Vector3(32, 9, 32)));
        Assert.Equal([1, 1, 1, 1, 1, 0, 0, 1, 1, 0, 0, 1, 1, 1, 1, 1], c.CellLevels);
    }

    // The finer side of a seam draws its edge one level coarser; two levels apart it would still
    // have points the other side lacks, and a crack would open between them.
    [Fact]
    public void NeighbouringGround_IsNeverDrawnTwoLevelsApart_WhereverTheEyeIs()
    {
        const int n = 5, cells = TerrainChunks.CellsAcross;
        var chunks = new TerrainChunks.Chunk[n, n];
        for (int cz = 0; cz < n; cz++)
            for (int cx = 0; cx < n; cx++)
                chunks[cx, cz] = Chunk(cx, cz);
        var levels = new int[cells * n, cells * n];
        for (float ex = -20; ex <= n * Size + 20; ex += 7)
            for (float ez = -20; ez <= n * Size + 20; ez += 7)
                foreach (float ey in new[] { 3f, 12f })
                {
                    var eye = new Vector3(ex, ey, ez);
                    // Every 16 m cell's level, pieces' included.
                    for (int cz = 0; cz < n; cz++)
                        for (int cx = 0; cx < n; cx++)
                        {
                            TerrainChunks.SetLevels(chunks[cx, cz], eye);
                            for (int i = 0; i < cells * cells; i++) levels[cells * cx + i % cells, cells * cz + i / cells] = chunks[cx, cz].CellLevels[i];
                        }
                    for (int z = 0; z < cells * n; z++)
                        for (int x = 0; x < cells * n; x++)
                        {
                            if (x + 1 < cells * n) Assert.True(Math.Abs(levels[x, z] - levels[x + 1, z]) <= 1, $"eye {eye}: cells ({x},{z}) and ({x + 1},{z}) at {levels[x, z]} and {levels[x + 1, z]}");
                            if (z + 1 < cells * n) Assert.True(Math.Abs(levels[x, z] - levels[x, z + 1]) <= 1, $"eye {eye}: cells ({x},{z}) and ({x},{z + 1}) at {levels[x, z]} and {levels[x, z + 1]}");
                        }
                }
    }

    [Fact]
    public void AnEdge_IsDrawnCoarser_ExactlyWhereTheGroundAcrossIsDrawnCoarser()
    {
        var grid = new TerrainChunks.Chunk[3, 3];
        var all = new List<TerrainChunks.Chunk>();
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 3; x++)
                all.Add(grid[x, z] = Chunk(x, z));
        TerrainChunks.Link(all);
        void Whole(TerrainChunks.Chunk c, int level)
        {
            c.Drawn = level;
            foreach (var q in c.Quarters) q.Drawn = level;
            TerrainChunks.FillCells(c);
        }
        foreach (var c in all) Whole(c, 2);
        var middle = grid[1, 1];
        Assert.Equal(0, TerrainChunks.StitchMask(middle));
        Whole(grid[1, 2], 3);   // north, coarser: both halves of the north edge
        Whole(grid[2, 2], 3);   // only a corner touches: nothing
        Assert.Equal(0b1100, TerrainChunks.StitchMask(middle));
        Assert.Equal(0, TerrainChunks.StitchMask(grid[1, 2]));

        // The north chunk by quarters: its south-west one at the middle's level, its south-east one coarser.
        Whole(middle, 1);
        var north = grid[1, 2];
        north.Drawn = -1;
        int[] levels = [1, 2, 2, 2];   // south-west, south-east, north-west, north-east
        for (int i = 0; i < 4; i++) north.Quarters[i].Drawn = levels[i];
        TerrainChunks.FillCells(north);
        int Bit(TerrainChunks.Edge e, int half = 0) => 1 << (2 * (int)e + half);
        // West and south of the middle at 2; east at 2; north: only the east half is coarser.
        Assert.Equal(Bit(TerrainChunks.Edge.South) | Bit(TerrainChunks.Edge.South, 1) | Bit(TerrainChunks.Edge.West) | Bit(TerrainChunks.Edge.West, 1)
            | Bit(TerrainChunks.Edge.East) | Bit(TerrainChunks.Edge.East, 1) | Bit(TerrainChunks.Edge.North, 1), TerrainChunks.StitchMask(middle));
        // The south-west quarter: its sibling east and north coarser; the middle south of it finer; the chunk west at 2, coarser.
        Assert.Equal(Bit(TerrainChunks.Edge.East) | Bit(TerrainChunks.Edge.North) | Bit(TerrainChunks.Edge.West), TerrainChunks.StitchMask(north, north.Quarters[0]));
        // The south-east one, at 2: the chunk east of it at 3 is coarser; at 2, nothing round it is.
        Assert.Equal(Bit(TerrainChunks.Edge.East), TerrainChunks.StitchMask(north, north.Quarters[1]));
        Whole(grid[2, 2], 2);
        Assert.Equal(0, TerrainChunks.StitchMask(north, north.Quarters[1]));
        // At full detail the south-west quarter is drawn by pieces: one of them at full detail,
        // the others a level coarser. The full one's edges toward them and the middle are drawn coarser.
        north.Quarters[0].Drawn = 0;
        int[] pieces = [0, 1, 1, 1];   // south-west, south-east, north-west, north-east
        for (int i = 0; i < 4; i++) north.Quarters[0].Pieces[i].Drawn = pieces[i];
        TerrainChunks.FillCells(north);
        Assert.Equal(Bit(TerrainChunks.Edge.East) | Bit(TerrainChunks.Edge.North) | Bit(TerrainChunks.Edge.South) | Bit(TerrainChunks.Edge.West), TerrainChunks.StitchMask(north, north.Quarters[0].Pieces[0]));
        // The north-east piece: its quarter's sibling east and north at 2 are coarser.
        Assert.Equal(Bit(TerrainChunks.Edge.East) | Bit(TerrainChunks.Edge.North), TerrainChunks.StitchMask(north, north.Quarters[0].Pieces[3]));
        // The middle south of it: the pieces there (at 0 and 1) are no coarser than it.
        Assert.Equal(0, TerrainChunks.StitchMask(middle) & Bit(TerrainChunks.Edge.North));
        // A grid's border: nothing across, nothing drawn coarser.
        Assert.Equal(0, TerrainChunks.StitchMask(grid[0, 0]) & (Bit(TerrainChunks.Edge.West) | Bit(TerrainChunks.Edge.West, 1) | Bit(TerrainChunks.Edge.South) | Bit(TerrainChunks.Edge.South, 1)));
    }

    private static Engine.Terrain RoughGround(int width, int depth)
    {
        var t = new Engine.GameObject("ground").AddComponent<Engine.Terrain>();
        t.width = width;
        t.depth = depth;
        var rnd = new Random(5);
        t.heights = Enumerable.Range(0, width * depth).Select(_ => (float)rnd.NextDouble() * 9f).ToArray();
        return t;
    }

    /// <summary>The points of the patch's triangles (as the shader draws them with <paramref name="mask"/>) that lie on the line x or z = <paramref name="at"/>.</summary>
    private static HashSet<Vector3> Seam(MeshBuilder b, int mask, bool alongX, float at, out List<(Vector3, Vector3, Vector3)> triangles)
    {
        Vector3 P(int i) => TerrainChunks.Stitched(b.Positions[i], b.Colors[i], b.TexCoords[i], mask);
        var points = new HashSet<Vector3>();
        triangles = new();
        for (int i = 0; i < b.Indices.Count; i += 3)
        {
            var (p, q, r) = (P(b.Indices[i]), P(b.Indices[i + 1]), P(b.Indices[i + 2]));
            if (p == q || q == r || r == p) continue;   // folded away by the move
            triangles.Add((p, q, r));
            foreach (var v in new[] { p, q, r })
                if (MathF.Abs((alongX ? v.Z : v.X) - at) < 1e-3f) points.Add(v);
        }
        return points;
    }

    // Ground beside ground one level coarser: with that edge drawn coarser, the finer patch runs
    // through the coarser one's very points there (no crack), none of its triangles turns over and
    // together they still cover the patch once (no hole, no overlap); the other edges keep theirs.
    [Theory]
    [InlineData(TerrainChunks.Edge.South)]
    [InlineData(TerrainChunks.Edge.North)]
    [InlineData(TerrainChunks.Edge.West)]
    [InlineData(TerrainChunks.Edge.East)]
    public void AnEdgeDrawnCoarser_MeetsTheCoarserGroundPointForPoint_AndStillCoversItsPatch(TerrainChunks.Edge edge)
    {
        var t = RoughGround(49, 49);
        var colors = TerrainChunks.BakeColors(t);
        foreach (int step in new[] { 1, 2, 4 })
        {
            var fine = TerrainChunks.BuildChunk(t, colors, 16, 16, 32, 32, step, halves: false);
            var (x0, z0) = edge switch { TerrainChunks.Edge.South => (16, 0), TerrainChunks.Edge.North => (16, 32), TerrainChunks.Edge.West => (0, 16), _ => (32, 16) };
            var coarse = TerrainChunks.BuildChunk(t, colors, x0, z0, x0 + 16, z0 + 16, 2 * step, halves: false);
            bool alongX = edge is TerrainChunks.Edge.South or TerrainChunks.Edge.North;
            float at = t.Corner.X + t.spacing * (edge is TerrainChunks.Edge.South or TerrainChunks.Edge.West ? 16 : 32);
            var seam = Seam(fine, 1 << (2 * (int)edge), alongX, at, out var triangles);
            Assert.Equal(16 / (2 * step) + 1, seam.Count);
            Assert.True(seam.SetEquals(Seam(coarse, 0, alongX, at, out _)), $"step {step}: the seam's points differ");
            float area = 0;
            foreach (var (p, q, r) in triangles)
            {
                float up = Vector3.Cross(q - p, r - p).Y;
                Assert.True(up > 0, $"step {step}: a triangle turned over");
                area += up / 2;
            }
            Assert.Equal(32f * 32f, area, 1f);
            // The edge across from it keeps every point of its level.
            var opposite = edge switch { TerrainChunks.Edge.South => 32, TerrainChunks.Edge.North => 16, TerrainChunks.Edge.West => 32, _ => 16 };
            Assert.Equal(16 / step + 1, Seam(fine, 1 << (2 * (int)edge), alongX, t.Corner.X + t.spacing * opposite, out _).Count);
        }
    }

    // A chunk drawn whole beside two quarters draws each half of an edge by its own quarter.
    [Fact]
    public void AChunksHalfEdge_IsDrawnCoarser_OnItsHalfOnly()
    {
        var t = RoughGround(65, 33);
        var colors = TerrainChunks.BakeColors(t);
        var chunk = TerrainChunks.BuildChunk(t, colors, 0, 0, 32, 32, 2, halves: true);
        float seam = t.Corner.X + 32 * t.spacing;
        var points = Seam(chunk, 1 << (2 * (int)TerrainChunks.Edge.East + 1), alongX: false, seam, out _);
        var southQuarter = Seam(TerrainChunks.BuildChunk(t, colors, 32, 0, 48, 16, 2, halves: false), 0, false, seam, out _);
        var northQuarter = Seam(TerrainChunks.BuildChunk(t, colors, 32, 16, 48, 32, 4, halves: false), 0, false, seam, out _);
        Assert.True(points.SetEquals(southQuarter.Union(northQuarter)));
    }

    // With no edge drawn coarser, two chunks at one level meet point for point.
    [Fact]
    public void TwoChunksAtOneLevel_ShareEveryPointOfTheirEdge_OnRoughGround()
    {
        var t = RoughGround(65, 33);
        var colors = TerrainChunks.BakeColors(t);
        foreach (int step in new[] { 2, 4, 8 })
        {
            var west = TerrainChunks.BuildChunk(t, colors, 0, 0, 32, 32, step, halves: true);
            var east = TerrainChunks.BuildChunk(t, colors, 32, 0, 64, 32, step, halves: true);
            float seam = t.Corner.X + 32 * t.spacing;
            var a = Seam(west, 0, false, seam, out _);
            Assert.Equal(32 / step + 1, a.Count);
            Assert.True(a.SetEquals(Seam(east, 0, false, seam, out _)), $"step {step}: the edges differ");
        }
    }

    /// <summary>One builder makes a whole terrain, chunk after chunk: a chunk made into it after a
    /// larger, finer one is the same as one made fresh, and a chunk at the far edge ends on the last sample.</summary>
    [Fact]
    public void AChunkMadeIntoAUsedBuilder_IsTheSameAsOneMadeFresh_AndEndsOnTheLastSample()
    {
        var t = new Engine.GameObject("ground").AddComponent<Engine.Terrain>();
        (t.width, t.depth) = (50, 40);
        var rnd = new Random(7);
        t.heights = Enumerable.Range(0, 50 * 40).Select(_ => (float)rnd.NextDouble() * 9f).ToArray();
        var colors = TerrainChunks.BakeColors(t);
        var used = TerrainChunks.BuildChunk(t, colors, 0, 0, 32, 32, 1, halves: true);
        foreach (int step in new[] { 1, 2, 4, 8 })
        {
            var fresh = TerrainChunks.BuildChunk(t, colors, 32, 32, 49, 39, step, halves: false);
            Assert.Same(used, TerrainChunks.BuildChunk(t, colors, 32, 32, 49, 39, step, halves: false, used));
            Assert.Equal(fresh.Positions, used.Positions);
            Assert.Equal(fresh.Normals, used.Normals);
            Assert.Equal(fresh.Colors, used.Colors);
            Assert.Equal(fresh.TexCoords, used.TexCoords);
            Assert.Equal(fresh.Indices, used.Indices);
            var columns = Enumerable.Range(32, 17).Where(x => (x - 32) % step == 0).Append(49).Distinct().Select(x => t.Corner.X + x * t.spacing);
            Assert.Equal(columns, fresh.Positions.Select(p => p.X).Distinct().Order());
        }
    }
}
