using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a UI tree. Its rectangle is the window seen in reference pixels: the
/// 1280x720 reference scaled uniformly to fit, and widened or heightened to fill the window, so
/// anchored elements stay at their edges and nothing is cut off.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReference = new(1280, 720);

    /// <summary>Canvases draw in ascending order; higher ones are on top and get clicks first.</summary>
    public int sortingOrder;

    protected internal override void OnEnable() => UiSystem.For(Engine).Register(this);
    protected internal override void OnDisable() => UiSystem.For(Engine).Unregister(this);
}
