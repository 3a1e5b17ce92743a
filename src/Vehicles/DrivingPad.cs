using Engine;

namespace Vehicles;

/// <summary>
/// Which gamepad controls drive: each driving action with the controls bound to it (they add up,
/// clamped). A trigger or a stick's half gives its travel past the dead zone, a button 0 or 1.
/// </summary>
public sealed record DrivingPad(PadControl[] Accelerate, PadControl[] BrakeReverse, PadControl[] SteerLeft, PadControl[] SteerRight, PadControl[] Handbrake)
{
    /// <summary>Right trigger throttle, left trigger brake/reverse, the left stick steers, B the handbrake.</summary>
    public static readonly DrivingPad Default = new(
        [PadControl.RightTrigger], [PadControl.LeftTrigger], [PadControl.LeftStickLeft], [PadControl.LeftStickRight], [PadControl.B]);

    /// <summary>Whether <paramref name="c"/> is a button (not a trigger or a stick's half).</summary>
    public static bool IsButton(PadControl c) => c >= PadControl.A && c <= PadControl.DpadRight;

    public static GamepadButton ButtonOf(PadControl c) => (GamepadButton)(c - PadControl.A);

    public static PadControl Of(GamepadButton b) => PadControl.A + (int)b;

    /// <summary>How far <paramref name="c"/> is pushed now, 0 to 1.</summary>
    public static float Value(InputState input, PadControl c)
    {
        if (c == PadControl.None) return 0f;
        if (IsButton(c)) return input.GetButton(ButtonOf(c)) ? 1f : 0f;
        if (c == PadControl.LeftTrigger) return Math.Clamp(input.GetAxis(GamepadAxis.LeftTrigger), 0f, 1f);
        if (c == PadControl.RightTrigger) return Math.Clamp(input.GetAxis(GamepadAxis.RightTrigger), 0f, 1f);
        var (axis, sign) = c switch
        {
            PadControl.LeftStickLeft => (GamepadAxis.LeftX, -1f),
            PadControl.LeftStickRight => (GamepadAxis.LeftX, 1f),
            PadControl.LeftStickUp => (GamepadAxis.LeftY, -1f),
            PadControl.LeftStickDown => (GamepadAxis.LeftY, 1f),
            PadControl.RightStickLeft => (GamepadAxis.RightX, -1f),
            PadControl.RightStickRight => (GamepadAxis.RightX, 1f),
            PadControl.RightStickUp => (GamepadAxis.RightY, -1f),
            _ => (GamepadAxis.RightY, 1f),
        };
        float v = input.GetAxis(axis) * sign;
        return v > DrivingControls.StickDeadZone ? Math.Min(v, 1f) : 0f;
    }
}
