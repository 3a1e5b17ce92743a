using System.Numerics;

namespace Engine;

/// <summary>
/// One timed action of an input script. <see cref="Time"/> is in real seconds since the run
/// started; <see cref="Line"/> is the 1-based line it came from, for messages.
/// </summary>
public sealed record ScriptAction(double Time, ScriptActionKind Kind, int Line)
{
    public Key Key { get; init; }
    public GamepadButton Pad { get; init; }
    /// <summary>Seconds a <see cref="ScriptActionKind.Hold"/> keeps the key down.</summary>
    public double Duration { get; init; }
    /// <summary>Reference-layout point of a <see cref="ScriptActionKind.Click"/>.</summary>
    public Vector2 Point { get; init; }
    /// <summary>Object name or shown text of a <see cref="ScriptActionKind.Button"/>.</summary>
    public string Button { get; init; } = "";
}
