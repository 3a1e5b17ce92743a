using System.Globalization;
using Engine;

namespace Bench.Guard;

/// <summary>
/// What a steady gameplay frame allocates without a window, for every level: the level is
/// driven by the autodrive for <see cref="Settle"/> frames (the instruction, the start, the first
/// log lines), then <see cref="Counted"/> frames are counted on the frame thread. Prints
/// "steady LEVEL BYTES_A_FRAME FRAMES_THAT_ALLOCATED EVENT_FRAMES QUIET_BYTES QUIET_FRAMES_THAT_ALLOCATED"
/// lines (quiet: not an event frame, <see cref="SceneEvents"/>); with "--frames" also each frame that allocated.
/// </summary>
public static class SteadyAllocations
{
    public const int Settle = 300, Counted = 600;
    private const float Dt = 1f / 60f;

    public static int Run(TextWriter output, bool frames)
    {
        for (int level = 1; level <= GameBootstrap.LevelCount; level++)
        {
            var engine = Levels.LevelSpeed.CreateEngine();
            GameBootstrap.Apply(engine, level, autodrive: true);
            engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
            for (int i = 0; i < Settle; i++) engine.Frame(Dt);
            var scene = new SceneEvents(engine);
            var tally = new AllocationTally();
            for (int i = 0; i < Counted; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Frame(Dt);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bool eventFrame = scene.EndFrame();
                tally.Add(bytes, eventFrame);
                if (frames && bytes > 0) output.WriteLine($"  level {level} frame {Settle + i}: {bytes} B{(eventFrame ? " (event)" : "")}");
            }
            output.WriteLine(tally.Line(level));
        }
        return 0;
    }
}
