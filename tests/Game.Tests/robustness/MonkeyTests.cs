/*
 * Plays through the game's scenes with seeded random input, checking after each frame that nothing
 * was thrown and the stored level has not dropped. A run gets its own settings folder with a
 * random saved level, starts at the splash scene and jumps on when a scene has had its share of
 * frames. At the end the settings are read again from disk, and each registered scene must have
 * been visited.
 */
using Engine;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>Random keys, clicks and pad presses across every scene of the game: no exception
/// escapes, and the saved progress never goes down.</summary>
public sealed class MonkeyTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// A variable that is missing, not a number, zero or negative gives the suite's own value.
    /// </summary>
    private static int Count(string variable, int suite) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out var n) && n > 0 ? n : suite;

    [Fact]
    public void MonkeyAcrossEveryScene_NoExceptionAndProgressNeverLowered()
    {
        // tools/robustness.sh runs many long runs; the suite one short one.
        int runs = Count("TRUCKGAME_MONKEY_RUNS", 1), frames = Count("TRUCKGAME_MONKEY_FRAMES", 1500);
        // Runs use consecutive seeds: a start of 3 with two runs gives 3 and 4, and so the
        // separate folders run3 and run4.
        int seed0 = Count("TRUCKGAME_MONKEY_SEED", 3);
        for (int run = 0; run < runs; run++) Run(seed0 + run, frames);
    }

    private void Run(int seed, int frames)
    {
        var data = Path.Combine(dir.Path, $"run{seed}");
        var rng = new Random(seed);
        var start = SettingsStore.Open(data);
        int saved = rng.Next(1, GameBootstrap.LevelCount + 1);
        // Written and saved through one store, then opened through another below, so the game
        // starts from what is on disk.
        start.SetInt(Preferences.LevelKey, saved);
        Assert.True(start.Save());

        var w = new GameWorld(SettingsStore.Open(data));
        var engine = w.Engine;
        var monkey = new MonkeyInput(seed);
        engine.Input.AddSource(monkey);
        engine.Scenes.LoadSceneNow(GameBootstrap.SplashScene);
        var visited = new HashSet<string>();
        int highest = saved, sceneFrames = 0, lastScene = -1, jumps = 0;
        // Long enough in each scene for the monkey to act; then on to the next one, so every scene gets its turn.
        int stay = Math.Max(60, frames / (engine.Scenes.SceneCount * 2));
        for (int f = 0; f < frames; f++)
        {
            int scene = engine.Scenes.ActiveScene.BuildIndex;
            if (scene != lastScene) { lastScene = scene; sceneFrames = 0; }
            visited.Add(engine.Scenes.ActiveScene.Name);
            // The share is half of an even split between the scenes, but at least 60 frames. With
            // 1500 frames and ten scenes it would be 75, which leaves time to get round them all.
            if (++sceneFrames > stay)
            {
                // The offset runs from 1 to SceneCount - 1, so the jump cannot land on the current
                // scene. From scene 3 of 5, the draws 0 to 3 give 4, 0, 1 and 2.
                int next = (scene + 1 + rng.Next(engine.Scenes.SceneCount - 1)) % engine.Scenes.SceneCount;
                if (next == GameBootstrap.GameplayScene) GameManager.Instance.CurrentLevel = rng.Next(1, GameBootstrap.LevelCount + 1);
                engine.Scenes.LoadScene(next);
                jumps++;
                sceneFrames = 0;
            }
            try { engine.Frame(GameWorld.Dt); }
            catch (Exception e)
            {
                Assert.Fail($"seed {seed}, frame {f}, scene {engine.Scenes.ActiveScene.Name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            int now = engine.Settings.GetInt(Preferences.LevelKey, 1);
            Assert.True(now >= highest, $"seed {seed}, frame {f}: saved level went from {highest} to {now}");
            // Raised after each check, so the next frame is measured against the best level so far
            // and not only the starting one.
            highest = now;
            Assert.True(Preferences.Instance.Level >= saved, $"seed {seed}, frame {f}: unlocked level {Preferences.Instance.Level} below the saved {saved}");
        }
        // A newly opened store knows only what was written to disk, so progress kept just in
        // memory would fail here.
        Assert.True(SettingsStore.Open(data).GetInt(Preferences.LevelKey, 1) >= highest);
        for (int i = 0; i < engine.Scenes.SceneCount; i++)
            Assert.Contains(engine.Scenes.GetSource(i).Name, visited);
        output.WriteLine($"seed {seed}: {frames} frames, {monkey.Presses} presses, {jumps} scene jumps, scenes {string.Join(", ", visited)}, level {saved} -> {highest}");
    }
}
