using System.Diagnostics;
using Engine;
using Engine.Tests;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Random keys, clicks and pad presses across every scene of the game, between phases in which
/// the test takes the scene's own way out (the splash's wait, the tap, Play, a level tile or Back,
/// the level's menu) and lets the autodrive win the first level each run reaches (later ones now
/// and then). No exception
/// escapes, every scene is reached through the game's own navigation, each way out leaves its
/// scene within a bound, a level is won and saved, the saved progress never goes down, and the
/// memory the process holds at the end is within a bound of what it held at the start.
/// </summary>
[Collection(WholeProcess.Name)]
public sealed class MonkeyTests(ITestOutputHelper output) : IDisposable
{
    private readonly ITestOutputHelper output = output;

    /// <summary>Frames a scene may stay once its way out is taken: a level's background load fits well inside.</summary>
    private const int LeaveWithin = 600;

    /// <summary>What the resident memory may grow by over a run: the levels' worlds and the code they
    /// run are made once; a scene kept on each visit would pass it within a few visits.</summary>
    private const long MemoryGrowthBound = 400L << 20;

    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void MonkeyAcrossEveryScene_ReachesEachWinsALevel_NeverLowersProgressSticksOrGrows()
    {
        // tools/robustness.sh runs many long runs; the suite one short one.
        int runs = RobustnessCounts.Get("TRUCKGAME_MONKEY_RUNS", 1), frames = RobustnessCounts.Get("TRUCKGAME_MONKEY_FRAMES", 3000);
        int seed0 = RobustnessCounts.Get("TRUCKGAME_MONKEY_SEED", 3);
        for (int run = 0; run < runs; run++) new Run(this, seed0 + run, frames).Play();
    }

    private static long Resident()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    private sealed class Run
    {
        private readonly MonkeyTests test;
        private readonly int seed, frames;
        private readonly Random rng;
        private readonly string data;
        private readonly int saved;
        private readonly GameWorld w;
        private readonly MonkeyInput monkey;
        private readonly HashSet<string> visited = new();
        private int frame, highest, wins, leaves;
        private int sceneFrames, lastScene = -1;

        public Run(MonkeyTests test, int seed, int frames)
        {
            this.test = test;
            this.seed = seed;
            this.frames = frames;
            rng = new Random(seed);
            data = Path.Combine(test.dir.Path, $"run{seed}");
            var start = SettingsStore.Open(data);
            saved = highest = rng.Next(1, GameBootstrap.LevelCount + 1);
            start.SetInt(Preferences.LevelKey, saved);
            Assert.True(start.Save());
            w = new GameWorld(SettingsStore.Open(data));
            monkey = new MonkeyInput(seed);
            w.Engine.Input.AddSource(monkey);
        }

        private GameEngine Engine => w.Engine;

        private string Scene => Engine.Scenes.ActiveScene.Name;

        private string Where => $"seed {seed}, frame {frame}, scene {Scene}";

        public void Play()
        {
            Engine.Scenes.LoadSceneNow(GameBootstrap.SplashScene);
            long residentAtStart = Resident();
            while (frame < frames || wins == 0)
            {
                // A random phase, then the way out of wherever it left the game.
                monkey.Enabled = true;
                for (int i = rng.Next(120, 600); i > 0; i--) Step();
                monkey.Enabled = false;
                Leave();
                // The first level reached in a run is driven to its win; later ones now and then.
                if (Scene == "Gameplay" && (wins == 0 || rng.Next(4) == 0)) WinTheLevel();
            }
            // Memory is measured where it started: in the splash, the last level's world let go.
            Engine.Scenes.LoadSceneNow(GameBootstrap.SplashScene);
            Engine.Frame(GameWorld.Dt);
            long residentAtEnd = Resident();

            Assert.True(SettingsStore.Open(data).GetInt(Preferences.LevelKey, 1) >= highest);
            for (int i = 0; i < Engine.Scenes.SceneCount; i++)
                Assert.True(visited.Contains(Engine.Scenes.GetSource(i).Name), $"seed {seed}: never reached {Engine.Scenes.GetSource(i).Name} (reached {string.Join(", ", visited)})");
            Assert.True(residentAtEnd - residentAtStart <= MemoryGrowthBound,
                $"seed {seed}: resident memory grew from {residentAtStart >> 20} MiB to {residentAtEnd >> 20} MiB");
            test.output.WriteLine($"seed {seed}: {frame} frames, {monkey.Presses} presses, {leaves} ways out taken, {wins} levels won, "
                + $"scenes {string.Join(", ", visited)}, level {saved} -> {highest}, resident {residentAtStart >> 20} -> {residentAtEnd >> 20} MiB");
        }

        private void Step()
        {
            try { Engine.Frame(GameWorld.Dt); }
            catch (Exception e)
            {
                Assert.Fail($"{Where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            frame++;
            int scene = Engine.Scenes.ActiveScene.BuildIndex;
            if (scene != lastScene) { lastScene = scene; sceneFrames = 0; }
            sceneFrames++;
            visited.Add(Scene);
            int now = Engine.Settings.GetInt(Preferences.LevelKey, 1);
            Assert.True(now >= highest, $"{Where}: saved level went from {highest} to {now}");
            highest = now;
            Assert.True(Preferences.Instance.Level >= saved, $"{Where}: unlocked level {Preferences.Instance.Level} below the saved {saved}");
        }

        /// <summary>Takes the current scene's way out and waits for the next scene.</summary>
        private void Leave()
        {
            var from = Engine.Scenes.ActiveScene;
            var ui = UiSystem.For(Engine);
            int unlocked = Preferences.Instance.Level;
            // The splash leaves on its own, its hold counted from its first frame.
            int bound = from.Name == "Splash" ? (int)(Splash.HoldSeconds / GameWorld.Dt) + LeaveWithin - sceneFrames : LeaveWithin;
            string way = from.Name switch
            {
                "Splash" => "",
                "Sample" => "TapArea",
                "MainMenu" => "PlayButton",
                // Mostly into a level, sometimes back to the menu.
                "LevelSelect" => wins == 0 || rng.Next(3) > 0 ? $"Level{rng.Next(1, unlocked + 1)}Button" : "BackButton",
                _ => "MenuButton",
            };
            for (int i = 0; Engine.Scenes.ActiveScene == from; i++)
            {
                Assert.True(i < bound, $"{Where}: still there {bound} frames after taking its way out ({(way.Length > 0 ? way : "waiting")})");
                // A level tile once (a second press starts its load again); the others until they work.
                if (way.Length > 0 && (i == 0 || (i % 30 == 0 && !way.StartsWith("Level", StringComparison.Ordinal))))
                {
                    // In a level the menu button is on the pause panel: pause first.
                    var button = ui.FindButton(way) ?? (way == "MenuButton" ? ui.FindButton("PauseButton") : null);
                    button?.Press();
                }
                Step();
            }
            leaves++;
        }

        /// <summary>The autodrive plays the level from its start to its win, which is saved.</summary>
        private void WinTheLevel()
        {
            int number = GameManager.Instance.CurrentLevel;
            bool raises = number == Preferences.Instance.Level && number < GameBootstrap.LevelCount;
            GameBootstrap.Apply(Engine, null, autodrive: true);
            var driver = Engine.Find("AutoPlay")!;
            // Well beyond the longest level's drive (about 95 s): some levels have no countdown to go by.
            int bound = (int)(180 / GameWorld.Dt);
            bool Over(string panel) => Engine.FindIncludingInactive(panel)?.ActiveInHierarchy ?? false;
            for (int i = 0; !Over("LevelComplete") && !Over("FinalComplete"); i++)
            {
                Assert.True(!Over("LevelFailed") && i < bound, $"{Where}: the autodrive did not win level {number} ({(Over("LevelFailed") ? "lost" : "out of time")})");
                Step();
            }
            Engine.Destroy(driver);
            wins++;
            if (raises) Assert.True(SettingsStore.Open(data).GetInt(Preferences.LevelKey) > number, $"{Where}: level {number} won, the next one not saved");
            Leave();
        }
    }
}
