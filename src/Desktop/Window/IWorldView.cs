using Engine;

namespace Desktop;

/// <summary>
/// Draws the 3D view of the running scene into the current frame, over the whole screen, before
/// the UI is drawn on top. Made once the window is open (it may load GPU resources) and disposed
/// before the window closes.
/// </summary>
public interface IWorldView : IDisposable
{
    void Draw(GameEngine engine, int screenWidth, int screenHeight);

    /// <summary>Makes, a slice of about <paramref name="budgetMs"/> a call, what the first frame of a
    /// scene still loading (its detached roots) will draw; answers the share done, 1 when there is
    /// nothing left.</summary>
    float WarmAhead(GameEngine engine, IReadOnlyList<GameObject> roots, double budgetMs) => 1f;
}
