using Engine;

namespace Vehicles;

/// <summary>
/// The player's driving controls, read from the frame's input: keyboard (W/S or Up/Down for
/// throttle and brake/reverse, A/D or Left/Right to steer, Space for the handbrake), a gamepad
/// (left stick to steer, right trigger throttle, left trigger brake/reverse, B handbrake) and the
/// on-screen buttons, which set the named virtual controls below. All of them add up, clamped.
/// </summary>
public static class DrivingControls
{
    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string Steer = "Steer";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Handbrake = "Handbrake";

    /// <summary>Below this a stick counts as centred.</summary>
    public const float StickDeadZone = 0.12f;

    public static DriveInput Read(InputState input)
    {
        float throttle = Key(input, Engine.Key.W, Engine.Key.Up) - Key(input, Engine.Key.S, Engine.Key.Down);
        float steer = Key(input, Engine.Key.D, Engine.Key.Right) - Key(input, Engine.Key.A, Engine.Key.Left);
        float handbrake = input.GetKey(Engine.Key.Space) ? 1f : 0f;

        throttle += input.GetAxis(GamepadAxis.RightTrigger) - input.GetAxis(GamepadAxis.LeftTrigger);
        float stick = input.GetAxis(GamepadAxis.LeftX);
        if (MathF.Abs(stick) > StickDeadZone) steer += stick;
        if (input.GetButton(GamepadButton.B)) handbrake = 1f;

        throttle += input.GetVirtual(Throttle) - input.GetVirtual(Brake);
        steer += input.GetVirtual(Steer) + input.GetVirtual(Right) - input.GetVirtual(Left);
        handbrake += input.GetVirtual(Handbrake);

        return new DriveInput(throttle, steer, 0f, handbrake).Clamped();
    }

    private static float Key(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b) ? 1f : 0f;
}
