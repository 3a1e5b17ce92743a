/*
 * Plays the front end from the splash to the level selection on its real scene files, checking
 * scene order, the objects that outlive a load, the menu's dialogs and the wiring of the buttons.
 * Each test loads its first scene directly and then moves on by button presses, input or elapsed
 * time, stepping frames so that a requested scene change takes place before the active scene is
 * read. Results are read from the scene objects, from the settings store and from the world's
 * host, which counts the exit requests.
 */
using Engine;

namespace Game.Tests;

/// <summary>The front end's real scene files, played in-process up to the level selection (the
/// mountain world is left out: no level is started here).</summary>
public class FrontEndSceneTests
{
    private static void Press(GameWorld w, string button) => w.Press(button);

    private static string Scene(GameWorld w) => w.Engine.Scenes.ActiveScene.Name;

    /// <summary>
    /// One continuous run through four scenes, so objects that persist are tested against every
    /// load on the way.
    /// </summary>
    [Fact]
    public void StartUpChain_SplashTapMenuLevelSelect_WithOneBridgeAndOneMediationObjectThroughout()
    {
        var w = new GameWorld();
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.SplashScene);
        // Brackets the splash's length: still showing after 11.9 s, gone by 12.1 s. A change to
        // its duration has to move both numbers.
        w.Seconds(11.9);
        Assert.Equal("Splash", Scene(w));
        w.Seconds(0.2);
        Assert.Equal("Sample", Scene(w));
        w.Seconds(0.5);
        Press(w, "TapArea");
        w.Frames(1);
        Assert.Equal("MainMenu", Scene(w));
        foreach (var survivor in new[] { "ADManager", "MediationStartup" })
            Assert.Single(w.Engine.AllObjects(), o => o.Name == survivor && !o.IsDestroyed);
        Press(w, "PlayButton");
        w.Frames(2);
        Assert.Equal("LevelSelect", Scene(w));
        var select = w.Engine.Find("LevelSelect")!.GetComponent<LevelSelect>()!;
        // The order counts as well as the names, since the array position is what ties a button to
        // its level. With nothing finished yet, the first of the eight is open and the other seven
        // are locked.
        Assert.Equal(Enumerable.Range(1, 8).Select(n => $"Level{n}Button"), select.LevelButtons.Select(b => b.Name));
        Assert.Equal([true, false, false, false, false, false, false, false], select.LevelButtons.Select(b => b.interactable));
        Assert.Same(select.Load_Screen, w.Engine.FindIncludingInactive("LoadScreen"));
        Assert.False(select.Load_Screen!.ActiveSelf);
        Press(w, "BackButton");
        w.Frames(1);
        Assert.Equal("MainMenu", Scene(w));
    }

    /// <summary>
    /// The warm-up does the costly reading ahead of time, but its result must stay apart from the
    /// world that is played. The test checks this by identity, with two different grids, and by
    /// content, with equal heights.
    /// </summary>
    [Fact]
    public async Task SplashWarmup_PreparesACopyOfTheGameplayWorld_TheLevelLoadMakesItsOwn()
    {
        var w = new GameWorld();
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.SplashScene);
        var warmup = w.Engine.Find("Splash")!.GetComponent<Warmup>()!;
        // Work stays null until the splash has run far enough to start the job, so frames are
        // stepped first and the task is awaited only then. The extra frame after the await lets
        // the component act on the finished task before the log is read.
        w.RunUntil(() => warmup.Work != null, 5, "reading the gameplay scene");
        await warmup.Work!;
        w.Frames(1);
        Assert.Contains(w.Engine.Log.Lines, l => l.StartsWith("Warm-up: gameplay scene read, its world ready", StringComparison.Ordinal));
        var prepared = Assert.Single(warmup.Prepared);
        Assert.Null(prepared.GameObject.Engine);   // a copy in no engine
        Assert.NotNull(prepared.Grid);
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
        // Nothing of the copy carries over: the level's world is its own, and the same ground.
        var grid = w.Engine.Find("World")!.GetComponent<MountainWorld>()!.Grid!;
        Assert.NotSame(prepared.Grid, grid);
        Assert.Equal(prepared.Grid!.H, grid.H);
    }

    /// <summary>
    /// Each input gets a world of its own, because the first one already leaves the tap scene.
    /// </summary>
    [Fact]
    public void TapToPlay_EnterOrGamepadAIsTheTap()
    {
        foreach (var press in new Action<InputState>[] { i => i.SetKey(Key.Enter, true), i => i.SetButton(GamepadButton.A, true) })
        {
            var w = new GameWorld();
            w.Engine.Scenes.LoadSceneNow(GameBootstrap.TapToPlayScene);
            w.Frames(2);
            press(w.Engine.Input);
            w.Frames(2);
            Assert.Equal("MainMenu", Scene(w));
        }
    }

    [Fact]
    public void MainMenu_RateUsPanelStoresTheAnswer_ExitDialogShowsAPromotedAppAndStays()
    {
        // The test keeps its own reference to the store it hands to the world, so it can read what
        // the menu and the dialog wrote there.
        var store = SettingsStore.InMemory();
        var w = new GameWorld(store);
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.MainMenuScene);
        w.Frames(1);
        // One visit to the menu counts as one play: a fresh store goes from nothing to 1 within
        // the first frame.
        Assert.Equal(1, store.GetInt(RatingDialog.PREF_NO_OF_TIMES_PLAYED));
        var ui = UiSystem.For(w.Engine);
        Assert.Equal("PlayButton", ui.Focused?.Name);

        Press(w, "RateUsButton");
        w.Frames(1);
        Assert.True(w.Active("RateUs"));
        Assert.Equal("RateYesButton", ui.Focused?.Name);
        Press(w, "RateLaterButton");
        w.Frames(1);
        Assert.False(w.Active("RateUs"));
        Assert.Equal(RatingDialog.RATING_RESPONSE_LATER, store.GetInt(RatingDialog.PREF_RATING_RESPONSE));
        // Closing the panel gives the focus back to the menu; without that, keys and gamepad would
        // have nothing to act on.
        Assert.Equal("PlayButton", ui.Focused?.Name);

        Press(w, "ExitButton");
        w.Frames(1);
        var dialog = w.Engine.Find("ExitDialog")!.GetComponent<ExitDialog>()!;
        Assert.True(dialog.adsArray.Length >= 2);
        // The promoted app is picked by the dialog itself, so the test follows its index to find
        // the expected picture, and below the expected address, whichever entry came up.
        Assert.Same(dialog.adsArray[dialog.random]._image, dialog._adsImage!.sprite);
        Assert.All(dialog.adsArray, a => Assert.StartsWith("https://", a._url, StringComparison.Ordinal));
        Press(w, "AppPicture");
        Assert.Equal(dialog.adsArray[dialog.random]._url, Assert.Single(w.Engine.Application.OpenedUrls));
        Press(w, "StayButton");
        w.Frames(1);
        Assert.False(w.Active("ExitDialog"));
        // Stay must not reach the host at all, so the count of exactly 1 after the confirmation
        // comes from that button alone.
        Assert.Equal(0, w.Host.Count(HostActivityContract.ExitGame));
        Press(w, "ExitButton");
        w.Frames(1);
        Press(w, "ExitConfirmButton");
        Assert.Equal(1, w.Host.Count(HostActivityContract.ExitGame));
    }

    /// <summary>
    /// Button operations are stored in the scene files as component and method names, which the
    /// compiler can't check. Renaming a method or moving a component would otherwise show only when
    /// someone presses the button.
    /// </summary>
    [Theory]
    [InlineData("Splash")]
    [InlineData("Sample")]
    [InlineData("MainMenu")]
    [InlineData("LevelSelect")]
    public void EveryButtonOperation_NamesAPublicOperationOfAComponentOnItsTarget(string scene)
    {
        var w = new GameWorld();
        w.Engine.Scenes.LoadSceneNow(scene);
        var buttons = w.Engine.AllObjects().SelectMany(o => o.Components.OfType<Button>()).Where(b => b.GameObject.Name != "ADManager").ToList();
        foreach (var b in buttons)
            foreach (var call in b.onClick)
            {
                // A call without a target acts on the button's own object.
                var target = call.target ?? b.GameObject;
                // Compares the exact type name, so naming a base class of the component doesn't
                // match.
                var component = target.Components.FirstOrDefault(c => c.GetType().Name == call.component);
                Assert.True(component != null, $"{b.Name}: no {call.component} on {target.Name}");
                // An operation carries either no argument or one, and the method must have an
                // overload with that many parameters. The argument's type is not compared.
                int args = call.Argument is null ? 0 : 1;
                Assert.True(component!.GetType().GetMethods().Any(m => m.Name == call.method && m.GetParameters().Length == args), $"{b.Name}: no {call.component}.{call.method}");
            }
        foreach (var text in w.Engine.AllObjects().Where(o => o.GetComponent<Text>() != null))
            Assert.NotEqual("GameObject", text.Name);
    }
}
