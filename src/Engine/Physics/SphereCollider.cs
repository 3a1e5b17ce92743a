using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere of <see cref="radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [ValueRange(0.001, 10000)] public float radius = 0.5f;

    internal override void AddShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamic)
    {
        float r = MathF.Max(MathF.Abs(radius) * MaxAbs(scale), 1e-3f);
        shapes.Add(Place(new SphereShape(r), toBody, scale));
    }
}
