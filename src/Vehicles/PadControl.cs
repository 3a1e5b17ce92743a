namespace Vehicles;

/// <summary>
/// A control of the gamepad a driving action can be bound to: a button (the same order as the
/// engine's buttons, one up), a trigger, or one half of a stick's axis.
/// </summary>
public enum PadControl
{
    None,
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftTrigger, RightTrigger,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
}
