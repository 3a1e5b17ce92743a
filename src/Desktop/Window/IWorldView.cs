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

    /// <summary>In a scene load's prepare stage (off the main thread for a background load): makes
    /// what the scene's first frame will draw, uploads planned as the load's steps (see <see cref="ISceneLoadHost"/>).</summary>
    void PrepareLoad(SceneLoadContext load) { }

    /// <summary>As the load's scene replaces the current one: takes what <see cref="PrepareLoad"/> made.</summary>
    void Activate(SceneLoadContext load) { }
}
