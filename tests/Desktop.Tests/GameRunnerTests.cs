/*
 * Runs the game runner headless in this process and judges it from outside, by its exit code,
 * captured output and JSON dump. InProcess.Run plays the demo when given only arguments, and a
 * TestSetup's lambda-built scenes when given one. Args puts the headless flag and a data folder of
 * the test's own before the options under test, and Dump and Object read the result back. A frame
 * lasts 1/60 s unless --fixed-dt says otherwise, so the tests can turn frame counts into exact
 * times and positions.
 */
using System.Numerics;
using System.Text.Json;
using Desktop;
using Engine;

namespace Desktop.Tests;

/// <summary>The runner's headless runs of a demo game: its options, the script, the dump, its errors.</summary>
public class GameRunnerTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder, but runs within one test share it, and so share the
    /// saved settings.
    /// </summary>
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>A game setup made of lambdas, recording what the player hands it.</summary>
    private sealed class TestSetup(Action<SceneBuild> build, Action<GameEngine, GameLaunch>? launch = null) : IGameSetup
    {
        /// <summary>
        /// Holds the callbacks in the order they came, so a test can check the order as well as the
        /// calls.
        /// </summary>
        public readonly List<string> Calls = new();
        public GameLaunch? Options;
        public GameEngine? Engine;

        public void Register(GameEngine engine)
        {
            Calls.Add("register");
            // The runner hands the engine over here; keeping it lets a test inspect it after the
            // run.
            Engine = engine;
            // Build indexes follow the order of registration: First is 0 and Second is 1.
            engine.Scenes.Register(new CodeScene("First", build));
            engine.Scenes.Register(new CodeScene("Second", _ => { }));
        }

        public void Launch(GameEngine engine, GameLaunch options)
        {
            // Launch comes before any scene is loaded, when the index is -1, so a setup can act on
            // the options first.
            Calls.Add($"launch in scene {engine.Scenes.ActiveScene.BuildIndex}");
            Options = options;
            launch?.Invoke(engine, options);
        }
    }

    private sealed class QuitAt : Behaviour
    {
        public long Frame;
        protected override void Update()
        {
            // The frame count is already 1 in the first Update, so Frame = 5 quits in the fifth,
            // and the dump then reports 5 frames.
            if (Time.FrameCount == Frame) Engine.Application.Quit();
        }
    }

    private sealed class SaveSetting : Behaviour
    {
        protected override void Start()
        {
            // A missing entry reads as 0, so the first run saves 1, and a second run saves 2 only
            // if it could read the first one's file.
            Engine.Settings.SetInt("runs", Engine.Settings.GetInt("runs") + 1);
            Engine.Settings.Save();
        }
    }

    private string[] Args(params string[] extra) => ["--headless", "--data-dir", dir.File("data"), .. extra];

    private JsonElement Dump(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // The clone outlives the document; an element still tied to it would throw once the
        // document is disposed.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Single also checks the dump: it throws when no object, or more than one, has that name.
    /// </summary>
    private static JsonElement Object(JsonElement dump, string name) =>
        dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == name);

    [Fact]
    public void Run_DemoForSixtyFrames_DumpsTheSceneAfterOneSecond()
    {
        var (code, _, stderr) = InProcess.Run(Args("--frames", "60", "--dump", dir.File("d.json")));
        Assert.Equal("", stderr);
        Assert.Equal(0, code);
        var d = Dump(dir.File("d.json"));
        Assert.Equal(0, d.GetProperty("index").GetInt32());
        Assert.Equal("Demo", d.GetProperty("name").GetString());
        Assert.Equal(60, d.GetProperty("time").GetProperty("frames").GetInt32());
        Assert.Equal(1.0, d.GetProperty("time").GetProperty("real").GetDouble(), 5);
        // The demo truck drives 0.5 rad per game second on a circle of 6.
        var p = Object(d, "Truck").GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // After one second the angle is 0.5, so x is about 5.265 and z about 2.877, compared to
        // three decimals.
        Assert.Equal(6 * MathF.Cos(0.5f), p[0], 3);
        Assert.Equal(6 * MathF.Sin(0.5f), p[2], 3);
        Assert.Equal(["Cab"], Object(d, "Truck").GetProperty("children").EnumerateArray().Select(c => c.GetString()));
    }

    [Fact]
    public void Run_SameOptionsTwice_GivesTheSameDump()
    {
        // Each script line is a time in seconds, an action and its arguments. Up is held from 0.2
        // to 0.7 s and Down pressed at 0.9 s, both well inside the 1.5 s that 90 frames last.
        var script = dir.Write("s.txt", "0.2 hold Up 0.5\n0.9 key Down\n");
        InProcess.Run(Args("--frames", "90", "--script", script, "--dump", dir.File("a.json")));
        InProcess.Run(Args("--frames", "90", "--script", script, "--dump", dir.File("b.json")));
        // The whole text is compared, so anything that varies between runs, such as the time of
        // day, would break this if it got into the dump.
        Assert.Equal(File.ReadAllText(dir.File("a.json")), File.ReadAllText(dir.File("b.json")));
    }

    [Fact]
    public void Run_WithScript_TheGameSeesTheInput()
    {
        // W is held from 0.1 to 0.6 s, which leaves time for the difference to show within the 60
        // frames.
        var script = dir.Write("s.txt", "# speed up\n0.1 hold W 0.5\n");
        InProcess.Run(Args("--frames", "60", "--dump", dir.File("plain.json")));
        InProcess.Run(Args("--frames", "60", "--script", script, "--dump", dir.File("held.json")));
        float X(string f) => Object(Dump(dir.File(f)), "Truck").GetProperty("position")[0].GetSingle();
        // Held W speeds the truck up, so it has gone further round the circle (x falls from 6).
        Assert.True(X("held.json") < X("plain.json") - 0.1f, $"{X("held.json")} vs {X("plain.json")}");
    }

    [Fact]
    public void Run_ScriptButtonAndClick_PressTheSameButton()
    {
        // The demo's Faster button sits at the bottom right: 960..1100 x 644..700 of the reference layout.
        InProcess.Run(Args("--frames", "60", "--script", dir.Write("b.txt", "0.1 button Faster\n"), "--dump", dir.File("button.json")));
        // A button can be given by the text it shows, Faster, or by its object's name,
        // FasterButton.
        InProcess.Run(Args("--frames", "60", "--script", dir.Write("n.txt", "0.1 button FasterButton\n"), "--dump", dir.File("name.json")));
        // The middle of the button: (960 + 1100) / 2 = 1030 and (644 + 700) / 2 = 672.
        InProcess.Run(Args("--frames", "60", "--script", dir.Write("c.txt", "0.1 click 1030 672\n"), "--dump", dir.File("click.json")));
        // The centre of the 1280 x 720 layout, where no button lies, so this click must change
        // nothing.
        InProcess.Run(Args("--frames", "60", "--script", dir.Write("m.txt", "0.1 click 640 360\n"), "--dump", dir.File("miss.json")));
        InProcess.Run(Args("--frames", "60", "--dump", dir.File("plain.json")));
        string Truck(string f) => Object(Dump(dir.File(f)), "Truck").GetProperty("position").ToString();
        Assert.Equal(Truck("button.json"), Truck("click.json"));
        Assert.Equal(Truck("button.json"), Truck("name.json"));
        Assert.Equal(Truck("plain.json"), Truck("miss.json"));
        // Without this check the equalities above would also hold if no press had any effect.
        Assert.NotEqual(Truck("plain.json"), Truck("button.json"));
    }

    [Fact]
    public void Run_ScriptPressesQuit_RunEndsInThatFrame()
    {
        var (code, _, _) = InProcess.Run(Args("--frames", "600", "--script", dir.Write("q.txt", "0.5 button Quit\n"), "--dump", dir.File("d.json")));
        Assert.Equal(0, code);
        // 0.5 s at 60 frames a second is frame 30; the 600 asked for is only an upper limit.
        Assert.Equal(30, Dump(dir.File("d.json")).GetProperty("time").GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Run_ScriptButtonNotThere_LogsTheScriptLine()
    {
        var script = dir.Write("s.txt", "# nothing is called Play\n0.1 button Play\n");
        var (code, stdout, _) = InProcess.Run(Args("--frames", "10", "--script", script));
        // A button that cannot be found is logged as an error, but the run carries on and
        // succeeds.
        Assert.Equal(0, code);
        Assert.Contains($"ERROR: {script}:2: no active button named or showing 'Play'.", stdout);
    }

    [Fact]
    public void Run_Dump_ShowsTheTextsOfTextElements()
    {
        InProcess.Run(Args("--frames", "1", "--dump", dir.File("d.json")));
        var d = Dump(dir.File("d.json"));
        // Objects without a text have no such property in the dump and are skipped. The comparison
        // below is ordered, so it also fixes the order in which the objects are written.
        var labels = d.GetProperty("objects").EnumerateArray()
            .Where(o => o.TryGetProperty("text", out _))
            .Select(o => (o.GetProperty("path").GetString(), o.GetProperty("text").GetString()));
        Assert.Equal([("Canvas/Title", "Truck demo: Up/W and Down/S change the speed"), ("Canvas/FasterButton/Label", "Faster"), ("Canvas/QuitButton/Label", "Quit")], labels);
    }

    [Fact]
    public void Run_SecondsWithFixedDelta_RunsThatManyFrames()
    {
        var (code, _, _) = InProcess.Run(Args("--seconds", "1", "--fixed-dt", "0.1", "--dump", dir.File("d.json")));
        Assert.Equal(0, code);
        var t = Dump(dir.File("d.json")).GetProperty("time");
        // 1 s in steps of 0.1 s makes 10 frames; the time is compared to five decimals because 0.1
        // has no exact binary form.
        Assert.Equal(10, t.GetProperty("frames").GetInt32());
        Assert.Equal(1.0, t.GetProperty("real").GetDouble(), 5);
    }

    [Fact]
    public void Run_GameQuits_EndsTheRunThere()
    {
        var setup = new TestSetup(b => b.Roots.Add(new GameObject("Q").With<QuitAt>(q => q.Frame = 5)));
        var (code, _, _) = InProcess.Run(setup, Args("--frames", "100", "--dump", dir.File("d.json")));
        Assert.Equal(0, code);
        Assert.Equal(5, Dump(dir.File("d.json")).GetProperty("time").GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Run_Options_ReachTheSetupBeforeTheFirstScene()
    {
        var setup = new TestSetup(_ => { });
        var (code, _, _) = InProcess.Run(setup, Args("--frames", "1", "--scene", "Second", "--level", "3", "--autodrive",
            "--lang", "zh", "--ad-policy", "2", "--platform", "android", "--dump", dir.File("d.json")));
        Assert.Equal(0, code);
        Assert.Equal(["register", "launch in scene -1"], setup.Calls);
        // Options that were not given must keep their defaults, or the two would differ.
        Assert.Equal(new GameLaunch { Level = 3, Autodrive = true, Language = "zh", Platform = RuntimePlatform.Android }, setup.Options);
        // The platform has to reach the engine too, not just the options handed to the setup.
        Assert.Equal(RuntimePlatform.Android, setup.Engine!.Application.Platform);
        Assert.Equal("Second", Dump(dir.File("d.json")).GetProperty("name").GetString());
    }

    [Fact]
    public void Run_SceneLoadedByLaunch_IsKeptWithoutSceneOption()
    {
        // Launch loads Second itself; the runner must then leave it in place and not start scene
        // 0.
        var setup = new TestSetup(_ => { }, (e, _) => e.Scenes.LoadSceneNow(1));
        InProcess.Run(setup, Args("--frames", "1", "--dump", dir.File("d.json")));
        Assert.Equal(1, Dump(dir.File("d.json")).GetProperty("index").GetInt32());
    }

    [Fact]
    public void Run_DataDir_HoldsTheSettingsFile()
    {
        var setup = new TestSetup(b => b.Roots.Add(new GameObject("S").With<SaveSetting>()));
        InProcess.Run(setup, Args("--frames", "1"));
        // The same data folder with a second run: the count reaches 2 only if the settings outlast
        // the first.
        InProcess.Run(setup, Args("--frames", "1"));
        Assert.Contains("\"runs\": 2", File.ReadAllText(Path.Combine(dir.File("data"), SettingsStore.FileName)));
    }

    [Fact]
    public void Run_LogFileAndBench_WriteTheReportToBoth()
    {
        // No --frames is given here; the report covers the 5 frames asked of the bench.
        var (code, stdout, _) = InProcess.Run(Args("--bench-frames", "5", "--log", dir.File("run.log")));
        Assert.Equal(0, code);
        Assert.Contains("frame time over 5 frames: median", stdout);
        Assert.Contains("frame time over 5 frames: median", File.ReadAllText(dir.File("run.log")));
    }

    [Theory]
    [InlineData("1 key Enter\n2 jump\n", "error: --script: {script}:2: unknown action 'jump'", 2)]
    [InlineData(null, "error: --script: no file '{missing}'", 2)]
    public void Run_UnreadableScript_Exits2NamingFileAndLine(string? text, string expected, int exit)
    {
        var script = text is null ? dir.File("missing.txt") : dir.Write("s.txt", text);
        var (code, _, stderr) = InProcess.Run(Args("--frames", "1", "--script", script));
        Assert.Equal(exit, code);
        Assert.StartsWith(expected.Replace("{script}", script).Replace("{missing}", script), stderr);
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("--scene", "Nowhere", "error: --scene: no scene named 'Nowhere' (there are: 0 First, 1 Second)")]
    [InlineData("--scene", "7", "error: --scene: no scene with build index 7 (there are: 0 First, 1 Second)")]
    public void Run_UnknownScene_Exits2ListingTheScenes(string option, string value, string expected)
    {
        var (code, _, stderr) = InProcess.Run(new TestSetup(_ => { }), Args("--frames", "1", option, value));
        Assert.Equal(2, code);
        Assert.Equal(expected, stderr.TrimEnd());
    }

    [Fact]
    public void Run_BrokenFirstScene_Exits1WithOneLine()
    {
        // The throw comes while the scene is being built, after the options were accepted, hence
        // exit code 1 and not 2. The error names the scene and the exception type on a single
        // line.
        var setup = new TestSetup(_ => throw new InvalidOperationException("no ground"));
        var (code, _, stderr) = InProcess.Run(setup, Args("--frames", "1", "--dump", dir.File("d.json")));
        Assert.Equal(1, code);
        Assert.Equal("error: scene 'First': InvalidOperationException: no ground", stderr.TrimEnd());
        // A scene that could not be built leaves no dump behind.
        Assert.False(File.Exists(dir.File("d.json")));
    }

    [Fact]
    public void Run_OutputInMissingDirectory_Exits2BeforeRunning()
    {
        // The missing parent folders are not created on the user's behalf; the option is refused.
        var (code, _, stderr) = InProcess.Run(Args("--frames", "1", "--dump", dir.File("no/such/d.json")));
        Assert.Equal(2, code);
        Assert.StartsWith("error: --dump: no directory", stderr);
    }
}
