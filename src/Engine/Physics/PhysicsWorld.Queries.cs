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
    /// Static height grids (the terrain tiles) are met on their own grids (<see cref="HeightGround"/>);
    /// the other static shapes through a tree of their own (<see cref="ShapeProxy"/>), never through
    /// the physics library's, which also holds every ground triangle; the shapes of rigid bodies one
    /// by one (there are few). Jitter's ray-triangle test can slip through an edge shared by two
    /// triangles, so a miss among shapes near the ray is tried once more a millimetre to the side.
    /// Allocates nothing.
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
            bool onGround = GroundCast(origin, dir, maxDistance, out var ground);
            // Only what stands before the ground can come first.
            if (Cast(origin, dir, onGround ? ground.Distance : maxDistance, out hit)) return true;
            if (onGround)
            {
                hit = ground;
                return true;
            }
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

    private bool GroundCast(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        bool found = false;
        for (int i = 0; i < groundBodies.Count; i++)
        {
            var b = groundBodies[i];
            var c = b.Colliders[0];
            if (b == rayIgnore || (!rayTriggers && b.AllTrigger) || (rayMask & (1 << (c.GameObject.Layer & 31))) == 0) continue;
            if (!b.Ground!.Cast(origin, dir, maxDistance, out float d, out var n)) continue;
            hit = new RaycastHit(origin + dir * d, n, d, c);
            maxDistance = d;
            found = true;
        }
        return found;
    }

    /// <summary>The nearest hit among the static shapes' tree and the rigid bodies' shapes, closer than <paramref name="maxDistance"/>.</summary>
    private bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        RigidBodyShape? best = null;
        PhysicsBody? bestBody = null;
        JVector bestNormal = default;
        float reach = maxDistance;
        if (StaticCast(origin, dir, reach, out var proxy, out var normal, out float lambda))
        {
            best = proxy.Shape;
            bestBody = proxy.Body;
            bestNormal = normal;
            reach = lambda;
        }
        for (int i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            if (b == rayIgnore) continue;
            var shapes = b.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var s = shapes[k];
                if (!Crosses(s.WorldBoundingBox, origin, dir, reach) || !Wanted(s, b)) continue;
                rayCandidates++;
                if (!s.RayCast(origin, dir, out normal, out lambda) || normal.LengthSquared() == 0 || !(lambda < reach)) continue;
                best = s;
                bestBody = b;
                bestNormal = normal;
                reach = lambda;
            }
        }
        if (best is null) return false;
        var collider = bestBody!.ColliderOf(best);
        if (collider is null) return false;
        hit = new RaycastHit(origin + dir * reach, bestNormal, reach, collider);
        return true;
    }

    private bool StaticCast(Vector3 origin, Vector3 dir, float maxDistance, out ShapeProxy proxy, out JVector normal, out float lambda)
    {
        proxy = null!;
        normal = default;
        lambda = 0;
        // The tree offers its one shape, its root, to every ray without looking at its box.
        if (staticRayShapes != 1 && !solidCells.MayMeet(origin, dir, maxDistance)
            && !(rayTriggers && triggerCells.MayMeet(origin, dir, maxDistance)))
            return false;
        IDynamicTreeProxy? found;
        while (true)
        {
            if (!staticRays.RayCast(origin, dir, maxDistance, preFilter, postFilter, out found, out normal, out lambda))
                return false;
            // Starting inside a shape gives distance 0 and no normal: look past that shape.
            if (normal.LengthSquared() > 0 || raySkipCount == raySkip.Length || found is null) break;
            raySkip[raySkipCount++] = found;
        }
        if (normal.LengthSquared() == 0 || found is not ShapeProxy p) return false;
        proxy = p;
        return true;
    }

    private bool Wanted(RigidBodyShape s, PhysicsBody b) =>
        (rayTriggers || !b.IsTrigger(s)) && (rayMask & (1 << (b.LayerOf(s) & 31))) != 0;

    // Whether the ray's stretch [0, reach] passes through the box.
    private static bool Crosses(in JBoundingBox box, Vector3 o, Vector3 d, float reach)
    {
        float t0 = 0, t1 = reach;
        return Slab(o.X, d.X, box.Min.X, box.Max.X, ref t0, ref t1) && Slab(o.Y, d.Y, box.Min.Y, box.Max.Y, ref t0, ref t1)
            && Slab(o.Z, d.Z, box.Min.Z, box.Max.Z, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ShapeProxy p) return false;
        var b = p.Body;
        if (b == rayIgnore) return false;
        for (int i = 0; i < raySkipCount; i++)
            if (raySkip[i] == proxy) return false;
        if (!Wanted(p.Shape, b)) return false;
        rayCandidates++;
        return true;
    }

    // A ray that starts inside a shape reports it at distance 0 with no normal.
    private static bool RayPostFilter(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() > 0;

    // ---------------- the rays' own index ----------------

    /// <summary>The static shapes that are not height grids; its proxies never move and never pair.</summary>
    private DynamicTree staticRays = NewRayTree();
    /// <summary>Where the tree's solid and trigger shapes stand: most rays pass where none does.</summary>
    private readonly StaticRayCells solidCells = new(), triggerCells = new();
    private int staticRayShapes;
    private readonly List<PhysicsBody> movingBodies = new();

    private static DynamicTree NewRayTree() => new(static (_, _) => false);

    /// <summary>Puts a body whose shapes were just built (or that just moved) where rays look for it.</summary>
    private void IndexForRays(PhysicsBody body)
    {
        UnindexForRays(body);
        if (body.Removed || body.Ground != null) return;
        if (body.Rigidbody != null)
        {
            movingBodies.Add(body);
            return;
        }
        foreach (var s in body.Shapes)
        {
            var p = new ShapeProxy(s, body) { Trigger = body.IsTrigger(s) };
            staticRays.AddProxy(p, false);
            (p.Trigger ? triggerCells : solidCells).Add(p.WorldBoundingBox);
            staticRayShapes++;
            body.Proxies.Add(p);
        }
    }

    private void UnindexForRays(PhysicsBody body)
    {
        if (body.Rigidbody != null) movingBodies.Remove(body);
        foreach (var p in body.Proxies)
        {
            staticRays.RemoveProxy(p);
            (p.Trigger ? triggerCells : solidCells).Remove(p.WorldBoundingBox);
            staticRayShapes--;
        }
        body.Proxies.Clear();
    }

    private void ClearRayIndex()
    {
        staticRays = NewRayTree();
        solidCells.Clear();
        triggerCells.Clear();
        staticRayShapes = 0;
        movingBodies.Clear();
    }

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
