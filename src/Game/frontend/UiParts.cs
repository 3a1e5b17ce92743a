using System.Numerics;
using Engine;

/// <summary>
/// Builds the UI elements screens make in code (the settings and controls screens, the level
/// selection's records): each a detached object with its rectangle, added under a parent by the
/// caller, in the front end's own button pictures.
/// </summary>
public static class UiParts
{
    public const string ButtonSprite = "ui/frontend/button_secondary";

    public static GameObject Box(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new GameObject(name);
        if (parent != null) o.Transform.SetParent(parent, worldPositionStays: false);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return o;
    }

    /// <summary>A box at a point of its parent (anchors together), <paramref name="position"/> from the parent's centre.</summary>
    public static GameObject At(string name, Transform? parent, Vector2 position, Vector2 size) =>
        Box(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>A box over the whole parent.</summary>
    public static GameObject Fill(string name, Transform? parent) => Box(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image Picture(GameObject o, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var image = o.AddComponent<Image>();
        image.sprite = sprite;
        if (color is { } c) image.color = c;
        image.raycastTarget = raycast;
        return image;
    }

    public static Text Label(GameObject o, string text, int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Color.White;
        return t;
    }

    /// <summary>A button in the secondary button pictures (their focus picture shows the keyboard and
    /// gamepad focus) with its label as a child "Text".</summary>
    public static Button Button(GameEngine engine, GameObject o, string label, int fontSize, Action onClick)
    {
        var res = engine.Resources;
        var image = Picture(o, res.Load<Sprite>(ButtonSprite), raycast: true);
        var b = o.AddComponent<Button>();
        b.targetGraphic = image;
        b.highlightedSprite = res.Load<Sprite>(ButtonSprite + "_focus");
        b.selectedSprite = b.highlightedSprite;
        b.pressedSprite = res.Load<Sprite>(ButtonSprite + "_pressed");
        b.disabledSprite = res.Load<Sprite>(ButtonSprite + "_disabled");
        b.Clicked += onClick;
        var text = Fill("Text", o.Transform);
        text.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-24, 0);
        Label(text, label, fontSize);
        return b;
    }

    /// <summary>A full-screen sheet, made inactive: a backdrop taking every click behind it, a box
    /// above the host's banner strip along the bottom, and the title at its top. Answers the sheet
    /// and, in <paramref name="box"/>, where its rows go.</summary>
    public static GameObject Sheet(string name, string title, float backdropAlpha, out Transform box)
    {
        var sheet = Fill(name, null);
        sheet.SetActive(false);
        Picture(Fill("Backdrop", sheet.Transform), null, new Color(0.02f, 0.03f, 0.05f, backdropAlpha), raycast: true);
        var b = At("Box", sheet.Transform, new Vector2(0, -32), new Vector2(1220, 630));
        Picture(b, null, new Color(0.09f, 0.11f, 0.15f, 0.98f), raycast: true);
        box = b.Transform;
        Label(At("Title", box, new Vector2(0, -272), new Vector2(800, 56)), title, 44, color: new Color(1f, 0.85f, 0.3f, 1f));
        return sheet;
    }
}
