using System.Globalization;
using Engine;

namespace Desktop;

/// <summary>
/// Parses the player's command line into <see cref="LaunchOptions"/>. Options take their value as
/// the next argument or after '='; a later option wins over an earlier one. Anything wrong throws
/// <see cref="CommandLineException"/> with one line naming the option and what it expected.
/// </summary>
public static partial class CommandLine
{
    public const string Usage = """
        Usage: truckgame [options]
          --headless            run without a window, unpaced, at a fixed delta (needs --frames or --seconds)
          --frames N            stop after N frames
          --seconds S           stop after S seconds of the run's real clock
          --fixed-dt S          feed every frame a delta of S seconds (headless default 1/60)
          --scene N|NAME        start in the scene with this build index or name
          --level N             start level N (from 1)
          --autodrive [keys]    the computer drives the player's vehicle (keys: on the keyboard, as a person)
          --script FILE         play timed input from FILE (see README)
          --data-dir DIR        keep the settings in DIR instead of the user's data folder
          --lang CODE           language code the host reports (its number, or en, zh, zh-CN...)
          --ad-policy N         advertising policy the host answers
          --no-video            the host has no rewarded video: every request fails
          --ad-test-panels      show the host bridge's test panels (a developer's round trips)
          --platform P          android or desktop: the platform the game believes it runs on
          --screenshot FILE     save the last frame as a PNG (window only)
          --dump FILE           write the scene's objects as JSON at the end of the run (see README)
          --log FILE            write the log to FILE as well as to standard output
          --fullscreen          start fullscreen (F11 or Alt+Enter toggles)
          --bench-frames N      after 60 warm-up frames, time N frames and print a frame-time report
          --check-screenshot F  only check that the PNG F is not blank (exit 0) or blank (exit 1)
          --version             print the game's version
          --help                show this text
        """;

    public const float MinFrameDelta = 0.0001f;

    /// <summary>Reads the options in order, then checks the ones that only make sense together.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var line = new CommandLineArguments(args);
        while (line.MoveNext())
        {
            o = RunOption(o, line) ?? GameOption(o, line) ?? FileOption(o, line)
                ?? throw new CommandLineException($"unknown option '{line.Name}' (see --help)");
        }
        return CheckTogether(o);
    }

    /// <summary>How the run goes: window or not, how long, at what delta, measured or not.</summary>
    private static LaunchOptions? RunOption(LaunchOptions o, CommandLineArguments line)
    {
        string name = line.Name;
        switch (name)
        {
            case "--headless": line.Flag(); return o with { Headless = true };
            case "--fullscreen": line.Flag(); return o with { Fullscreen = true };
            case "--help": case "-h": line.Flag(); return o with { Help = true };
            case "--version": line.Flag(); return o with { ShowVersion = true };
            case "--frames": return o with { Frames = Int(name, line.Value("a number of frames"), 0, "an integer >= 0") };
            case "--bench-frames": return o with { BenchFrames = Int(name, line.Value("a number of frames"), 1, "an integer >= 1") };
            case "--seconds":
            {
                var v = line.Value("a number of seconds");
                if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
                    throw new CommandLineException($"{name}: expected a number of seconds > 0, got '{v}'");
                return o with { Seconds = s };
            }
            case "--fixed-dt":
            {
                var v = line.Value("a frame delta in seconds");
                // Below a tenth of a millisecond a run of --seconds would take longer than anyone waits.
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !float.IsFinite(dt) || dt < MinFrameDelta || dt > 1)
                    throw new CommandLineException($"{name}: expected a frame delta in seconds, from {MinFrameDelta.ToString(CultureInfo.InvariantCulture)} to 1, got '{v}'");
                return o with { FixedDelta = dt };
            }
            default: return null;
        }
    }

    /// <summary>What the game and its host start with: scene, level, driver, language, policy, platform.</summary>
    private static LaunchOptions? GameOption(LaunchOptions o, CommandLineArguments line)
    {
        string name = line.Name;
        switch (name)
        {
            case "--autodrive": return o with { Autodrive = true, AutodriveKeys = line.OptionalWord("keys") != null };
            case "--no-video": line.Flag(); return o with { NoVideo = true };
            case "--ad-test-panels": line.Flag(); return o with { AdTestPanels = true };
            case "--level": return o with { Level = Int(name, line.Value("a level number"), 1, "a level number >= 1") };
            case "--ad-policy": return o with { AdPolicy = Int(name, line.Value("a policy number"), int.MinValue, "an integer") };
            case "--scene":
            {
                var v = line.Value("a scene build index or name");
                if (v.Length == 0) throw new CommandLineException($"{name}: expected a scene build index or name, got ''");
                return int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                    ? o with { SceneIndex = index, SceneName = null }
                    : v.StartsWith('-') ? throw new CommandLineException($"{name}: expected a scene build index >= 0 or a name, got '{v}'")
                    : o with { SceneName = v, SceneIndex = null };
            }
            case "--lang":
            {
                var v = line.Value("a language code");
                // The same reading the host makes of it, so every form the host maps is taken here.
                if (!Host.HostLanguage.TryParse(v, out _, out var error)) throw new CommandLineException(error!);
                return o with { Language = v };
            }
            case "--platform":
            {
                var v = line.Value("android or desktop");
                return o with
                {
                    Platform = v.ToLowerInvariant() switch
                    {
                        "android" => RuntimePlatform.Android,
                        "desktop" => RuntimePlatform.Desktop,
                        _ => throw new CommandLineException($"{name}: expected android or desktop, got '{v}'"),
                    },
                };
            }
            default: return null;
        }
    }

    /// <summary>Files the run reads or writes.</summary>
    private static LaunchOptions? FileOption(LaunchOptions o, CommandLineArguments line)
    {
        string name = line.Name;
        return name switch
        {
            "--script" => o with { ScriptFile = Path(name, line.Value("a script file")) },
            "--data-dir" => o with { DataDir = Path(name, line.Value("a directory")) },
            "--screenshot" => o with { ScreenshotFile = Path(name, line.Value("a PNG file name")) },
            "--dump" => o with { DumpFile = Path(name, line.Value("a file name")) },
            "--log" => o with { LogFile = Path(name, line.Value("a file name")) },
            "--check-screenshot" => o with { CheckScreenshotFile = Path(name, line.Value("a PNG file")) },
            _ => null,
        };
    }

    /// <summary>Options that contradict or need each other; --help, --version and --check-screenshot run nothing else.</summary>
    private static LaunchOptions CheckTogether(LaunchOptions o)
    {
        if (o.Help || o.ShowVersion || o.CheckScreenshotFile != null) return o;
        if (o.Headless && o.ScreenshotFile != null)
            throw new CommandLineException("--screenshot: needs a window; drop --headless");
        if (o.Headless && o.Frames is null && o.Seconds is null && o.BenchFrames is null)
            throw new CommandLineException("--headless: needs --frames N or --seconds S, a headless run has no window to close");
        if (o.ScreenshotFile != null && !o.ScreenshotFile.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new CommandLineException($"--screenshot: expected a file name ending in .png, got '{o.ScreenshotFile}'");
        return o;
    }

    private static int Int(string name, string v, int min, string what)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min)
            throw new CommandLineException($"{name}: expected {what}, got '{v}'");
        return n;
    }

    private static string Path(string name, string v)
    {
        // "--dump --headless" is a forgotten value, not a file named "--headless".
        if (v.Length == 0 || v.Contains('\0') || v.StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{name}: expected a path, got '{v}'");
        return v;
    }
}
