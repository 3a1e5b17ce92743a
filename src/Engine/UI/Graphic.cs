namespace Engine;

/// <summary>Something the UI draws in its rectangle; a raycast target takes clicks and hides what is behind it from them.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
