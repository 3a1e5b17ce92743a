using Engine;

namespace Desktop;

/// <summary>
/// The player program's command line, parsed and checked. The player uses the run options
/// (headless, frames, files, bench); the simulated host takes the advertising policy; the game
/// gets only <see cref="Game"/>. Null means the option was not given.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>The delta of a headless frame when --fixed-dt is not given.</summary>
    public const float DefaultFrameDelta = 1f / 60f;

    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    /// <summary>--fixed-dt: the delta fed to every frame (headless, or a reproducible window run).</summary>
    public float? FixedDelta { get; init; }
    /// <summary>--scene N: the build index of the first scene.</summary>
    public int? SceneIndex { get; init; }
    /// <summary>--scene NAME: the name of the first scene.</summary>
    public string? SceneName { get; init; }
    /// <summary>--level N: the level to play, from 1.</summary>
    public int? Level { get; init; }
    public bool Autodrive { get; init; }
    /// <summary>--autodrive keys: the computer drives through the keyboard, as a person would.</summary>
    public bool AutodriveKeys { get; init; }
    public string? ScriptFile { get; init; }
    public string? DataDir { get; init; }
    /// <summary>--lang CODE: a language code such as "en", "zh" or "zh-CN".</summary>
    public string? Language { get; init; }
    /// <summary>--ad-policy N: the advertising policy the host answers.</summary>
    public int? AdPolicy { get; init; }
    /// <summary>--no-video: the simulated host has no rewarded video to show.</summary>
    public bool NoVideo { get; init; }
    /// <summary>--ad-test-panels: the host bridge's test panels are shown, with their round-trip controls.</summary>
    public bool AdTestPanels { get; init; }
    public RuntimePlatform? Platform { get; init; }
    public string? ScreenshotFile { get; init; }
    public string? DumpFile { get; init; }
    public string? LogFile { get; init; }
    public bool Fullscreen { get; init; }
    public bool Help { get; init; }
    /// <summary>--version: only print the program's name and version.</summary>
    public bool ShowVersion { get; init; }
    /// <summary>--bench-frames N: measure N frames after a warm-up and print a frame-time report.</summary>
    public int? BenchFrames { get; init; }
    /// <summary>--check-screenshot FILE: only check that a PNG is not blank (CI), run nothing.</summary>
    public string? CheckScreenshotFile { get; init; }

    public float FrameDelta => FixedDelta ?? DefaultFrameDelta;

    /// <summary>The part the game reads in <see cref="IGameSetup.Launch"/>.</summary>
    public GameLaunch Game => new() { Level = Level, Autodrive = Autodrive, AutodriveKeys = AutodriveKeys, Platform = Platform, Language = Language, AdTestPanels = AdTestPanels };
}
