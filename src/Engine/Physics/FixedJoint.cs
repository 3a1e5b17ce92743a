/*
 * Makes the Jitter weld that the base class keeps, and reads back its impulses, which the base
 * divides by the substep time to test for breaking.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>Welds the two bodies together: no relative movement or turning.</summary>
public sealed class FixedJoint : Joint
{
    private protected override Jitter2.Dynamics.Constraints.Joint Create(World w, RigidBody a, RigidBody b, Vector3 worldAnchor) =>
        new WeldJoint(w, a, b, worldAnchor);

    private protected override (Vector3, Vector3) Impulses(Jitter2.Dynamics.Constraints.Joint j)
    {
        // The cast holds because the base passes in only what Create returned.
        var weld = (WeldJoint)j;
        return (weld.BallSocket.Impulse, weld.FixedAngle.Impulse);
    }
}
