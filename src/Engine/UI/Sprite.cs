using System.Numerics;

namespace Engine;

/// <summary>
/// A picture for an Image or a button state: a rectangle of a texture, which the window draws. A
/// sprite loaded from a picture file covers that file's whole texture.
/// </summary>
public sealed class Sprite : Asset
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The texture the sprite lies in (null for a sprite made in code without one).</summary>
    public Texture? Texture { get; set; }

    /// <summary>The sprite's rectangle within its texture, in pixels.</summary>
    public Rect Rect { get; set; } = new(0, 0, 100, 100);
}
