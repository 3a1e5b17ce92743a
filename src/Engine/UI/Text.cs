namespace Engine;

/// <summary>A text element: its string, font, size in reference pixels, colour and alignment in its rectangle.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public Font? font;
    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Wraps at the rectangle's width (Chinese wraps at any character).</summary>
    public bool wrap = true;

    public Text() => raycastTarget = false;

    public override string ToString() => $"Text '{text}' on '{(GameObject.Engine is null ? "?" : Transform.Path)}'";
}
