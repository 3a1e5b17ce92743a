/*
 * Plays the real scenes with keyboard, gamepad and pointer input and checks which screen answers
 * the back keys, where the focus lands and what a click on a level tile does. Most tests build a
 * world without the mountains, load a scene or start a level, feed one input at a time and step
 * frames before looking at the result. Tests that take a pad flag run the same steps once with
 * Escape and once with B, through Back. The expected outcome depends on what is open at that
 * moment, so each test checks the open panel before it sends the next key.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The desktop's back key on the real screens: Escape (and the gamepad's B) presses each
/// screen's own back or cancel button; P toggles the pause; a locked level's tile answers a click;
/// one highlight at a time.</summary>
public class DesktopKeysTests
{
    private static string Scene(GameWorld w) => w.Engine.Scenes.ActiveScene.Name;

    /// <summary>
    /// Queues the key and runs the one frame that consumes it, so a caller can assert straight
    /// afterwards. A scene change may need a further frame, which the callers add themselves.
    /// </summary>
    private static void Tap(GameWorld w, Key k)
    {
        w.Engine.Input.TapKey(k);
        w.Frames(1);
    }

    private static void Pad(GameWorld w, GamepadButton b)
    {
        w.Engine.Input.TapButton(b);
        w.Frames(1);
    }

    /// <summary>
    /// Runs two frames after the load, so the screen has started and set its first focus before any
    /// input arrives.
    /// </summary>
    private static GameWorld At(int scene)
    {
        var w = new GameWorld(mountains: false);
        w.Engine.Scenes.LoadSceneNow(scene);
        w.Frames(2);
        return w;
    }

    /// <summary>
    /// Null when nothing holds the focus, so a comparison with a button's name then fails as an
    /// ordinary assertion.
    /// </summary>
    private static string? FocusName(GameWorld w) => UiSystem.For(w.Engine).Focused?.Name;

    /// <summary>Escape, or the gamepad's B: the desktop's two back keys, which act alike wherever either does.</summary>
    private static void Back(GameWorld w, bool pad)
    {
        if (pad) Pad(w, GamepadButton.B);
        else Tap(w, Key.Escape);
    }

    /// <summary>
    /// "Sample" is the name of the tap-to-play scene, so finding it still active shows that the key
    /// neither went on to the menu nor left the game.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TapScreen_BackKey_DoesNothing(bool pad)
    {
        var w = new GameWorld(mountains: false);
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.TapToPlayScene);
        w.Frames(2);
        Back(w, pad);
        w.Frames(2);
        Assert.Equal("Sample", Scene(w));
    }

    /// <summary>
    /// The dialog opens with the focus on Stay, and the second back key acts as Stay, not as a
    /// confirmation: the dialog closes, the menu remains and the host gets no exit request.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MainMenu_BackKey_OpensTheExitDialogOnStay_AndAgainClosesIt(bool pad)
    {
        var w = At(GameBootstrap.MainMenuScene);
        Back(w, pad);
        Assert.True(w.Active("ExitDialog"));
        Assert.Equal("StayButton", FocusName(w));
        Back(w, pad);
        Assert.False(w.Active("ExitDialog"));
        Assert.Equal("MainMenu", Scene(w));
        Assert.Empty(w.Host.TimesOf(HostActivityContract.ExitGame));
    }

    /// <summary>
    /// Closing the panel by the back key must store the same answer as its Later button, and the
    /// one key press must not also reach the menu behind and open the exit dialog.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RateUs_BackKey_AnswersLater(bool pad)
    {
        var w = At(GameBootstrap.MainMenuScene);
        w.Press("RateUsButton");
        w.Frames(1);
        Assert.True(w.Active("RateUs"));
        Back(w, pad);
        Assert.False(w.Active("RateUs"));
        Assert.False(w.Active("ExitDialog"));
        Assert.Equal(RatingDialog.RATING_RESPONSE_LATER, w.Engine.Settings.GetInt(RatingDialog.PREF_RATING_RESPONSE, 0));
    }

    /// <summary>
    /// Two back presses with different receivers: the first closes the question and leaves the
    /// scene alone, the second reaches the level selection itself and loads the menu. Neither asks
    /// the host to exit.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelSelect_BackKey_GoesBackToTheMenu_ButFromTheQuitQuestionOnlyStays(bool pad)
    {
        var w = At(GameBootstrap.LevelSelectScene);
        w.Press("QuitButton");
        w.Frames(1);
        Assert.True(w.Active("ExitDialog"));
        Back(w, pad);   // the question's Stay takes the key from the screen behind it
        Assert.False(w.Active("ExitDialog"));
        Assert.Equal("LevelSelect", Scene(w));
        Back(w, pad);
        w.Frames(1);
        Assert.Equal("MainMenu", Scene(w));
        Assert.Empty(w.Host.TimesOf(HostActivityContract.ExitGame));
    }

    /// <summary>
    /// Goes through the states in order: instruction panel, driving, paused. The same key means
    /// different things in each, so every block ends unpaused to give the next one a known start.
    /// The time scale is checked with the panel, since a hidden panel with time still at 0 would
    /// leave the level frozen.
    /// </summary>
    [Fact]
    public void Level_EscapeAndP_PauseAndResume_PadBOnlyResumes()
    {
        var w = new GameWorld(mountains: false);
        w.StartLevel(1);
        Tap(w, Key.Escape);   // under the instruction panel: nothing
        Pad(w, GamepadButton.B);
        Assert.False(w.Active("PausePanel"));
        Assert.True(w.Active("Instruction_Panel"));
        w.Press("OkButton");
        w.Frames(1);

        Tap(w, Key.Escape);
        Assert.True(w.Active("PausePanel"));
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.Equal("ResumeButton", FocusName(w));
        Tap(w, Key.Escape);
        Assert.False(w.Active("PausePanel"));
        Assert.Equal(1f, w.Engine.Time.TimeScale);

        Tap(w, Key.P);
        Assert.True(w.Active("PausePanel"));
        Tap(w, Key.P);
        Assert.False(w.Active("PausePanel"));
        Assert.Equal(1f, w.Engine.Time.TimeScale);

        // B is the handbrake while driving; on the pause panel it is the back key.
        Pad(w, GamepadButton.B);
        Assert.False(w.Active("PausePanel"));
        Pad(w, GamepadButton.Start);
        Assert.True(w.Active("PausePanel"));
        Pad(w, GamepadButton.B);
        Assert.False(w.Active("PausePanel"));

        Pad(w, GamepadButton.Start);
        Tap(w, Key.P);   // P resumes what Start paused
        Assert.False(w.Active("PausePanel"));
    }

    /// <summary>
    /// The four rows pair both outcomes with both back keys. A result panel has to be answered by
    /// its own buttons, so a back key must neither close it, nor put the pause panel over it, nor
    /// leave the scene.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ResultPanels_IgnoreBothBackKeys(bool won, bool pad)
    {
        var w = new GameWorld(mountains: false);
        w.StartLevel(2);
        w.Press("OkButton");
        w.Frames(1);
        if (won) w.Complete();
        else w.Lose();
        string panel = won ? "LevelComplete" : "LevelFailed";
        // The panel need not be up in the frame the level ends, so this waits for it with a limit;
        // pressing back sooner would test the driving state and not the result panel.
        w.RunUntil(() => w.Active(panel), 5, panel);
        Back(w, pad);
        w.Frames(2);
        Assert.True(w.Active(panel));
        Assert.False(w.Active("PausePanel"));
        Assert.Equal("Gameplay", Scene(w));
    }

    /// <summary>
    /// The platform is set before the level starts, so code that reads it on start-up sees Android
    /// too. Escape then no longer presses the pause, while P still does.
    /// </summary>
    [Fact]
    public void Android_EscapeLeavesTheBackKeyToTheScreensOwnCode()
    {
        var w = new GameWorld(mountains: false);
        w.Engine.Application.Platform = RuntimePlatform.Android;
        w.StartLevel(1);
        w.Press("OkButton");
        Tap(w, Key.Escape);
        Assert.False(w.Active("PausePanel"));
        Tap(w, Key.P);   // P and Start still pause
        Assert.True(w.Active("PausePanel"));
    }

    /// <summary>
    /// RectOf answers in canvas units and the pointer works in screen points, so the centre is
    /// converted before use. The named object must exist and have a rectangle.
    /// </summary>
    private static Vector2 CentreOf(GameWorld w, string name)
    {
        var ui = UiSystem.For(w.Engine);
        return ui.CanvasToScreen(ui.RectOf(w.Engine.Find(name)!)!.Value.Center);
    }

    /// <summary>
    /// The note names the level the player has to finish now, not the one just before the tile:
    /// with only level 1 open, clicking level 3 asks for level 1, not level 2. The second row
    /// checks the same note in the host's other language.
    /// </summary>
    [Theory]
    [InlineData(0, "Finish level 1 first")]
    [InlineData(1, "请先完成第 1 关")]
    public void LockedTile_Clicked_ShakesAndSaysWhichLevelOpensIt(int language, string note)
    {
        var w = new GameWorld(mountains: false);
        w.Host.LanguageCode = language;
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.LevelSelectScene);
        w.Frames(2);
        var tile = w.Engine.Find("Level3Button")!.GetComponent<RectTransform>()!;
        var home = tile.anchoredPosition;
        w.Engine.Input.Click(CentreOf(w, "Level3Button"));
        w.Frames(1);
        Assert.True(w.Active("LockedNote"));
        Assert.Equal(note, w.Engine.Find("LockedNote")!.GetComponent<Text>()!.text);
        // Keeps the largest sideways offset seen over twenty frames, because a single frame could
        // catch the tile crossing its home position. The range demands a shake that is visible yet
        // small, and the height must not change at all.
        float most = 0;
        for (int i = 0; i < 20; i++)
        {
            w.Frames(1);
            most = MathF.Max(most, MathF.Abs(tile.anchoredPosition.X - home.X));
            Assert.Equal(home.Y, tile.anchoredPosition.Y);
        }
        Assert.InRange(most, 4f, 20f);
        // The twenty frames above have already used part of the shake, so a further full
        // ShakeSeconds is certain to pass its end. The tile must then be back exactly at home, or
        // repeated clicks would make it drift.
        w.Seconds(LevelSelect.ShakeSeconds);
        Assert.Equal(home, tile.anchoredPosition);
        Assert.Equal("LevelSelect", Scene(w));
        // The load screen must stay hidden: a locked tile gives its note and starts no load.
        Assert.False(w.Engine.Find("LevelSelect")!.GetComponent<LevelSelect>()!.Load_Screen!.ActiveSelf);
        w.Seconds(LevelSelect.NoteSeconds);
        Assert.False(w.Active("LockedNote"));
    }

    /// <summary>
    /// The counterpart of the locked tile: the same kind of click on an open level brings up the
    /// load screen and no note.
    /// </summary>
    [Fact]
    public void LiveTile_Clicked_ShowsNoNote()
    {
        var w = At(GameBootstrap.LevelSelectScene);
        w.Engine.Input.Click(CentreOf(w, "Level1Button"));
        w.Frames(1);
        Assert.False(w.Active("LockedNote"));
        Assert.True(w.Active("LoadScreen"));
    }

    [Fact]
    public void Pointer_MovingOverAButton_TakesTheFocus_AKeyTakesItBack_OneHighlightAtATime()
    {
        var w = At(GameBootstrap.MainMenuScene);
        var ui = UiSystem.For(w.Engine);
        Selectable Sel(string n) => w.Engine.Find(n)!.GetComponent<Selectable>()!;
        // Counts highlighted, selected and pressed controls together over the canvases, so a
        // pointer highlight and a key focus on two different buttons would give 2 and fail.
        int Highlights() => ui.Canvases.SelectMany(c => c.GetComponentsInChildren<Selectable>())
            .Count(s => s.State is SelectionState.Highlighted or SelectionState.Selected or SelectionState.Pressed);

        Assert.Equal("PlayButton", FocusName(w));
        // The pointer stays at this spot for the rest of the test, so the later steps show that a
        // resting pointer does not pull the focus back.
        w.Engine.Input.SetPointer(CentreOf(w, "RateUsButton"), false);
        w.Frames(1);
        Assert.Equal("RateUsButton", FocusName(w));
        Assert.Equal(SelectionState.Highlighted, Sel("RateUsButton").State);
        Assert.Equal(1, Highlights());

        Tap(w, Key.Right);   // the key moves the focus; the still pointer's highlight goes with it
        Assert.Equal("SettingsButton", FocusName(w));
        Assert.Equal(SelectionState.Normal, Sel("RateUsButton").State);
        Assert.Equal(1, Highlights());

        // A panel that opens under a still pointer keeps its own focus.
        Tap(w, Key.Escape);
        Assert.Equal("StayButton", FocusName(w));
        Assert.Equal(1, Highlights());
    }
}
