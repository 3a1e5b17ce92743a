using System.Numerics;
using Engine;

/// <summary>
/// Stands in for the vehicle package's controller until it lands: drives its object kinematically
/// on the ground plane from the player's keys or from a driver's throttle and steering. Disabled,
/// it reads nothing and stands still (parked). <see cref="Lift"/> raises it 3 units.
/// </summary>
public sealed class StandInVehicleController : Behaviour
{
    public float maxSpeed = 14f;
    public float acceleration = 6f;
    public float turnRate = 70f;

    /// <summary>Set by a driver (the autodrive); null means the player's keys drive.</summary>
    public (float throttle, float steer)? DriverInput { get; set; }

    public float Speed { get; private set; }

    public void Lift() => Transform.Position += new Vector3(0, 3f, 0);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        var (throttle, steer) = DriverInput ?? ReadKeys();
        float target = throttle * maxSpeed;
        Speed += Math.Clamp(target - Speed, -acceleration * dt * 2, acceleration * dt);
        if (MathF.Abs(Speed) > 0.05f)
            Transform.Rotate(new Vector3(0, -steer * turnRate * dt * MathF.Sign(Speed), 0), worldSpace: true);
        var forward = Transform.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() > 1e-6f) Transform.Position += Vector3.Normalize(forward) * Speed * dt;
    }

    private (float, float) ReadKeys()
    {
        var input = Input;
        float t = (input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1 : 0) - (input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1 : 0);
        float s = (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1 : 0) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1 : 0);
        t += input.GetVirtual("Throttle") - input.GetVirtual("Brake");
        s += input.GetVirtual("Steer");
        return (Math.Clamp(t, -1, 1), Math.Clamp(s, -1, 1));
    }

    protected override void OnDisable() => Speed = 0;
}
