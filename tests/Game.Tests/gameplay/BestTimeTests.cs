/*
 * Checks the best time kept for each level: when BestTimes accepts a time, which medal a time
 * earns, how it is written out, and how driving a level to its end records it. Times are whole
 * milliseconds. BestTimes is called statically with no store passed in, so the tests that record
 * or look up a time build their GameWorld first.
 */
using Engine;

namespace Game.Tests;

public class BestTimeTests
{
    [Fact]
    public void Offer_KeepsTheLowestTime_AndNeverAWorseOne_AcrossARestart()
    {
        using var dir = new TempDir();
        var w = new GameWorld(SettingsStore.Open(dir.Path));
        Assert.Null(BestTimes.Of(3));
        Assert.True(BestTimes.Offer(3, 61_250));    // the first finish is a best
        Assert.False(BestTimes.Offer(3, 70_000));   // slower: kept out
        Assert.False(BestTimes.Offer(3, 61_250));   // the same time is no new best
        Assert.True(BestTimes.Offer(3, 58_040));
        Assert.False(BestTimes.Offer(3, 0));        // no time at all is never a best
        Assert.True(w.Engine.Settings.Save());

        // A new world over the same folder plays the restart and can know only what Save wrote.
        // Level 4 was never offered a time, so it has none.
        _ = new GameWorld(SettingsStore.Open(dir.Path));
        Assert.Equal(58_040, BestTimes.Of(3));
        Assert.Null(BestTimes.Of(4));
    }

    [Fact]
    public void Offer_WhenAnotherGameSavedABetterTimeMeanwhile_KeepsThatOne()
    {
        using var dir = new TempDir();
        var w = new GameWorld(SettingsStore.Open(dir.Path));
        var other = SettingsStore.Open(dir.Path);
        other.SetInt(BestTimes.Key(2), 40_000);
        Assert.True(other.Save());

        Assert.True(BestTimes.Offer(2, 45_000));    // better than what this game knew of
        // The save meets the 40,000 that the other game wrote after this store was opened, and the
        // lower time wins. It also replaces the 45,000 in memory, so nothing is left to save.
        Assert.True(w.Engine.Settings.Save());
        Assert.Equal(40_000, SettingsStore.Open(dir.Path).GetInt(BestTimes.Key(2)));
        Assert.Equal(40_000, BestTimes.Of(2));
        Assert.False(w.Engine.Settings.HasUnsavedChanges);
    }

    /// <summary>
    /// Both limits include their own value: on level 2 gold reaches to 43,000 and silver to 55,000,
    /// and a millisecond more drops to the next medal. A null time means no finish and earns none.
    /// </summary>
    [Theory]
    [InlineData(2, null, Medal.None)]
    [InlineData(2, 43_000, Medal.Gold)]       // gold up to and on the threshold
    [InlineData(2, 43_001, Medal.Silver)]
    [InlineData(2, 55_000, Medal.Silver)]
    [InlineData(2, 55_001, Medal.Bronze)]
    [InlineData(8, 101_999, Medal.Gold)]
    [InlineData(8, 600_000, Medal.Bronze)]    // any finish earns bronze
    public void LevelMedals_ByThresholdsOfTheLevel(int level, int? ms, Medal medal) =>
        Assert.Equal(medal, LevelMedals.For(level, ms));

    [Fact]
    public void LevelMedals_GoldIsFasterThanSilver_OnEveryLevel()
    {
        Assert.Equal(8, LevelMedals.GoldSeconds.Length);
        Assert.Equal(8, LevelMedals.SilverSeconds.Length);
        // With equal or swapped limits a level's silver could not be earned, as every time within
        // its limit would already be gold.
        for (int i = 0; i < 8; i++) Assert.True(LevelMedals.GoldSeconds[i] < LevelMedals.SilverSeconds[i]);
    }

    /// <summary>
    /// Hundredths are cut off, not rounded: 61,257 is one minute, one second and 257 milliseconds,
    /// shown as .25 where rounding would give .26.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(61_257, "1:01.25")]
    [InlineData(3_599_990, "59:59.99")]
    public void Format_MinutesSecondsHundredths(int ms, string shown) => Assert.Equal(shown, BestTimes.Format(ms));

    [Fact]
    public void FinishingALevel_RecordsItsDrivenTime_AndTheCompletionPanelTellsANewBest()
    {
        var w = new GameWorld(mountains: false);
        var lm = w.StartLevel(2);
        w.Seconds(5);                      // the instruction holds the clock
        w.Press("OkButton");
        w.Seconds(30);
        w.Press("PauseButton");
        w.Seconds(10);                     // a pause holds it too
        w.Press("ResumeButton");
        w.Seconds(12);
        w.Complete();
        // The completion panel does not come up at once, so the test waits a little over two
        // seconds before it looks.
        w.Seconds(2.05);
        Assert.True(w.Active("LevelComplete"));
        // Only 30 and 12 seconds were driven, 42 in all; the 5 before OK and the 10 of the pause
        // must not count. The tenth on either side leaves room for whole frames.
        Assert.InRange(lm.DriveTime, 41.9f, 42.1f);
        Assert.True(lm.NewBest);
        var line = w.Engine.FindIncludingInactive("BestTime")!.GetComponent<Text>()!.text;
        Assert.Equal("New best!  " + BestTimes.Format(BestTimes.Of(2)!.Value), line);

        lm = w.StartLevel(2);              // slower this time: the best stays
        w.Press("OkButton");
        // Fifty seconds are worse than the 42 stored, so the line has to show the old best without
        // calling it new.
        w.Seconds(50);
        w.Complete();
        w.Seconds(2.05);
        Assert.False(lm.NewBest);
        Assert.InRange(BestTimes.Of(2)!.Value, 41_900, 42_100);
        Assert.StartsWith("Best ", w.Engine.FindIncludingInactive("BestTime")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void ALostLevel_KeepsNoTime()
    {
        var w = new GameWorld(mountains: false);
        w.StartLevel(3);
        w.Press("OkButton");
        w.Seconds(5);
        // Five seconds were driven, which would be a first best if the level had been finished.
        // The wait is the same as after a completion, so a late recording would be noticed too.
        w.Lose();
        w.Seconds(2.05);
        Assert.Null(BestTimes.Of(3));
    }
}
