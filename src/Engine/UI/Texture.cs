namespace Engine;

/// <summary>A texture for a RawImage (or anything drawn from a file or a render target).</summary>
public sealed class Texture : Asset
{
    public int Width { get; set; }
    public int Height { get; set; }
}
