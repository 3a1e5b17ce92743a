using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>Turns about <see cref="axis"/> (this object's local space) through the anchor, optionally within limits.</summary>
public sealed class HingeJoint : Joint
{
    public Vector3 axis = Vector3.UnitX;
    public bool useLimits;
    /// <summary>Degrees from the pose the joint was made in.</summary>
    public float minAngle = -45f;
    public float maxAngle = 45f;

    private protected override Jitter2.Dynamics.Constraints.Joint Create(World w, RigidBody a, RigidBody b, Vector3 worldAnchor)
    {
        var ax = Transform.TransformDirection(axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX);
        var limit = useLimits ? AngularLimit.FromDegree(minAngle, maxAngle) : AngularLimit.Full;
        return new Jitter2.Dynamics.Constraints.HingeJoint(w, a, b, worldAnchor, ax, limit, JointDrive.None);
    }

    private protected override (Vector3, Vector3) Impulses(Jitter2.Dynamics.Constraints.Joint j)
    {
        var h = (Jitter2.Dynamics.Constraints.HingeJoint)j;
        return (h.BallSocket.Impulse, h.HingeAngle.Impulse);
    }
}
