using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace Desktop;

/// <summary>
/// One run of the player: command line, engine, settings, the game's setup, the host (a window, or
/// none), the first scene, the one <see cref="RunLoop"/> and the dump. Exit codes: 0 done, 1 the run failed (a broken
/// scene, no display, an unwritable output), 2 a wrong option or value, or an unreadable script.
/// </summary>
public static class GameRunner
{
    public const string AppName = "truckgame";

    /// <summary>Runs the command line. With <paramref name="crashes"/>, a fault no code caught is
    /// reported there (a file, one line) and the run ends with 1; without, it is thrown on.</summary>
    public static int Run(IReadOnlyList<string> args, IGameSetup setup, TextWriter stdout, TextWriter stderr, CrashReport? crashes = null, Func<IWorldView>? worldView = null)
    {
        LaunchOptions options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException e) { return Fail(stderr, e.Message, 2); }
        if (options.Help || options.ShowVersion)
        {
            try { stdout.WriteLine(options.Help ? CommandLine.Usage : BuildInfo.NameAndVersion); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { return 1; }
            return 0;
        }
        if (options.CheckScreenshotFile != null)
        {
            // The file checked is an input like any other: a missing one is a wrong value (exit 2), a blank one a failed check.
            if (CommandLinePaths.Problem(options, SettingsStore.DataDirectory(AppName, options.DataDir)) is string badPath) return Fail(stderr, badPath, 2);
            return CheckScreenshot(options.CheckScreenshotFile, stdout, stderr);
        }
        return Run(options, setup, stdout, stderr, crashes, worldView);
    }

    /// <param name="worldView">Makes the window's 3D view once it is open (a bench's counting view); the game's renderer when null.</param>
    public static int Run(LaunchOptions options, IGameSetup setup, TextWriter stdout, TextWriter stderr, CrashReport? crashes = null, Func<IWorldView>? worldView = null)
    {
        if (CommandLinePaths.Problem(options, SettingsStore.DataDirectory(AppName, options.DataDir)) is string badPath) return Fail(stderr, badPath, 2);

        InputScript? script = null;
        if (options.ScriptFile != null)
        {
            try { script = InputScript.Load(options.ScriptFile); }
            catch (InputScriptException e) { return Fail(stderr, "--script: " + e.Message, 2); }
        }

        if (!options.Headless && DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is string noDisplay)
            return Fail(stderr, noDisplay, 1);

        StreamWriter? logFile = null;
        if (options.LogFile != null)
        {
            try { logFile = new StreamWriter(options.LogFile, append: false, new UTF8Encoding(false)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(stderr, $"--log: cannot write '{options.LogFile}': {e.Message}", 2);
            }
        }

        try
        {
            var engine = new GameEngine();
            if (SetUpEngine(engine, options, setup, stdout, logFile, crashes) is string badSetup) return Fail(stderr, badSetup, 2);
            var bench = options.BenchFrames is int n ? new FrameTimeReport(n) : null;
            if (bench != null) engine.AddSystem(new LoadingFrameLog(engine));
            // Null when a fault no code caught ended the run: it is reported, the settings are left as the last save wrote them.
            if (Play(engine, options, setup, script, bench, stderr, crashes, worldView) is not int code) return 1;
            return Conclude(engine, options, bench, code, stderr);
        }
        catch (Exception e) when (crashes != null)
        {
            crashes.Report(e);
            return 1;
        }
        finally
        {
            // The log file's disk may be the one that filled up: closing it must not fail the run.
            try { logFile?.Dispose(); } catch (IOException) { }
        }
    }

    /// <summary>The engine's log, platform, settings and the game's registration; a problem (exit 2) or null.</summary>
    private static string? SetUpEngine(GameEngine engine, LaunchOptions options, IGameSetup setup, TextWriter stdout, StreamWriter? logFile, CrashReport? crashes)
    {
        if (crashes != null)
        {
            crashes.DataDir = SettingsStore.DataDirectory(AppName, options.DataDir);
            crashes.Log = engine.Log;
            if (CrashReport.TestFault(Environment.GetEnvironmentVariable(CrashReport.TestFaultVariable)) is { } fault) engine.AddSystem(fault);
        }
        engine.Log.AddSink(Log.WriterSink(stdout), "standard output");
        if (logFile != null) engine.Log.AddSink(Log.WriterSink(logFile), $"the --log file '{options.LogFile}'");
        // The first line says which build ran where: a log sent with a fault report starts with it.
        engine.Log.Info($"{BuildInfo.NameAndVersion} on {BuildInfo.Platform}");
        engine.Application.Version = BuildInfo.Version;
        engine.Application.Platform = options.Platform ?? RuntimePlatform.Desktop;
        ClipInfo.RegisterLoader(engine.Resources);
        try { engine.Settings = SettingsStore.Open(SettingsStore.DataDirectory(AppName, options.DataDir), engine.Log); }
        catch (SettingsStoreException e) { return e.Message; }

        setup.Register(engine);
        return CheckStartScene(engine, options);
    }

    /// <summary>Opens the host, starts the game and runs the loop: the exit code so far, or null when
    /// a fault no code caught ended the run (reported, and shown while the window still stands).</summary>
    private static int? Play(GameEngine engine, LaunchOptions options, IGameSetup setup, InputScript? script, FrameTimeReport? bench,
                             TextWriter stderr, CrashReport? crashes, Func<IWorldView>? worldView)
    {
        // Ctrl+C or a polite kill ends the loop like the window's close button: the run winds
        // down normally and keeps whatever the game wrote to its settings.
        using var interrupt = QuitOnSignal(engine, PosixSignal.SIGINT);
        using var terminate = QuitOnSignal(engine, PosixSignal.SIGTERM);
        int code = LaunchGame(engine, options, setup, script, stderr);
        if (code != 0) return code;
        // Straight into a scene in the window: it is read and prepared on a worker while the window
        // opens (it goes on once the window is open: its textures need the GL context).
        var ahead = !options.Headless && StartIndex(engine, options) is int first ? engine.Scenes.BuildAhead(first) : null;
        // No view shows a headless run's frames: the HUD's read-outs and map wait for the dump to read them.
        engine.FramesShown = !options.Headless;
        using IRunHost host = options.Headless ? new HeadlessHost(options.FrameDelta)
            : new GameWindow(engine, options, measuring: bench != null, worldView ?? (() => new WorldRenderer()));
        try
        {
            code = StartScene(engine, options, ahead, stderr);
            if (code != 0) return code;
            return RunLoop.Run(engine, host, engine.GetSystem<Host.SimulatedHostActivity>(), new RunLimits(options, bench), bench);
        }
        catch (Exception e) when (crashes != null)
        {
            if (crashes.Report(e)) host.ShowFault(engine, crashes);
            return null;
        }
    }

    /// <summary>After the loop: what the game left unsaved is saved, a failed run or lost progress
    /// turns into its exit code, and the bench report and the --dump are written.</summary>
    private static int Conclude(GameEngine engine, LaunchOptions options, FrameTimeReport? bench, int code, TextWriter stderr)
    {
        // Writes left to the store's own schedule (the rating counters) are kept when the game ends.
        if (engine.Settings.HasUnsavedChanges) engine.Settings.Save();
        if (code != 0) return code;
        if (engine.Application.FailureReason is string failure) return Fail(stderr, failure, 1);
        // A run that lost progress did not succeed, whatever else it did.
        if (engine.Settings.HasUnsavedChanges && engine.Settings.LastSaveError is string lost)
            code = Fail(stderr, $"settings: progress could not be saved to '{engine.Settings.FilePath}': {lost}", 1);

        if (bench != null) engine.Log.Info(bench.Summary());
        if (options.DumpFile != null)
        {
            try { SceneDump.WriteFile(engine, options.DumpFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(stderr, $"--dump: cannot write '{options.DumpFile}': {e.Message}", 1);
            }
        }
        return code;
    }

    /// <summary>The game's own start: the level, the language and the host, from the command line.</summary>
    private static int LaunchGame(GameEngine engine, LaunchOptions options, IGameSetup setup, InputScript? script, TextWriter stderr)
    {
        if (script != null) ScriptedInput.Attach(engine, script);
        try
        {
            if (setup is Host.HostedGameSetup hosted) hosted.Launch(engine, options);
            else setup.Launch(engine, options.Game);
        }
        catch (LaunchOptionException e) { return Fail(stderr, e.Message, 2); }
        return 0;
    }

    /// <summary>The scene the run starts in, when the command line or the setup left it to the runner.</summary>
    private static int? StartIndex(GameEngine engine, LaunchOptions options)
    {
        if (options.SceneIndex is int index) return index;
        if (options.SceneName is string name) return engine.Scenes.IndexOf(name);
        return engine.Scenes.ActiveScene.BuildIndex < 0 && engine.Scenes.SceneCount > 0 ? 0 : null;
    }

    private static int StartScene(GameEngine engine, LaunchOptions options, Task<SceneLoadOperation>? ahead, TextWriter stderr)
    {
        try
        {
            if (StartIndex(engine, options) is int first)
            {
                if (ahead != null) engine.Scenes.LoadSceneNow(first, ahead);
                else engine.Scenes.LoadSceneNow(first);
            }
        }
        catch (SceneLoadException e) { return Fail(stderr, e.Message, 1); }
        if (engine.Scenes.SceneCount == 0) engine.Log.Warning("No scenes are registered; running an empty scene.");
        return 0;
    }

    private static PosixSignalRegistration? QuitOnSignal(GameEngine engine, PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                engine.Application.Quit();
            });
        }
        catch (PlatformNotSupportedException) { return null; }
    }

    private static string? CheckStartScene(GameEngine engine, LaunchOptions options)
    {
        var scenes = engine.Scenes;
        string List() => scenes.SceneCount == 0 ? "there are none"
            : "there are: " + string.Join(", ", Enumerable.Range(0, scenes.SceneCount).Select(i => $"{i} {scenes.GetSource(i).Name}"));
        if (options.SceneIndex is int index && index >= scenes.SceneCount)
            return $"--scene: no scene with build index {index} ({List()})";
        if (options.SceneName is string name && scenes.IndexOf(name) < 0)
            return $"--scene: no scene named '{name}' ({List()})";
        return null;
    }

    private static int CheckScreenshot(string file, TextWriter stdout, TextWriter stderr)
    {
        var result = ScreenshotCheck.Check(file);
        if (result is null) return Fail(stderr, $"--check-screenshot: '{file}' is not a PNG picture", 1);
        if (!result.Value.NotBlank) return Fail(stderr, $"--check-screenshot: '{file}' is blank ({result.Value})", 1);
        stdout.WriteLine($"{file}: not blank ({result.Value})");
        return 0;
    }

    private static int Fail(TextWriter stderr, string message, int code)
    {
        // Values in errors come from arguments and files: no escape sequences reach the terminal.
        try { stderr.WriteLine("error: " + LogText.Escape(message)); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        return code;
    }
}
