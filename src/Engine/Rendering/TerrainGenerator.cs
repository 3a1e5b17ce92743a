using System.Numerics;

namespace Engine;

/// <summary>
/// Shapes a <see cref="Terrain"/>'s heights: rolling hills from a seeded noise, and flat beds
/// along a path for roads. Deterministic for a given seed, so levels look the same every run.
/// </summary>
public static class TerrainGenerator
{
    /// <summary>Adds hills up to about <paramref name="amplitude"/> metres, features about <paramref name="featureSize"/> metres across.</summary>
    public static void AddHills(Terrain t, int seed, float amplitude, float featureSize)
    {
        var h = t.heights;
        float inv = 1f / MathF.Max(featureSize, 1f);
        for (int z = 0; z < t.depth; z++)
            for (int x = 0; x < t.width; x++)
            {
                h[z * t.width + x] += amplitude * Fractal(x * t.spacing * inv, z * t.spacing * inv, seed, 5);
            }
        t.MarkChanged();
    }

    /// <summary>
    /// Lays the ground flat across a path (world points): within <paramref name="halfWidth"/>
    /// of the path the height is the path's own, blended back to the ground over
    /// <paramref name="shoulder"/> metres. Path heights come from the points themselves.
    /// </summary>
    public static void FlattenAlong(Terrain t, IReadOnlyList<Vector3> path, float halfWidth, float shoulder)
    {
        if (path.Count < 2) return;
        t.EnsureHeights();
        var c = t.Corner;
        var h = t.heights;
        float reach = halfWidth + shoulder;
        // Nearest path point per sample, visiting only the samples near each segment.
        var best = new float[h.Length];
        var pathY = new float[h.Length];
        Array.Fill(best, float.MaxValue);
        for (int i = 0; i < path.Count - 1; i++)
        {
            var a = new Vector2(path[i].X, path[i].Z);
            var b = new Vector2(path[i + 1].X, path[i + 1].Z);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            int x0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.X, b.X) - reach - c.X) / t.spacing));
            int x1 = Math.Min(t.width - 1, (int)MathF.Ceiling((MathF.Max(a.X, b.X) + reach - c.X) / t.spacing));
            int z0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.Y, b.Y) - reach - c.Z) / t.spacing));
            int z1 = Math.Min(t.depth - 1, (int)MathF.Ceiling((MathF.Max(a.Y, b.Y) + reach - c.Z) / t.spacing));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(c.X + x * t.spacing, c.Z + z * t.spacing);
                    float s = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
                    float d = Vector2.Distance(p, a + s * ab);
                    int k = z * t.width + x;
                    if (d < best[k]) { best[k] = d; pathY[k] = path[i].Y + s * (path[i + 1].Y - path[i].Y) - c.Y; }
                }
        }
        for (int k = 0; k < h.Length; k++)
        {
            if (best[k] >= reach) continue;
            float w = best[k] <= halfWidth ? 1f : 1f - MathUtil.SmoothStep((best[k] - halfWidth) / shoulder);
            h[k] += (pathY[k] - h[k]) * w;
        }
        t.MarkChanged();
    }


    /// <summary>Fractal noise in [-1, 1]: <paramref name="octaves"/> layers of <see cref="Noise"/>, each
    /// 2.1 times finer and 0.45 times as strong as the one before.</summary>
    public static float Fractal(float x, float z, int seed, int octaves)
    {
        float n = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            n += amp * Noise(x, z, seed + o * 101);
            norm += amp;
            amp *= 0.45f;
            x *= 2.1f; z *= 2.1f;
        }
        return n / norm;
    }

    /// <summary>Smooth value noise in [-1, 1].</summary>
    public static float Noise(float x, float z, int seed)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        float ux = fx * fx * (3 - 2 * fx), uz = fz * fz * (3 - 2 * fz);
        float a = Hash(ix, iz, seed), b = Hash(ix + 1, iz, seed), c = Hash(ix, iz + 1, seed), d = Hash(ix + 1, iz + 1, seed);
        return a + (b - a) * ux + (c - a) * uz + (a - b - c + d) * ux * uz;
    }

    private static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + z * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }
}
