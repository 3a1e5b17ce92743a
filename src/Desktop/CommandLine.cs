using System.Globalization;
using System.Text.RegularExpressions;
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
        Usage: Desktop [options]
          --headless            run without a window, unpaced, at a fixed delta (needs --frames or --seconds)
          --frames N            stop after N frames
          --seconds S           stop after S seconds of the run's real clock
          --fixed-dt S          feed every frame a delta of S seconds (headless default 1/60)
          --scene N|NAME        start in the scene with this build index or name
          --level N             start level N (from 1)
          --autodrive           the computer drives the player's vehicle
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
          --help                show this text
        """;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                throw new CommandLineException($"unexpected argument '{arg}' (options start with --; see --help)");

            string Value(string what)
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new CommandLineException($"{name}: expected {what}");
                return args[++i];
            }

            void Flag()
            {
                if (inline != null) throw new CommandLineException($"{name}: takes no value, got '{inline}'");
            }

            switch (name)
            {
                case "--headless": Flag(); o = o with { Headless = true }; break;
                case "--autodrive": Flag(); o = o with { Autodrive = true }; break;
                case "--fullscreen": Flag(); o = o with { Fullscreen = true }; break;
                case "--no-video": Flag(); o = o with { NoVideo = true }; break;
                case "--ad-test-panels": Flag(); o = o with { AdTestPanels = true }; break;
                case "--help": case "-h": Flag(); o = o with { Help = true }; break;
                case "--frames": o = o with { Frames = Int(name, Value("a number of frames"), 0, "an integer >= 0") }; break;
                case "--bench-frames": o = o with { BenchFrames = Int(name, Value("a number of frames"), 1, "an integer >= 1") }; break;
                case "--level": o = o with { Level = Int(name, Value("a level number"), 1, "a level number >= 1") }; break;
                case "--ad-policy": o = o with { AdPolicy = Int(name, Value("a policy number"), int.MinValue, "an integer") }; break;
                case "--seconds":
                {
                    var v = Value("a number of seconds");
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
                        throw new CommandLineException($"{name}: expected a number of seconds > 0, got '{v}'");
                    o = o with { Seconds = s };
                    break;
                }
                case "--fixed-dt":
                {
                    var v = Value("a frame delta in seconds");
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !float.IsFinite(dt) || dt <= 0 || dt > 1)
                        throw new CommandLineException($"{name}: expected a frame delta in seconds, above 0 and at most 1, got '{v}'");
                    o = o with { FixedDelta = dt };
                    break;
                }
                case "--scene":
                {
                    var v = Value("a scene build index or name");
                    if (v.Length == 0) throw new CommandLineException($"{name}: expected a scene build index or name, got ''");
                    o = int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                        ? o with { SceneIndex = index, SceneName = null }
                        : v.StartsWith('-') ? throw new CommandLineException($"{name}: expected a scene build index >= 0 or a name, got '{v}'")
                        : o with { SceneName = v, SceneIndex = null };
                    break;
                }
                case "--lang":
                {
                    var v = Value("a language code");
                    if (!LanguageCode().IsMatch(v))
                        throw new CommandLineException($"{name}: expected the host's language number or a language code such as en, zh or zh-CN, got '{v}'");
                    o = o with { Language = v };
                    break;
                }
                case "--platform":
                {
                    var v = Value("android or desktop");
                    o = o with
                    {
                        Platform = v.ToLowerInvariant() switch
                        {
                            "android" => RuntimePlatform.Android,
                            "desktop" => RuntimePlatform.Desktop,
                            _ => throw new CommandLineException($"{name}: expected android or desktop, got '{v}'"),
                        },
                    };
                    break;
                }
                case "--script": o = o with { ScriptFile = Path(name, Value("a script file")) }; break;
                case "--data-dir": o = o with { DataDir = Path(name, Value("a directory")) }; break;
                case "--screenshot": o = o with { ScreenshotFile = Path(name, Value("a PNG file name")) }; break;
                case "--dump": o = o with { DumpFile = Path(name, Value("a file name")) }; break;
                case "--log": o = o with { LogFile = Path(name, Value("a file name")) }; break;
                case "--check-screenshot": o = o with { CheckScreenshotFile = Path(name, Value("a PNG file")) }; break;
                default: throw new CommandLineException($"unknown option '{name}' (see --help)");
            }
        }

        if (o.Help || o.CheckScreenshotFile != null) return o;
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

    [GeneratedRegex("^(-?[0-9]{1,9}|[A-Za-z]{2,3}([-_][A-Za-z0-9]{2,8})*)$")]
    private static partial Regex LanguageCode();
}
