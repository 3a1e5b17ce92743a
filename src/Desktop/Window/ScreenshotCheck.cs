using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Whether a screenshot shows something: at least two colours, and more than 1 % of the pixels
/// away from the most common one. Reads the PNG through raylib's image code, which needs no window.
/// </summary>
public static class ScreenshotCheck
{
    public readonly record struct Result(int Width, int Height, int DistinctColours, double OffDominantShare)
    {
        public bool NotBlank => DistinctColours >= 2 && OffDominantShare > 0.01;

        public override string ToString() =>
            FormattableString.Invariant($"{Width}x{Height}, {DistinctColours} colours, {OffDominantShare:P1} of pixels off the main colour");
    }

    /// <summary>Null when the file is missing or not an image.</summary>
    public static unsafe Result? Check(string path)
    {
        if (!File.Exists(path)) return null;
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var image = LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            UnloadImage(image);
            return null;
        }
        var px = LoadImageColors(image);
        int n = image.Width * image.Height;
        var hist = new Dictionary<int, int>();
        for (int i = 0; i < n; i++)
        {
            int k = px[i].R << 16 | px[i].G << 8 | px[i].B;
            hist[k] = hist.GetValueOrDefault(k) + 1;
        }
        UnloadImageColors(px);
        var result = new Result(image.Width, image.Height, hist.Count, 1.0 - hist.Values.Max() / (double)n);
        UnloadImage(image);
        return result;
    }
}
