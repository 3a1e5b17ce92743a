using System.Numerics;
using Engine;
using Vehicles;

/// <summary>
/// The game's one door to the vehicle package: a vehicle's controller (disabled to park it), its
/// lift, the follow camera's next view, and the waypoint driver for the autodrive and the rivals. Kept in one place
/// so the game's logic does not depend on the package's details.
/// </summary>
public static class VehiclePackage
{
    /// <summary>The vehicle controller component of a vehicle, or null.</summary>
    public static Behaviour? Controller(GameObject vehicle) => vehicle.GetComponent<VehicleController>();

    /// <summary>Raises the vehicle 3 units straight up; rotation and velocity stay.</summary>
    public static void Lift(Behaviour controller, IEnumerable<Rigidbody>? riders = null, System.Numerics.Vector3 shift = default) => ((VehicleController)controller).Lift(riders, shift);

    /// <summary>The vehicle's forward speed in m/s (negative when reversing), 0 for anything else.</summary>
    public static float Speed(GameObject vehicle) => vehicle.GetComponent<VehicleController>()?.ForwardSpeed ?? 0f;

    /// <summary>The follow camera component on a camera object, or null.</summary>
    public static Behaviour? Camera(GameObject camera) => camera.GetComponent<FollowCamera>();

    public static void NextView(Behaviour camera) => ((FollowCamera)camera).NextView();

    /// <summary>Shakes the follow camera (tagged "TarvoCamera") by about <paramref name="metres"/>, if there is one.</summary>
    public static void ShakeCamera(GameEngine engine, float metres) =>
        engine.FindWithTag(VehicleTags.Camera)?.GetComponent<FollowCamera>()?.Shake(metres);

    /// <summary>Lets the package's waypoint driver take the vehicle through <paramref name="route"/>
    /// at about <paramref name="speed"/> metres a second.</summary>
    public static Behaviour DriveRoute(GameObject vehicle, IReadOnlyList<Vector3> route, float speed = 12f)
    {
        var driver = vehicle.GetComponent<WaypointDriver>() ?? vehicle.AddComponent<WaypointDriver>();
        driver.targetSpeed = speed;
        driver.SetRoute(route);
        driver.Enabled = true;
        return driver;
    }

    /// <summary>Lets the package's keyboard driver take the vehicle through <paramref name="route"/> at about
    /// <paramref name="speed"/> metres a second, pressing the bound driving keys as a person would.</summary>
    public static Behaviour DriveRouteOnKeys(GameObject vehicle, IReadOnlyList<Vector3> route, float speed = 12f)
    {
        var driver = vehicle.GetComponent<KeyboardDriver>() ?? vehicle.AddComponent<KeyboardDriver>();
        driver.SetRoute(route, speed);
        driver.Enabled = true;
        return driver;
    }
}
