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

    // A rock's body is built twice over (once to find its centre of mass), and working out a
    // hull's mass and inertia from its points is most of a rock's start: the last hull is taken
    // again while its points are the same and no body holds it as it stands.
    private PointCloudShape? hull;
    private JVector[]? hullPoints;

    internal override void AddShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamic)
    {
        if (points.Length < 4)
        {
            Engine.Log.Warning($"{this}: a convex collider needs at least 4 points (has {points.Length}); it makes no shape.");
            return;
        }
        var pts = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) pts[i] = points[i] * scale;
        if (hull is null || hull.RigidBody != null || hullPoints is null || !pts.AsSpan().SequenceEqual(hullPoints))
        {
            hull = new PointCloudShape(pts);
            hullPoints = pts;
        }
        shapes.Add(Place(hull, toBody, scale));
    }
}
