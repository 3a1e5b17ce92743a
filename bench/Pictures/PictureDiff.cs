using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bench.Pictures;

/// <summary>
/// Two screenshots of the same frame compared pixel by pixel: how many differ by more than 8 %
/// on any channel, and where (a picture of the first, greyed, with those pixels in red).
///   dotnet run -c Release --project bench -- pixels BEFORE.png AFTER.png [DIFF.png]
/// </summary>
public static unsafe class PictureDiff
{
    private const int Threshold = 20;   // of 255: 8 %

    public static int Run(string[] args)
    {
        if (args.Length is < 2 or > 3)
        {
            Console.Error.WriteLine("usage: pixels BEFORE.png AFTER.png [DIFF.png]");
            return 2;
        }
        foreach (var path in args[..2])
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"pixels: no picture '{path}'");
                return 2;
            }
        SetTraceLogLevel(TraceLogLevel.Warning);
        var a = LoadImage(args[0]);
        var b = LoadImage(args[1]);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height)
            {
                Console.Error.WriteLine($"pixels: {args[0]} is {a.Width}x{a.Height}, {args[1]} {b.Width}x{b.Height}");
                return 2;
            }
            var pa = LoadImageColors(a);
            var pb = LoadImageColors(b);
            int n = a.Width * a.Height, differ = 0;
            var marked = GenImageColor(a.Width, a.Height, Color.Black);
            var pm = (Color*)marked.Data;
            for (int i = 0; i < n; i++)
            {
                var (x, y) = (pa[i], pb[i]);
                int d = Math.Max(Math.Abs(x.R - y.R), Math.Max(Math.Abs(x.G - y.G), Math.Abs(x.B - y.B)));
                byte grey = (byte)((x.R + x.G + x.B) / 6);
                if (d > Threshold) differ++;
                pm[i] = d > Threshold ? new Color(255, 0, 0, 255) : new Color(grey, grey, grey, (byte)255);
            }
            Console.WriteLine($"{differ} of {n} pixels differ by more than 8 % ({100.0 * differ / n:F2} %)");
            if (args.Length == 3) ExportImage(marked, args[2]);
            UnloadImage(marked);
            UnloadImageColors(pa);
            UnloadImageColors(pb);
            return 0;
        }
        finally
        {
            UnloadImage(a);
            UnloadImage(b);
        }
    }
}
