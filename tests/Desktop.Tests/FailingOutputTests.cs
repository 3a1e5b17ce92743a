/*
 * Plays tiny scenes headless while the data folder, settings file, log, dump or standard output
 * cannot be used, and checks the exit code and the message. OneScene wraps a scene-building lambda
 * as a game setup, which goes with command-line options to InProcess.Run, or straight to
 * GameRunner.Run when the output writer itself has to throw. In these tests exit code 2 means
 * refused before the game started, and 1 means something failed once it was running. Failures of
 * the second sort are caused by behaviours inside the scene, because their paths must still look
 * usable when the options are checked.
 */
using Desktop;
using Engine;

namespace Desktop.Tests;

/// <summary>Runs whose data folder, log or standard output fails: nothing crashes and nothing lost goes untold.</summary>
public sealed class FailingOutputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees files left by another.
    /// </summary>
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private sealed class OneScene(Action<SceneBuild> build) : IGameSetup
    {
        /// <summary>
        /// Launch loads no scene, so the choice of the first one is left to the runner.
        /// </summary>
        public void Register(GameEngine engine) => engine.Scenes.Register(new CodeScene("Only", build));
        public void Launch(GameEngine engine, LaunchOptions options) { }
    }

    /// <summary>Takes the data folder away, then saves: as a disk that fills up or goes read-only would.</summary>
    private sealed class LoseTheFolderThenSave : Behaviour
    {
        protected override void Start()
        {
            var folder = Path.GetDirectoryName(Engine.Settings.FilePath)!;
            Directory.Delete(folder, recursive: true);
            // A plain file now has the folder's name, so saving cannot succeed by creating the
            // folder again.
            File.WriteAllText(folder, "in the way");
            Engine.Settings.SetInt("level", 4);
            Engine.Settings.Save();
        }
    }

    /// <summary>
    /// The TextWriter overloads not overridden here end up in Write(char), so they throw too. The
    /// message matters: the log is searched for it.
    /// </summary>
    private sealed class ThrowingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("Broken pipe");
        public override void Write(string? value) => throw new IOException("Broken pipe");
        public override void WriteLine(string? value) => throw new IOException("Broken pipe");
    }

    private sealed class Say : Behaviour
    {
        protected override void Update()
        {
            // A line every tenth frame gives a run of 30 frames output both early and late.
            if (Time.FrameCount % 10 == 0) Log.Info($"frame {Time.FrameCount}");
        }
    }

    /// <summary>
    /// The lambda makes a new Talker each time a scene is built, so tests sharing this setup share
    /// no game object.
    /// </summary>
    private static readonly OneScene Empty = new(b => b.Roots.Add(new GameObject("Talker").With<Say>()));

    [Theory]
    [InlineData("file", "is a regular file; expected a directory or a new path")]
    [InlineData("settings is a directory", "is a directory; expected a regular file or nothing")]
    [InlineData("settings it may not read", "settings.json': permission denied")]
    public void Run_DataFolderItCannotUse_Exits2NamingIt(string what, string problem)
    {
        var data = dir.File("data");
        var settings = Path.Combine(data, SettingsStore.FileName);
        if (what == "file") File.WriteAllText(data, "x");
        else if (what == "settings is a directory") Directory.CreateDirectory(settings);
        else
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(settings, "{\"level\": 5}");
            Engine.Tests.Storage.AsAnotherUser.Unreadable(settings);
        }
        // Root can read a file whatever its permission bits say, so the permission case only shows
        // under an ordinary user.
        var (code, _, stderr) = Engine.Tests.Storage.AsAnotherUser.Run(() => InProcess.Run(Empty, "--headless", "--frames", "1", "--data-dir", data));
        // nothing it could not read is replaced
        if (what == "settings it may not read") Assert.Equal("{\"level\": 5}", File.ReadAllText(settings));
        Assert.Equal(2, code);
        Assert.Contains(data, stderr);
        Assert.Contains(problem, stderr);
        // Exactly one line: a stack trace would fail here.
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Run_SaveFailsDuringTheRun_Exits1SayingProgressWasNotSaved()
    {
        var setup = new OneScene(b => b.Roots.Add(new GameObject("S").With<LoseTheFolderThenSave>()));
        var (code, stdout, stderr) = InProcess.Run(setup, "--headless", "--frames", "3", "--data-dir", dir.File("data"));
        // The run itself went ahead, so this is 1 and not 2. The failure is told twice, in the log
        // on standard output and as the closing error.
        Assert.Equal(1, code);
        Assert.Contains("could not save", stdout);
        Assert.StartsWith($"error: settings: progress could not be saved to '{Path.Combine(dir.File("data"), SettingsStore.FileName)}'", stderr);
    }

    [Fact]
    public void Run_LogFileOnADeviceThatIsAlwaysFull_IsRefusedBeforeTheRun()
    {
        // Where the system has no such device, the test ends here without checking anything.
        if (!File.Exists("/dev/full")) return;
        var (code, stdout, stderr) = InProcess.Run(Empty, "--headless", "--frames", "30", "--data-dir", dir.File("data"), "--log", "/dev/full");
        Assert.Equal(2, code);
        // Talker would have logged within 30 frames, so empty output shows that no game ran.
        Assert.Equal("", stdout);
        Assert.Equal("error: --log: '/dev/full' is not a regular file (a device, FIFO or socket); expected a new path or a file", stderr.TrimEnd());
    }

    [Fact]
    public void Run_StandardOutputFails_TheLogFileStillGetsEverything()
    {
        var stderr = new StringWriter();
        int code = GameRunner.Run(["--headless", "--frames", "30", "--data-dir", dir.File("data"), "--log", dir.File("run.log"),
            "--dump", dir.File("d.json")], Empty, new ThrowingWriter(), stderr);
        // Losing standard output alone does not fail the run, since the log file and the dump were
        // still written.
        Assert.Equal(0, code);
        var log = File.ReadAllText(dir.File("run.log"));
        Assert.Contains("Log: standard output failed (Broken pipe)", log);
        // Frame 20 comes after the first failed write, so logging to the file went on past it.
        Assert.Contains("frame 20", log);
        Assert.True(File.Exists(dir.File("d.json")));
    }

    /// <summary>
    /// .NET has no managed call that makes a FIFO; the C function returns 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("directory")]
    public void Run_DumpOntoSomethingThatIsNoFile_Exits2AtStart_AndLeavesItAsItWas(string what)
    {
        var dump = dir.File("d.json");
        switch (what)
        {
            // 0x1b6 is octal 666, read and write for everyone before the umask; C# has no octal
            // literals.
            case "fifo": Assert.Equal(0, Mkfifo(dump, 0x1b6)); break;
            case "device": File.CreateSymbolicLink(dump, "/dev/null"); break;
            case "directory": Directory.CreateDirectory(dump); break;
        }
        var (code, stdout, stderr) = InProcess.Run(Empty, "--headless", "--frames", "1", "--data-dir", dir.File("data"), "--dump", dump);
        Assert.Equal(2, code);
        Assert.StartsWith($"error: --dump: '{dump}' is ", stderr);
        Assert.Equal("", stdout);   // refused before the game started
        Assert.NotEqual(FileKindOf.Regular, FileKind.Of(dump));
        // Had the dump been moved into place over the link, the link would be gone although
        // /dev/null was untouched.
        if (what == "device") Assert.Equal("/dev/null", new FileInfo(dump).LinkTarget);
    }

    /// <summary>Puts a directory where the dump is to go, as another program might while the game runs.</summary>
    private sealed class BlockTheDump : Behaviour
    {
        public string Path = "";
        /// <summary>
        /// Start runs after the options were checked, so the path was still free then and only the
        /// final write meets the directory.
        /// </summary>
        protected override void Start() => Directory.CreateDirectory(Path);
    }

    [Fact]
    public void Run_DumpThroughASymlink_ReplacesItsTarget_AndAFailedDumpLeavesNoTemporaryFile()
    {
        var target = dir.Write("target.json", "old");
        var link = dir.File("link.json");
        File.CreateSymbolicLink(link, target);
        Assert.Equal(0, InProcess.Run(Empty, "--headless", "--frames", "1", "--data-dir", dir.File("data"), "--dump", link).code);
        // The link must survive: the new content belongs in the file it points to.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Contains("\"objects\"", File.ReadAllText(target));

        var blocked = dir.File("blocked.json");
        var setup = new OneScene(b => b.Roots.Add(new GameObject("B").With<BlockTheDump>(x => x.Path = blocked)));
        var (code, _, stderr) = InProcess.Run(setup, "--headless", "--frames", "2", "--data-dir", dir.File("data"), "--dump", blocked);
        Assert.Equal(1, code);
        Assert.StartsWith("error: --dump: cannot write", stderr);
        // Only the top level is searched, which is where the blocked dump's own directory lies.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp*"));
    }
}
