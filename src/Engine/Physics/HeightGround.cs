using System.Numerics;

namespace Engine;

/// <summary>
/// A static ground's height grid in world space, for rays: the wheels' and the camera's rays meet
/// the ground here, cell by cell along the ray, instead of walking the physics library's tree of
/// its tens of thousands of triangles. The surface is the grid's own triangles (each cell split
/// along its (x, z)-(x+1, z+1) diagonal, fronts facing up), so a ray meets exactly what the
/// triangle mesh in the tree would; unlike the tree's test it has no gaps at shared edges.
/// </summary>
internal sealed class HeightGround
{
    private readonly float[] heights;
    private readonly int width, depth;
    private readonly float spacing, inv;
    private readonly Vector3 corner;
    private readonly float minY, maxY;
    /// <summary>The grid's far corner in the world, X and Z.</summary>
    private readonly float farX, farZ;

    /// <summary>A copy of <paramref name="gridHeights"/> (row by row, index z * width + x, metres above
    /// <paramref name="worldCorner"/>, which is sample (0, 0)).</summary>
    public HeightGround(float[] gridHeights, int width, int depth, float spacing, Vector3 worldCorner)
    {
        if (width < 2 || depth < 2 || gridHeights.Length != width * depth || !(spacing > 0))
            throw new ArgumentException($"not a height grid: {width} x {depth} samples, {gridHeights.Length} heights, spacing {spacing}");
        heights = (float[])gridHeights.Clone();
        this.width = width;
        this.depth = depth;
        this.spacing = spacing;
        inv = 1f / spacing;
        corner = worldCorner;
        farX = corner.X + (width - 1) * spacing;
        farZ = corner.Z + (depth - 1) * spacing;
        minY = float.MaxValue;
        maxY = float.MinValue;
        foreach (var h in heights)
        {
            minY = MathF.Min(minY, h);
            maxY = MathF.Max(maxY, h);
        }
    }

    /// <summary>The grid as it was copied: read only.</summary>
    public float[] Heights => heights;
    public int Width => width;
    public int Depth => depth;
    public float Spacing => spacing;
    /// <summary>World position of sample (0, 0).</summary>
    public Vector3 Corner => corner;

    // How far outside a triangle (in cells) a point may lie and still count: closes the seams.
    private const float EdgeSlack = 1e-5f;

    /// <summary>
    /// The nearest front-facing surface along the ray (<paramref name="dir"/> of unit length) within
    /// <paramref name="maxDistance"/>: its distance and upward unit normal.
    /// </summary>
    public bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        // A level's ground is several tiles and every ray asks each: most lie wholly beside it.
        var end = origin + dir * maxDistance;
        if (MathF.Max(origin.X, end.X) < corner.X || MathF.Min(origin.X, end.X) > farX
            || MathF.Max(origin.Z, end.Z) < corner.Z || MathF.Min(origin.Z, end.Z) > farZ)
            return false;
        // In grid units: x and z in cells from sample (0, 0), y in metres above the corner.
        var p = origin - corner;
        float px = p.X * inv, pz = p.Z * inv, py = p.Y;
        float dx = dir.X * inv, dz = dir.Z * inv, dy = dir.Y;
        float t0 = 0, t1 = maxDistance;
        if (!Clip(px, dx, 0, width - 1, ref t0, ref t1) || !Clip(pz, dz, 0, depth - 1, ref t0, ref t1)
            || !Clip(py, dy, minY, maxY, ref t0, ref t1))
            return false;

        // Walk the cells the ray's footprint crosses, nearest first; the first cell with a hit holds the nearest.
        float sx = px + dx * t0, sz = pz + dz * t0;
        int ix = Math.Clamp((int)MathF.Floor(sx), 0, width - 2);
        int iz = Math.Clamp((int)MathF.Floor(sz), 0, depth - 2);
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1 / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1 / dz) : float.PositiveInfinity;
        float nextX = dx != 0 ? t0 + ((dx > 0 ? ix + 1 - sx : sx - ix) * tdx) : float.PositiveInfinity;
        float nextZ = dz != 0 ? t0 + ((dz > 0 ? iz + 1 - sz : sz - iz) * tdz) : float.PositiveInfinity;
        float enter = t0;
        while (true)
        {
            float exit = MathF.Min(MathF.Min(nextX, nextZ), t1);
            if (CellHit(ix, iz, px, py, pz, dx, dy, dz, enter, exit, out distance, out normal)) return distance <= maxDistance;
            if (exit >= t1) return false;
            if (nextX < nextZ)
            {
                ix += stepX;
                nextX += tdx;
            }
            else
            {
                iz += stepZ;
                nextZ += tdz;
            }
            if ((uint)ix > (uint)(width - 2) || (uint)iz > (uint)(depth - 2)) return false;
            enter = exit;
        }
    }

    // Narrows [t0, t1] to where p + d t lies within [lo, hi]; false when nothing is left.
    private static bool Clip(float p, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0) return p >= lo && p <= hi;
        float a = (lo - p) / d, b = (hi - p) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private bool CellHit(int ix, int iz, float px, float py, float pz, float dx, float dy, float dz, float enter, float exit,
        out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        int i = iz * width + ix;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + width], h11 = heights[i + width + 1];
        // The ray wholly above or wholly below the cell's samples in this stretch meets nothing here.
        float ya = py + dy * enter, yb = py + dy * exit;
        float lo = MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11)), hi = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
        if (MathF.Min(ya, yb) > hi + 1e-4f || MathF.Max(ya, yb) < lo - 1e-4f) return false;
        float cx = px - ix, cz = pz - iz;
        bool found = false;
        float best = float.MaxValue;
        // Upper-left triangle (fz >= fx): h = h00 + fx (h11 - h01) + fz (h01 - h00).
        if (Plane(h00, h11 - h01, h01 - h00, cx, py, cz, dx, dy, dz, upperLeft: true, out float t) && t < best)
        {
            best = t;
            found = true;
            normal = Up(h11 - h01, h01 - h00);
        }
        // Lower-right triangle (fz <= fx): h = h00 + fx (h10 - h00) + fz (h11 - h10).
        if (Plane(h00, h10 - h00, h11 - h10, cx, py, cz, dx, dy, dz, upperLeft: false, out t) && t < best)
        {
            best = t;
            found = true;
            normal = Up(h10 - h00, h11 - h10);
        }
        distance = best;
        return found;
    }

    // Where the ray meets the plane h = h0 + gx fx + gz fz from its front, inside the triangle.
    private static bool Plane(float h0, float gx, float gz, float cx, float py, float cz, float dx, float dy, float dz, bool upperLeft, out float t)
    {
        t = 0;
        // f(t) = y(t) - h(x(t), z(t)) falls through zero for a ray coming down onto the front.
        float f0 = py - (h0 + gx * cx + gz * cz);
        float df = dy - (gx * dx + gz * dz);
        if (!(df < 0)) return false;
        t = -f0 / df;
        if (t < 0) return false;
        float fx = cx + dx * t, fz = cz + dz * t;
        if (fx < -EdgeSlack || fz < -EdgeSlack || fx > 1 + EdgeSlack || fz > 1 + EdgeSlack) return false;
        return upperLeft ? fz >= fx - EdgeSlack : fz <= fx + EdgeSlack;
    }

    private Vector3 Up(float gx, float gz) => Vector3.Normalize(new Vector3(-gx * inv, 1, -gz * inv));
}
