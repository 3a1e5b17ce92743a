using System.Numerics;

/// <summary>
/// The whole world's ground as one square grid of heights, before it is cut into terrain
/// tiles: <see cref="Size"/> samples a side, <see cref="Spacing"/> metres apart, sample (0, 0)
/// at world (<see cref="Corner"/>.X, <see cref="Corner"/>.Y). Heights between samples follow the
/// same two triangles per cell as a terrain tile, so a query here equals the tile's surface.
/// </summary>
public sealed class HeightGrid
{
    public HeightGrid(int size, float spacing, Vector2 corner)
    {
        Size = size;
        Spacing = spacing;
        Corner = corner;
        H = new float[size * size];
    }

    public int Size { get; }
    public float Spacing { get; }
    public Vector2 Corner { get; }
    public float[] H { get; }
    public float Extent => (Size - 1) * Spacing;

    public ref float At(int x, int z) => ref H[z * Size + x];

    public Vector2 PointOf(int x, int z) => new(Corner.X + x * Spacing, Corner.Y + z * Spacing);

    /// <summary>Surface height at world X, Z; clamped to the edge outside the grid.</summary>
    public float Height(float x, float z)
    {
        float gx = Math.Clamp((x - Corner.X) / Spacing, 0, Size - 1);
        float gz = Math.Clamp((z - Corner.Y) / Spacing, 0, Size - 1);
        int ix = Math.Min((int)gx, Size - 2), iz = Math.Min((int)gz, Size - 2);
        float fx = gx - ix, fz = gz - iz;
        int i = iz * Size + ix;
        float h00 = H[i], h10 = H[i + 1], h01 = H[i + Size], h11 = H[i + Size + 1];
        return fz >= fx
            ? h00 + fx * (h11 - h01) + fz * (h01 - h00)
            : h00 + fx * (h10 - h00) + fz * (h11 - h10);
    }

    /// <summary>Steepest slope, in degrees, of the two triangles of cell (x, z).</summary>
    public float CellSlope(int x, int z)
    {
        float h00 = At(x, z), h10 = At(x + 1, z), h01 = At(x, z + 1), h11 = At(x + 1, z + 1);
        // Lower triangle (fz < fx): gradient (h10 - h00, h11 - h10); upper: (h11 - h01, h01 - h00).
        float g1 = MathF.Sqrt(Sq(h10 - h00) + Sq(h11 - h10)) / Spacing;
        float g2 = MathF.Sqrt(Sq(h11 - h01) + Sq(h01 - h00)) / Spacing;
        return MathF.Atan(MathF.Max(g1, g2)) * 180f / MathF.PI;
    }

    /// <summary>The samples of the tile at (tx, tz) of a grid cut into tiles of <paramref name="tileSamples"/>
    /// a side; neighbouring tiles share their edge samples.</summary>
    public float[] Tile(int tx, int tz, int tileSamples)
    {
        var outp = new float[tileSamples * tileSamples];
        int x0 = tx * (tileSamples - 1), z0 = tz * (tileSamples - 1);
        for (int z = 0; z < tileSamples; z++)
            Array.Copy(H, (z0 + z) * Size + x0, outp, z * tileSamples, tileSamples);
        return outp;
    }

    private static float Sq(float v) => v * v;
}
