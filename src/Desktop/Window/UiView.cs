using Engine;

namespace Desktop;

/// <summary>Draws the scene's UI elements over the 3D view, scaled from the 1280x720 reference layout.</summary>
public sealed class UiView : IDisposable
{
    public void Draw(GameEngine engine, int screenWidth, int screenHeight)
    {
    }

    public void Dispose() { }
}
