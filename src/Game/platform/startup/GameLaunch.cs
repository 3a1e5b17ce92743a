using Engine;

/// <summary>
/// What the game takes from the command line: the level to start (from 1), whether the computer
/// drives, the platform the game believes it runs on, and the host's language code ("en", "zh",
/// "zh-CN", or its number), and whether the host bridge's developer test panels show. Null means not given. The player's own run options stay with it.
/// </summary>
public sealed record GameLaunch
{
    public int? Level { get; init; }
    public bool Autodrive { get; init; }
    /// <summary>The computer drives by pressing the driving keys, with a person's reaction time.</summary>
    public bool AutodriveKeys { get; init; }
    public RuntimePlatform? Platform { get; init; }
    public string? Language { get; init; }
    public bool AdTestPanels { get; init; }
}
