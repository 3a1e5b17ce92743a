using System.Numerics;

namespace Engine;

/// <summary>
/// Where a UI element sits inside its parent's rectangle, in reference pixels (1280x720 layout,
/// top-left origin, y down). Anchors are fractions of the parent rectangle; with both anchors at
/// one point the element has a fixed <see cref="sizeDelta"/>, with them apart it stretches and
/// <see cref="sizeDelta"/> is added to the stretched size. <see cref="anchoredPosition"/> places
/// the pivot relative to the anchors' reference point.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle inside a parent rectangle.</summary>
    public Rect Place(Rect parent)
    {
        var pMin = parent.Position + anchorMin * parent.Size;
        var pMax = parent.Position + anchorMax * parent.Size;
        var size = pMax - pMin + sizeDelta;
        var pivotPos = Vector2.Lerp(pMin, pMax, pivot) + anchoredPosition;
        var pos = pivotPos - pivot * size;
        return new Rect(pos.X, pos.Y, size.X, size.Y);
    }

    /// <summary>Stretches over the whole parent (the usual full-screen panel).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }
}
