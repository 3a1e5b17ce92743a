using System.Numerics;

namespace Desktop;

/// <summary>The six planes of a view-projection, for culling spheres and boxes in world space.</summary>
public readonly struct Frustum
{
    // Kept inline: a frustum is made every frame and must not allocate.
    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct Planes
    {
        private Vector4 first;
    }

    private readonly Planes planes;

    /// <param name="viewProjection">Raylib's view-projection (raylib layout, as rlgl uses it).</param>
    public Frustum(Matrix4x4 viewProjection)
    {
        // Raylib's matrices are the transpose of the Numerics convention: clip = p * M with M = transpose.
        var m = Matrix4x4.Transpose(viewProjection);
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        Span<Vector4> all = [c3 + c0, c3 - c0, c3 + c1, c3 - c1, c3 + c2, c3 - c2];
        var made = new Planes();
        for (int i = 0; i < 6; i++)
        {
            var p = all[i];
            made[i] = p / new Vector3(p.X, p.Y, p.Z).Length();
        }
        planes = made;
    }

    public bool SphereVisible(Vector3 c, float r)
    {
        foreach (var p in planes)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        return true;
    }

    public bool BoxVisible(Vector3 min, Vector3 max)
    {
        foreach (var p in planes)
        {
            // The corner furthest along the plane's normal.
            float x = p.X >= 0 ? max.X : min.X, y = p.Y >= 0 ? max.Y : min.Y, z = p.Z >= 0 ? max.Z : min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0) return false;
        }
        return true;
    }
}
