/*
 * Crosses six path options with many kinds of path and checks that each pair is accepted or
 * refused as the table says. For every option Make prepares the path, RunWith runs the game on it
 * in this process, and the letter at the option's index gives the verdict. The constructor saves
 * progress before each case, since xUnit makes a new instance for each, and that file must read
 * the same after every run. A last test covers what a refused script's error may quote.
 */
using System.Runtime.InteropServices;
using Desktop;
using Engine;

namespace Desktop.Tests;

/// <summary>Every path option through the one path check: a table of what the path is against each
/// option. Nothing may hang (a FIFO), run away (a device), or write over the settings.</summary>
public sealed class CommandLinePathTests : IDisposable
{
    private readonly TempDir dir = new();
    private string Data => dir.File("data");
    private string Settings => Path.Combine(Data, SettingsStore.FileName);
    private const string Progress = "{\"level\": 5}";

    public CommandLinePathTests()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Settings, Progress);
    }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The order is the key to the table's strings: the letter at index i belongs to Options[i]. In
    /// "raaara" a new path is refused for --script (0) and --check-screenshot (4), which need a
    /// file to read, and accepted for the four others. Adding or moving an option means editing
    /// every string.
    /// </summary>
    private static readonly string[] Options = ["--script", "--log", "--dump", "--screenshot", "--check-screenshot", "--data-dir"];

    // For each kind of path, per option in the order above: a = accepted, r = refused (exit 2, one line naming the option).
    [Theory]
    [InlineData("new path", "raaara")]
    [InlineData("new path in a missing folder", "rrrrra")]
    [InlineData("text file", "aaaaar")]
    [InlineData("file that is no text", "raaaar")]
    [InlineData("file over 1 MiB", "raaaar")]
    [InlineData("fifo", "rrrrrr")]
    [InlineData("device", "rrrrrr")]
    [InlineData("link to a device", "rrrrrr")]
    [InlineData("directory", "rrrrra")]
    [InlineData("the settings file", "rrrrrr")]
    [InlineData("a link to the settings file", "rrrrrr")]
    [InlineData("a hard link to the settings file", "rrrrrr")]
    [InlineData("the settings folder's lock file", "rrrrra")]
    [InlineData("an aside copy to be", "rrrrra")]
    public async Task PathOption_EachKindOfPath_IsAcceptedOrRefusedWithOneLine(string kind, string expected)
    {
        for (int i = 0; i < Options.Length; i++)
        {
            var option = Options[i];
            var path = Make(kind, i);
            // The run goes to a pool thread so that a blocked open can't block the test itself:
            // WhenAny returns after 30 seconds at the latest, and the assert then names the option
            // and kind. Awaiting run afterwards yields its result or rethrows its exception.
            var run = Task.Run(() => RunWith(option, path));
            Assert.True(run == await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))), $"{option} {kind}: the run hung");
            var (code, stderr) = await run;
            if (expected[i] == 'r')
            {
                Assert.True(code == 2, $"{option} {kind}: exit {code}, {stderr}");
                Assert.StartsWith($"error: {option}: ", stderr);
                Assert.Single(stderr.TrimEnd().Split('\n'));
            }
            // accepted: the run went on (a picture that is no PNG fails its check, exit 1)
            else Assert.True(code is 0 or 1, $"{option} {kind}: exit {code}, {stderr}");
            // Checked after accepted runs too, not only after refusals.
            Assert.Equal(Progress, File.ReadAllText(Settings));
        }
    }

    /// <summary>
    /// Makes what the kind describes and returns its path. The index gives each option its own
    /// file, p0.png to p5.png, so that what one run writes isn't the next one's input. Kinds that
    /// return early hand every option the same path.
    /// </summary>
    private string Make(string kind, int i)
    {
        var path = dir.File($"p{i}.png");
        switch (kind)
        {
            case "new path": break;
            case "new path in a missing folder": path = dir.File(Path.Combine("nowhere", "p.png")); break;
            case "text file": File.WriteAllText(path, "0.5 key Enter\n"); break;
            // Starts like a PNG but is neither text nor a whole picture: it holds zero bytes, and
            // 0xff and 0xfe never occur in valid UTF-8.
            case "file that is no text": File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0xff, 0xfe]); break;
            // The first line is a valid script line of 14 bytes, so with the 1,048,576 hashes the
            // file is 14 bytes over 1 MiB and only its size can be at fault.
            case "file over 1 MiB": File.WriteAllText(path, "0.5 key Enter\n" + new string('#', 1 << 20)); break;
            // 0x1b6 is octal 0666, read and write for everybody before the umask; C# has no octal
            // literals.
            case "fifo": Assert.Equal(0, Mkfifo(path, 0x1b6)); break;   // opening it would block for ever
            case "device": return "/dev/zero";                          // reading it would never end
            case "link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "directory": Directory.CreateDirectory(path); break;
            case "the settings file": return Settings;
            case "a link to the settings file": File.CreateSymbolicLink(path, Settings); break;
            // A hard link has a name of its own and no target to resolve, so comparing paths can't
            // reveal that it is the settings file.
            case "a hard link to the settings file": Assert.Equal(0, Link(Settings, path)); break;
            case "the settings folder's lock file": return Settings + ".lock";
            // Nothing is created here, so the name alone has to get it refused.
            case "an aside copy to be": return Settings + ".corrupt-20300101-000000";
        }
        return path;
    }

    /// <summary>
    /// Runs the game with the one option set and returns its exit code and error text. Most options
    /// go in as a LaunchOptions record, past the command line's parser, while --check-screenshot
    /// goes in as arguments.
    /// </summary>
    private (int code, string stderr) RunWith(string option, string path)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        if (option == "--check-screenshot")
            return (GameRunner.Run(["--check-screenshot", path, "--data-dir", Data], new DemoSetup(), stdout, stderr), stderr.ToString());
        // --screenshot needs a window on the command line; the check comes first all the same.
        var o = new LaunchOptions { Headless = true, Frames = 1, DataDir = Data };
        // Only the option under test changes in the copy. The last arm is --data-dir, the one
        // option left, and it replaces the Data folder set above.
        o = option switch
        {
            "--script" => o with { ScriptFile = path },
            "--log" => o with { LogFile = path },
            "--dump" => o with { DumpFile = path },
            "--screenshot" => o with { ScreenshotFile = path },
            _ => o with { DataDir = path },
        };
        return (GameRunner.Run(o, new DemoSetup(), stdout, stderr), stderr.ToString());
    }

    [Theory]
    // what the script file holds, a text the error must carry, a text it must never carry
    [InlineData("root:$6$s3cretHash:19000:0:99999:7:::\nbin:*:19000\n", ":1: expected a line starting with a time", "s3cret")]
    [InlineData("\u0000\u0001hidden\u0002", "not a text file", "hidden")]
    [InlineData("1 key Enter\n2 jump over\n3 key Secret\n", ":2: unknown action 'jump'", "Secret")]
    public void Script_Refused_NamesTheOption_AndQuotesNoMoreThanTheOffendingLine(string content, string said, string never)
    {
        var script = dir.Write("s.txt", content);
        var (code, _, stderr) = InProcess.Run("--headless", "--frames", "1", "--data-dir", Data, "--script", script);
        Assert.Equal(2, code);
        Assert.StartsWith($"error: --script: {script}", stderr);
        Assert.Contains(said, stderr);
        Assert.DoesNotContain(never, stderr);
    }

    /// <summary>
    /// Both libc calls return 0 on success, which Make asserts, so a failed setup isn't taken for a
    /// refused path.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);

    [DllImport("libc", EntryPoint = "link")]
    private static extern int Link(string existing, string made);
}
