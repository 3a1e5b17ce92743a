using System.Numerics;

namespace Engine;

/// <summary>A picture for an Image or a button state; its texture file is drawn by the window.</summary>
public sealed class Sprite : Asset
{
    public Vector2 Size { get; set; } = new(100, 100);
}
