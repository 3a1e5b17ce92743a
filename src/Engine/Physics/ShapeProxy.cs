using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A static shape's place in the rays' own tree (<see cref="PhysicsWorld.RayCast"/>): the physics
/// library's tree also holds every ground triangle, which a ray would have to walk past, while this
/// one holds only the static shapes that are not height grids. A shape can sit in one tree only,
/// so this stands in for it; its box is the shape's at the time it was put in.
/// </summary>
internal sealed class ShapeProxy(RigidBodyShape shape, PhysicsBody body) : IDynamicTreeProxy, IRayCastable
{
    public readonly RigidBodyShape Shape = shape;
    public readonly PhysicsBody Body = body;
    /// <summary>Marked among the trigger shapes' cells, not the solid ones' (<see cref="StaticRayCells"/>).</summary>
    public bool Trigger;

    public int NodePtr { get; set; }
    int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; } = shape.WorldBoundingBox;

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        Shape.RayCast(origin, direction, out normal, out lambda);
}
