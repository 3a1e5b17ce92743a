using System.Globalization;
using Engine;

/// <summary>
/// The player's options, kept in the settings store and saved at each change, and applied at once:
/// the sound volumes and the text size here, the window and the picture by the desktop window
/// (which follows the store's changes), the language by the host (which answers the stored code),
/// the speed unit by the HUD. Integers throughout; volumes are percent.
/// </summary>
public static class GameSettings
{
    public const string MasterVolumeKey = "audio.master";
    public const string MusicVolumeKey = "audio.music";
    public const string EffectsVolumeKey = "audio.effects";
    /// <summary>"low", "medium" or "high": the renderer's preset.</summary>
    public const string QualityKey = "graphics.quality";
    public const string FullscreenKey = "window.fullscreen";
    public const string VsyncKey = "window.vsync";
    public const string WindowWidthKey = "window.width";
    public const string WindowHeightKey = "window.height";
    public const string WindowXKey = "window.x";
    public const string WindowYKey = "window.y";
    /// <summary>The language code the desktop host reports (0 English, 1 Chinese); absent, the system's.</summary>
    public const string LanguageKey = "host.languageCode";
    /// <summary>0 km/h, 1 mph.</summary>
    public const string SpeedUnitKey = "ui.speedUnit";
    /// <summary>0 normal, 1 large, 2 extra large. No step is smaller: every text stays readable at 640x360.</summary>
    public const string TextSizeKey = "ui.textSize";
    public const string FocusPauseKey = "game.pauseOnFocusLoss";
    public const string GhostKey = "game.ghost";

    public static readonly string[] Qualities = ["low", "medium", "high"];
    public static readonly float[] TextScales = [1f, 1.15f, 1.3f];
    /// <summary>The window sizes offered, those that fit the screen.</summary>
    public static readonly (int w, int h)[] WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    private static GameEngine Engine => GameServices.Engine;

    public static int Volume(string key) => Math.Clamp(Engine.Settings.GetInt(key, 100), 0, 100);

    public static bool Flag(string key, bool byDefault) => Engine.Settings.GetInt(key, byDefault ? 1 : 0) != 0;

    public static int Choice(string key, int byDefault, int count)
    {
        int v = Engine.Settings.GetInt(key, byDefault);
        return v >= 0 && v < count ? v : byDefault;
    }

    public static bool SpeedInMph => Choice(SpeedUnitKey, 0, 2) == 1;

    public static bool PauseOnFocusLoss => Flag(FocusPauseKey, true);

    public static bool GhostShown => Flag(GhostKey, true);

    public static int Quality
    {
        get
        {
            int i = Array.IndexOf(Qualities, Engine.Settings.GetString(QualityKey, "medium").Trim().ToLowerInvariant());
            return i < 0 ? 1 : i;
        }
    }

    /// <summary>The language choice: 0 the system's, 1 English, 2 Chinese.</summary>
    public static int Language
    {
        get
        {
            var store = Engine.Settings;
            if (!store.HasKey(LanguageKey)) return 0;
            return store.GetInt(LanguageKey, -1) switch { 0 => 1, 1 => 2, _ => 0 };
        }
    }

    /// <summary>Stores an option and saves it now (a failed save is told by SaveFailureNotice and kept for the next).</summary>
    public static void Set(string key, int value)
    {
        Engine.Settings.SetInt(key, value);
        Engine.Settings.Save();
    }

    public static void SetQuality(int index)
    {
        Engine.Settings.SetString(QualityKey, Qualities[Math.Clamp(index, 0, Qualities.Length - 1)]);
        Engine.Settings.Save();
    }

    /// <summary>0 the system's language (the entry removed), 1 English, 2 Chinese.</summary>
    public static void SetLanguage(int choice)
    {
        if (choice == 0) Engine.Settings.DeleteKey(LanguageKey);
        else Engine.Settings.SetInt(LanguageKey, choice == 2 ? 1 : 0);
        Engine.Settings.Save();
    }

    /// <summary>The window size now, as the stored entries say (1280x720 before any).</summary>
    public static (int w, int h) WindowSize =>
        (Engine.Settings.GetInt(WindowWidthKey, 1280), Engine.Settings.GetInt(WindowHeightKey, 720));

    /// <summary>The offered sizes that fit the screen (all of them when its size is unknown) and the
    /// window's own size, if the player gave it another, smallest first.</summary>
    public static List<(int w, int h)> FittingSizes()
    {
        var screen = Engine.Application.ScreenSize;
        var list = WindowSizes.Where(s => screen.X <= 0 || (s.w <= screen.X && s.h <= screen.Y)).ToList();
        if (!list.Contains(WindowSize)) list.Add(WindowSize);
        list.Sort((a, b) => (a.w * a.h).CompareTo(b.w * b.h));
        return list;
    }

    public static string SizeText((int w, int h) s) =>
        s.w.ToString(CultureInfo.InvariantCulture) + " x " + s.h.ToString(CultureInfo.InvariantCulture);

    /// <summary>Puts the options the engine itself carries (volumes, text size) into it; again after each change.</summary>
    public static void Apply(GameEngine engine)
    {
        var store = engine.Settings;
        engine.Audio.MasterVolume = Math.Clamp(store.GetInt(MasterVolumeKey, 100), 0, 100) / 100f;
        engine.Audio.MusicVolume = Math.Clamp(store.GetInt(MusicVolumeKey, 100), 0, 100) / 100f;
        engine.Audio.EffectsVolume = Math.Clamp(store.GetInt(EffectsVolumeKey, 100), 0, 100) / 100f;
        int size = store.GetInt(TextSizeKey, 0);
        engine.Ui.TextScale = TextScales[size >= 0 && size < TextScales.Length ? size : 0];
    }

    /// <summary>Applies the options now and after every change of the store's entries.</summary>
    public static void Follow(GameEngine engine)
    {
        Apply(engine);
        var store = engine.Settings;
        store.Changed += key =>
        {
            if (key.StartsWith("audio.", StringComparison.Ordinal) || key == TextSizeKey) Apply(engine);
        };
    }
}
