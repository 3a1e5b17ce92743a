using System.Globalization;
using Engine;

namespace Bench.Guard;

/// <summary>
/// Counts what the frame thread allocates from the end of frame <see cref="SteadyAllocations.Settle"/>
/// for <see cref="SteadyAllocations.Counted"/> frames (in the window: the drawing of each frame
/// included), prints each frame that allocated and the "steady" line of <see cref="AllocationTally.Line"/>, then ends the run.
/// </summary>
public sealed class SteadyProbe(GameEngine engine, int level, TextWriter output, CountedWorldView? view = null) : IEngineSystem
{
    private int frames, allocating;
    private long last;
    private SceneEvents? scene;
    private readonly AllocationTally tally = new();
    private readonly (int frame, long bytes, bool eventFrame)[] seen = new (int, long, bool)[SteadyAllocations.Counted];

    public void FrameEnd()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        frames++;
        if (frames == SteadyAllocations.Settle)
        {
            scene = new SceneEvents(engine);
            if (view != null) view.Counting = true;
            now = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (frames > SteadyAllocations.Settle)
        {
            bool eventFrame = scene!.EndFrame();
            tally.Add(now - last, eventFrame);
            // Kept, not printed: printing here would allocate in the frames being counted.
            if (now != last && allocating < seen.Length) seen[allocating++] = (frames, now - last, eventFrame);
        }
        last = now;
        if (frames < SteadyAllocations.Settle + SteadyAllocations.Counted) return;
        foreach (var (frame, bytes, eventFrame) in seen.Take(allocating)) output.WriteLine($"  level {level} frame {frame}: {bytes} B{(eventFrame ? " (event)" : "")}");
        if (view != null) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level {level}: the renderer's draws {view.Bytes / (double)SteadyAllocations.Counted:F1} B a frame"));
        output.WriteLine(tally.Line(level));
        engine.Application.Quit();
    }
}
