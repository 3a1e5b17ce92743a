using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The convex hull of <see cref="points"/> (local space), for rocks and other lumpy solids.
/// Built as a point cloud, which takes any points; a dozen to a few dozen are plenty.
/// </summary>
public sealed class ConvexCollider : Collider
{
    [ValueRange(-10000, 10000), MaxCount(10000)] public Vector3[] points = [];

    internal override void AddShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamic)
    {
        if (points.Length < 4)
        {
            Engine.Log.Warning($"{this}: a convex collider needs at least 4 points (has {points.Length}); it makes no shape.");
            return;
        }
        var pts = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) pts[i] = points[i] * scale;
        shapes.Add(Place(new PointCloudShape(pts), toBody, scale));
    }
}
