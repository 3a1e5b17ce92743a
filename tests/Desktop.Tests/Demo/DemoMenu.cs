using Engine;

namespace Desktop.Tests;

/// <summary>The demo's menu operations, bound to its buttons by name.</summary>
public sealed class DemoMenu : Behaviour
{
    public void Quit() => Engine.Application.Quit();
}
