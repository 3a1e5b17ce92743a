using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Bench.Guard;

/// <summary>
/// Gameplay scene loads without a window, in a fresh process: the first load of level 1 (cold:
/// nothing compiled, no world built), then every level once to build its world, then every level
/// again (warm). A load is timed from the request to the end of the scene's first frame, where
/// its objects' Start runs. Prints "cold MS CPU_MS" and "warm LEVEL MS CPU_MS" lines (wall, then the
/// loading thread's CPU time, which other processes on a shared machine do not inflate).
/// </summary>
public static class SceneLoads
{
    private const float Dt = 1f / 60f;

    public static int Run(TextWriter output)
    {
        var engine = Levels.LevelSpeed.CreateEngine();

        var (wall, cpu) = Load(engine, 1);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cold {wall:F1} {cpu:F1}"));
        for (int n = 2; n <= GameBootstrap.LevelCount; n++) Load(engine, n);
        for (int n = 1; n <= GameBootstrap.LevelCount; n++)
        {
            (wall, cpu) = Load(engine, n);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm {n} {wall:F1} {cpu:F1}"));
        }
        return 0;
    }

    /// <summary>Wall and frame-thread CPU milliseconds of one load.</summary>
    private static (double wall, double cpu) Load(GameEngine engine, int level)
    {
        long c0 = Levels.ThreadClock.Nanoseconds();
        long t0 = Stopwatch.GetTimestamp();
        GameManager.Instance.CurrentLevel = level;
        engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
        engine.Frame(Dt);
        double wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return (wall, Levels.ThreadClock.Available ? (Levels.ThreadClock.Nanoseconds() - c0) / 1e6 : wall);
    }
}
