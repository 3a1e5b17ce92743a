using SkiaSharp;

namespace Art;

/// <summary>
/// What every picture set shares: the content folder it writes into, the game's own UI font, and
/// small drawing helpers (rounded panels, centred text that shrinks to fit).
/// </summary>
public sealed class ArtContext
{
    private int written;

    public ArtContext(string contentRoot)
    {
        ContentRoot = contentRoot;
        var fontFile = Path.Combine(contentRoot, "fonts", "ui-sc.otf");
        Font = SKTypeface.FromFile(fontFile) ?? throw new InvalidOperationException($"art: cannot read the font {fontFile}");
    }

    public string ContentRoot { get; }

    /// <summary>The shipped UI font subset: pictures use only characters the game can show too.</summary>
    public SKTypeface Font { get; }

    /// <summary>The repository's content folder, found upwards from the working directory.</summary>
    public static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TruckGame.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("art: run inside the repository (no TruckGame.slnx found upwards)");
    }

    /// <summary>Draws a picture of the given size and writes it as PNG under the content folder.</summary>
    public void Save(string relativePath, int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var file = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
        written++;
    }

    /// <summary>Writes a file made of bytes (an icon container) under the content folder.</summary>
    public void SaveBytes(string relativePath, byte[] bytes)
    {
        var file = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        written++;
    }

    public int TakeWritten()
    {
        int n = written;
        written = 0;
        return n;
    }

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>Text centred on a point, shrunk until it fits the given width.</summary>
    public void CentredText(SKCanvas canvas, string text, float cx, float cy, float size, float maxWidth, SKColor color, bool bold = true)
    {
        using var font = new SKFont(Font, size) { Embolden = bold, Edging = SKFontEdging.Antialias };
        float w = font.MeasureText(text);
        while (w > maxWidth && font.Size > 6)
        {
            font.Size -= 1;
            w = font.MeasureText(text);
        }
        font.GetFontMetrics(out var m);
        using var paint = Fill(color);
        canvas.DrawText(text, cx - w / 2, cy - (m.Ascent + m.Descent) / 2, font, paint);
    }
}
