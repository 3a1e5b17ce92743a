using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Art;

/// <summary>
/// A window (for its GL context and, for the world views, its screen), the repository's content folder, the UI font at a large
/// size, and drawing of a picture into an offscreen target at twice its size, read back and
/// scaled down, so shapes and letters come out smooth.
/// </summary>
public sealed class GpuCanvas : IDisposable
{
    public const int Supersample = 2;

    private GpuCanvas(string content, string extraChars)
    {
        Content = content;
        var chars = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 .,!?-+:/'" + extraChars;
        var cps = chars.Distinct().Select(c => (int)c).ToArray();
        Font = LoadFontEx(Path.Combine(content, "fonts", "ui-sc.otf"), 160, cps, cps.Length);
        SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The repository's content folder.</summary>
    public string Content { get; }

    public Font Font { get; }

    /// <summary>Opens the window; <paramref name="content"/> is the repository's content folder.</summary>
    /// <param name="extraChars">Characters beyond ASCII the pictures write (Chinese words).</param>
    public static GpuCanvas Open(string content, string extraChars = "")
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "art");
        return new GpuCanvas(content, extraChars);
    }

    /// <summary>Draws a <paramref name="width"/> x <paramref name="height"/> picture with <paramref name="draw"/>
    /// (in the picture's own pixels; the supersampling is applied for it) and writes it to the content folder under RELATIVE.</summary>
    public void Picture(string relative, int width, int height, Action draw)
    {
        int s = Supersample;
        var target = LoadRenderTexture(width * s, height * s);
        BeginTextureMode(target);
        ClearBackground(new Color(0, 0, 0, 0));
        var camera = new Camera2D { Zoom = s };
        BeginMode2D(camera);
        draw();
        EndMode2D();
        EndTextureMode();
        var image = LoadImageFromTexture(target.Texture);
        ImageFlipVertical(ref image);
        ImageResize(ref image, width, height);
        Save(image, relative);
        UnloadImage(image);
        UnloadRenderTexture(target);
    }

    public void Save(Image image, string relative)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!ExportImage(image, path)) throw new IOException($"art: could not write {path}");
        Console.WriteLine($"  {relative} {image.Width}x{image.Height}");
    }

    /// <summary>Text centred on <paramref name="centre"/>.</summary>
    public void TextCentred(string text, Vector2 centre, float size, Color colour, float spacing = 2f)
    {
        var m = MeasureTextEx(Font, text, size, spacing);
        DrawTextEx(Font, text, centre - m / 2, size, spacing, colour);
    }

    public void Dispose()
    {
        UnloadFont(Font);
        CloseWindow();
    }
}
