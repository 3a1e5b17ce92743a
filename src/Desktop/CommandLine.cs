using System.Globalization;
using Engine;

namespace Desktop;

/// <summary>
/// Parses the player's command line into <see cref="LaunchOptions"/>, by one rule for every
/// option: it is in <see cref="Options"/>, given at most once, its value (the next argument or
/// after '=') within its documented range. Anything else throws <see cref="CommandLineException"/>
/// with one line naming the option and what it expected. A new option is one more entry in the table.
/// </summary>
public static class CommandLine
{
    /// <summary>Below a tenth of a millisecond a run of --seconds would take longer than anyone waits.</summary>
    public const float MinFrameDelta = 0.0001f;
    public const float MaxFrameDelta = 1f;

    /// <summary>Every option, in the order --help lists them.</summary>
    internal static readonly IReadOnlyList<CommandLineOption> Options =
    [
        CommandLineOption.Flag("--headless", "run without a window, unpaced, at a fixed delta (needs --frames or --seconds)", o => o with { Headless = true }),
        new("--frames", "N", "an integer >= 0", "stop after N frames", (o, v) => o with { Frames = Int(v, 0) }),
        new("--seconds", "S", "a number > 0", "stop after S seconds of the run's real clock",
            (o, v) => o with { Seconds = Number(v, double.Epsilon, double.MaxValue) }),
        new("--fixed-dt", "S", $"a number from {MinFrameDelta.ToString(CultureInfo.InvariantCulture)} to 1", "feed every frame a delta of S seconds (headless default 1/60)",
            (o, v) => o with { FixedDelta = (float)Number(v, MinFrameDelta, MaxFrameDelta) }),
        new("--scene", "N|NAME", "a build index >= 0 or a scene name", "start in the scene with this build index or name", Scene),
        new("--level", "N", "an integer >= 1, a level the game has", "start level N", (o, v) => o with { Level = Int(v, 1) }),
        CommandLineOption.Optional("--autodrive", ["keys"], "the computer drives the player's vehicle (keys: on the keyboard, as a person)",
            (o, word) => o with { Autodrive = true, AutodriveKeys = word == "keys" }),
        new("--script", "FILE", "a text file of at most 1 MiB", "play timed input from FILE (see README)", (o, v) => o with { ScriptFile = v }),
        new("--data-dir", "DIR", "a directory or a new path", "keep the settings in DIR instead of the user's data folder", (o, v) => o with { DataDir = v }),
        new("--lang", "CODE", Host.HostLanguage.Expected, "the language code the host reports", Language),
        new("--ad-policy", "N", "an integer", "the advertising policy the host answers", (o, v) => o with { AdPolicy = Int(v, int.MinValue) }),
        CommandLineOption.Flag("--no-video", "the host has no rewarded video: every request fails", o => o with { NoVideo = true }),
        CommandLineOption.Flag("--ad-test-panels", "show the host bridge's test panels (a developer's round trips)", o => o with { AdTestPanels = true }),
        new("--platform", "P", "android or desktop", "the platform the game believes it runs on", Platform),
        new("--screenshot", "FILE", "a new path or a file, ending in .png", "save the last frame as a PNG (window only)", Screenshot),
        new("--dump", "FILE", "a new path or a file", "write the scene's objects as JSON at the end of the run (see README)", (o, v) => o with { DumpFile = v }),
        new("--log", "FILE", "a new path or a file", "write the log to FILE as well as to standard output", (o, v) => o with { LogFile = v }),
        CommandLineOption.Flag("--fullscreen", "start fullscreen (F11 or Alt+Enter toggles)", o => o with { Fullscreen = true }),
        new("--bench-frames", "N", "an integer >= 1", "after 60 warm-up frames, time N frames and print a frame-time report",
            (o, v) => o with { BenchFrames = Int(v, 1) }),
        new("--check-screenshot", "F", "a PNG file", "only check that the PNG F is not blank (exit 0) or blank (exit 1)",
            (o, v) => o with { CheckScreenshotFile = v }),
        CommandLineOption.Flag("--version", "print the game's version", o => o with { ShowVersion = true }),
        CommandLineOption.Flag("--help", "show this text", o => o with { Help = true }) with { Alias = "-h" },
    ];

    /// <summary>Thrown by an option's reading for a value outside its range; the parser words the error.</summary>
    private sealed class OutOfRange : Exception;

    /// <summary>The text of --help, made from <see cref="Options"/>.</summary>
    public static string Usage { get; } =
        "Usage: truckgame [options]   (each option at most once)\n" + string.Join("\n", Options.Select(o => o.UsageLine));

    /// <summary>Reads the options in order, then checks the ones that only make sense together.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var line = new CommandLineArguments(args);
        var given = new HashSet<string>(StringComparer.Ordinal);
        while (line.MoveNext())
        {
            var option = Options.FirstOrDefault(x => x.Name == line.Name || x.Alias == line.Name)
                ?? throw new CommandLineException($"unknown option '{line.Name}' (see --help)");
            // Two values for one option is a slip, not a choice: neither is taken silently.
            if (!given.Add(option.Name)) throw new CommandLineException($"{option.Name}: given more than once");
            if (option.Words is { } words) o = option.Apply(o, line.OptionalWord([.. words]) ?? "");
            else if (option.IsFlag)
            {
                line.Flag();
                o = option.Apply(o, "");
            }
            else
            {
                var v = line.Value(option.Expects);
                // "--dump --headless" is a forgotten value, not a file named "--headless".
                bool forgotten = v.Length == 0 || v.Contains('\0') || v.StartsWith("--", StringComparison.Ordinal);
                try { o = forgotten ? throw new OutOfRange() : option.Apply(o, v); }
                catch (OutOfRange) { throw new CommandLineException($"{option.Name}: expected {option.Expects}, got '{v}'"); }
            }
        }
        return CheckTogether(o);
    }

    private static LaunchOptions Scene(LaunchOptions o, string v)
    {
        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return o with { SceneIndex = index };
        if (v.StartsWith('-')) throw new OutOfRange();
        return o with { SceneName = v };
    }

    private static LaunchOptions Language(LaunchOptions o, string v)
    {
        // The same reading the host makes of it, so every form the host maps is taken here.
        if (!Host.HostLanguage.TryParse(v, out _, out _)) throw new OutOfRange();
        return o with { Language = v };
    }

    private static LaunchOptions Platform(LaunchOptions o, string v) => o with
    {
        Platform = v switch
        {
            "android" => RuntimePlatform.Android,
            "desktop" => RuntimePlatform.Desktop,
            _ => throw new OutOfRange(),
        },
    };

    private static LaunchOptions Screenshot(LaunchOptions o, string v)
    {
        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new OutOfRange();
        return o with { ScreenshotFile = v };
    }

    /// <summary>Options that contradict or need each other; --help, --version and --check-screenshot run nothing else.</summary>
    private static LaunchOptions CheckTogether(LaunchOptions o)
    {
        if (o.Help || o.ShowVersion || o.CheckScreenshotFile != null) return o;
        if (o.Headless && o.ScreenshotFile != null)
            throw new CommandLineException("--screenshot: needs a window; drop --headless");
        if (o.Headless && o.Frames is null && o.Seconds is null && o.BenchFrames is null)
            throw new CommandLineException("--headless: needs --frames N or --seconds S, a headless run has no window to close");
        return o;
    }

    private static int Int(string v, int min) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min ? n : throw new OutOfRange();

    private static double Number(string v, double min, double max) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && double.IsFinite(x) && x >= min && x <= max
            ? x : throw new OutOfRange();
}
