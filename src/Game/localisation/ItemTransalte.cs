using Engine;

/// <summary>
/// One element's own translation, set in the scene: when the process's language is not the one the
/// scenes are authored in, the element's text becomes <see cref="transstr"/> (with the manager's
/// font) and its picture <see cref="trancsprite"/>. Acts once, when it starts; only its own object.
/// </summary>
// Spelling kept on purpose: scene files and callers use this name.
public sealed class ItemTransalte : Behaviour
{
    public string transstr = "";
    // Spelling kept on purpose: scene files and callers use this name.
    public Sprite? trancsprite;

    protected override void Start()
    {
        var manager = LanguageManager._instance;
        if (manager is null) return;
        bool chinese = LanguageManager.getLanguageType() == 1;
        if (chinese == manager.isChinese) return;
        if (GetComponent<Text>() is { } text)
        {
            if (manager.font != null && manager.font != text.font) text.font = manager.font;
            text.text = transstr;
        }
        if (GetComponent<Image>() is { } image && trancsprite != null) image.sprite = trancsprite;
        if (GetComponent<RawImage>() is { } raw && trancsprite != null) raw.texture = trancsprite.Texture;
    }
}
