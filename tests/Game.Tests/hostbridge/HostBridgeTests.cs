/*
 * Checks the bridge between game and host: the spacing of interstitials by region and policy,
 * delayed requests, the repeating banner, the logo, and start-up with a second bridge or no
 * activity. Bridge builds the world, adds the fixture's object and runs one frame, by default at
 * time scale 0, because the advertising timers run on real time and the logo on game time. Region
 * and policy answer have to be set before that frame, as start-up reads them. Results come from
 * the host's recorded calls, with their times, and from the log.
 */
using System.Globalization;
using Engine;

namespace Game.Tests;

public class HostBridgeTests
{
    /// <summary>
    /// Timers come due on whole frames, so the expected times below allow a slack of a few of
    /// these.
    /// </summary>
    private const float Dt = GameWorld.Dt;

    /// <summary>A world holding just the bridge's object, frozen at time scale 0 so only real time moves.</summary>
    private static (GameWorld w, ADManager bridge) Bridge(ADManager.gnhw region, int answer, bool autoInsert = false, bool frozen = true)
    {
        var w = new GameWorld(policy: answer);
        w.Engine.Add(BridgeFixture.Build(region, autoInsert));
        // Set before the first frame, so no game time passes at all; a test that waits for game
        // time has to set the scale back to 1.
        if (frozen) w.Engine.Time.TimeScale = 0;
        w.Frames(1);
        return (w, ADManager._instance!);
    }

    /// <summary>
    /// A domestic bridge takes the host's answer as it is: 1, 2 and 3 give 60, 30 and 1 s between
    /// interstitials, and a number outside these, such as 7, gives no wait.
    /// </summary>
    [Theory]
    [InlineData(ADManager.gnhw.EN, 0, 3, 1f)]     // overseas: always policy 3, whatever the host says
    [InlineData(ADManager.gnhw.EN, 1, 3, 1f)]
    [InlineData(ADManager.gnhw.CN, 1, 1, 60f)]
    [InlineData(ADManager.gnhw.CN, 2, 2, 30f)]
    [InlineData(ADManager.gnhw.CN, 3, 3, 1f)]
    [InlineData(ADManager.gnhw.CN, 7, 7, 0f)]
    public void Policy_SetsTheIntervalBetweenInterstitials_OnRealTime(ADManager.gnhw region, int answer, int policy, float interval)
    {
        var (w, bridge) = Bridge(region, answer);
        Assert.Equal(policy, bridge.ggtype);
        Assert.Contains("==ggtype==" + policy, w.Engine.Log.Lines);
        bridge.showInsert();
        Assert.Equal(1, w.Host.Count("showInsert"));
        if (interval > 0)
        {
            // For an interval of 60 the second request comes at 59.9 s and is refused, the third
            // at 60.05 s and passes. A refusal must therefore not restart the wait, or the third
            // would be refused as well.
            w.Seconds(interval - 0.1);
            bridge.showInsert();
            Assert.Equal(1, w.Host.Count("showInsert"));
            Assert.Contains(w.Engine.Log.Lines, l => l.StartsWith("==插屏间隔未到==", StringComparison.Ordinal));
            w.Seconds(0.15);
        }
        bridge.showInsert();
        Assert.Equal(2, w.Host.Count("showInsert"));
        // The line is written for requests that go through; the refused one leaves only its own
        // message.
        Assert.Equal(2, w.Engine.Log.Lines.Count(l => l == "==showInsert=="));
    }

    [Fact]
    public void PolicyZero_MakesNoInterstitialOrBannerCalls()
    {
        var (w, bridge) = Bridge(ADManager.gnhw.CN, 0);
        bridge.showInsert();
        bridge.insertdelay1 = 1;
        w.Seconds(31);
        Assert.Empty(w.Host.Calls);
        // One line for the direct request and one for the delayed one: the delay timer still
        // fires, and the request is turned back at policy 0.
        Assert.Equal(2, w.Engine.Log.Lines.Count(l => l == "==ggtype == 0=="));
        Assert.Equal(3, w.Engine.Log.Lines.Count(l => l == "==ggtype=0="));   // start-up, 15 s, 30 s
    }

    [Fact]
    public void DelayedRequest_WhileFrozen_ReachesHostOneRealSecondLater()
    {
        var (w, bridge) = Bridge(ADManager.gnhw.CN, 3);
        // Letting 2 s pass first makes the request start from a moment other than zero, so the
        // delay must count from the request and not from start-up.
        w.Seconds(2);
        double asked = w.Engine.Time.UnscaledTime;
        bridge.insertdelay1 = 1;
        w.Seconds(0.95);
        Assert.Equal(0, w.Host.Count("showInsert"));
        w.Seconds(0.1);
        var at = Assert.Single(w.Host.TimesOf("showInsert"));
        // The lower bound forgives rounding only, since the request must not leave early; the
        // upper one allows two frames for the timer to notice.
        Assert.InRange(at - asked, 1.0 - 1e-6, 1.0 + 2 * Dt);
        Assert.Equal(0, w.Engine.Time.Time);
        var lines = w.Engine.Log.Lines;
        Assert.Equal("===================", lines[lines.LastIndexOf("==showInsert==") + 1]);
    }

    /// <summary>
    /// The two delays are separate timers. Two rows of equals signs show that both fired, but with
    /// policy 1 the second request meets the 60 s interval just begun by the first. No time has
    /// passed between them, so the refusal names the full 60 s.
    /// </summary>
    [Fact]
    public void BothDelaysDueInOneFrame_OnlyTheFirstPassesTheInterval()
    {
        var (w, bridge) = Bridge(ADManager.gnhw.CN, 1);
        bridge.insertdelay = 0.5f;
        bridge.insertdelay1 = 0.5f;
        w.Seconds(0.6);
        Assert.Equal(1, w.Host.Count("showInsert"));
        Assert.Equal(2, w.Engine.Log.Lines.Count(l => l == "==================="));
        var refusal = Assert.Single(w.Engine.Log.Lines, l => l.StartsWith("==插屏间隔未到==", StringComparison.Ordinal));
        Assert.Equal(60f, float.Parse(refusal["==插屏间隔未到==".Length..], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void DomesticPolicy1_PauseWithinAMinute_RefusedWithRemainingSeconds()
    {
        var w = new GameWorld(policy: 1);
        var bridgeObj = BridgeFixture.Build(ADManager.gnhw.CN);
        w.Engine.Add(bridgeObj);
        w.StartLevel(2);
        w.Press("OkButton");
        w.Press("PauseButton");
        w.Seconds(1.05);
        Assert.Equal(1, w.Host.Count("showInsert"));
        w.Press("ResumeButton");
        w.Seconds(20);
        w.Press("PauseButton");
        w.Seconds(1.05);
        Assert.Equal(1, w.Host.Count("showInsert"));
        var refusal = w.Engine.Log.Lines.Last(l => l.StartsWith("==插屏间隔未到==", StringComparison.Ordinal));
        // Both requests follow their pause by the same delay, which cancels out: the distance
        // between them is that between the pauses, 1.05 s plus 20 s.
        Assert.InRange(float.Parse(refusal["==插屏间隔未到==".Length..], CultureInfo.InvariantCulture), 38.9f, 39f);   // 60 - 21.05
    }

    /// <summary>
    /// In 50 s the banner is due at 0, 15, 30 and 45 s, which makes four; the next would come at 60
    /// s.
    /// </summary>
    [Fact]
    public void Banner_AtStartUpThenEveryFifteenRealSeconds()
    {
        var (w, _) = Bridge(ADManager.gnhw.EN, 1);
        w.Seconds(50);
        var times = w.Host.TimesOf("showBanner").ToList();
        Assert.Equal(4, times.Count);
        // The counter restarts at 0 when it fires, so each period may end up to a frame late.
        for (int i = 0; i < 4; i++) Assert.InRange(times[i], 15 * i, 15 * i + (i + 1) * 1.5 * Dt);
    }

    /// <summary>
    /// The 125 s hold two periods, ending at 60 s and 120 s. Unlike the banner there is no call at
    /// start-up, hence i + 1 in the expected times.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void OverseasAutomaticInterstitial_EverySixtyRealSeconds_OnlyWhenSwitchedOn(bool on, int expected)
    {
        var (w, _) = Bridge(ADManager.gnhw.EN, 1, autoInsert: on);
        w.Seconds(125);
        var times = w.Host.TimesOf("showInsert").ToList();
        Assert.Equal(expected, times.Count);
        for (int i = 0; i < times.Count; i++) Assert.InRange(times[i], 60 * (i + 1), 60 * (i + 1) + (i + 1) * 1.5 * Dt);
    }

    [Fact]
    public void Logo_DomesticShownForTwoAndAHalfGameSeconds_OverseasHiddenAtOnce()
    {
        var (w, bridge) = Bridge(ADManager.gnhw.CN, 1);
        var logo = bridge.Transform.Find("Canvas1/Image")!.GameObject;
        Assert.True(logo.ActiveSelf);
        w.Seconds(5);
        Assert.True(logo.ActiveSelf);   // game time stands still
        w.Engine.Time.TimeScale = 1;
        // The 2.5 s are bracketed between 2.45 s and 2.55 s of game time; the 5 s at scale 0 add
        // nothing to them.
        w.Seconds(2.45);
        Assert.True(logo.ActiveSelf);
        w.Seconds(0.1);
        Assert.False(logo.ActiveSelf);

        // This bridge is frozen at time scale 0 as well, so its logo being gone after one frame
        // shows that hiding it waits for no game time.
        var (_, overseas) = Bridge(ADManager.gnhw.EN, 1);
        Assert.False(overseas.Transform.Find("Canvas1/Image")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void BannerTestPanel_IsPlacedOnTheBottomEdge_TestPanelsStayHidden()
    {
        var (w, bridge) = Bridge(ADManager.gnhw.EN, 1);
        var banner = bridge.Transform.Find("Canvas1/ADTest/bannerTest")!.GameObject;
        var canvas = UiSystem.For(w.Engine).CanvasRect;
        var rect = banner.GetComponent<RectTransform>()!.Place(canvas);
        // Y grows downwards, so a yMax equal to the canvas height is the bottom edge. The fixture
        // puts the strip at mid-height, so this place is the bridge's work, while the height of
        // 100 is the fixture's.
        Assert.Equal(canvas.height, rect.yMax, 3);
        Assert.Equal(100, rect.height, 3);
        foreach (var name in new[] { "InsertTest", "bannerTest", "videoTest", "gameCenterDialog" })
            Assert.False(bridge.Transform.Find("Canvas1/ADTest/" + name)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SecondBridge_RemovesItself_FirstBridgeTimersRunOn()
    {
        var (w, first) = Bridge(ADManager.gnhw.EN, 1);
        w.Seconds(10);
        w.Engine.Scenes.Register(new CodeScene("Later", b => b.Roots.Add(BridgeFixture.Build(ADManager.gnhw.CN))));
        // The scene just registered is the last one, hence SceneCount - 1.
        w.Engine.Scenes.LoadSceneNow(w.Engine.Scenes.SceneCount - 1);
        w.Seconds(10);
        Assert.Same(first, ADManager._instance);
        // The second bridge is built for the other region; this flag staying false shows that it
        // changed nothing in the first.
        Assert.False(first.isGuoNei);
        Assert.Single(w.Engine.AllObjects(), o => o.Name == "ADManager");
        // Both bridges run Awake, but the second is gone before it reaches Start.
        Assert.Equal(2, w.Engine.Log.Lines.Count(l => l == "===awake=="));
        Assert.Equal(1, w.Engine.Log.Lines.Count(l => l == "===Start=="));
        Assert.Equal(2, w.Host.Count("showBanner"));   // start-up and 15 s: no restart at the load
    }

    [Fact]
    public void PagesToastAndExit_GoToTheHostByName()
    {
        var (w, bridge) = Bridge(ADManager.gnhw.CN, 1);
        bridge.yizc();
        bridge.more();
        bridge.androidToast("你好");
        bridge.exitGame();
        Assert.Equal(["showBanner", "yszc", "more", "androidToast", "exitGame"], w.Host.Calls.Select(c => c.call));
        // Index 3 is the toast, after the banner of start-up and the two pages; its text must
        // arrive unchanged, Chinese characters included.
        Assert.Equal("你好", w.Host.Calls[3].arg);
        Assert.Contains("==yszc==", w.Engine.Log.Lines);
        Assert.Contains("==more==", w.Engine.Log.Lines);
    }

    [Fact]
    public void NoHost_StartUpStopsAtThePolicyQuery_PerFrameWorkGoesOn()
    {
        var w = new GameWorld();
        // The missing activity makes start-up throw. With rethrowing off, the engine logs the
        // exception and carries on, which is what the test looks at.
        w.Engine.RethrowComponentExceptions = false;
        GameServices.Android.CurrentActivity = null;
        var obj = BridgeFixture.Build(ADManager.gnhw.CN);
        // Set beforehand to show that a failed query leaves the policy as it was. It must not be
        // 0, or the delayed request at the end would be turned back.
        obj.GetComponent<ADManager>()!.ggtype = 2;
        w.Engine.Add(obj);
        w.Frames(1);
        var bridge = ADManager._instance!;
        Assert.Equal(2, bridge.ggtype);
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("HostCallException") && l.Contains("no current activity"));
        Assert.True(bridge.Transform.Find("Canvas1/Image")!.GameObject.ActiveSelf);   // no logo handling
        Assert.Empty(w.Host.Calls);
        bridge.insertdelay1 = 1;
        w.Seconds(1.1);
        Assert.Equal(1, w.Host.Count("showInsert"));   // the host class is still there
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TestPanels_OfTheBridgesTemplate_ShowOnlyForTheDeveloperOption_InTheirPlaces(bool option)
    {
        var w = new GameWorld(policy: 1);
        // The switch is static, so both cases write it and neither depends on what the other left.
        // It is set before the template is made, so the panels find it when they start.
        ADTestPanels.shownForDeveloper = option;
        w.Engine.Templates.Instantiate(HostActivityContract.BridgeObject).Name = HostActivityContract.BridgeObject;   // as a scene names it
        w.Frames(2);
        var bridge = ADManager._instance!;
        foreach (var name in ADTestPanels.Panels)
            Assert.Equal(option, bridge.Transform.Find("Canvas1/ADTest/" + name)!.GameObject.ActiveSelf);
        if (!option) return;
        var canvas = UiSystem.For(w.Engine).CanvasRect;
        var banner = bridge.Transform.Find("Canvas1/ADTest/bannerTest")!.GameObject.GetComponent<RectTransform>()!.Place(canvas);
        Assert.Equal(canvas.height, banner.yMax, 3);   // the bridge placed it; showing it moved nothing
        w.Press("VideoTestButton");
        w.Press("GameCenterTestButton");
        // The bridge's own banner calls are left out, so just the two buttons' calls remain, in
        // the order pressed.
        Assert.Equal(["showVideo", "enterVivoGameCenter"], w.Host.Calls.Select(c => c.call).Where(c => c != "showBanner"));
        GameServices.Android.SendMessage(HostActivityContract.BridgeObject, "onVideoComplete");
        // Host messages are delivered between frames, so the result text is read only after one
        // frame has run.
        w.Frames(1);
        Assert.Equal("video 1: complete", bridge.Transform.Find("Canvas1/ADTest/videoTest/Result")!.GameObject.GetComponent<Text>()!.text);
    }
}
