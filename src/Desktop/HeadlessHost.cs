using Engine;

namespace Desktop;

/// <summary>The host with no window: unpaced, every turn the same delta, which is also the real
/// delta, so a headless run is the same every time.</summary>
public sealed class HeadlessHost(float delta) : IRunHost
{
    public float? BeginTurn(GameEngine engine) => delta;

    public void EndTurn(GameEngine engine) { }

    public int Finish(GameEngine engine) => 0;

    public void Dispose() { }
}
