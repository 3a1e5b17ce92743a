using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre preFilter;
    private readonly DynamicTree.RayCastFilterPost postFilter;
    private int rayMask;
    private bool rayTriggers;
    private PhysicsBody? rayIgnore;
    private readonly IDynamicTreeProxy?[] raySkip = new IDynamicTreeProxy?[4];
    private int raySkipCount;
    private int rayCandidates;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, on the layers of
    /// <paramref name="layerMask"/>, leaving out triggers unless <paramref name="hitTriggers"/> and
    /// the body of <paramref name="ignore"/>. A ray that starts inside a collider does not hit it.
    /// Jitter's ray-triangle test can slip through an edge shared by two triangles, so a miss is
    /// tried once more a millimetre to the side. Allocates nothing.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
                        int layerMask = AllLayers, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        hit = default;
        if (!(maxDistance > 0) || direction.LengthSquared() < 1e-12f) return false;
        PrepareQuery();
        var dir = Vector3.Normalize(direction);
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        rayIgnore = ignore?.Body;
        try
        {
            rayCandidates = 0;
            if (Cast(origin, dir, maxDistance, out hit)) return true;
            // Nothing near the ray at all (open air, the usual miss): a millimetre aside finds nothing either.
            if (rayCandidates == 0) return false;
            var side = MathF.Abs(dir.Y) < 0.9f ? Vector3.Cross(dir, Vector3.UnitY) : Vector3.Cross(dir, Vector3.UnitX);
            side = Vector3.Normalize(side) * 1e-3f + Vector3.Normalize(Vector3.Cross(dir, side)) * 1e-3f;
            return Cast(origin + side, dir, maxDistance, out hit);
        }
        finally
        {
            rayIgnore = null;
            Array.Clear(raySkip);
            raySkipCount = 0;
        }
    }

    private bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        while (true)
        {
            if (!world.DynamicTree.RayCast(origin, dir, maxDistance, preFilter, postFilter, out proxy, out normal, out lambda))
                return false;
            // Starting inside a shape gives distance 0 and no normal: look past that shape.
            if (normal.LengthSquared() > 0 || raySkipCount == raySkip.Length || proxy is null) break;
            raySkip[raySkipCount++] = proxy;
        }
        if (normal.LengthSquared() == 0) return false;
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody body) return false;
        var collider = body.ColliderOf(shape);
        if (collider is null) return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, collider);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody?.Tag is not PhysicsBody b) return false;
        if (b == rayIgnore) return false;
        for (int i = 0; i < raySkipCount; i++)
            if (raySkip[i] == proxy) return false;
        if (!rayTriggers && b.IsTrigger(s)) return false;
        if ((rayMask & (1 << (b.LayerOf(s) & 31))) == 0) return false;
        rayCandidates++;
        return true;
    }

    // A ray that starts inside a shape reports it at distance 0 with no normal.
    private static bool RayPostFilter(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() > 0;

    /// <summary>
    /// The matrix to draw <paramref name="transform"/> with (row vectors): its world matrix moved
    /// to its body's interpolated pose. For objects not on a moving body it is the plain world matrix.
    /// </summary>
    public Matrix4x4 DrawMatrix(Transform transform)
    {
        var m = transform.LocalToWorld;
        for (var t = transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Body: not null } rb) return m * rb.DrawCorrection;
        }
        return m;
    }
}
