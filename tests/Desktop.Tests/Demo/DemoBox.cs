using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>A box the placeholder 3D view draws at its object's place, so the demo scene shows motion.</summary>
public sealed class DemoBox : Component
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Color Colour { get; set; } = new(1f, 0.63f, 0f);
}
