using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>One wheel of a vehicle, as its template sets it.</summary>
[Serializable]
public sealed class WheelSettings
{
    /// <summary>Wheel centre with the suspension fully compressed, in the vehicle's local space;
    /// the suspension lets it down by the vehicle's travel.</summary>
    [ValueRange(-100, 100)] public Vector3 position;
    [ValueRange(0.01, 10)] public float radius = 0.38f;
    public bool steered;
    public bool driven;
    /// <summary>Locked by the handbrake (the rear wheels, usually).</summary>
    public bool handbrake;
}
