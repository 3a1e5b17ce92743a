using System.Numerics;

namespace Vehicles;

/// <summary>Where the player sees and hears the world from: a pose and a lens.</summary>
public readonly record struct ViewPose(Vector3 Position, Vector3 Forward, Vector3 Up, float Fov, float Near, float Far)
{
    /// <summary>The view's right, for panning sound.</summary>
    public Vector3 Right => Vector3.Normalize(Vector3.Cross(Forward, Up));
}
