using System.Globalization;
using Engine;

namespace Bench.Guard;

/// <summary>
/// Counts what the frame thread allocates from the end of frame <see cref="SteadyAllocations.Settle"/>
/// for <see cref="SteadyAllocations.Counted"/> frames (in the window: the drawing of each frame
/// included), prints each frame that allocated and "steady LEVEL BYTES_A_FRAME FRAMES_THAT_ALLOCATED", then ends the run.
/// </summary>
public sealed class SteadyProbe(GameEngine engine, int level, TextWriter output, CountedWorldView? view = null) : IEngineSystem
{
    private int frames, allocating;
    private long start, last;
    private readonly (int frame, long bytes)[] seen = new (int, long)[SteadyAllocations.Counted];

    public void FrameEnd()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        frames++;
        if (frames == SteadyAllocations.Settle)
        {
            start = now;
            if (view != null) view.Counting = true;
        }
        else if (frames > SteadyAllocations.Settle && now != last)
        {
            // Kept, not printed: printing here would allocate in the frames being counted.
            if (allocating < seen.Length) seen[allocating] = (frames, now - last);
            allocating++;
        }
        last = now;
        if (frames < SteadyAllocations.Settle + SteadyAllocations.Counted) return;
        foreach (var (frame, bytes) in seen.Take(allocating)) output.WriteLine($"  level {level} frame {frame}: {bytes} B");
        if (view != null) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level {level}: the renderer's draws {view.Bytes / (double)SteadyAllocations.Counted:F1} B a frame"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"steady {level} {(now - start) / (double)SteadyAllocations.Counted:F1} {allocating}"));
        engine.Application.Quit();
    }
}
