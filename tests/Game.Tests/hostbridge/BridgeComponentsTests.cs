/*
 * Checks the small components that work through the host bridge, and which host messages the
 * bridge accepts. World builds a game world for a region and a policy answer, adds the bridge and
 * runs a frame, so that the bridge has started before With adds an object carrying the component
 * under test. Outcomes are read from the calls the host recorded, the engine's log and whether the
 * object is still active.
 */
using Engine;

namespace Game.Tests;

public class BridgeComponentsTests
{
    private static GameWorld World(ADManager.gnhw region, int policy)
    {
        var w = new GameWorld(policy: policy);
        w.Engine.Add(BridgeFixture.Build(region));
        w.Frames(1);
        return w;
    }

    private static GameObject With<T>(GameWorld w, string name) where T : Behaviour, new()
    {
        var o = new GameObject(name);
        o.AddComponent<T>();
        return w.Engine.Add(o);
    }

    [Theory]
    [InlineData(ADManager.gnhw.EN, false)]
    [InlineData(ADManager.gnhw.CN, true)]
    public void MoreAndPrivacyButtons_OnlyInDomesticBuilds(ADManager.gnhw region, bool shown)
    {
        var w = World(region, 1);
        var more = With<MoreScript>(w, "More");
        var privacy = With<YszcScripte>(w, "Privacy");
        w.Frames(1);
        Assert.Equal(shown, more.ActiveSelf);
        Assert.Equal(shown, privacy.ActiveSelf);
        if (!shown) return;
        more.GetComponent<MoreScript>()!.clickMore();
        privacy.GetComponent<YszcScripte>()!.clickMore();
        // The bridge asks for a banner by itself at start-up, so that call is filtered out before
        // the order of the two clicks is compared.
        Assert.Equal(["more", "yszc"], w.Host.Calls.Where(c => c.call != "showBanner").Select(c => c.call));
    }

    [Fact]
    public void ADGGType_PolicyZero_HidesItsObjectAfterAHundredthOfGameTime()
    {
        // At time scale 0 the 3 s pass without moving game time, so the delayed hiding cannot come
        // due; one frame at scale 1 is then enough.
        var w = World(ADManager.gnhw.CN, 0);
        w.Engine.Time.TimeScale = 0;
        var frozen = With<ADGGType>(w, "FrozenAd");
        w.Seconds(3);
        Assert.True(frozen.ActiveSelf);   // game time does not move
        w.Engine.Time.TimeScale = 1;
        w.Frames(1);
        Assert.False(frozen.ActiveSelf);

        // The counterpart: with policy 1 the object is still there after a full second of game
        // time.
        var kept = World(ADManager.gnhw.CN, 1);
        var ad = With<ADGGType>(kept, "Ad");
        kept.Seconds(1);
        Assert.True(ad.ActiveSelf);
    }

    /// <summary>
    /// The count is shared between the objects: PanelA takes 1, PanelB takes 2 and PanelA's second
    /// enable takes 3. PanelB logs late and prints the count as it stands by then, so its line says
    /// 3 and not 2.
    /// </summary>
    [Fact]
    public void InertEnable_CountsEveryEnable_LogsAtOnceOrAHundredthLater()
    {
        var w = World(ADManager.gnhw.EN, 1);
        var now = With<InertEnable>(w, "PanelA");
        Assert.Contains("PanelA==onenable1", w.Engine.Log.Lines);
        // The flag is set before the object joins the engine, because joining is what enables it.
        var later = new GameObject("PanelB");
        later.AddComponent<InertEnable>().isdelay = true;
        w.Engine.Add(later);
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.StartsWith("PanelB", StringComparison.Ordinal));
        now.SetActive(false);
        now.SetActive(true);
        Assert.Contains("PanelA==onenable3", w.Engine.Log.Lines);
        w.Frames(2);
        Assert.Contains("PanelB==onenable3", w.Engine.Log.Lines);
    }

    /// <summary>
    /// The fixture leaves the bridge's automatic interstitials off, so the one call counted comes
    /// from this component.
    /// </summary>
    [Fact]
    public void Showad_AsksForAnInterstitialOneSecondAfterItStarts()
    {
        var w = World(ADManager.gnhw.EN, 1);
        With<showad>(w, "AdOnStart");
        w.Seconds(0.9);
        Assert.Equal(0, w.Host.Count("showInsert"));
        w.Seconds(0.2);
        Assert.Equal(1, w.Host.Count("showInsert"));
    }

    [Fact]
    public void HostMessages_ReachPublicOperationsOfTheBridgeOnly()
    {
        var w = World(ADManager.gnhw.CN, 1);
        var bridge = ADManager._instance!;
        var logo = bridge.Transform.Find("Canvas1/Image")!.GameObject;
        var android = GameServices.Android;
        android.SendMessage("ADManager", "HideLogo");
        Assert.True(logo.ActiveSelf);   // delivered between frames, not during the call
        w.Frames(1);
        Assert.False(logo.ActiveSelf);

        // Each of the five names must be refused with a log line of its own. The message to an
        // unknown object is reported in other words and is not among the five.
        foreach (var name in new[] { "onVideoWatched", "Awake", "CancelInvoke", "Update", "getGGType" })
            android.SendMessage("ADManager", name);
        android.SendMessage("NoSuchObject", "HideLogo");
        w.Frames(1);
        Assert.Equal(5, w.Engine.Log.Lines.Count(l => l.StartsWith("Host message", StringComparison.Ordinal) && l.EndsWith("no such operation; ignored.", StringComparison.Ordinal)));
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("no active object named 'NoSuchObject'"));
        // The bridge writes this line and the next one counted when it starts. Finding each just
        // once shows that the refused Awake and getGGType ran nothing.
        Assert.Equal(1, w.Engine.Log.Lines.Count(l => l == "===awake=="));
        Assert.Equal(1, w.Engine.Log.Lines.Count(l => l.StartsWith("==ggtype==", StringComparison.Ordinal)));
    }
}
