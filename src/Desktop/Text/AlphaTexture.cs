using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// A font atlas on the GPU as one byte a pixel, its coverage, read as white with that alpha:
/// raylib's atlas keeps a grey channel that is always white beside it, twice the memory (8 MB
/// rather than 4 for the 64-pixel atlas, held by the software GL in the process itself). Where the
/// GL's channel mapping cannot be set from here, the atlas goes up as raylib makes it.
/// </summary>
internal static partial class AlphaTexture
{
    private static bool unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsWindows());

    /// <summary>Uploads <paramref name="grayAlpha"/> (raylib's 8-bit grey and alpha) as its alpha alone when it can.</summary>
    public static unsafe Texture2D Upload(Image grayAlpha)
    {
        if (unavailable || grayAlpha.Format != PixelFormat.UncompressedGrayAlpha) return LoadTextureFromImage(grayAlpha);
        int pixels = grayAlpha.Width * grayAlpha.Height;
        var alpha = new byte[pixels];
        var source = (byte*)grayAlpha.Data;
        for (int i = 0; i < pixels; i++) alpha[i] = source[2 * i + 1];
        uint id;
        fixed (byte* a = alpha) id = Rlgl.LoadTexture(a, grayAlpha.Width, grayAlpha.Height, PixelFormat.UncompressedGrayscale, 1);
        var texture = new Texture2D { Id = id, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        try
        {
            // White, with the one channel as alpha (raylib maps a grey texture's channel to colour).
            int* white = stackalloc int[] { One, One, One, Red };
            if (OperatingSystem.IsWindows()) { BindWindows(Texture2DTarget, id); SwizzleWindows(Texture2DTarget, SwizzleRgba, white); BindWindows(Texture2DTarget, 0); }
            else { BindLinux(Texture2DTarget, id); SwizzleLinux(Texture2DTarget, SwizzleRgba, white); BindLinux(Texture2DTarget, 0); }
            return texture;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            UnloadTexture(texture);
            return LoadTextureFromImage(grayAlpha);
        }
    }

    private const uint Texture2DTarget = 0x0DE1, SwizzleRgba = 0x8E46;
    private const int One = 1, Red = 0x1903;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindLinux(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static unsafe partial void SwizzleLinux(uint target, uint name, int* values);

    [LibraryImport("opengl32", EntryPoint = "glBindTexture")]
    private static partial void BindWindows(uint target, uint texture);

    [LibraryImport("opengl32", EntryPoint = "glTexParameteriv")]
    private static unsafe partial void SwizzleWindows(uint target, uint name, int* values);
}
