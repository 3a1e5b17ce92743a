/*
 * Builds UI objects in code, each method adding a child under a given parent and returning it or
 * its main component. Node makes the bare object, Place gives it a rectangle, and Label, Button
 * and Panel combine these with text or an image. No state is kept between calls, so a caller holds
 * on to whatever it must change later.
 */
using System.Numerics;
using Engine;

/// <summary>Small builders for the gameplay scene's screen elements (reference layout 1280x720, y down).</summary>
public static class GameplayUi
{
    public static readonly Color PanelShade = new(0.05f, 0.07f, 0.1f, 0.86f);
    public static readonly Color ButtonFace = new(0.95f, 0.62f, 0.1f, 1f);

    public static GameObject Node(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    /// <summary>
    /// With both anchors on one point, sizeDelta is the element's actual size, and the centred
    /// pivot makes position the offset of its middle from that point. An existing RectTransform is
    /// reused, so calling this again moves the element.
    /// </summary>
    public static RectTransform Place(GameObject o, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A full-screen shaded panel, inactive until something opens it.</summary>
    public static GameObject Panel(GameObject parent, string name, string? title, bool active = false)
    {
        var p = Node(parent, name);
        p.AddComponent<RectTransform>().Stretch();
        p.AddComponent<Image>().color = PanelShade;
        if (title != null)
        {
            // As y runs down, -190 puts the title above the panel's middle.
            var t = Label(p, "Title", title, new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(900, 80), 52);
            t.color = new Color(1f, 0.85f, 0.3f);
        }
        if (!active) p.SetActive(false);
        return p;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 28)
    {
        var o = Node(parent, name);
        Place(o, anchor, position, size);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        return t;
    }

    /// <summary>A button with a label that runs <paramref name="calls"/> in order when pressed.</summary>
    public static Button Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, params ButtonCall[] calls)
    {
        var o = Node(parent, name);
        Place(o, anchor, position, new Vector2(240, 72));
        o.AddComponent<Image>().color = ButtonFace;
        var b = o.AddComponent<Button>();
        b.onClick.AddRange(calls);
        var t = Label(o, "Text", label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 64), 30);
        t.color = Color.Black;
        return b;
    }

    /// <summary>
    /// The component and method are held as text, so the compiler does not check them: renaming a
    /// bound method means changing its callers' strings too.
    /// </summary>
    public static ButtonCall Call(GameObject target, string component, string method) =>
        new() { target = target, component = component, method = method };

    /// <summary>Puts the keyboard and gamepad focus on <paramref name="main"/> whenever the panel opens.</summary>
    public static void FocusOn(GameObject panel, Button main) => panel.AddComponent<FocusOnEnable>().target = main;
}
