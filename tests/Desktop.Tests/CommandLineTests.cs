/*
 * Checks how arguments become LaunchOptions and how wrong ones are reported. The two tables send
 * each line through Split to CommandLine.Parse: good lines are judged by a predicate on the
 * result, bad ones by the message of the CommandLineException. Other tests run the whole program
 * in this process and look at the exit code and both outputs. One test walks CommandLine.Options
 * and holds the README, the usage text and the error to the same wording, so a new option needs
 * its README row as well.
 */
using Desktop;
using Engine;

namespace Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each entry pairs a command line with a predicate, which an InlineData attribute can't hold
    /// because its arguments must be constants. Some predicates also check that a neighbour stays
    /// unset: "--scene 3" fills SceneIndex and leaves SceneName null, "--scene Menu" the reverse.
    /// "--autodrive" works with or without a value, and "--ad-policy -1" shows that a value may
    /// start with a minus.
    /// </summary>
    public static TheoryData<string, Func<LaunchOptions, bool>> Good => new()
    {
        { "", o => !o.Headless && o.Frames is null && o.FrameDelta == LaunchOptions.DefaultFrameDelta },
        { "--headless --frames 10", o => o.Headless && o.Frames == 10 },
        { "--headless --frames 0", o => o.Frames == 0 },
        { "--headless --seconds 2.5", o => o.Seconds == 2.5 },
        { "--headless --frames=5 --fixed-dt=0.02", o => o.Frames == 5 && o.FixedDelta == 0.02f && o.FrameDelta == 0.02f },
        { "--headless --bench-frames 100", o => o.BenchFrames == 100 && o.Frames is null },
        { "--scene 3", o => o.SceneIndex == 3 && o.SceneName is null },
        { "--scene Menu", o => o.SceneName == "Menu" && o.SceneIndex is null },
        { "--level 4 --autodrive", o => o.Level == 4 && o.Autodrive && !o.AutodriveKeys },
        { "--autodrive keys --level 2", o => o.Autodrive && o.AutodriveKeys && o.Game.AutodriveKeys && o.Level == 2 },
        { "--autodrive=keys", o => o.Autodrive && o.AutodriveKeys },
        { "--lang zh-CN", o => o.Language == "zh-CN" },
        { "--lang en", o => o.Language == "en" },
        { "--lang 1", o => o.Language == "1" },
        { "--lang en_US.UTF-8", o => o.Language == "en_US.UTF-8" },
        { "--lang ZH_tw.UTF-8@stroke", o => o.Language == "ZH_tw.UTF-8@stroke" },
        { "--lang zh-Hans-CN", o => o.Language == "zh-Hans-CN" },
        { "--lang 13", o => o.Language == "13" },
        { "--lang 0", o => o.Language == "0" },
        { "-h", o => o.Help },
        { "--ad-policy -1", o => o.AdPolicy == -1 },
        { "--ad-policy 3", o => o.AdPolicy == 3 },
        { "--no-video --ad-test-panels", o => o.NoVideo && o.AdTestPanels && o.Game.AdTestPanels },
        { "--platform android", o => o.Platform == RuntimePlatform.Android },
        { "--platform desktop", o => o.Platform == RuntimePlatform.Desktop },
        { "--script s.txt --data-dir d --dump out.json --log run.log", o => o.ScriptFile == "s.txt" && o.DataDir == "d" && o.DumpFile == "out.json" && o.LogFile == "run.log" },
        { "--screenshot shot.PNG --fullscreen", o => o.ScreenshotFile == "shot.PNG" && o.Fullscreen },
        { "--help", o => o.Help },
        { "--version --headless", o => o.ShowVersion && !o.Help },
        { "--headless --help", o => o.Help },
        { "--check-screenshot a.png", o => o.CheckScreenshotFile == "a.png" },
    };

    [Theory, MemberData(nameof(Good))]
    public void Parse_GoodOptions_AreStored(string line, Func<LaunchOptions, bool> check)
    {
        var o = CommandLine.Parse(Split(line));
        Assert.True(check(o), $"{line} gave {o}");
    }

    /// <summary>
    /// The second text must occur in the message. NaN and Infinity parse as numbers, and NaN fails
    /// every comparison, so a test for "&lt;= 0" alone would let it through. "+1" and "01" would
    /// parse as 1 but are refused, and 14 is one past the highest language number the good table
    /// accepts. "--dump --headless" must not take the next option for a file name. A bare
    /// "--headless" is refused, while the good table pairs it with a length such as --frames. "-h"
    /// counts as a second "--help".
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("frames", "'frames'")]
    [InlineData("--headless --frames", "--frames")]
    [InlineData("--headless --frames -1", "--frames")]
    [InlineData("--headless --frames ten", "--frames")]
    [InlineData("--headless --frames 1.5", "--frames")]
    [InlineData("--headless --seconds 0", "--seconds")]
    [InlineData("--headless --seconds NaN", "--seconds")]
    [InlineData("--headless --frames 1 --fixed-dt 0", "--fixed-dt")]
    [InlineData("--headless --frames 1 --fixed-dt 2", "--fixed-dt")]
    [InlineData("--headless --seconds 1 --fixed-dt 1e-30", "--fixed-dt")]   // would never end
    [InlineData("--headless --frames 1 --fixed-dt 1,5", "--fixed-dt")]
    [InlineData("--scene -2", "--scene")]
    [InlineData("--scene=", "--scene")]
    [InlineData("--level 0", "--level")]
    [InlineData("--ad-policy x", "--ad-policy")]
    [InlineData("--lang english!", "--lang")]
    [InlineData("--lang e", "--lang")]
    [InlineData("--lang -1", "--lang")]
    [InlineData("--lang 999999999", "--lang")]
    [InlineData("--lang 14", "--lang")]
    [InlineData("--lang +1", "--lang")]
    [InlineData("--lang 01", "--lang")]
    [InlineData("--lang abc", "--lang")]       // no language the host has texts for: not quietly English
    [InlineData("--lang NaN", "--lang")]
    [InlineData("--lang xx_YY", "--lang")]
    [InlineData("--lang fr_FR.UTF-8", "--lang")]
    [InlineData("--lang C", "--lang")]
    [InlineData("--lang en_", "--lang")]
    [InlineData("--platform ios", "--platform")]
    [InlineData("--platform Android", "--platform")]
    [InlineData("--headless --frames 1 --fixed-dt 0.00005", "--fixed-dt")]
    [InlineData("--headless --seconds Infinity", "--seconds")]
    // every option at most once, a flag as much as a value
    [InlineData("--scene 3 --scene Menu", "--scene: given more than once")]
    [InlineData("--headless --frames 1 --frames 2", "--frames: given more than once")]
    [InlineData("--headless --frames 1 --headless", "--headless: given more than once")]
    [InlineData("--help -h", "--help: given more than once")]
    [InlineData("--log a.log --log=b.log", "--log: given more than once")]
    [InlineData("--bench-frames 0", "--bench-frames")]
    [InlineData("--dump --headless", "--dump")]
    [InlineData("--autodrive=yes", "--autodrive")]
    [InlineData("--headless", "--headless")]
    [InlineData("--headless --frames 1 --screenshot a.png", "--screenshot")]
    [InlineData("--screenshot a.jpg", "--screenshot")]
    public void Parse_WrongOptionOrValue_ThrowsOneLineNamingIt(string line, string named)
    {
        // Assert.Throws wants exactly this exception type, so a FormatException or
        // OverflowException escaping from number parsing fails the case.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(Split(line)));
        Assert.Contains(named, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Run_WrongOption_PrintsOneErrorLineAndExits2()
    {
        var (code, stdout, stderr) = InProcess.Run("--headless", "--frames", "x");
        Assert.Equal(2, code);
        // The whole line is pinned: option, expected range and the value as given. Nothing may go
        // to standard output.
        Assert.Equal("error: --frames: expected an integer >= 0, got 'x'", stderr.TrimEnd());
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Run_CheckScreenshotOfAMissingFile_Exits2NamingTheOption()
    {
        // A fresh GUID makes sure that no such file exists.
        var (code, _, stderr) = InProcess.Run("--check-screenshot", Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".png"));
        Assert.Equal(2, code);
        Assert.StartsWith("error: --check-screenshot: ", stderr);
    }

    [Fact]
    public void Run_Help_PrintsEveryOptionAndExits0()
    {
        var (code, stdout, _) = InProcess.Run("--help");
        Assert.Equal(0, code);
        // The names are written out here instead of taken from CommandLine.Options, so an option
        // dropped from that table still fails the test.
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--fixed-dt", "--scene", "--level", "--autodrive", "--script",
                     "--data-dir", "--lang", "--ad-policy", "--platform", "--screenshot", "--dump", "--log", "--fullscreen", "--bench-frames", "--help" })
            Assert.Contains(option, stdout);
    }

    [Fact]
    public void HelpAndReadme_StateEachOptionsRange_AsTheErrorsDo()
    {
        var readme = File.ReadAllLines(Path.Combine(RepoPaths.Root, "README.md"));
        var (_, usage, _) = InProcess.Run("--help");
        foreach (var option in CommandLine.Options)
        {
            // Exactly one README row must start with the option's name. The prefix has no closing
            // backtick, so a value may follow the name in the row, but an option whose name begins
            // another's would match two rows and fail.
            var row = Assert.Single(readme, l => l.StartsWith($"| `{option.Name}", StringComparison.Ordinal));
            Assert.Contains(option.Name, usage);
            // A flag takes no value, so it has no range to compare.
            if (option.IsFlag) continue;
            // Backticks are taken out first, so the README may set parts of the range as code.
            Assert.Contains(option.Expects, row.Replace("`", "", StringComparison.Ordinal));
            Assert.Contains($"({option.Value}: {option.Expects})", usage);
            // and the error for a value outside it says the same
            var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse([option.Name + "=--"]));
            // The value is joined with "=" so that "--" reads as a value and not as an option.
            // Every option with a value has to refuse it, a new one included.
            Assert.Equal($"{option.Name}: expected {option.Expects}, got '--'", e.Message);
        }
    }

    [Fact]
    public void Run_ArgumentWithControlCharacters_IsShownEscapedInTheError()
    {
        var (code, _, stderr) = InProcess.Run("--bogus\u001b[2J\u202e");
        Assert.Equal(2, code);
        Assert.Equal("error: unknown option '--bogus\\x1b[2J\\u202e' (see --help)", stderr.TrimEnd());
    }

    /// <summary>
    /// Splits on spaces with no quoting, so a value in the tables can't contain a space. The empty
    /// line gives no arguments at all, which is the defaults case.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
