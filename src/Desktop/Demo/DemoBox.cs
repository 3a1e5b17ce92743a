using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>A box the placeholder 3D view draws at its object's place, so the demo scene shows motion.</summary>
public sealed class DemoBox : Component
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Raylib_cs.Color Colour { get; set; } = Raylib_cs.Color.Orange;
}
