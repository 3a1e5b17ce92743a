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
        var quarters = new List<TerrainChunks.Quarter>();
        for (int qz = 0; qz < 2; qz++)
            for (int qx = 0; qx < 2; qx++)
                quarters.Add(new TerrainChunks.Quarter { Min = Min(x0 + qx * h, z0 + qz * h), Max = Max(x0 + (qx + 1) * h, z0 + (qz + 1) * h) });
        return new TerrainChunks.Chunk { Min = Min(x0, z0), Max = Max(x0 + Size, z0 + Size), Quarters = quarters.ToArray() };
    }

    /// <summary>The level each quarter's ground is drawn at, whole chunks giving their level to all four.</summary>
    private static int[] Drawn(TerrainChunks.Chunk c, Vector3 eye)
    {
        int lod = TerrainChunks.LodFor(c, eye);
        bool whole = TerrainChunks.DrawnWhole(c, eye, lod);
        return c.Quarters.Select(q => whole ? lod : TerrainChunks.LodFor(q, eye)).ToArray();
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

    // Skirts hide the step between ground drawn at two neighbouring levels; two levels apart the
    // coarse edge can stand further off the fine one than a skirt reaches.
    [Fact]
    public void NeighbouringGround_IsNeverDrawnTwoLevelsApart_WhereverTheEyeIs()
    {
        const int n = 5;
        var chunks = new TerrainChunks.Chunk[n, n];
        for (int cz = 0; cz < n; cz++)
            for (int cx = 0; cx < n; cx++)
                chunks[cx, cz] = Chunk(cx, cz);
        var levels = new int[2 * n, 2 * n];
        for (float ex = -20; ex <= n * Size + 20; ex += 7)
            for (float ez = -20; ez <= n * Size + 20; ez += 7)
                foreach (float ey in new[] { 3f, 12f })
                {
                    var eye = new Vector3(ex, ey, ez);
                    for (int cz = 0; cz < n; cz++)
                        for (int cx = 0; cx < n; cx++)
                        {
                            var d = Drawn(chunks[cx, cz], eye);
                            for (int q = 0; q < 4; q++) levels[2 * cx + q % 2, 2 * cz + q / 2] = d[q];
                        }
                    for (int z = 0; z < 2 * n; z++)
                        for (int x = 0; x < 2 * n; x++)
                        {
                            if (x + 1 < 2 * n) Assert.True(Math.Abs(levels[x, z] - levels[x + 1, z]) <= 1, $"eye {eye}: quarters ({x},{z}) and ({x + 1},{z}) at {levels[x, z]} and {levels[x + 1, z]}");
                            if (z + 1 < 2 * n) Assert.True(Math.Abs(levels[x, z] - levels[x, z + 1]) <= 1, $"eye {eye}: quarters ({x},{z}) and ({x},{z + 1}) at {levels[x, z]} and {levels[x, z + 1]}");
                        }
                }
    }

    [Fact]
    public void AChunkDrawnWhole_LeavesItsSkirtsOut_OnlyWhenEveryChunkBesideItIsWholeAtItsLevel()
    {
        var grid = new TerrainChunks.Chunk[3, 3];
        var all = new List<TerrainChunks.Chunk>();
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 3; x++)
                all.Add(grid[x, z] = Chunk(x, z));
        TerrainChunks.Link(all);
        foreach (var c in all) c.Drawn = 3;
        var middle = grid[1, 1];
        Assert.False(TerrainChunks.NeedsSkirts(middle));
        Assert.True(TerrainChunks.NeedsSkirts(grid[0, 1]));   // nothing drawn west of it: kept
        grid[1, 2].Drawn = 2;
        Assert.True(TerrainChunks.NeedsSkirts(middle));
        grid[1, 2].Drawn = -1;   // by quarters
        Assert.True(TerrainChunks.NeedsSkirts(middle));
        grid[1, 2].Drawn = 3;
        grid[2, 2].Drawn = 2;    // only a corner touches: no edge shared
        Assert.False(TerrainChunks.NeedsSkirts(middle));
    }

    // Where the skirts are left out, two chunks at one level must meet point for point.
    [Fact]
    public void TwoChunksAtOneLevel_ShareEveryPointOfTheirEdge_OnRoughGround()
    {
        var t = new Engine.GameObject("ground").AddComponent<Engine.Terrain>();
        t.width = 65;
        t.depth = 33;
        var rnd = new Random(5);
        t.heights = Enumerable.Range(0, 65 * 33).Select(_ => (float)rnd.NextDouble() * 9f).ToArray();
        var colors = TerrainChunks.BakeColors(t);
        foreach (int step in new[] { 2, 4, 8 })
        {
            var west = TerrainChunks.BuildChunk(t, colors, 0, 0, 32, 32, step);
            var east = TerrainChunks.BuildChunk(t, colors, 32, 0, 64, 32, step);
            int surface = TerrainChunks.SurfaceTriangles(32, 32, 4)[(int)Math.Log2(step)];
            static HashSet<Vector3> Edge(MeshBuilder b, int triangles, float x)
            {
                var points = new HashSet<Vector3>();
                for (int i = 0; i < triangles * 3; i++)
                    if (MathF.Abs(b.Positions[b.Indices[i]].X - x) < 1e-3f) points.Add(b.Positions[b.Indices[i]]);
                return points;
            }
            float seam = t.Corner.X + 32 * t.spacing;
            var a = Edge(west, surface, seam);
            Assert.Equal(32 / step + 1, a.Count);
            Assert.True(a.SetEquals(Edge(east, surface, seam)), $"step {step}: the edges differ");
            // The surface is the mesh's start: what follows are the skirts, walls standing along an edge.
            Assert.True(west.TriangleCount > surface);
            for (int i = surface * 3; i < west.Indices.Count; i += 3)
            {
                var (p, q, r) = (west.Positions[west.Indices[i]], west.Positions[west.Indices[i + 1]], west.Positions[west.Indices[i + 2]]);
                Assert.True((p.X == q.X && q.X == r.X) || (p.Z == q.Z && q.Z == r.Z), $"step {step}: triangle {i / 3} is no skirt");
            }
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
        var used = TerrainChunks.BuildChunk(t, colors, 0, 0, 32, 32, 1);
        foreach (int step in new[] { 1, 2, 4, 8 })
        {
            var fresh = TerrainChunks.BuildChunk(t, colors, 32, 32, 49, 39, step);
            Assert.Same(used, TerrainChunks.BuildChunk(t, colors, 32, 32, 49, 39, step, used));
            Assert.Equal(fresh.Positions, used.Positions);
            Assert.Equal(fresh.Normals, used.Normals);
            Assert.Equal(fresh.Colors, used.Colors);
            Assert.Equal(fresh.Indices, used.Indices);
            var columns = Enumerable.Range(32, 17).Where(x => (x - 32) % step == 0).Append(49).Distinct().Select(x => t.Corner.X + x * t.spacing);
            Assert.Equal(columns, fresh.Positions.Select(p => p.X).Distinct().Order());
        }
    }
}
