/*
 * Opens the level selection component alone in a FrontEndWorld, with plain buttons and a bar
 * instead of the full screen, and checks its lock rule, its loading and its ways out. Open runs
 * the scene's first frame, so the component has already started when a test receives its Screen
 * record. The tests then call the component's methods or hold a key, step frames, and read the
 * active scene, the bar and the calls recorded by the host.
 */
using Engine;

namespace Game.Tests;

public class LevelSelectTests
{
    private sealed record Screen(FrontEndWorld W, LevelSelect Select, GameObject LoadScreen, Slider Bar);

    /// <summary>The level selection screen with <paramref name="buttons"/> level buttons, a hidden loading screen and its bar.</summary>
    private static Screen Open(int savedLevel = 1, bool locked = true, int buttons = 8, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        // The saved level goes into the store before the world is built, so the component finds it
        // when it starts.
        var store = SettingsStore.InMemory();
        store.SetInt(Preferences.LevelKey, savedLevel);
        var w = new FrontEndWorld(settings: store);
        w.Engine.Application.Platform = platform;
        // Three partial steps, one a frame, keep the background load going long enough to be
        // watched; the default single step of 1 has nothing in between.
        w.GameplaySteps = [0.2f, 0.5f, 0.8f];
        GameObject? load = null;
        Slider? bar = null;
        // This set-up runs while the scene is being built, after the component is added and before
        // the first frame, so the buttons, the lock switch and the bar are in place when that
        // frame runs.
        var select = w.Open<LevelSelect>("LevelSelect", o =>
        {
            var s = o.GetComponent<LevelSelect>()!;
            s.Locked = locked;
            for (int i = 0; i < buttons; i++)
            {
                var b = new GameObject($"Level{i + 1}");
                b.Transform.SetParent(o.Transform, false);
                s.LevelButtons.Add(b.AddComponent<Button>());
            }
            load = new GameObject("LoadScreen");
            load.Transform.SetParent(o.Transform, false);
            bar = load.AddComponent<Slider>();
            // Any value but zero will do: a bar found at 0 after the start must then have been
            // emptied by the component.
            bar.SetValueWithoutNotify(0.7f);
            load.SetActive(false);
            s.Load_Screen = load;
            s.FillBar = bar;
        });
        return new Screen(w, select, load!, bar!);
    }

    private static bool[] Usable(LevelSelect s) => s.LevelButtons.Select(b => b.interactable).ToArray();

    /// <summary>
    /// Each digit stands for one button in order, 1 for usable: saved level 3 with eight buttons
    /// gives 11100000.
    /// </summary>
    [Theory]
    [InlineData(1, true, 8, "10000000")]     // no saved progress: level 1 only
    [InlineData(3, true, 8, "11100000")]
    [InlineData(8, true, 8, "11111111")]
    [InlineData(12, true, 8, "11111111")]    // progress beyond the buttons
    [InlineData(1, false, 8, "11111111")]    // no lock switch: all usable whatever the progress
    [InlineData(2, true, 0, "")]
    public void LockRule_DisablesTheButtonsBeyondTheSavedLevel(int saved, bool locked, int buttons, string usable)
    {
        var s = Open(saved, locked, buttons);
        Assert.Equal(usable.Select(c => c == '1'), Usable(s.Select));
    }

    [Fact]
    public void LockRule_NeverMakesAButtonUsable()
    {
        // Saved level 8 puts all eight buttons within the progress, so a rule that assigned both
        // states would switch the third button back on. Running the rule again must leave it off.
        var s = Open(savedLevel: 8);
        s.Select.LevelButtons[2].interactable = false;
        s.Select.LevelStatus();
        Assert.False(s.Select.LevelButtons[2].interactable);
    }

    [Fact]
    public void Start_EmptiesTheBar_AndAsksForAnInterstitialASecondLater()
    {
        var s = Open();
        Assert.Equal(0f, s.Bar.Value);
        Assert.Empty(s.W.Interstitials);
        s.W.Seconds(1.1);
        Assert.Single(s.W.Interstitials);
    }

    [Fact]
    public void PlayLevel_StoresTheLevel_ShowsTheLoadScreen_BarFollowsTheLoadAndIsFullBeforeTheSwitch()
    {
        var s = Open(savedLevel: 8);
        s.W.Seconds(2);   // the arrival's interstitial is behind us
        s.Select.PlayLevel(5);
        Assert.Equal(5, GameManager.Instance.CurrentLevel);
        Assert.True(s.LoadScreen.ActiveSelf);
        var load = s.Select.async!;
        load.AllowSceneActivation = false;   // hold the switch, to see the bar at the top of the load
        var seen = new List<float>();
        // The bar shows the share of the load done when the frame's update ran.
        for (int i = 0; i < 8 && load.Progress < 0.9f; i++)
        {
            // Read before the frame is stepped, because the load moves on after the component's
            // update: read afterwards, BarValue could already be a step ahead of the bar.
            float before = load.BarValue;
            s.W.Frames(1);
            Assert.Equal(before, s.Bar.Value, 5);
            seen.Add(s.Bar.Value);
        }
        // The bar trails the load by a frame, so one more is needed after progress reaches 0.9.
        // With the switch held, progress stays there, and the bar shows that as full.
        s.W.Frames(1);
        Assert.Equal(0.9f, load.Progress);
        Assert.Equal(1f, s.Bar.Value);
        // At least three different values prove that the bar moved through the steps and did not
        // jump from empty to full; the list is printed if it fails.
        Assert.True(seen.Distinct().Count() >= 3, string.Join(", ", seen));
        load.AllowSceneActivation = true;
        s.W.Frames(1);
        Assert.Equal("Gameplay", s.W.Scene);
        Assert.Equal(5, GameManager.Instance.CurrentLevel);
        s.W.Seconds(2);
        Assert.Single(s.W.Interstitials);   // picking a level asks for none
    }

    [Fact]
    public void SecondPickWhileLoading_TheLevelAndTheBarFollowTheSecondLoad()
    {
        var s = Open(savedLevel: 8);
        s.Select.PlayLevel(2);
        var first = s.Select.async!;
        // Holding the switch keeps this load pending when the second level is picked, and the two
        // frames give it a lead over the second load.
        first.AllowSceneActivation = false;
        s.W.Frames(2);
        s.Select.PlayLevel(6);
        var second = s.Select.async!;
        Assert.NotSame(first, second);
        Assert.True(first.Superseded);
        Assert.Equal(6, GameManager.Instance.CurrentLevel);
        float progress = second.BarValue;
        s.W.Frames(1);
        Assert.Equal(progress, s.Bar.Value, 5);
        // Because of that lead, a bar still tied to the first load would show a different value.
        Assert.NotEqual(first.BarValue, s.Bar.Value);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.Desktop, false)]
    public void BackKeyHeld_GoesBackToTheMenuOnAndroidOnly_EvenWhileLoading(RuntimePlatform platform, bool back)
    {
        var s = Open(platform: platform);
        s.Select.PlayLevel(1);
        // Without this hold the gameplay scene could replace the selection during the two seconds,
        // and the key would be tried on the wrong screen.
        s.Select.async!.AllowSceneActivation = false;
        s.W.Frames(1);
        s.W.Seconds(2);
        // The key is pressed and not let go, so it is still down in the frames after the menu has
        // opened.
        s.W.Engine.Input.SetKey(Key.Escape, true);
        s.W.Frames(1);
        Assert.Equal(back ? "MainMenu" : "LevelSelect", s.W.Scene);
        if (!back) return;
        s.W.Frames(3);   // held on: the menu, once
        Assert.Equal("MainMenu", s.W.Scene);
    }

    [Fact]
    public void BackButton_OpensTheMenuWithADelayedInterstitial_QuitGoesToTheHost()
    {
        var s = Open();
        s.W.Seconds(2);
        // Called on the component itself, GameQuit reaches the host with no question in between,
        // though the platform here is the desktop.
        s.Select.GameQuit();
        Assert.Equal(1, s.W.Host.Count(HostActivityContract.ExitGame));
        s.Select.BackBtn();
        // The delay is already set on the bridge when BackBtn returns, while the menu is checked
        // only after the next frame.
        Assert.Equal(1f, s.W.Bridge.insertdelay1);
        s.W.Frames(1);
        Assert.Equal("MainMenu", s.W.Scene);
    }
}
