namespace Engine;

/// <summary>
/// Marks a behaviour whose Update and LateUpdate only make what a view shows or the window plays (a
/// HUD read-out, a map, an engine's sound): in frames no view shows (<see cref="GameEngine.FramesShown"/> false, a headless run) the
/// engine does not call them, and <see cref="GameEngine.Present"/> brings them up to date for a
/// reader of what they show. Its FixedUpdate, Start and events run as usual.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PresentationAttribute : Attribute
{
    /// <summary>Runs in every frame all the same, and again in <see cref="GameEngine.Present"/>: it
    /// finishes what other presentation behaviours make (a text's translation) and others read what
    /// it makes too, at next to no cost where nothing changed.</summary>
    public bool EveryFrame { get; init; }
}
