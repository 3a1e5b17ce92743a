using Engine;

namespace Vehicles;

/// <summary>
/// Which keys drive: each driving action with the keys bound to it (any of them does it). The
/// player's controls and the keyboard driver both read the set bound to the engine's input, so a
/// rebinding changes both at once.
/// </summary>
public sealed record DrivingKeys(Key[] Accelerate, Key[] BrakeReverse, Key[] SteerLeft, Key[] SteerRight, Key[] Handbrake)
{
    /// <summary>W/S or Up/Down for throttle and brake/reverse, A/D or Left/Right to steer, Space for the handbrake.</summary>
    public static readonly DrivingKeys Default = new(
        [Key.W, Key.Up], [Key.S, Key.Down], [Key.A, Key.Left], [Key.D, Key.Right], [Key.Space]);
}
