using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>
/// --bench-frames: the wall time of each frame (from the end of one to the end of the next)
/// after a warm-up, summed up in one line at the end of the run.
/// </summary>
public sealed class FrameTimeReport(int frames, int warmup = FrameTimeReport.DefaultWarmup)
{
    public const int DefaultWarmup = 60;

    private readonly List<double> times = new(frames);
    private readonly Stopwatch clock = new();
    private int seen;

    public int Frames { get; } = frames;
    public int Warmup { get; } = warmup;

    /// <summary>Frames the run needs for the report: the warm-up and the measured ones.</summary>
    public int TotalFrames => Warmup + Frames;

    public bool Complete => times.Count >= Frames;

    /// <summary>Call once at the end of every frame.</summary>
    public void FrameEnded()
    {
        if (clock.IsRunning && seen >= Warmup && times.Count < Frames) times.Add(clock.Elapsed.TotalMilliseconds);
        seen++;
        clock.Restart();
    }

    public string Summary()
    {
        if (times.Count == 0) return "frame time: no frames measured";
        var s = times.Order().ToArray();
        double P(double q) => s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
        return string.Create(CultureInfo.InvariantCulture,
            $"frame time over {s.Length} frames: median {P(0.5):F3} ms, p95 {P(0.95):F3} ms, p99 {P(0.99):F3} ms, max {s[^1]:F3} ms, mean {s.Average():F3} ms");
    }
}
