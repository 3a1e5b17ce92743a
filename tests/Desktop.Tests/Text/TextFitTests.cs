using Desktop.Host;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Tests.Text;

/// <summary>
/// Every text of every screen has its Chinese and fits its box at its own size in English and in Chinese, measured
/// with the game's font in the 1280x720 layout. A smaller window scales the layout and the font
/// alike (640x360 is this at half size), so what fits here fits there.
/// </summary>
[Collection(RaylibWindow.Name)]
public class TextFitTests
{
    /// <summary>
    /// Loaded by name in this order; a scene missing from this list is not checked.
    /// </summary>
    private static readonly string[] Scenes = ["Splash", "Sample", "MainMenu", "LevelSelect", "Gameplay"];

    [DisplayFact]
    public void EveryScreenText_HasItsChinese_AndFitsItsBox_InBothLanguages()
    {
        var faults = EveryText((font, scene, text, r, faults) =>
        {
            if (System.Text.RegularExpressions.Regex.IsMatch(text.text, "[A-Za-z]{3,}")
                && text.GetComponent<ItemTransalte>() is null && text.GetComponent<LocalisedText>() is null)
                faults.Add($"{scene}: '{text.text}' on {text.Transform.Path} has no Chinese; add it to tools/content/data/texts.json and run dotnet run --project tools/content");
            foreach (var (lang, s) in Variants(text))
            {
                var size = text.wrap ? font.Measure(s, text.fontSize, r.width) : font.MeasureLine(s, text.fontSize);
                if (size.X > r.width + 1 || size.Y > r.height + 1)
                    faults.Add($"{scene} {lang}: '{s}' on {text.Transform.Path} needs {size.X:F0}x{size.Y:F0} in a {r.width:F0}x{r.height:F0} box");
            }
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// No text of any screen, the HUD and every panel included, is drawn under 10 px high in a
    /// 640x360 window, in either language: measured by the window's own layout, so a text that
    /// would be shrunk to fit its box counts at the size it is shrunk to.
    /// </summary>
    [DisplayFact]
    public void EveryScreenText_IsAtLeast10PxHigh_At640x360_InBothLanguages()
    {
        const float MinPixels = 10, Scale = 0.5f;   // 640x360 is the 1280x720 layout at half size
        UiView? view = null;
        var faults = EveryText((font, scene, text, r, faults) =>
        {
            view ??= new UiView(new UiFontSource(font));
            var dest = new Rectangle(r.x * Scale, r.y * Scale, r.width * Scale, r.height * Scale);
            string shown = text.text;
            foreach (var (lang, s) in Variants(text))
            {
                text.text = s;
                float px = view.DrawnSize(text, dest, Scale);
                if (px < MinPixels - 0.01f)
                    faults.Add($"{scene} {lang}: '{s.ReplaceLineEndings(" ")}' on {text.Transform.Path} is {px:F1} px high at 640x360 (font size {text.fontSize})");
            }
            text.text = shown;
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Runs <paramref name="check"/> on every text of every screen, with its box in the
    /// 1280x720 layout, in a hidden window with the game's font; answers the faults it noted.</summary>
    private static List<string> EveryText(Action<UiFont, string, Engine.Text, Rect, List<string>> check)
    {
        using var window = HiddenWindow.Open(320, 200);
        var faults = new List<string>();
        using var font = UiFont.LoadFromContent(RepoPaths.Content);
        var engine = new GameEngine { RethrowComponentExceptions = false };
        GameBootstrap.Install(engine);
        HostActivityClass.Install(GameServices.Android, HostActivityContract.DefaultClassPath, new SilentHostActivity());
        foreach (var scene in Scenes)
        {
            engine.Scenes.LoadSceneNow(scene);
            var ui = UiSystem.For(engine);
            foreach (var text in AllTexts(engine))
                if (RectOf(text, ui.CanvasRect) is { } r) check(font, scene, text, r, faults);
        }
        return faults;
    }

    /// <summary>The settings and controls screens are made in code in the language of the run: each
    /// is opened in English and in Chinese, with its longest line (a conflict warning, the wait for a
    /// key) on show, and every text must fit its box and be at least 10 px high at 640x360.</summary>
    [DisplayFact]
    public void SettingsAndControlsScreens_FitTheirBoxes_InBothLanguages()
    {
        using var window = HiddenWindow.Open(320, 200);
        var faults = new List<string>();
        using var font = UiFont.LoadFromContent(RepoPaths.Content);
        foreach (var language in new[] { HostLanguage.English, HostLanguage.Chinese })
        {
            var engine = new GameEngine { RethrowComponentExceptions = true };
            GameBootstrap.Install(engine);
            HostedGameSetup.Install(engine, 1, language);
            engine.Scenes.LoadSceneNow("MainMenu");
            engine.Frame(1f / 60);
            var settings = engine.Find("Settings")!;
            settings.GetComponent<SettingsScreen>()!.Open();
            var controls = settings.GetComponent<ControlsScreen>()!;
            controls.Open();
            ControlBindings.SetKey(ControlBindings.BrakeReverse, 1, Key.RightShift);
            ControlBindings.SetKey(ControlBindings.Respawn, 1, Key.RightShift);
            controls.Back();
            controls.Open();
            var lines = new List<(string, Engine.Text)>();
            void Take() => lines.AddRange(settings.GetComponentsInChildren<Engine.Text>(includeInactive: true).Select(t => (t.text, t)));
            Take();
            // The wait for a pad button of the longest action's name.
            engine.Find($"Settings/{ControlsScreen.PanelName}/Box/BrakeReverseRow/Pad2")!.GetComponent<Button>()!.Press();
            Take();
            Assert.Contains(lines, l => l.Item1 == (language == HostLanguage.Chinese ? "设置" : "Settings"));
            var ui = UiSystem.For(engine);
            foreach (var (s, text) in lines)
            {
                if (s.Length == 0 || RectOf(text, ui.CanvasRect) is not { } r) continue;
                var size = text.wrap ? font.Measure(s, text.fontSize, r.width) : font.MeasureLine(s, text.fontSize);
                if (size.X > r.width + 1 || size.Y > r.height + 1)
                    faults.Add($"language {language}: '{s}' on {text.Transform.Path} needs {size.X:F0}x{size.Y:F0} in a {r.width:F0}x{r.height:F0} box");
                // Fitting at its size, it is drawn at its size: 640x360 halves it.
                if (text.fontSize * 0.5f < 10)
                    faults.Add($"language {language}: '{s}' on {text.Transform.Path} is {text.fontSize * 0.5f} px high at 640x360");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Every text a text element shows: its own, its Chinese, and its localised forms with a long number in.</summary>
    private static IEnumerable<(string lang, string s)> Variants(Engine.Text text)
    {
        var texts = new List<(string lang, string s)> { ("en", text.text) };
        if (text.GetComponent<ItemTransalte>() is { } zh) texts.Add(("zh", zh.transstr));
        if (text.GetComponent<LocalisedText>() is { } dyn)
        {
            texts.AddRange(dyn.english.Where(e => !e.Contains("{0}", StringComparison.Ordinal)).Select(e => ("en", e)));
            texts.AddRange(dyn.chinese.Select(c => ("zh", c.Replace("{0}", "1000", StringComparison.Ordinal))));
            texts.AddRange(dyn.english.Where(e => e.Contains("{0}", StringComparison.Ordinal)).Select(e => ("en", e.Replace("{0}", "1000", StringComparison.Ordinal))));
        }
        return texts.Where(t => t.s.Length > 0);
    }

    private static IEnumerable<Engine.Text> AllTexts(GameEngine engine) =>
        engine.AllRoots().SelectMany(r => r.GetComponentsInChildren<Engine.Text>(includeInactive: true));

    /// <summary>The text's rectangle in canvas units, laid out from its canvas down, whether shown or not.</summary>
    private static Rect? RectOf(Engine.Text text, Rect canvas)
    {
        // Collects the objects from the text up to the nearest canvas, which itself is left out.
        var chain = new List<GameObject>();
        for (var t = text.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() != null)
            {
                var r = canvas;
                // Walks the chain backwards because a rectangle is placed inside its parent's. For
                // Canvas > Panel > Label the chain is [Label, Panel], and Panel is placed first.
                // An object without a RectTransform hands its parent's rectangle on unchanged.
                for (int i = chain.Count - 1; i >= 0; i--)
                    if (chain[i].GetComponent<RectTransform>() is { } rt) r = rt.Place(r);
                return r;
            }
            chain.Add(t.GameObject);
        }
        return null;
    }
}
