using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A capsule along the object's Y axis: <see cref="height"/> is the whole length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    [ValueRange(0.001, 10000)] public float radius = 0.5f;
    [ValueRange(0, 10000)] public float height = 2f;

    internal override void AddShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamic)
    {
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-3f);
        float h = MathF.Abs(height * scale.Y);
        float straight = MathF.Max(h - 2 * r, 1e-3f);
        shapes.Add(Place(new CapsuleShape(r, straight), toBody, scale));
    }
}
