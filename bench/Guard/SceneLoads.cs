using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Bench.Guard;

/// <summary>
/// Gameplay scene loads without a window, in a fresh process: the first load of level 1 (cold:
/// nothing compiled, no world built), then every level once to build its world, then every level
/// again (warm). A load is timed from the request to the end of the scene's first frame, where
/// its objects' Start runs. Prints "cold MS" and "warm LEVEL MS" lines.
/// </summary>
public static class SceneLoads
{
    private const float Dt = 1f / 60f;

    public static int Run(TextWriter output)
    {
        var engine = Levels.LevelSpeed.CreateEngine();

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cold {Load(engine, 1):F1}"));
        for (int n = 2; n <= GameBootstrap.LevelCount; n++) Load(engine, n);
        for (int n = 1; n <= GameBootstrap.LevelCount; n++)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm {n} {Load(engine, n):F1}"));
        return 0;
    }

    private static double Load(GameEngine engine, int level)
    {
        long t0 = Stopwatch.GetTimestamp();
        GameManager.Instance.CurrentLevel = level;
        engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
        engine.Frame(Dt);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
