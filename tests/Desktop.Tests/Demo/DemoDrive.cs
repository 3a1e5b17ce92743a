using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>Drives its object round a circle on game time; arrow keys or W/S change the speed.</summary>
public sealed class DemoDrive : Behaviour
{
    public float Radius { get; set; } = 6f;
    /// <summary>Radians per game second.</summary>
    public float Speed { get; set; } = 0.5f;
    public float Angle { get; private set; }

    /// <summary>Bound to the demo's Faster button.</summary>
    public void Faster() => Speed += 0.5f;

    protected override void Update()
    {
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) Speed += 1f * Time.DeltaTime;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) Speed -= 1f * Time.DeltaTime;
        Angle += Speed * Time.DeltaTime;
        Transform.LocalPosition = new Vector3(MathF.Cos(Angle) * Radius, 0.5f, MathF.Sin(Angle) * Radius);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI - Angle);
    }
}
