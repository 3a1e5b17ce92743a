using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="Engine.Rigidbody"/> with its colliders,
/// or a single static collider. Keeps the pose last written to the owner's Transform (to notice
/// game code moving it) and the last two step poses (to draw in between).
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(int id, RigidBody body, GameObject owner, Rigidbody? rigidbody)
    {
        Id = id;
        Body = body;
        Owner = owner;
        Rigidbody = rigidbody;
        body.Tag = this;
    }

    public readonly int Id;
    public readonly RigidBody Body;
    public readonly GameObject Owner;
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new();
    public readonly List<RigidBodyShape> Shapes = new();

    /// <summary>Shape id to collider, only when the body has more than one collider.</summary>
    public Dictionary<ulong, Collider>? ShapeMap;
    public bool AnyTrigger, AllTrigger;
    /// <summary>Centre of mass in the owner's local frame (unscaled): body position = owner position + rotation * Com.</summary>
    public Vector3 Com;
    public int Depth;
    public bool Removed;
    public bool ShapesDirty = true;
    /// <summary>The box round all its shapes in its own frame (about its centre of mass), once worked out after they were built.</summary>
    public JBoundingBox OwnBox;
    public bool OwnBoxKnown;
    /// <summary>The height grid its one collider is, while the body stays where it was built: rays
    /// meet it there and leave its triangles in the tree alone.</summary>
    public HeightGround? Ground;
    /// <summary>That grid's triangles, in the physics library's tree only near dynamic bodies.</summary>
    public GroundPatches? Patches;
    /// <summary>Its shapes' places in the rays' tree of static shapes.</summary>
    public readonly List<ShapeProxy> Proxies = new();

    public Vector3 SeenPos;
    /// <summary>The owner's <see cref="Transform.ChainStamp"/> when <see cref="SeenPos"/> was taken.</summary>
    internal long SeenStamp = -1;
    public Quaternion SeenRot = Quaternion.Identity;
    public Vector3 PrevPos, CurPos;
    public Quaternion PrevRot = Quaternion.Identity, CurRot = Quaternion.Identity;

    public bool IsDynamic => Body.MotionType == MotionType.Dynamic;

    public Collider? ColliderOf(RigidBodyShape shape)
    {
        if (Colliders.Count == 1) return Colliders[0];
        if (ShapeMap != null && ShapeMap.TryGetValue(shape.ShapeId, out var c)) return c;
        return Colliders.Count > 0 ? Colliders[0] : null;
    }

    public Collider? ColliderOf(ulong shapeId)
    {
        if (Colliders.Count == 1) return Colliders[0];
        if (ShapeMap != null && ShapeMap.TryGetValue(shapeId, out var c)) return c;
        return Colliders.Count > 0 ? Colliders[0] : null;
    }

    public bool IsTrigger(RigidBodyShape shape)
    {
        if (!AnyTrigger) return false;
        if (AllTrigger) return true;
        return ColliderOf(shape)?.IsTrigger ?? false;
    }

    /// <summary>The layer of the shape's collider, read live so a changed layer counts at once.</summary>
    public int LayerOf(RigidBodyShape shape) => (ColliderOf(shape)?.GameObject ?? Owner).Layer;

    /// <summary>The owner's world position as the body has it.</summary>
    public Vector3 ObjectPosition()
    {
        var rot = (Quaternion)Body.Orientation;
        return (Vector3)Body.Position - Vector3.Transform(Com, rot);
    }

    public Vector3 DrawPosition(float alpha) =>
        Rigidbody is { interpolate: true } ? Vector3.Lerp(PrevPos, CurPos, alpha) : CurPos;

    public Quaternion DrawRotation(float alpha) =>
        Rigidbody is { interpolate: true } ? Quaternion.Slerp(PrevRot, CurRot, alpha) : CurRot;

    public override string ToString() => $"body {Id} of {Owner}";
}
