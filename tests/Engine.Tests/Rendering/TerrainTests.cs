/*
 * Checks that a Terrain's height queries, its triangle mesh and its generated or flattened heights
 * agree with one another. Bumpy gives a small uneven grid from a fixed seed, and HeightOnTriangle
 * works out a height from the mesh alone, so Terrain.Height is compared with an independent
 * result. The remaining tests cover behaviour at and beyond the border, rejection of bad settings,
 * seeded filling, and flattening along a path.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class TerrainTests
{
    private static Terrain Bumpy(Vector3 position, Vector3 origin)
    {
        var o = new GameObject("Ground");
        o.Transform.LocalPosition = position;
        var t = o.AddComponent<Terrain>();
        // Width and depth differ, so code that mixes them up gives wrong results. The heights set
        // below lie between -3 and 3.
        t.width = 5; t.depth = 4; t.spacing = 2.5f; t.origin = origin;
        t.heights = new float[t.width * t.depth];
        var rnd = new Random(7);
        for (int i = 0; i < t.heights.Length; i++) t.heights[i] = (float)rnd.NextDouble() * 6f - 3f;
        return t;
    }

    // The physics collider is built from BuildMesh; Height must sit on those very triangles,
    // or wheels would float above or sink into the ground they are drawn on.
    [Fact]
    public void Height_AnywhereOnGrid_LiesOnTheBuiltTriangles()
    {
        var t = Bumpy(new Vector3(10, 1, -4), new Vector3(-5, 0, -3));
        t.BuildMesh(out var v, out var idx);
        var rnd = new Random(3);
        var c = t.Corner;
        for (int n = 0; n < 500; n++)
        {
            // Extent is a Vector2 whose Y is the size along z, so the random points cover the
            // whole grid.
            float x = c.X + (float)rnd.NextDouble() * t.Extent.X, z = c.Z + (float)rnd.NextDouble() * t.Extent.Y;
            float? onMesh = null;
            // The search stops at the first triangle containing the point. On a shared edge either
            // neighbour gives the same height, so the order does not matter.
            for (int i = 0; i < idx.Length && onMesh is null; i += 3)
                onMesh = HeightOnTriangle(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]], x, z);
            Assert.NotNull(onMesh);
            Assert.Equal(onMesh!.Value, t.Height(x, z), 3);
        }
    }

    [Fact]
    public void BuildMesh_Triangles_FaceUpAndSamplesSitAtCorner()
    {
        var t = Bumpy(new Vector3(10, 1, -4), new Vector3(-5, 0, -3));
        t.BuildMesh(out var v, out var idx);
        // The corner is the object's position plus the origin field: 10 - 5 = 5 and -4 - 3 = -7,
        // with the object's y of 1 added to the sample.
        Assert.Equal(new Vector3(5, 1 + t.heights[0], -7), v[0]);
        // Index width + 1 is column 1 of row 1, an interior sample, so the row stride is checked
        // too.
        Assert.Equal(t.Corner.Y + t.heights[t.width + 1], t.Height(v[t.width + 1].X, v[t.width + 1].Z), 4);
        // The y part of the cross product is positive when the winding faces up.
        for (int i = 0; i < idx.Length; i += 3)
            Assert.True(Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]).Y > 0, $"triangle {i / 3} faces down");
    }

    [Fact]
    public void Height_OutsideGrid_ClampsToEdge()
    {
        var t = Bumpy(Vector3.Zero, Vector3.Zero);
        Assert.Equal(t.Height(0, 0), t.Height(-50, -50), 5);
        Assert.Equal(t.Height(t.Extent.X, 5), t.Height(t.Extent.X + 30, 5), 5);
        Assert.False(t.Contains(-0.1f, 1));
        Assert.True(t.Contains(t.Extent.X, t.Extent.Y));
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others: the first has 1 * 4 = 4 heights as required,
    /// so the complaint must be about the size.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 2f, 4, "width and depth")]
    [InlineData(3, 3, 0f, 9, "spacing")]
    [InlineData(3, 3, 1f, 8, "expected width x depth = 9")]
    public void EnsureHeights_BadGrid_ThrowsNamingTheProblem(int w, int d, float spacing, int count, string expected)
    {
        var t = new GameObject("Hill").AddComponent<Terrain>();
        t.width = w; t.depth = d; t.spacing = spacing; t.heights = new float[count];
        // Setting bad fields does not throw; the check happens when a height is first asked for.
        var e = Assert.Throws<InvalidOperationException>(() => t.Height(0, 0));
        Assert.Contains("'Hill'", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void EnsureHeights_EmptyHeights_FilledFromSeedDeterministically()
    {
        Terrain Make(int seed)
        {
            var t = new GameObject("G").AddComponent<Terrain>();
            t.width = t.depth = 33; t.seed = seed; t.hillHeight = 20;
            t.EnsureHeights();
            return t;
        }
        var a = Make(1); var b = Make(1); var c = Make(2);
        Assert.Equal(a.heights, b.heights);
        Assert.NotEqual(a.heights, c.heights);
        // The lower bound rules out flat ground, and the upper one allows a spread of twice
        // hillHeight.
        Assert.InRange(a.heights.Max() - a.heights.Min(), 2f, 40f);
    }

    [Fact]
    public void FlattenAlong_Path_GroundUnderPathTakesPathHeightAndFarGroundStays()
    {
        var t = new GameObject("G").AddComponent<Terrain>();
        t.width = t.depth = 41; t.spacing = 2; t.seed = 5; t.hillHeight = 15;
        t.EnsureHeights();
        // Copied first, because flattening may write into the same array.
        var before = (float[])t.heights.Clone();
        int version = t.Version;
        TerrainGenerator.FlattenAlong(t, [new Vector3(10, 3, 10), new Vector3(70, 9, 10)], 4, 6);
        // x = 40 is halfway from 10 to 70, so the path height is (3 + 9) / 2 = 6. The next point
        // lies 2 m beside the path's start and must still take its full height of 3.
        Assert.Equal(6f, t.Height(40, 10), 2);
        Assert.Equal(3f, t.Height(10, 12), 2);
        // Row 35, column 20 is at x = 40, z = 70, which is 60 m from the path.
        Assert.Equal(before[35 * 41 + 20], t.heights[35 * 41 + 20]);
        Assert.True(t.Version > version);
    }

    /// <summary>
    /// Computes the barycentric weights of the point in the xz plane and blends the corner heights
    /// with them. Returns null when a weight is negative, meaning the point is outside. The
    /// triangle must have some area seen from above, or den is zero.
    /// </summary>
    private static float? HeightOnTriangle(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        var p = new Vector2(x, z);
        Vector2 A = new(a.X, a.Z), B = new(b.X, b.Z), C = new(c.X, c.Z);
        float den = (B.Y - C.Y) * (A.X - C.X) + (C.X - B.X) * (A.Y - C.Y);
        float l1 = ((B.Y - C.Y) * (p.X - C.X) + (C.X - B.X) * (p.Y - C.Y)) / den;
        float l2 = ((C.Y - A.Y) * (p.X - C.X) + (A.X - C.X) * (p.Y - C.Y)) / den;
        float l3 = 1 - l1 - l2;
        // Slightly below zero, so that a point on an edge is not rejected by both neighbouring
        // triangles through rounding.
        const float eps = -1e-5f;
        if (l1 < eps || l2 < eps || l3 < eps) return null;
        return l1 * a.Y + l2 * b.Y + l3 * c.Y;
    }
}
