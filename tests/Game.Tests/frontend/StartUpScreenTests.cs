/*
 * Times the screens that come before the menu: the splash, tap-to-play and the loading overlay.
 * Each test opens one component in a new FrontEndWorld and runs the clock, mostly to just before
 * and just after a deadline, then looks at the active scene, the overlay or the interstitials the
 * host recorded.
 */
using Engine;

namespace Game.Tests;

public class StartUpScreenTests
{
    [Fact]
    public void Splash_MovesOnToTapToPlay_After12SecondsWithoutInput()
    {
        var w = new FrontEndWorld();
        w.Open<Splash>("Splash");
        w.Seconds(11.9);
        Assert.Equal("Splash", w.Scene);
        w.Seconds(0.15);
        // "Sample" is the name of the tap-to-play scene.
        Assert.Equal("Sample", w.Scene);
    }

    [Fact]
    public void Splash_CountsGameTime()
    {
        var w = new FrontEndWorld();
        w.Open<Splash>("Splash");
        w.Engine.Time.TimeScale = 0.5f;
        // Seconds runs unscaled time, so at half speed 20 seconds give 10 of game time, short of
        // the splash's 12. The further 4.1 bring it to 12.05.
        w.Seconds(20);
        Assert.Equal("Splash", w.Scene);
        w.Seconds(4.1);
        Assert.Equal("Sample", w.Scene);
    }

    [Theory]
    [InlineData(true, 0.5)]
    [InlineData(false, 3.5)]
    public void TapToPlay_AsksForAnInterstitial_AfterTheDelayOfIsads(bool isads, double delay)
    {
        var w = new FrontEndWorld(isads: isads);
        // Taken before the scene opens, so the measured delay includes the first frame; the range
        // at the end allows for that.
        double opened = w.Engine.Time.UnscaledTime;
        w.Open<TaptoPlayScript>("Sample");
        Assert.Contains("===================", w.Engine.Log.Lines);
        w.Seconds(delay - 0.05);
        Assert.Empty(w.Interstitials);
        w.Seconds(0.1);
        var at = Assert.Single(w.Interstitials);
        Assert.InRange(at - opened, delay - 0.02, delay + 0.05);
    }

    [Fact]
    public void EarlyTap_RequestsNoImmediateInterstitial_TheMenuGetsOneASecondAfterTheTap()
    {
        var w = new FrontEndWorld(isads: true);
        var tap = w.Open<TaptoPlayScript>("Sample");
        // The tap comes before the 0.5 seconds at which this screen would ask for its own
        // interstitial. That request must lapse, leaving the menu's as the single one in the next
        // five seconds.
        w.Seconds(0.3);
        double tappedAt = w.Engine.Time.UnscaledTime;
        tap.LoadMenuScene();
        Assert.Equal(1f, w.Bridge.insertdelay1);
        w.Frames(1);
        Assert.Equal("MainMenu", w.Scene);
        w.Seconds(5);
        var at = Assert.Single(w.Interstitials);
        Assert.InRange(at - tappedAt, 0.99, 1.05);
    }

    [Fact]
    public void LoadingOverlay_HidesTwoSecondsAfterItsFirstStartOnly()
    {
        var w = new FrontEndWorld();
        var overlay = w.Open<loadingEnable>("Splash").GameObject;
        w.Seconds(1.9);
        Assert.True(overlay.ActiveSelf);
        w.Seconds(0.15);
        Assert.False(overlay.ActiveSelf);
        // Showing the overlay again does not run Start a second time, so no new countdown hides
        // it.
        overlay.SetActive(true);
        w.Seconds(5);
        Assert.True(overlay.ActiveSelf);
    }
}
