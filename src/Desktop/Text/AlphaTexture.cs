using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// A font atlas on the GPU as one byte a pixel, its coverage, read as white with that alpha:
/// raylib's atlas keeps a grey channel that is always white beside it, twice the memory (8 MB
/// rather than 4 for the 64-pixel atlas, held by the software GL in the process itself). Where the
/// GL's channel mapping cannot be set from here, the atlas goes up as raylib makes it.
/// </summary>
internal static class AlphaTexture
{
    /// <summary>Uploads <paramref name="grayAlpha"/> (raylib's 8-bit grey and alpha) as its alpha alone when it can.</summary>
    public static unsafe Texture2D Upload(Image grayAlpha)
    {
        if (!GlCalls.Available || grayAlpha.Format != PixelFormat.UncompressedGrayAlpha) return LoadTextureFromImage(grayAlpha);
        int pixels = grayAlpha.Width * grayAlpha.Height;
        var alpha = new byte[pixels];
        var source = (byte*)grayAlpha.Data;
        for (int i = 0; i < pixels; i++) alpha[i] = source[2 * i + 1];
        uint id;
        fixed (byte* a = alpha) id = Rlgl.LoadTexture(a, grayAlpha.Width, grayAlpha.Height, PixelFormat.UncompressedGrayscale, 1);
        var texture = new Texture2D { Id = id, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        // White, with the one channel as alpha (raylib maps a grey texture's channel to colour).
        if (GlCalls.Swizzle(id, GlCalls.One, GlCalls.One, GlCalls.One, GlCalls.Red)) return texture;
        UnloadTexture(texture);
        return LoadTextureFromImage(grayAlpha);
    }
}
