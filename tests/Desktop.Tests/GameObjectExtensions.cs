using Engine;

namespace Desktop.Tests;

internal static class GameObjectExtensions
{
    /// <summary>Adds a component, lets the caller set it up, and returns the object (for one-line fixtures).</summary>
    public static GameObject With<T>(this GameObject o, Action<T>? setup = null) where T : Component, new()
    {
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return o;
    }
}
