using System.Numerics;
using Engine;

/// <summary>Stands in for the vehicle package's waypoint driver: steers the controller on its object
/// through <see cref="waypoints"/> in order and stops at the last.</summary>
public sealed class StandInWaypointDriver : Behaviour
{
    public List<Vector3> waypoints = new();
    public float arriveRadius = 2.5f;
    public float cruise = 0.8f;

    public int Next { get; private set; }
    public bool Arrived => Next >= waypoints.Count;

    protected override void Update()
    {
        var controller = GetComponent<StandInVehicleController>();
        if (controller is null) return;
        var pos = Transform.Position;
        while (Next < waypoints.Count && Flat(waypoints[Next] - pos).Length() < arriveRadius) Next++;
        if (Arrived)
        {
            controller.DriverInput = (0f, 0f);
            return;
        }
        var to = Flat(waypoints[Next] - pos);
        var fwd = Flat(Transform.Forward);
        if (to.LengthSquared() < 1e-6f || fwd.LengthSquared() < 1e-6f) return;
        to = Vector3.Normalize(to);
        fwd = Vector3.Normalize(fwd);
        // Positive when the target lies to the right (y up, forward -z).
        float side = Vector3.Cross(fwd, to).Y * -1f;
        float steer = Math.Clamp(side * 2f, -1f, 1f);
        if (Vector3.Dot(fwd, to) < 0) steer = side >= 0 ? 1f : -1f;
        controller.DriverInput = (cruise, steer);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
