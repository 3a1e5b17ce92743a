using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>What a wheel is doing after the last physics step: for drawing it and for tests.</summary>
public sealed class WheelState
{
    internal WheelState(WheelSettings settings) => Settings = settings;

    public WheelSettings Settings { get; }
    public bool Grounded { get; internal set; }

    /// <summary>Metres the suspension is pushed in from full droop (0 to the travel).</summary>
    public float Compression { get; internal set; }

    /// <summary>Wheel centre in the vehicle's local space.</summary>
    public Vector3 LocalCenter { get; internal set; }

    /// <summary>Degrees the wheel is steered, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Radians the wheel has rolled through (for the drawn spin).</summary>
    public float SpinAngle { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public Collider? Ground { get; internal set; }
    public float SuspensionForce { get; internal set; }

    /// <summary>How the ground under the tyre grips and drags.</summary>
    public GroundSurface Surface { get; internal set; } = GroundSurface.Asphalt;

    /// <summary>Whether the ground's top under the tyre is loose (earth, a gravel road): it crunches, whatever its grip.</summary>
    public bool Loose { get; internal set; }

    /// <summary>Sideways and lengthways sliding speed of the tyre on the ground, m/s.</summary>
    public float SideSlip { get; internal set; }
    public float ForwardSlip { get; internal set; }

    internal float LastCompression;
    internal bool WasGrounded;
    internal int Pair = -1;
}
