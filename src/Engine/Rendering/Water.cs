using System.Numerics;

namespace Engine;

/// <summary>A water surface: a rectangle of <see cref="size"/> metres (X by Z) centred on its object, at the object's height.</summary>
public sealed class Water : Behaviour
{
    [ValueRange(0.001, 1e6)] public Vector2 size = new(100, 100);
    public Color color = new(0.10f, 0.32f, 0.45f, 0.85f);
    /// <summary>Height of the animated waves in metres.</summary>
    public float waveHeight = 0.15f;
}
