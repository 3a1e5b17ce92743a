using System.Globalization;
using Engine;

namespace Bench.Guard;

/// <summary>
/// What a steady gameplay frame allocates without a window, for every level: the level is
/// driven by the autodrive for <see cref="Settle"/> frames (the instruction, the start, the first
/// log lines), then <see cref="Counted"/> frames are counted on the frame thread. Prints
/// "steady LEVEL BYTES_A_FRAME FRAMES_THAT_ALLOCATED" lines; with "--frames" also each frame that allocated.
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
            long total = 0;
            int allocating = 0;
            for (int i = 0; i < Counted; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Frame(Dt);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                if (bytes == 0) continue;
                allocating++;
                if (frames) output.WriteLine($"  level {level} frame {Settle + i}: {bytes} B");
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"steady {level} {total / (double)Counted:F1} {allocating}"));
        }
        return 0;
    }
}
