using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>
/// --bench-frames: the wall time of each frame (from the end of one to the end of the next)
/// after a warm-up, summed up in one line at the end of the run, with what the measured frames
/// allocated on the frame's thread, the gen-0 collections among them, the time from the process's
/// start to the end of its first frame, and the resident memory at the end.
/// </summary>
public sealed class FrameTimeReport(int frames, int warmup = FrameTimeReport.DefaultWarmup)
{
    public const int DefaultWarmup = 60;

    private readonly double[] times = new double[frames];
    private readonly Stopwatch clock = new();
    private int seen, count;
    private long bytesAtStart, bytesAtEnd;
    private int gen0AtStart, gen0AtEnd;

    public int Frames { get; } = frames;
    public int Warmup { get; } = warmup;

    public bool Complete => count >= Frames;

    /// <summary>Milliseconds from the process's start to the end of the first frame.</summary>
    public double FirstFrameMs { get; private set; } = double.NaN;

    /// <summary>Call once at the end of every frame. Allocates nothing.</summary>
    public void FrameEnded()
    {
        if (seen == 0)
        {
            FirstFrameMs = SinceProcessStart();
            FirstFrameWaitMs = RunQueueWaitMs();
        }
        if (clock.IsRunning && seen >= Warmup && count < Frames)
        {
            if (count == 0)
            {
                // The frame timed first began at the previous end.
                bytesAtStart = lastBytes;
                gen0AtStart = lastGen0;
            }
            times[count++] = clock.Elapsed.TotalMilliseconds;
            if (count == Frames)
            {
                bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
                gen0AtEnd = GC.CollectionCount(0);
            }
        }
        seen++;
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
        lastGen0 = GC.CollectionCount(0);
        clock.Restart();
    }

    private long lastBytes;
    private int lastGen0;

    /// <summary>Bytes the measured frames allocated on the frame's thread, per frame.</summary>
    public double BytesPerFrame => count == 0 ? 0 : (double)((count == Frames ? bytesAtEnd : lastBytes) - bytesAtStart) / count;

    /// <summary>Gen-0 collections during the measured frames.</summary>
    public int Gen0Collections => count == 0 ? 0 : (count == Frames ? gen0AtEnd : lastGen0) - gen0AtStart;

    /// <summary>Of <see cref="FirstFrameMs"/>, the milliseconds the frame thread stood ready but
    /// without a CPU (other processes had them all); NaN where the system does not say.</summary>
    public double FirstFrameWaitMs { get; private set; } = double.NaN;

    /// <summary>Milliseconds the calling thread has so far stood ready without a CPU; NaN where the system does not say.</summary>
    // The thread's scheduler figures: time run, time waited on the run queue (ns), slices.
    internal static double RunQueueWaitMs()
    {
        try
        {
            var parts = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            return parts.Length >= 2 && long.TryParse(parts[1], CultureInfo.InvariantCulture, out long ns) ? ns / 1e6 : double.NaN;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return double.NaN; }
    }

    /// <summary>Milliseconds since the process started; NaN where the system does not tell.</summary>
    public static double SinceProcessStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return double.NaN; }
    }

    public string Summary()
    {
        if (count == 0) return "frame time: no frames measured";
        var s = times[..count];
        Array.Sort(s);
        double P(double q) => s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
        using var self = Process.GetCurrentProcess();
        long rss = self.WorkingSet64;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame time over {s.Length} frames: median {P(0.5):F3} ms, p95 {P(0.95):F3} ms, p99 {P(0.99):F3} ms, max {s[^1]:F3} ms, mean {s.Average():F3} ms; " +
            $"{BytesPerFrame:F0} bytes allocated a frame, {Gen0Collections} gen-0 collections; first frame {FirstFrameMs:F0} ms after the process started ({FirstFrameWaitMs:F0} ms of it waiting for a CPU); resident {rss / (1024 * 1024)} MB (peak {self.PeakWorkingSet64 / (1024 * 1024)} MB)");
    }
}
