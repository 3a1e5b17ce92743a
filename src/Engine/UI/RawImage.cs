namespace Engine;

/// <summary>A texture drawn in the rectangle with a UV window.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);
}
