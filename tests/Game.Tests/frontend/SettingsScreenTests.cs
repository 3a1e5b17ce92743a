/*
 * Drives the settings screen inside the whole game, from the menu and from a paused level, by
 * keyboard, pad, pointer and direct calls on its buttons. Menu loads the menu scene over a given
 * store, or one in memory, and the test opens the screen from there. Results are read in up to
 * three places: the text in the screen's rows, the engine's live values, and the store, which is
 * opened again from its folder where saving itself is under test.
 */
using Engine;

namespace Game.Tests;

public class SettingsScreenTests
{
    private static GameWorld Menu(SettingsStore? store = null)
    {
        var w = new GameWorld(store ?? SettingsStore.InMemory());
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.MainMenuScene);
        w.Frames(1);
        return w;
    }

    /// <summary>
    /// The focus sits on a control inside a row, so the parent's name tells the row: a slider under
    /// MasterRow gives "MasterRow". A control without a parent gives its own name, and no focus
    /// gives an empty string.
    /// </summary>
    private static string Focused(GameWorld w) => UiSystem.For(w.Engine).Focused?.Transform.Parent?.GameObject.Name ?? UiSystem.For(w.Engine).Focused?.Name ?? "";

    /// <summary>
    /// Choice rows keep their text under Choice/Text and slider rows under Slider/Value. The choice
    /// is tried first and a miss falls through to the slider; a row name with neither ends in a
    /// null reference, not in an empty text.
    /// </summary>
    private static string Shown(GameWorld w, string row) =>
        w.Engine.Find($"Settings/{SettingsScreen.PanelName}/Box/{row}Row/Choice/Text")?.GetComponent<Text>()?.text
        ?? w.Engine.Find($"Settings/{SettingsScreen.PanelName}/Box/{row}Row/Slider/Value")!.GetComponent<Text>()!.text;

    [Fact]
    public void Keyboard_MovesRowToRow_ChangesEachAndSavesAtOnce_EscapeGoesBackToTheMenusButton()
    {
        using var dir = new TempDir();
        var w = Menu(SettingsStore.Open(dir.Path));
        // The button is kept so that the end of the test can check that closing the screen returns
        // the focus to this very object.
        var opener = UiSystem.For(w.Engine).FindButton("SettingsButton")!;
        opener.Select();
        w.Tap(Key.Enter);
        Assert.True(w.Active(SettingsScreen.PanelName));
        Assert.Equal("MasterRow", Focused(w));

        w.Tap(Key.Left);                       // the slider steps down a tenth
        w.Tap(Key.Left);
        Assert.Equal("80%", Shown(w, "Master"));
        // A second store opened on the folder sees only what is on disk. The test saves nothing
        // itself, so finding 80 here, two steps of ten below 100, shows that the change was
        // written at once.
        Assert.Equal(80, SettingsStore.Open(dir.Path).GetInt(GameSettings.MasterVolumeKey));
        Assert.Equal(0.8f, w.Engine.Audio.MasterVolume, 3);

        w.Tap(Key.Down);                       // music
        w.Tap(Key.Down);                       // effects
        w.Tap(Key.Down);                       // quality: right steps the choice, Enter too, round
        Assert.Equal("QualityRow", Focused(w));
        // Quality begins at its default, 1, so one step reaches High, and Enter from there goes
        // round to Low.
        w.Tap(Key.Right);
        Assert.Equal("<  High  >", Shown(w, "Quality"));
        w.Tap(Key.Enter);
        Assert.Equal("<  Low  >", Shown(w, "Quality"));
        Assert.Equal("low", SettingsStore.Open(dir.Path).GetString(GameSettings.QualityKey));

        w.Tap(Key.Right);                      // nothing right of a choice: it steps, the focus stays
        Assert.Equal("QualityRow", Focused(w));
        // Three steps up pass effects and music and end on master, so Tab starts from MasterRow
        // and the check below shows that it moved the focus.
        for (int i = 0; i < 3; i++) w.Tap(Key.Up);
        w.Tap(Key.Tab);                        // Tab walks into the other column too
        Assert.NotEqual("MasterRow", Focused(w));

        w.Tap(Key.Escape);
        Assert.False(w.Active(SettingsScreen.PanelName));
        Assert.Same(opener, UiSystem.For(w.Engine).Focused);
        Assert.Equal("MainMenu", w.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Gamepad_DpadAndLeftStickMove_ABStepsAndBGoesBack()
    {
        var w = Menu();
        w.Press("SettingsButton");
        w.Frames(1);
        w.Tap(GamepadButton.DpadDown);
        Assert.Equal("MusicRow", Focused(w));
        // A positive LeftY is down. The stick goes back to the centre after one frame so that the
        // push counts as a single step, from music to effects.
        w.Engine.Input.SetAxis(GamepadAxis.LeftY, 0.9f);   // the stick down, as the d-pad
        w.Frames(1);
        w.Engine.Input.SetAxis(GamepadAxis.LeftY, 0f);
        w.Frames(1);
        Assert.Equal("EffectsRow", Focused(w));
        w.Tap(GamepadButton.DpadLeft);
        // The volume starts at full, so one step left gives 90% on the row and 0.9 in the audio.
        Assert.Equal("90%", Shown(w, "Effects"));
        Assert.Equal(0.9f, w.Engine.Audio.EffectsVolume, 3);
        w.Tap(GamepadButton.B);
        Assert.False(w.Active(SettingsScreen.PanelName));
    }

    [Fact]
    public void Pointer_ClickOnAChoiceStepsIt_TheScreenCoversTheMenuBehind()
    {
        var w = Menu();
        w.Press("SettingsButton");
        w.Frames(1);
        var ui = UiSystem.For(w.Engine);
        var choice = w.Engine.Find($"Settings/{SettingsScreen.PanelName}/Box/SpeedUnitRow/Choice")!;
        var rect = ui.RectOf(choice)!.Value;
        // RectOf answers in canvas coordinates and Click takes screen coordinates, so the centre
        // has to be converted first.
        w.Engine.Input.Click(ui.CanvasToScreen(rect.Center));
        w.Frames(1);
        Assert.Equal("<  mph  >", Shown(w, "SpeedUnit"));
        Assert.True(GameSettings.SpeedInMph);
        // The menu's Play button lies under the screen: a click there does not reach it.
        var play = ui.RectOf(w.Engine.Find("Canvas/PlayButton")!)!.Value;
        // Play would open another scene, so still being in the menu two frames later shows that
        // the click was stopped by the screen above.
        w.Engine.Input.Click(ui.CanvasToScreen(play.Center));
        w.Frames(2);
        Assert.Equal("MainMenu", w.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void StoredSettings_AreAppliedAtTheNextStart_AndShownOnTheScreen()
    {
        using var dir = new TempDir();
        {
            var w = Menu(SettingsStore.Open(dir.Path));
            // These go through GameSettings with no save called here, so the second world below
            // can know them only if setting a value also writes it to the folder.
            GameSettings.Set(GameSettings.MusicVolumeKey, 30);
            GameSettings.Set(GameSettings.TextSizeKey, 2);
            GameSettings.Set(GameSettings.SpeedUnitKey, 1);
            GameSettings.Set(GameSettings.GhostKey, 0);
            // Text size 2 takes effect at once as a scale of 1.3, before any restart.
            Assert.Equal(1.3f, w.Engine.Ui.TextScale);
        }
        var again = Menu(SettingsStore.Open(dir.Path));
        Assert.Equal(0.3f, again.Engine.Audio.MusicVolume, 3);
        // The master volume was not touched in the first run, so it has to come up at its default
        // and not pick up the music's 0.3.
        Assert.Equal(1f, again.Engine.Audio.MasterVolume);
        Assert.Equal(1.3f, again.Engine.Ui.TextScale);
        again.Press("SettingsButton");
        again.Frames(1);
        Assert.Equal("30%", Shown(again, "Music"));
        Assert.Equal("<  Extra large  >", Shown(again, "TextSize"));
        Assert.Equal("<  mph  >", Shown(again, "SpeedUnit"));
        Assert.Equal("<  Off  >", Shown(again, "Ghost"));
    }

    [Fact]
    public void BadStoredValues_FallBackToTheDefaults()
    {
        // 250 lies beyond a percentage, 7 is no text size and "ultra" is no quality name. Each
        // falls back by itself: the text scale becomes the default 1, not the 1.3 of size 2, and
        // the quality becomes 1.
        var store = SettingsStore.InMemory();
        store.SetInt(GameSettings.MasterVolumeKey, 250);
        store.SetInt(GameSettings.TextSizeKey, 7);
        store.SetString(GameSettings.QualityKey, "ultra");
        var w = Menu(store);
        Assert.Equal(1f, w.Engine.Audio.MasterVolume);
        Assert.Equal(1f, w.Engine.Ui.TextScale);
        Assert.Equal(1, GameSettings.Quality);
    }

    [Fact]
    public void LanguageChoice_InTheMenu_ReloadsItInTheNewLanguageWithTheScreenOpen_InALevelWaitsForTheNextScreen()
    {
        var w = Menu();
        // The host's code and the game's language type are numbered differently: code 1 leads to
        // type 1, Chinese, and code 0 to type 2, English.
        w.Host.LanguageCode = 0;
        w.Press("SettingsButton");
        w.Frames(1);
        w.Engine.Find($"Settings/{SettingsScreen.PanelName}/Box/LanguageRow/Choice")!.GetComponent<Button>()!.StepValue!(-1);   // System -> 中文
        Assert.Equal(1, w.Engine.Settings.GetInt(GameSettings.LanguageKey, -1));
        w.Host.LanguageCode = 1;   // what the desktop host answers from the setting (its own test)
        // The menu is reloaded within these frames, so the checks below look up the panel and the
        // texts anew; the screen must be open again in the reloaded scene.
        w.Frames(2);
        Assert.Equal(1, LanguageManager.getLanguageType());
        Assert.True(w.Active(SettingsScreen.PanelName));
        Assert.Equal("设置", w.Engine.Find($"Settings/{SettingsScreen.PanelName}/Box/Title")!.GetComponent<Text>()!.text);
        Assert.Equal("开始游戏", w.Engine.Find("Canvas/PlayButton/PlayText")!.GetComponent<Text>()!.text);

        // In a level the choice is kept for the next screen: the level's texts stay as they are.
        w.StartLevel(2);
        w.Press("PauseButton");
        w.Press("SettingsButton");
        w.Frames(1);
        w.Engine.Find($"Settings/{SettingsScreen.PanelName}/Box/LanguageRow/Choice")!.GetComponent<Button>()!.StepValue!(-1);   // 中文 -> English
        w.Host.LanguageCode = 0;
        w.Frames(2);
        // The host already answers with English, yet the type stays at 1 as long as the level
        // runs.
        Assert.Equal(1, LanguageManager.getLanguageType());
        Assert.Equal("Gameplay", w.Engine.Scenes.ActiveScene.Name);
        // Only the presence of a hint is checked here, not its wording.
        Assert.NotEqual("", w.Engine.Find($"Settings/{SettingsScreen.PanelName}/Box/Hint")!.GetComponent<Text>()!.text);
        // Leaving the level loads the next screen, and that is where the waiting choice takes
        // effect: the type turns to 2 and Play is written in English.
        w.Level.MainMenu();
        w.Frames(2);
        Assert.Equal(2, LanguageManager.getLanguageType());
        Assert.Equal("Play", w.Engine.Find("Canvas/PlayButton/PlayText")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void SpeedUnit_TheHudShowsTheChosenUnit_FromThePausePanelsSettingsToo()
    {
        var w = new GameWorld(mountains: false);
        w.StartLevel(2);
        w.Press("OkButton");
        w.Frames(2);
        // The same Text object is read before and after the change. The level is not reloaded in
        // between, so the running display itself has to switch its unit.
        var speed = w.Engine.Find("Canvas/HUD/DriveControls/Speed/Text")!.GetComponent<Text>()!;
        Assert.EndsWith(" km/h", speed.text);
        w.Press("PauseButton");
        w.Press("SettingsButton");
        w.Frames(1);
        Assert.True(w.Active(SettingsScreen.PanelName));
        w.Engine.Find($"Settings/{SettingsScreen.PanelName}/Box/SpeedUnitRow/Choice")!.GetComponent<Button>()!.Press();
        // The settings screen is closed first and the pause ended after it; two frames then let
        // the display write its text with the new unit.
        w.Press("BackButton");
        w.Press("ResumeButton");
        w.Frames(2);
        Assert.EndsWith(" mph", speed.text);
    }
}
