namespace Engine;

/// <summary>One UI element to draw, in drawing order, with its rectangle in canvas units.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Rect Rect, Canvas Canvas);
