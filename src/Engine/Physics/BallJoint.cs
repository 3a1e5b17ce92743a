using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>Ball and socket: the anchor points stay together, the bodies turn freely (a tow hitch).</summary>
public sealed class BallJoint : Joint
{
    private protected override Jitter2.Dynamics.Constraints.Joint Create(World w, RigidBody a, RigidBody b, Vector3 worldAnchor)
    {
        var socket = w.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(worldAnchor);
        return new SingleConstraintJoint(socket);
    }

    private protected override (Vector3, Vector3) Impulses(Jitter2.Dynamics.Constraints.Joint j) =>
        (((SingleConstraintJoint)j).Socket.Impulse, Vector3.Zero);

    /// <summary>A joint group of one ball socket, so every joint is handled the same way.</summary>
    private sealed class SingleConstraintJoint : Jitter2.Dynamics.Constraints.Joint
    {
        public SingleConstraintJoint(BallSocket socket)
        {
            Socket = socket;
            Register(socket);
        }

        public BallSocket Socket { get; }
    }
}
