using System.Runtime.CompilerServices;
using Engine;

namespace Vehicles;

/// <summary>
/// The player's driving controls, read from the frame's input: keyboard (W/S or Up/Down for
/// throttle and brake/reverse, A/D or Left/Right to steer, Space for the handbrake), a gamepad
/// (by default the left stick to steer, right trigger throttle, left trigger brake/reverse, B handbrake) and the
/// on-screen buttons, which set the named virtual controls below. All of them add up, clamped.
/// The keys are the <see cref="DrivingKeys"/> bound to the input (<see cref="Bind"/>), by default
/// <see cref="DrivingKeys.Default"/>; the pad's controls the <see cref="DrivingPad"/> bound to it,
/// by default <see cref="DrivingPad.Default"/>.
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

    private static readonly ConditionalWeakTable<InputState, DrivingKeys> Bound = new();
    private static readonly ConditionalWeakTable<InputState, DrivingPad> BoundPad = new();

    /// <summary>The driving keys bound to <paramref name="input"/>.</summary>
    public static DrivingKeys KeysOf(InputState input) => Bound.TryGetValue(input, out var keys) ? keys : DrivingKeys.Default;

    /// <summary>Binds <paramref name="keys"/> to <paramref name="input"/> (a rebinding): the player's controls and the keyboard driver read them from then on.</summary>
    public static void Bind(InputState input, DrivingKeys keys) => Bound.AddOrUpdate(input, keys);

    /// <summary>The gamepad's driving controls bound to <paramref name="input"/>.</summary>
    public static DrivingPad PadOf(InputState input) => BoundPad.TryGetValue(input, out var pad) ? pad : DrivingPad.Default;

    /// <summary>Binds the gamepad's driving controls to <paramref name="input"/>.</summary>
    public static void Bind(InputState input, DrivingPad pad) => BoundPad.AddOrUpdate(input, pad);

    public static DriveInput Read(InputState input)
    {
        var keys = KeysOf(input);
        float throttle = Any(input, keys.Accelerate) - Any(input, keys.BrakeReverse);
        float steer = Any(input, keys.SteerRight) - Any(input, keys.SteerLeft);
        float handbrake = Any(input, keys.Handbrake);

        var pad = PadOf(input);
        throttle += Sum(input, pad.Accelerate) - Sum(input, pad.BrakeReverse);
        steer += Sum(input, pad.SteerRight) - Sum(input, pad.SteerLeft);
        handbrake += Sum(input, pad.Handbrake);

        throttle += input.GetVirtual(Throttle) - input.GetVirtual(Brake);
        steer += input.GetVirtual(Steer) + input.GetVirtual(Right) - input.GetVirtual(Left);
        handbrake += input.GetVirtual(Handbrake);

        return new DriveInput(throttle, steer, 0f, handbrake).Clamped();
    }

    private static float Sum(InputState input, PadControl[] controls)
    {
        float sum = 0f;
        foreach (var c in controls) sum += DrivingPad.Value(input, c);
        return sum;
    }

    private static float Any(InputState input, Key[] keys)
    {
        foreach (var k in keys) if (input.GetKey(k)) return 1f;
        return 0f;
    }
}
