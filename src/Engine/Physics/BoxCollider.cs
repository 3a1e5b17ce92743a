/*
 * Builds one box shape from the scaled edge lengths and hands it to the base class to be placed on
 * the body.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box of <see cref="size"/> (full lengths) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [ValueRange(0.001, 10000)] public Vector3 size = Vector3.One;

    internal override void AddShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamic)
    {
        // Mirrored objects have negative scale: size 2 at scale -1 gives length 2.
        var s = Vector3.Abs(size * scale);
        // An axis scaled to zero becomes 0.001, so the box keeps some volume.
        s = Vector3.Max(s, new Vector3(1e-3f));
        shapes.Add(Place(new BoxShape(s.X, s.Y, s.Z), toBody, scale));
    }
}
