/*
 * Drives a level to a loss or a completion and reads the texts on the resulting panel. Playing
 * starts a level in a chosen language, Cause produces one named loss through the behaviour that
 * would report it, and At, Line and Shown read objects by their canvas path, even when hidden. The
 * expected times are built from the level's own driving time with the formatter of the best times,
 * and separate range checks keep that driving time itself honest.
 */
using Engine;

namespace Game.Tests;

/// <summary>What the result panels say: the failure panel names what lost the level, in the host's
/// language, from the report that decided it; the completion panels give the time taken and the time left.</summary>
public class ResultPanelTests
{
    private static GameWorld Playing(int hostLanguage, int level = 1, Action<LevelManager>? setUp = null)
    {
        var w = new GameWorld(mountains: false);
        // The language is set before the level starts, so texts filled in during the start already
        // use it.
        w.Host.LanguageCode = hostLanguage;
        w.StartLevel(level, l =>
        {
            // Levels are numbered from 1 and the array from 0. One objective means a single
            // completion ends the level.
            l.Levels[level - 1].Objective = 1;
            setUp?.Invoke(l);
        });
        w.Press("OkButton");
        return w;
    }

    private static void Cause(GameWorld w, string cause)
    {
        var e = w.Engine;
        // A name that matches no case does nothing, and the test then fails for lack of a failed
        // panel.
        switch (cause)
        {
            case "water" or "cliff":
                var car = PhysicsEvents.Body(e, "Truck", "MyCar");
                car.AddComponent<CarController>();
                PhysicsEvents.Enter(car, PhysicsEvents.Body(e, "Zone", cause == "water" ? "Water" : "Cliff"));
                break;
            case "load":
                var load = PhysicsEvents.Body(e, "Load");
                load.AddComponent<LoadedCarFall>();
                PhysicsEvents.Collide(load, PhysicsEvents.Body(e, "Terrain_x1_y0"));
                break;
            case "tow":
                var towed = PhysicsEvents.Body(e, "TowedCar");
                towed.AddComponent<SUVJointBreak>();
                PhysicsEvents.JointBreak(towed, 30_000f);
                break;
            case "rival":
                var zone = PhysicsEvents.Body(e, "FinishZone");
                zone.AddComponent<IndicatorLevelComplete>();
                PhysicsEvents.Enter(zone, PhysicsEvents.Body(e, "Rival", "AICar"));
                break;
            case "clock":
                // Leaves three seconds on the countdown, so the loss comes from the clock running
                // out during the test's wait.
                w.Level.LevelTime = 3;
                break;
        }
    }

    /// <summary>An object by its path from the canvas, shown or not.</summary>
    private static GameObject At(GameWorld w, string path) =>
        w.Engine.FindIncludingInactive("Canvas")!.Transform.Find(path["Canvas/".Length..])!.GameObject;

    private static Text Line(GameWorld w, string path) => At(w, path).GetComponent<Text>()!;

    /// <summary>The level's driving time as the best times write it.</summary>
    private static string Driven(GameWorld w) => BestTimes.Format((int)MathF.Round(w.Level.DriveTime * 1000f));

    /// <summary>
    /// True only if the parents are active too, so a line inside a hidden panel counts as not
    /// shown.
    /// </summary>
    private static bool Shown(GameWorld w, string path) => At(w, path).ActiveInHierarchy;

    [Theory]
    [InlineData("water", "You drove into the water", "你把车开进了水里")]
    [InlineData("cliff", "You went over the edge", "你冲下了悬崖")]
    [InlineData("load", "The load fell off", "货物掉下去了")]
    [InlineData("tow", "The tow broke", "拖车脱钩了")]
    [InlineData("rival", "The rival got there first", "对手先到了终点")]
    [InlineData("clock", "Time is up", "时间到了")]
    public void FailurePanel_EachLoss_NamesItsCauseInTheHostsLanguage(string cause, string english, string chinese)
    {
        // Each language gets a new world, so no loss or text carries over from the first pass.
        foreach (var (code, expected) in new[] { (0, english), (1, chinese) })
        {
            // Level 7 is a time trial: the countdown runs there.
            var w = Playing(code, level: cause == "clock" ? 7 : 1);
            Cause(w, cause);
            // The clock needs its three seconds and then the panel delay; the rival's loss has a
            // second of its own before the panel, hence the longer wait.
            w.Seconds(cause == "rival" ? 7 : 6);
            Assert.True(w.Active("LevelFailed"), $"{cause}: no failed panel");
            Assert.True(Shown(w, "Canvas/LevelFailed/Reason"), $"{cause}: no reason line");
            Assert.Equal(expected, Line(w, "Canvas/LevelFailed/Reason").text);
        }
    }

    [Fact]
    public void FailurePanel_ASecondLossAfterTheFirst_KeepsTheFirstCause()
    {
        var w = Playing(0);
        Cause(w, "water");
        // Both losses arrive before any frame runs, so the panel has yet to be filled when the
        // second one comes.
        Cause(w, "tow");   // the truck sank and the hitch gave way after
        w.Seconds(2.1);
        Assert.Equal("You drove into the water", Line(w, "Canvas/LevelFailed/Reason").text);
    }

    [Fact]
    public void FailurePanel_ALossThatNamesNoCause_ShowsNoReasonLine()
    {
        var w = Playing(0);
        // Reports a loss without a cause, so the panel must hide the line rather than show an
        // empty or old one.
        OutcomeReport.Lose(w.Engine);
        w.Seconds(2.1);
        Assert.True(w.Active("LevelFailed"));
        Assert.False(Shown(w, "Canvas/LevelFailed/Reason"));
    }

    [Theory]
    [InlineData(0, "Time taken ", "Time left ")]
    [InlineData(1, "用时 ", "剩余时间 ")]
    public void CompletionPanel_TimedLevel_ShowsTheTimeTakenAndTheTimeLeft(int language, string takenPrefix, string leftPrefix)
    {
        var w = Playing(language, level: 7);
        // Taken before the level runs on, as the base for the range of the time left.
        int limit = (int)w.Level.LevelTime;
        w.Seconds(12.5);
        w.Complete();
        w.Seconds(2.1);
        Assert.True(w.Active("LevelComplete"));
        Assert.Equal(takenPrefix + Driven(w), Line(w, "Canvas/LevelComplete/TimeTaken").text);
        // Another 2.1 s pass after the completion, yet the driving time stays near 12.5 s: it
        // stopped at the finish.
        Assert.InRange(w.Level.DriveTime, 12.49f, 12.54f);
        Assert.True(Shown(w, "Canvas/LevelComplete/TimeLeft"));
        // What the HUD's countdown showed at the finish, which stops it.
        string hud = Line(w, "Canvas/HUD/Timer/Timer_txt").text;
        Assert.Equal(leftPrefix + hud, Line(w, "Canvas/LevelComplete/TimeLeft").text);
        // About 12.5 s are used, so a limit of 60 would leave about 47.5, between 47 and 48.
        Assert.InRange(w.Level.TimeLeft!.Value, limit - 13, limit - 12);
        Assert.Equal(HudNumbers.Clock(w.Level.TimeLeft.Value), hud);
        Assert.True(Shown(w, "Canvas/LevelComplete/BestTime"));
        // The two offsets cancel out, which places the lines evenly on either side of the middle.
        Assert.Equal(0, At(w, "Canvas/LevelComplete/TimeTaken").GetComponent<RectTransform>()!.anchoredPosition.X
                        + At(w, "Canvas/LevelComplete/TimeLeft").GetComponent<RectTransform>()!.anchoredPosition.X);
    }

    [Fact]
    public void CompletionPanel_UntimedLevel_ShowsOnlyTheTimeTaken_Centred_AndTheTimeStopsAtTheFinish()
    {
        var w = Playing(0, level: 1);
        // Goes past a minute so that the minutes take part in the text: 61.25 s reads 1:01.25.
        w.Seconds(61.25);
        w.Complete();
        w.Seconds(2.1);
        Assert.Equal("Time taken " + Driven(w), Line(w, "Canvas/LevelComplete/TimeTaken").text);
        // Leaves out the last digit, so a frame more or less in the hundredths does not matter.
        Assert.StartsWith("1:01.2", Driven(w), StringComparison.Ordinal);
        // Level 1 has no countdown to report, so the remaining line sits at offset zero instead of
        // to one side.
        Assert.False(Shown(w, "Canvas/LevelComplete/TimeLeft"));
        Assert.Equal(0, At(w, "Canvas/LevelComplete/TimeTaken").GetComponent<RectTransform>()!.anchoredPosition.X);
    }

    [Fact]
    public void FinalPanel_LastLevel_ShowsTheTimeTakenToo()
    {
        // Completing level 8 opens a different panel, FinalComplete, which has its own time line
        // to fill.
        var w = Playing(0, level: 8);
        w.Seconds(5);
        w.Complete();
        w.Seconds(2.1);
        Assert.True(w.Active("FinalComplete"));
        Assert.Equal("Time taken " + Driven(w), Line(w, "Canvas/FinalComplete/TimeTaken").text);
        // Again without the last digit: any time from 5.00 to 5.09 s passes.
        Assert.StartsWith("0:05.0", Driven(w), StringComparison.Ordinal);
    }
}
