using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> rigidbodies = new();
    private readonly List<Joint> joints = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<RigidBodyShape> shapeBuffer = new();
    private int nextColliderId = 1, nextBodyId = 1;
    private bool registryDirty, transformsStale = true, inStep;

    internal void Register(Collider c)
    {
        if (c.PhysicsId == 0) c.PhysicsId = nextColliderId++;
        if (!colliders.Contains(c)) colliders.Add(c);
        registryDirty = true;
    }

    internal void Unregister(Collider c)
    {
        colliders.Remove(c);
        var body = c.Body;
        c.Body = null;
        if (body is null) return;
        DropTriggerPairsOf(c);
        body.Colliders.Remove(c);
        if (body.Rigidbody is null) RemoveBody(body);
        else { body.ShapesDirty = true; registryDirty = true; RebuildDirtyShapesNow(); }
    }

    /// <summary>The rigid bodies in the world (enabled, on active objects), in the order they came:
    /// for a look round every moving body without walking the scene.</summary>
    public IReadOnlyList<Rigidbody> Rigidbodies => rigidbodies;

    internal void Register(Rigidbody rb)
    {
        if (!rigidbodies.Contains(rb)) rigidbodies.Add(rb);
        registryDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        rigidbodies.Remove(rb);
        var body = rb.Body;
        if (body is null) return;
        rb.StoredVelocity = body.Body.Velocity;
        rb.StoredAngular = body.Body.AngularVelocity;
        rb.Body = null;
        rb.PendingVelocity = rb.PendingAngular = Vector3.Zero;
        foreach (var c in body.Colliders) c.Body = null;   // they go to the next body up, or become static
        body.Colliders.Clear();
        RemoveBody(body);
        registryDirty = true;
    }

    internal void Register(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        registryDirty = true;
    }

    internal void Unregister(Joint j)
    {
        joints.Remove(j);
        j.Destroy(world);
    }

    /// <summary>A collider's fields changed: rebuild its body's shapes at the next sync.</summary>
    internal void MarkChanged(Collider c)
    {
        if (c.Body != null) c.Body.ShapesDirty = true;
        registryDirty = true;
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.Removed) return;
        body.Removed = true;
        bodies.Remove(body);
        BodiesChanged();
        if (body.Ground != null) SetGround(body, null);
        DropPatches(body);
        UnindexForRays(body);
        DropPairsOf(body);
        foreach (var j in joints) j.OnBodyRemoved(body);
        if (body.Body.IsValid) world.Remove(body.Body);
        foreach (var c in body.Colliders) if (c.Body == body) c.Body = null;
    }

    /// <summary>
    /// Before a scene's objects are destroyed for the next scene: when every body, collider, rigid
    /// body and joint is the scene's, the Jitter world is made afresh rather than emptied body by
    /// body. Then the objects' own unregistering finds nothing left to do.
    /// </summary>
    internal void DropSceneWorld()
    {
        if (inStep || bodies.Count == 0 || !OnlySceneBodies()) return;
        var gravity = world.Gravity;
        world.Dispose();
        ClearRegistry();
        CreateWorld();
        world.Gravity = gravity;
    }

    private bool OnlySceneBodies()
    {
        foreach (var b in bodies) if (b.Owner.IsPersistent) return false;
        foreach (var c in colliders) if (c.GameObject.IsPersistent) return false;
        foreach (var rb in rigidbodies) if (rb.GameObject.IsPersistent) return false;
        foreach (var j in joints) if (j.GameObject.IsPersistent) return false;
        return true;
    }

    private void ClearRegistry()
    {
        foreach (var c in colliders) c.Body = null;
        foreach (var rb in rigidbodies) rb.Body = null;
        foreach (var j in joints) j.Forget();
        colliders.Clear(); rigidbodies.Clear(); joints.Clear(); bodies.Clear(); groundBodies.Clear(); patchedGrounds.Clear();
        BodiesChanged();
        ClearRayIndex();
        ClearEventState();
        registryDirty = false;
        transformsStale = true;
    }

    /// <summary>Takes in the bodies, colliders and joints that enabled, disabled or changed since the last call.</summary>
    public void SyncRegistrations()
    {
        if (!registryDirty || inStep) return;
        registryDirty = false;

        foreach (var rb in rigidbodies)
            if (rb.Body is null) CreateBody(rb);

        foreach (var c in colliders)
        {
            var owner = OwnerOf(c);
            PhysicsBody target;
            if (owner != null) target = owner.Body!;
            else if (c.Body != null && c.Body.Rigidbody is null) target = c.Body;
            else target = CreateStaticBody(c);
            if (c.Body == target) continue;
            if (c.Body != null)
            {
                var old = c.Body;
                old.Colliders.Remove(c);
                old.ShapesDirty = true;
                DropTriggerPairsOf(c);
                if (old.Rigidbody is null) RemoveBody(old);
            }
            c.Body = target;
            if (!target.Colliders.Contains(c)) target.Colliders.Add(c);
            target.ShapesDirty = true;
        }

        RebuildDirtyShapesNow();
        foreach (var j in joints) j.TryBuild(this, world);
        bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id));
        BodiesChanged();
    }

    private void RebuildDirtyShapesNow()
    {
        if (inStep) { registryDirty = true; return; }
        foreach (var b in bodies)
            if (b.ShapesDirty) BuildShapes(b);
    }

    private readonly List<PhysicsBody> groundBodies = new();

    private void SetGround(PhysicsBody body, HeightGround? ground)
    {
        body.Ground = ground;
        groundBodies.Remove(body);
        if (ground != null) groundBodies.Add(body);
    }

    /// <summary>A collider's placement in its body's frame (the body at its owner, less the centre of mass).</summary>
    internal static Matrix4x4 ToBody(Transform ct, Vector3 ownerPos, Quaternion invOwnerRot, Vector3 com)
    {
        var relRot = Quaternion.Normalize(invOwnerRot * ct.Rotation);
        var relPos = Vector3.Transform(ct.Position - ownerPos, invOwnerRot) - com;
        return Matrix4x4.CreateFromQuaternion(relRot) * Matrix4x4.CreateTranslation(relPos);
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static Rigidbody? OwnerOf(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Body != null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private void CreateBody(Rigidbody rb)
    {
        var jb = world.CreateRigidBody();
        JitterRoom.Reserve(jb);
        var body = new PhysicsBody(nextBodyId++, jb, rb.GameObject, rb) { Depth = DepthOf(rb.Transform) };
        rb.Body = body;
        bodies.Add(body);
        BodiesChanged();
        ApplySettings(body);
        var t = rb.Transform;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        if (!rb.isKinematic)
        {
            jb.Velocity = rb.SetVelocity ?? Vector3.Zero;
            jb.AngularVelocity = rb.SetAngular ?? Vector3.Zero;
        }
        rb.SetVelocity = rb.SetAngular = null;
        jb.BeginCollide += beginCollide;
        jb.EndCollide += endCollide;
        body.ShapesDirty = true;
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var jb = world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        var body = new PhysicsBody(nextBodyId++, jb, c.GameObject, null) { Depth = DepthOf(c.Transform) };
        bodies.Add(body);
        BodiesChanged();
        var t = c.Transform;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.BeginCollide += beginCollide;
        jb.EndCollide += endCollide;
        body.ShapesDirty = true;
        return body;
    }

    /// <summary>Applies a rigid body's flags (kinematic, gravity, drag, CCD, sleep) to its Jitter body.</summary>
    internal void ApplySettings(PhysicsBody body)
    {
        var rb = body.Rigidbody;
        if (rb is null) return;
        var jb = body.Body;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.useGravity;
        float dt = engine.Time.FixedDeltaTime > 0 ? engine.Time.FixedDeltaTime : 1f / 60f;
        float lin = Math.Clamp(1f - MathF.Exp(-MathF.Max(rb.drag, 0) * dt), 0f, 1f);
        float ang = Math.Clamp(1f - MathF.Exp(-MathF.Max(rb.angularDrag, 0) * dt), 0f, 1f);
        jb.Damping = (lin, ang);
        jb.EnableCcd = rb.continuousCollision;
        jb.DeactivationTime = rb.neverSleep ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1);
    }

    private void BuildShapes(PhysicsBody body)
    {
        body.ShapesDirty = false;
        var jb = body.Body;
        var rb = body.Rigidbody;
        bool dynamic = rb is { isKinematic: false };
        body.ShapeMap = null;
        DropPatches(body);
        // A static height grid goes into the tree patch by patch, as bodies come near it.
        HeightGround? grid = null;
        bool failed = false;
        if (rb is null && body.Colliders.Count == 1)
        {
            var c = body.Colliders[0];
            try { grid = c.HeightGrid(); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                engine.Log.Error($"{c}: its shape cannot be built ({e.Message}); it makes no shape.");
                failed = true;
            }
        }

        var ownerT = body.Owner.Transform;
        var ownerPos = ownerT.Position;
        var ownerRot = ownerT.Rotation;
        var com = Vector3.Zero;
        if (dynamic)
        {
            if (rb!.automaticCenterOfMass)
            {
                CollectShapes(body, ownerPos, ownerRot, Vector3.Zero, dynamic);
                com = CentreOfMass(shapeBuffer);
            }
            else com = rb.centerOfMass * ownerT.LossyScale;
        }
        if (grid is null && !failed) CollectShapes(body, ownerPos, ownerRot, com, dynamic);
        else shapeBuffer.Clear();
        if (body.Colliders.Count > 1) body.ShapeMap = new Dictionary<ulong, Collider>();
        if (body.ShapeMap != null)
            for (int i = 0; i < shapeOwners.Count; i++) body.ShapeMap[shapeBuffer[i].ShapeId] = shapeOwners[i];
        if (body.Shapes.Count > 0) jb.RemoveShapes(body.Shapes, MassInertiaUpdateMode.Preserve);
        body.Shapes.Clear();
        body.Shapes.AddRange(shapeBuffer);
        body.OwnBoxKnown = false;
        if (body.Shapes.Count > 0) jb.AddShapes(body.Shapes, MassInertiaUpdateMode.Preserve);
        shapeBuffer.Clear();
        shapeOwners.Clear();
        body.Com = com;

        bool any = false, all = body.Colliders.Count > 0;
        float friction = 0, restitution = 0;
        foreach (var c in body.Colliders)
        {
            any |= c.IsTrigger;
            all &= c.IsTrigger;
            if (!c.IsTrigger)
            {
                friction = MathF.Max(friction, c.friction);
                restitution = MathF.Max(restitution, c.bounciness);
            }
        }
        body.AnyTrigger = any; body.AllTrigger = all;
        SetGround(body, grid);
        jb.Friction = Math.Clamp(friction, 0, 1e3f);
        jb.Restitution = Math.Clamp(restitution, 0, 1);

        if (dynamic)
        {
            float mass = rb!.mass > 0 && float.IsFinite(rb.mass) ? rb.mass : 1f;
            try { jb.SetMassInertia(mass); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                engine.Log.Error($"{rb}: cannot work out inertia from its shapes ({e.Message}); using a unit inertia.");
                var inertia = JSymmetricMatrix.Identity * mass;
                jb.SetMassInertia(inertia, mass);
            }
        }
        var pos = ownerPos + Vector3.Transform(com, ownerRot);
        if ((Vector3)jb.Position != pos) jb.Position = pos;
        if ((Quaternion)jb.Orientation != ownerRot) jb.Orientation = ownerRot;
        SleepIfStatic(jb);
        if (grid != null) StartPatches(body, grid);
        IndexForRays(body);
        body.SeenPos = ownerPos; body.SeenRot = ownerRot;
        body.SeenStamp = -1;   // looked at again at the next sync
        staticsUnseen = true;
        body.PrevPos = body.CurPos = ownerPos;
        body.PrevRot = body.CurRot = ownerRot;
    }

    private readonly List<Collider> shapeOwners = new();

    private void CollectShapes(PhysicsBody body, Vector3 ownerPos, Quaternion ownerRot, Vector3 com, bool dynamic)
    {
        shapeBuffer.Clear();
        shapeOwners.Clear();
        var inv = Quaternion.Inverse(ownerRot);
        foreach (var c in body.Colliders)
        {
            var ct = c.Transform;
            var m = ToBody(ct, ownerPos, inv, com);
            int before = shapeBuffer.Count;
            try { c.AddShapes(shapeBuffer, m, ct.LossyScale, dynamic); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                engine.Log.Error($"{c}: its shape cannot be built ({e.Message}); it makes no shape.");
                shapeBuffer.RemoveRange(before, shapeBuffer.Count - before);
            }
            for (int i = before; i < shapeBuffer.Count; i++) shapeOwners.Add(c);
        }
    }

    private static Vector3 CentreOfMass(List<RigidBodyShape> shapes)
    {
        double mx = 0, my = 0, mz = 0, total = 0;
        foreach (var s in shapes)
        {
            if (s is TriangleShape) continue;
            s.CalculateMassInertia(out _, out var com, out var m);
            if (!(m > 0) || !float.IsFinite(m)) continue;
            mx += com.X * m; my += com.Y * m; mz += com.Z * m; total += m;
        }
        return total > 0 ? new Vector3((float)(mx / total), (float)(my / total), (float)(mz / total)) : Vector3.Zero;
    }

    /// <summary>Moves bodies whose Transform changed since the physics last wrote it (spawns, teleports, moved parents).</summary>
    /// <remarks>Static bodies are looked at only when a transform on a static body's chain was
    /// touched since the last look (<see cref="Transform.WatchedTouches"/>) or one was built: the
    /// level's hundreds of props and ground tiles are otherwise not walked twice a frame.</remarks>
    public void SyncTransforms()
    {
        if (inStep) return;
        transformsStale = false;
        long watched = Transform.WatchedTouches;
        bool statics = staticsUnseen || watched != staticsSeenAt;
        staticsUnseen = false;
        staticsSeenAt = watched;
        var list = statics ? bodies : BodiesWithRigidbody();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            var t = b.Owner.Transform;
            long stamp = b.Rigidbody is null ? t.WatchChain() : t.ChainStamp;
            if (stamp == b.SeenStamp) continue;   // nothing on its chain moved
            b.SeenStamp = stamp;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos == b.SeenPos && rot == b.SeenRot) continue;
            MoveBodyTo(b, pos, rot);
        }
    }

    private bool staticsUnseen = true, bodyListsStale = true;
    private long staticsSeenAt = -1;
    private readonly List<PhysicsBody> withRigidbody = new();

    /// <summary>The bodies of rigid bodies, in the order of <see cref="bodies"/> (parents first).</summary>
    private List<PhysicsBody> BodiesWithRigidbody()
    {
        if (!bodyListsStale) return withRigidbody;
        bodyListsStale = false;
        withRigidbody.Clear();
        foreach (var b in bodies)
            if (b.Rigidbody != null) withRigidbody.Add(b);
        return withRigidbody;
    }

    /// <summary>Bodies joined, left or were sorted: the static ones are looked at again and the rigid ones listed again.</summary>
    private void BodiesChanged() => staticsUnseen = bodyListsStale = true;

    private void MoveBodyTo(PhysicsBody b, Vector3 pos, Quaternion rot)
    {
        // A height grid is made again where it now stands, for rays and patches alike.
        if (b.Patches != null)
        {
            BuildShapes(b);
            return;
        }
        var jb = b.Body;
        jb.Position = pos + Vector3.Transform(b.Com, rot);
        jb.Orientation = rot;
        if (b.Body.MotionType != MotionType.Static) jb.SetActivationState(true);
        SleepIfStatic(jb);
        if (b.Rigidbody is null) IndexForRays(b);
        b.SeenPos = pos; b.SeenRot = rot;
        b.PrevPos = b.CurPos = pos;
        b.PrevRot = b.CurRot = rot;
    }

    // Ground and other static bodies sleep from the next step on. Jitter wakes a static body that
    // gets shapes or moves (so that what rests on it wakes too) and leaves it awake for its sleep
    // time: a second in which every one of its shapes (the terrain's 130k) is refitted each step.
    private static void SleepIfStatic(RigidBody jb)
    {
        if (jb.MotionType == MotionType.Static) jb.SetActivationState(false);
    }

    internal void TeleportBody(Rigidbody rb)
    {
        if (rb.Body is null) return;
        var t = rb.Transform;
        MoveBodyTo(rb.Body, t.Position, t.Rotation);
    }

    /// <summary>Queries see game code's moves made since the last step.</summary>
    private void PrepareQuery()
    {
        SyncRegistrations();
        if (transformsStale) SyncTransforms();
    }

    private void ApplyPendingForces(float dt)
    {
        var list = BodiesWithRigidbody();
        for (int i = 0; i < list.Count; i++)
        {
            var rb = list[i].Rigidbody!;
            if (rb.PendingVelocity == Vector3.Zero && rb.PendingAngular == Vector3.Zero) continue;
            var jb = list[i].Body;
            if (jb.MotionType == MotionType.Dynamic)
            {
                jb.Velocity = (Vector3)jb.Velocity + rb.PendingVelocity;
                jb.AngularVelocity = (Vector3)jb.AngularVelocity + rb.PendingAngular;
                if (!jb.IsActive) jb.SetActivationState(true);
            }
            rb.PendingVelocity = rb.PendingAngular = Vector3.Zero;
        }
    }

    private void WriteTransforms()
    {
        var list = BodiesWithRigidbody();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Body.MotionType == MotionType.Static) continue;
            var pos = b.ObjectPosition();
            // Files place nothing beyond this: a body out there (or at no number at all) was thrown by
            // forces that blew up, and everything reading its place would go wrong with it.
            const float limit = ObjectTreeBuilder.MaxCoordinate;
            if (!(MathF.Abs(pos.X) <= limit && MathF.Abs(pos.Y) <= limit && MathF.Abs(pos.Z) <= limit))
                throw new InvalidOperationException($"'{b.Owner.Transform.Path}' was thrown to {pos}, beyond the world's {FieldBinder.Number(limit)} m: its forces blew up");
            var rot = (Quaternion)b.Body.Orientation;
            b.PrevPos = b.CurPos; b.PrevRot = b.CurRot;
            b.CurPos = pos; b.CurRot = rot;
            var t = b.Owner.Transform;
            t.SetPositionAndRotation(pos, rot);
            b.SeenPos = t.Position;
            b.SeenRot = t.Rotation;
            b.SeenStamp = t.ChainStamp;
        }
    }
}
