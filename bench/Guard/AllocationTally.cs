using System.Globalization;

namespace Bench.Guard;

/// <summary>What the counted frames allocated, all of them and the quiet ones apart, as the "steady" line the guard reads.</summary>
public sealed class AllocationTally
{
    private long total, quiet;
    private int frames, allocating, events, quietAllocating;

    public void Add(long bytes, bool eventFrame)
    {
        frames++;
        total += bytes;
        if (bytes > 0) allocating++;
        if (eventFrame)
        {
            events++;
            return;
        }
        quiet += bytes;
        if (bytes > 0) quietAllocating++;
    }

    /// <summary>"steady LEVEL BYTES_A_FRAME FRAMES_THAT_ALLOCATED EVENT_FRAMES QUIET_BYTES_A_FRAME QUIET_FRAMES_THAT_ALLOCATED".</summary>
    public string Line(int level) => string.Create(CultureInfo.InvariantCulture,
        $"steady {level} {total / (double)Math.Max(1, frames):F1} {allocating} {events} {quiet / (double)Math.Max(1, frames - events):F1} {quietAllocating}");
}
