using System.Diagnostics;
using Engine;

namespace Bench.Guard;

/// <summary>
/// Loads the gameplay scene level after level, <see cref="FramesPerLevel"/> frames each, for
/// <see cref="Loads"/> loads, and prints the resident memory after each one as "loaded N level L
/// resident MB", with the process's true peak so far (the most it was ever resident, in the middle
/// of a load too, where the samples between loads do not look). Then asks the run to end.
/// </summary>
public sealed class LevelCycler(GameEngine engine, int loads, int framesPerLevel, TextWriter output) : IEngineSystem
{
    public int Loads { get; } = loads;
    public int FramesPerLevel { get; } = framesPerLevel;

    private int frames, done;

    public void FrameEnd()
    {
        if (++frames < FramesPerLevel) return;
        frames = 0;
        if (done > 0)
        {
            using var self = Process.GetCurrentProcess();
            var gc = GC.GetGCMemoryInfo();
            output.WriteLine($"loaded {done} level {GameManager.Instance.CurrentLevel} resident {self.WorkingSet64 / (1024 * 1024)} MB, peak {self.PeakWorkingSet64 / (1024 * 1024)} MB" +
                             $" (managed heap {gc.HeapSizeBytes / (1024 * 1024)} MB, committed {gc.TotalCommittedBytes / (1024 * 1024)} MB, gen-2 collections {GC.CollectionCount(2)})");
        }
        if (done >= Loads)
        {
            engine.Application.Quit();
            return;
        }
        GameManager.Instance.CurrentLevel = done % GameBootstrap.LevelCount + 1;
        engine.Scenes.LoadScene(GameBootstrap.GameplayScene);
        done++;
    }
}
