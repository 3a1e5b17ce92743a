/*
 * Builds its panel once, on the first opening, and afterwards only shows and hides it. Every row
 * adds a refresher that copies the stored setting into its control, and each opening runs them all
 * before the panel shows, so the settings store stays the single source of the values. A player's
 * change goes the other way: the control's callback writes the setting, then redraws the row from
 * what the store now holds. Closing gives the focus back to whatever held it before.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The settings screen, over the main menu or a level's pause panel: sound volumes, picture
/// quality, window, language, speed unit, text size, pausing on focus loss and the ghost, each
/// saved and applied as it changes, and the way to the controls screen. Built in code on its
/// own canvas, over everything behind it; arrows or the d-pad move between rows, left and right
/// change a row, Enter or A steps a choice, a click or tap does too; Escape or pad B is Back.
/// The controls screen (<see cref="ControlsScreen"/>) opens from its last row.
/// A language change reloads the menu in the new language (and opens this screen again); in a
/// level it waits for the next screen, so the level goes on.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const string PanelName = "SettingsPanel";

    // The menu reloaded for a language change opens the screen again.
    private static readonly RunSlot<bool> reopen = new();

    private GameObject? panel;
    private Text? hint;
    /// <summary>
    /// The control that had the focus when the screen opened; Back returns the focus to it and then
    /// drops the reference.
    /// </summary>
    private Selectable? opener;
    private Selectable? first;
    /// <summary>
    /// One action per row, filled by Build and run by Open. A new kind of row must add its own, or
    /// it would show nothing current when opened.
    /// </summary>
    private readonly List<Action> refreshers = new();

    /// <summary>
    /// False before the first opening too, when there is no panel yet.
    /// </summary>
    public bool IsOpen => panel is { ActiveSelf: true };

    protected override void Start()
    {
        if (!reopen.Of(Engine)) return;
        // Cleared before opening, so that only the one reload that asked for it opens the screen;
        // a later menu start leaves it closed.
        reopen.Set(Engine, false);
        Open();
    }

    public void Open()
    {
        // Read before the first row is selected below, which moves the focus away from the opener.
        opener = UiSystem.For(Engine).Focused;
        if (panel is null) Build();
        foreach (var r in refreshers) r();
        panel!.SetActive(true);
        first?.Select();
    }

    public void Back()
    {
        panel?.SetActive(false);
        // The opener may be gone or disabled by now; the focus is then cleared rather than left on
        // a row of the hidden panel.
        if (opener is { IsSelectable: true }) opener.Select();
        else UiSystem.For(Engine).SetFocus(null);
        opener = null;
    }

    private bool InLevel => Engine.FindWithTag("GameController") != null;

    private void Build()
    {
        refreshers.Clear();
        panel = UiParts.Sheet(PanelName, Translated.Text("Settings", "设置"), 0.82f, out var t);
        hint = UiParts.Label(UiParts.At("Hint", t, new Vector2(0, -236), new Vector2(1100, 28)), "", 20, color: new Color(0.8f, 0.85f, 0.9f, 1f));

        // Each row is a function of parent and position, so the order in these lists alone decides
        // the layout; Column works out the positions.
        var left = new List<Func<Transform, Vector2, Selectable>>
        {
            (p, at) => VolumeRow(p, at, "Master", Translated.Text("Master volume", "主音量"), GameSettings.MasterVolumeKey),
            (p, at) => VolumeRow(p, at, "Music", Translated.Text("Music volume", "音乐音量"), GameSettings.MusicVolumeKey),
            (p, at) => VolumeRow(p, at, "Effects", Translated.Text("Effects volume", "音效音量"), GameSettings.EffectsVolumeKey),
            (p, at) => ChoiceRow(p, at, "Quality", Translated.Text("Graphics quality", "画面质量"),
                () => [Translated.Text("Low", "低"), Translated.Text("Medium", "中"), Translated.Text("High", "高")],
                () => GameSettings.Quality, GameSettings.SetQuality),
            (p, at) => FlagRow(p, at, "Fullscreen", Translated.Text("Fullscreen", "全屏"), GameSettings.FullscreenKey, false),
            (p, at) => FlagRow(p, at, "Vsync", Translated.Text("VSync", "垂直同步"), GameSettings.VsyncKey, true),
            (p, at) => ChoiceRow(p, at, "WindowSize", Translated.Text("Window size", "窗口大小"),
                () => GameSettings.FittingSizes().Select(GameSettings.SizeText).ToArray(),
                CurrentSize, i =>
                {
                    // The index comes from stepping through the same FittingSizes list that
                    // supplies the row's texts, so both must keep one order.
                    var s = GameSettings.FittingSizes()[i];
                    // The width is stored before the height's Set call, so whatever that call does
                    // with the size finds both new values.
                    Engine.Settings.SetInt(GameSettings.WindowWidthKey, s.w);
                    GameSettings.Set(GameSettings.WindowHeightKey, s.h);
                }),
        };
        var right = new List<Func<Transform, Vector2, Selectable>>
        {
            (p, at) => ChoiceRow(p, at, "Language", Translated.Text("Language", "语言"),
                () => [Translated.Text("System", "跟随系统"), "English", "中文"],
                () => GameSettings.Language, ChangeLanguage),
            (p, at) => ChoiceRow(p, at, "SpeedUnit", Translated.Text("Speed unit", "速度单位"),
                () => ["km/h", "mph"], () => GameSettings.SpeedInMph ? 1 : 0, i => GameSettings.Set(GameSettings.SpeedUnitKey, i)),
            (p, at) => ChoiceRow(p, at, "TextSize", Translated.Text("Text size", "文字大小"),
                () => [Translated.Text("Normal", "标准"), Translated.Text("Large", "大"), Translated.Text("Extra large", "特大")],
                () => GameSettings.Choice(GameSettings.TextSizeKey, 0, 3), i => GameSettings.Set(GameSettings.TextSizeKey, i)),
            (p, at) => FlagRow(p, at, "FocusPause", Translated.Text("Pause on focus loss", "失去焦点时暂停"), GameSettings.FocusPauseKey, true),
            (p, at) => FlagRow(p, at, "Ghost", Translated.Text("Best-run ghost", "最佳成绩幻影车"), GameSettings.GhostKey, true),
        };
        first = Column(t, -300, left)[0];
        Column(t, 300, right);

        // Takes the slot after the last right-hand row: with 5 rows, y is -185 + 5 * 64 = 135.
        // Adding a row moves it down by itself.
        var controls = UiParts.At("ControlsButton", t, new Vector2(300, -185 + right.Count * 64), new Vector2(560, 58));
        UiParts.Button(Engine, controls, Translated.Text("Keys and gamepad...", "键盘与手柄按键……"), 26, () => GetComponent<ControlsScreen>()?.Open());

        var back = UiParts.At("BackButton", t, new Vector2(0, 262), new Vector2(320, 60));
        UiParts.Button(Engine, back, Translated.Text("Back", "返回"), 30, Back);
        // The back key of the screen on top only: the controls screen's takes it first.
        back.AddComponent<BackKey>();
        // Added last, so the tree joins the engine complete and still inactive; Open activates it.
        Engine.Add(panel, Transform);
    }

    private static List<Selectable> Column(Transform parent, float x, List<Func<Transform, Vector2, Selectable>> rows)
    {
        var made = new List<Selectable>();
        // Positive y runs downwards here: row 0 sits at -185, row 6 at 199, above the Back button
        // at 262.
        for (int i = 0; i < rows.Count; i++) made.Add(rows[i](parent, new Vector2(x, -185 + i * 64)));
        return made;
    }

    /// <summary>
    /// Makes the left half only: the label spans x -280 to 0, and the caller puts its control at
    /// 140, 280 wide, to fill 0 to 280.
    /// </summary>
    private static GameObject Row(Transform parent, Vector2 at, string name, string label)
    {
        var row = UiParts.At(name + "Row", parent, at, new Vector2(570, 58));
        UiParts.Label(UiParts.At("Label", row.Transform, new Vector2(-140, 0), new Vector2(280, 54)), label, 26, TextAnchor.MiddleLeft);
        return row;
    }

    private Selectable VolumeRow(Transform parent, Vector2 at, string name, string label, string key)
    {
        var row = Row(parent, at, name, label);
        var bar = UiParts.At("Slider", row.Transform, new Vector2(140, 0), new Vector2(280, 44));
        UiParts.Picture(bar, Engine.Resources.Load<Sprite>("ui/frontend/bar_frame"), raycast: true);
        var fill = UiParts.Box("Fill", bar.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10, -12), pivot: new Vector2(0, 0.5f));
        // With the pivot on the left edge, this offset and the size of -10 leave 5 units free at
        // either end of a full bar.
        fill.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(5, 0);
        UiParts.Picture(fill, Engine.Resources.Load<Sprite>("ui/frontend/bar_fill"));
        var value = UiParts.Label(UiParts.Fill("Value", bar.Transform), "", 24);
        var slider = bar.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        slider.fillRect = fill.GetComponent<RectTransform>();
        slider.transition = Transition.None;
        // Whole-number division drops to the ten below, matching the slider's steps: a stored 75
        // shows as 70%.
        void Show() => value.text = (GameSettings.Volume(key) / 10 * 10).ToString(CultureInfo.InvariantCulture) + "%";
        refreshers.Add(() =>
        {
            // Without notifying, since ValueChanged would write the rounded value back: merely
            // opening the screen would turn a stored 75 into 70.
            slider.SetValueWithoutNotify(GameSettings.Volume(key) / 10);
            Show();
        });
        slider.ValueChanged += v =>
        {
            // Slider steps 0 to 10 are stored as 0 to 100; rounding first keeps a float just under
            // 7 from being cut to 6.
            GameSettings.Set(key, (int)MathF.Round(v) * 10);
            Show();
        };
        return slider;
    }

    /// <summary>
    /// The callbacks work on an index into options, which must yield at least one entry, as Step
    /// takes a remainder by its length. It is asked again on each use, so the list may change
    /// between steps.
    /// </summary>
    private Selectable ChoiceRow(Transform parent, Vector2 at, string name, string label, Func<string[]> options, Func<int> current, Action<int> choose)
    {
        var row = Row(parent, at, name, label);
        var o = UiParts.At("Choice", row.Transform, new Vector2(140, 0), new Vector2(280, 54));
        Text? text = null;
        // Clamped because current can lie outside the list: CurrentSize gives -1 for an unlisted
        // size, and the first entry is then shown.
        void Show() => text!.text = "<  " + options()[Math.Clamp(current(), 0, options().Length - 1)] + "  >";
        void Step(int by)
        {
            int n = options().Length;
            // Wraps both ways. C#'s remainder keeps the sign, hence the added n: from 0 of 3, a
            // step of -1 gives -1, then 2, the last entry.
            choose(((current() + by) % n + n) % n);
            Show();
        }
        var button = UiParts.Button(Engine, o, "", 26, () => Step(1));
        button.StepValue = by => { Step(by); return true; };
        // The label child that UiParts.Button has just made. Show relies on it, and first runs
        // when Open calls the refreshers, after this assignment.
        text = o.Transform.GetChild(0).GameObject.GetComponent<Text>();
        refreshers.Add(Show);
        return button;
    }

    /// <summary>
    /// A choice of two whose index is also the stored number: 0 for off, 1 for on.
    /// </summary>
    private Selectable FlagRow(Transform parent, Vector2 at, string name, string label, string key, bool byDefault) =>
        ChoiceRow(parent, at, name, label, () => [Translated.Text("Off", "关"), Translated.Text("On", "开")],
            () => GameSettings.Flag(key, byDefault) ? 1 : 0, i => GameSettings.Set(key, i));

    private static int CurrentSize() => GameSettings.FittingSizes().IndexOf(GameSettings.WindowSize);

    private void ChangeLanguage(int choice)
    {
        GameSettings.SetLanguage(choice);
        LanguageManager.AskHostAtNextScene();
        if (InLevel)
        {
            if (hint != null) hint.text = Translated.Text("The language changes when you leave this level.", "离开本关后切换语言。");
            return;
        }
        // The menu in the new language, with this screen open again.
        reopen.Set(Engine, true);
        // The flag must be set before this, as the reloaded menu's own SettingsScreen reads it in
        // Start; it outlives this object by being static and kept per engine.
        Engine.Scenes.ReloadScene();
    }
}
