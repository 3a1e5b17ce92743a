using Vehicles;

namespace Desktop;

/// <summary>Which rear lights of a vehicle glow, from what its driver asked of it in the last step.</summary>
public static class VehicleLights
{
    /// <summary>
    /// Brake lights glow while the brake is pressed, or while the throttle works against the way
    /// the vehicle rolls (the controller brakes then); reverse lights while it is in reverse gear.
    /// A parked vehicle shows neither.
    /// </summary>
    public static (bool Brake, bool Reverse) Of(DriveInput input, float forwardSpeed, int gear, bool parked)
    {
        if (parked) return (false, false);
        bool brake = input.Brake > 0.01f
                     || (input.Throttle > 0.01f && forwardSpeed < -1f)
                     || (input.Throttle < -0.01f && forwardSpeed > 1f);
        return (brake, gear < 0);
    }

    public static (bool Brake, bool Reverse) Of(VehicleController vc) =>
        Of(vc.LastInput, vc.ForwardSpeed, vc.Gear, vc.IsParked || !vc.readsInput && !vc.HasDriver);
}
