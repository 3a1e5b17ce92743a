namespace Vehicles;

/// <summary>
/// What a driver asks of a vehicle this step. <see cref="Throttle"/> runs from -1 to 1: forward
/// drives forwards, or brakes while rolling backwards; negative brakes while rolling forwards and
/// reverses once nearly stopped. <see cref="Brake"/> and <see cref="Handbrake"/> run 0 to 1,
/// <see cref="Steer"/> -1 (left) to 1 (right).
/// </summary>
public readonly record struct DriveInput(float Throttle, float Steer, float Brake = 0f, float Handbrake = 0f)
{
    public static readonly DriveInput None = default;

    /// <summary>Standing still on every brake (a parked vehicle).</summary>
    public static readonly DriveInput Parked = new(0f, 0f, 1f, 1f);

    public DriveInput Clamped() => new(Math.Clamp(Throttle, -1f, 1f), Math.Clamp(Steer, -1f, 1f),
                                       Math.Clamp(Brake, 0f, 1f), Math.Clamp(Handbrake, 0f, 1f));
}
