using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box of <see cref="size"/> (full lengths) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [ValueRange(0.001, 10000)] public Vector3 size = Vector3.One;

    // Made ahead for a static body of its own (PreparedGround), and what it was made from.
    [NonSerialized] private (RigidBodyShape shape, Vector3 size, Vector3 center, Matrix4x4 toBody, Vector3 scale)? prepared;

    internal override void AddShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamic)
    {
        // The shape made ahead is the one already on the prepared body, while it still fits.
        if (prepared is { } p && p.size == size && p.center == center && p.toBody == toBody && p.scale == scale)
        {
            prepared = null;
            shapes.Add(p.shape);
            return;
        }
        prepared = null;
        shapes.Add(MakeShape(toBody, scale));
    }

    private RigidBodyShape MakeShape(in Matrix4x4 toBody, Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        s = Vector3.Max(s, new Vector3(1e-3f));
        return Place(new BoxShape(s.X, s.Y, s.Z), toBody, scale);
    }

    internal override List<RigidBodyShape> PrepareShapes()
    {
        var t = Transform;
        var toBody = PhysicsWorld.ToBody(t, t.Position, Quaternion.Inverse(t.Rotation), Vector3.Zero);
        var scale = t.LossyScale;
        var shape = MakeShape(toBody, scale);
        prepared = (shape, size, center, toBody, scale);
        return [shape];
    }
}
