using System.Numerics;

namespace Engine;

/// <summary>The uniform Catmull-Rom curve: through every control point, the ends held by repeating
/// the first and last point. Roads are laid along it, so the game and its drawing agree on a road.</summary>
public static class CatmullRom
{
    /// <summary>The point at <paramref name="t"/> in [0, 1] between <paramref name="p1"/> and <paramref name="p2"/>.</summary>
    public static Vector2 At(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }

    /// <inheritdoc cref="At(Vector2, Vector2, Vector2, Vector2, float)"/>
    public static Vector3 At(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }

    /// <summary>How many samples a segment of <paramref name="length"/> takes for one about every <paramref name="step"/> metres (at least one).</summary>
    public static int Samples(float length, float step) => Math.Max(1, (int)MathF.Ceiling(length / step));
}
