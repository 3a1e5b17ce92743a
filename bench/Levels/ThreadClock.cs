using System.Runtime.InteropServices;

namespace Bench.Levels;

/// <summary>
/// The CPU time of the calling thread (Linux), in stopwatch-like ticks of a nanosecond. On a
/// shared machine a frame's wall time includes the time other processes held the core; its
/// thread time does not.
/// </summary>
public static partial class ThreadClock
{
    private const int ThreadCpuClock = 3;   // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ThreadCpuClock, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>Nanoseconds of CPU time this thread has used; 0 where the clock is missing.</summary>
    public static long Nanoseconds()
    {
        if (!Available) return 0;
        ClockGetTime(ThreadCpuClock, out var t);
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }
}
