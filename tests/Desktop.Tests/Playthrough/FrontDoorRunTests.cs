namespace Desktop.Tests.Playthrough;

public class FrontDoorRunTests
{
    /// <summary>
    /// A plain start of the player: splash, tap to play, main menu, level selection, level 1 driven
    /// to its completion panel, back to the menu through it, and then level 2, which the completion
    /// unlocked, picked on the level selection screen and started.
    /// </summary>
    [Fact]
    public async Task PlainStart_ThroughTheMenusIntoLevel1_CompletedBackToTheMenu_Level2IsThenPlayable()
    {
        using var dir = new TempDir();
        string script = Path.Combine(dir.Path, "front.txt");
        await File.WriteAllTextAsync(script, """
            # times on the game's own real clock, which stands still while an interstitial holds the game;
            # the splash moves on by itself at 12 s
            13 button TapArea
            15 button PlayButton
            17 button Level1Button
            # the autodrive finishes level 1 well before this
            110 button MenuButton
            112 button PlayButton
            114 button Level2Button
            """);
        string dump = Path.Combine(dir.Path, "end.json");
        var run = await PlayerRun.RunAsync(["--headless", "--seconds", "160", "--autodrive", "--script", script,
            "--data-dir", dir.Path, "--dump", dump], dump);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("error", run.Output, StringComparison.OrdinalIgnoreCase);
        int level1 = run.Output.IndexOf("Mediation: screen Current Level1", StringComparison.Ordinal);
        int level2 = run.Output.IndexOf("Mediation: screen Current Level2", StringComparison.Ordinal);
        Assert.True(level1 >= 0 && level2 > level1, run.Output);
        Assert.True(run.Active("Levels/Level2"));
        Assert.False(run.Active("Levels/Level1"));
        Assert.Contains("\"level\": 2", await File.ReadAllTextAsync(Path.Combine(dir.Path, "settings.json")), StringComparison.Ordinal);
    }
}
