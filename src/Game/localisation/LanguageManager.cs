using System.Globalization;
using Engine;

/// <summary>
/// The one process-wide language manager: at start-up it takes the host's language code, which
/// fixes the language type for the process (1 Chinese, 2 English, 3 to 8 further host languages
/// without texts of their own), and loads the alternative art. It answers translation lookups
/// from <see cref="LanguageConfig"/> and translates hierarchies: texts get the manager's font and
/// the other language's text, images a same-named alternative sprite, sprite-swap buttons
/// alternative state sprites. A start-up scene carries it; later copies remove themselves.
/// </summary>
public sealed class LanguageManager : Behaviour
{
    /// <summary>The alternative art, in load order; image replacement uses the last one only.</summary>
    public static readonly string[] ArtFolders = ["chinese/Textures", "chinese/Textures/LevelIcon", "chinese/UI 2.0", "chinese/UI 2.0/2.0"];

    public static LanguageManager? _instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly RunSlot<LanguageManager?> instance = new();
    /// <summary>The host's language code (not the language type).</summary>
    // Spelling kept on purpose: scene files and callers use this name.
    public int languagType = 1;
    /// <summary>The scenes are authored in Chinese.</summary>
    public bool isChinese;
    /// <summary>Given to every text a hierarchy translation visits.</summary>
    public Font? font;
    /// <summary>Lets <see cref="FileManager"/> write its collected-texts file.</summary>
    // Spelling kept on purpose: scene files and callers use this name.
    public bool printTextArrr;
    public List<Sprite> spriteArr = new();
    // The source column: 2 English, 1 Chinese.
    private static readonly RunSlot<int> changeType = new(static () => 2);
    // The player chose another language: the next scene's copy has the manager ask the host again.
    private static readonly RunSlot<bool> askAgain = new();
    private Dictionary<string, Sprite> ht = new(StringComparer.Ordinal);

    /// <summary>The player chose another language in the settings: when the next scene loads, before
    /// its texts are translated, the manager asks the host for its language code again, and the
    /// usual rules follow from the answer.</summary>
    public static void AskHostAtNextScene() => askAgain.Value = true;

    protected override void Awake()
    {
        if (_instance is null) _instance = this;
        else
        {
            if (askAgain.Value && _instance != this)
            {
                askAgain.Value = false;
                _instance.AskHost();
            }
            Engine.Destroy(GameObject);
        }
        Engine.DontDestroyOnLoad(GameObject);
        Log.Info("====Awake===000=");
        if (isChinese) changeType.Value = 1;
        AskHost();
    }

    private void AskHost()
    {
        ht = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        try
        {
            languagType = GameServices.Android.CallActivityInt(HostActivityContract.GetLanguageType);
        }
        catch (HostCallException e)
        {
            Log.Error($"LanguageManager: the host could not tell its language ({e.Message}); no alternative art loaded.");
            return;
        }
        foreach (var folder in ArtFolders)
        {
            spriteArr = Engine.Resources.LoadAll<Sprite>(folder);
            foreach (var sprite in spriteArr) ht.TryAdd(sprite.Name, sprite);
        }
    }

    /// <summary>The language type from the shared manager's host code; English (2) before any manager has started.</summary>
    public static int getLanguageType() => _instance is null ? 2 : _instance.languagType switch
    {
        1 => 1,
        0 => 2,
        2 => 3,
        10 => 4,
        9 => 5,
        3 => 6,
        13 => 7,
        8 => 8,
        _ => 2,
    };

    /// <summary>The text in the process's language: the first row whose source cell equals <paramref name="s"/>, else <paramref name="s"/>.</summary>
    public static string getLanguageText(string s)
    {
        int t = getLanguageType();
        int c = changeType.Value;
        var table = LanguageConfig.languageArray;
        for (int r = 0; r < LanguageConfig.Rows; r++)
        {
            if (!string.Equals(table[r, c], s, StringComparison.Ordinal)) continue;
            if (c == 2) return t == 1 ? table[r, 1] : table[r, 2];
            if (t == 3) return r < LanguageConfig.arlarr.Count ? LanguageConfig.arlarr[r] : s;
            // No column holds languages 4 to 8: the text stays as it is.
            return t is 1 or 2 ? table[r, t] : s;
        }
        return s;
    }

    /// <summary>Translates the hierarchy of the active object named "Canvas".</summary>
    public void changeText()
    {
        var canvas = Engine.Find("Canvas");
        if (canvas is null)
        {
            Log.Warning("LanguageManager.changeText: no active object named \"Canvas\"; nothing translated.");
            return;
        }
        changeTextPart(canvas);
    }

    /// <summary>Translates <paramref name="root"/> and everything below it, inactive objects included,
    /// unless the process's language is the one the scenes are authored in.</summary>
    public void changeTextPart(GameObject root)
    {
        int expected = changeType.Value == 2 ? 2 : 1;
        int type = getLanguageType();
        Log.Info(type.ToString(CultureInfo.InvariantCulture) + "+" + expected.ToString(CultureInfo.InvariantCulture));
        if (type == expected) return;
        Visit(root.Transform);
    }

    private void Visit(Transform t)
    {
        var o = t.GameObject;
        if (o.GetComponent<Text>() is { } text)
        {
            text.font = font;
            text.text = getLanguageText(text.text);
        }
        else if (o.GetComponent<Image>() is { } image) changeEnglishImage(image);
        else if (o.GetComponent<Button>() is { transition: Transition.SpriteSwap } button)
        {
            button.highlightedSprite = StateSprite(button.highlightedSprite);
            button.pressedSprite = StateSprite(button.pressedSprite);
            button.disabledSprite = StateSprite(button.disabledSprite);
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
    }

    // A state sprite's alternative is stored under its name and its size in its texture: start_200_80.
    private Sprite? StateSprite(Sprite? sprite)
    {
        if (sprite is null) return null;
        string key = sprite.Name + "_" + ((int)sprite.Rect.width).ToString(CultureInfo.InvariantCulture) + "_" + ((int)sprite.Rect.height).ToString(CultureInfo.InvariantCulture);
        return ht.TryGetValue(key, out var alternative) ? alternative : sprite;
    }

    /// <summary>Gives <paramref name="image"/> the first same-named sprite of the last alternative-art folder, if there is one.</summary>
    public void changeEnglishImage(Image image)
    {
        if (image.sprite is null) return;
        foreach (var sprite in spriteArr)
        {
            if (sprite is null || sprite.Name != image.sprite.Name) continue;
            image.sprite = sprite;
            return;
        }
    }
}
