using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of a <see cref="GameObject"/>: local position, rotation and scale relative to its
/// parent, and an ordered list of children. World values are derived on demand from the parent
/// chain; a child's world matrix and rotation are kept until a transform on its chain is touched
/// (its <see cref="ChainStamp"/> changes), so nothing kept can go stale.
/// Axes: right-handed, +Y up, <see cref="Forward"/> is -Z and <see cref="Right"/> is +X.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Touch(); }
    }

    public Vector3 LocalScale { get => localScale; set { localScale = value; Touch(); } }

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;

    // When the local placement or the parent last changed, from one counter for all transforms:
    // the physics asks "has anything on this body's chain moved?" without working out the
    // world placement of every static body each step.
    private static long stamps;

    internal long Stamp { get; private set; }

    private static long watchedTouches;

    /// <summary>Whether a static physics body stands on this transform or below it.</summary>
    private bool watched;

    /// <summary>Touches so far of transforms that static physics bodies stand on: while it is
    /// unchanged, no static body has moved, and the physics need not look at each.</summary>
    internal static long WatchedTouches => Interlocked.Read(ref watchedTouches);

    private void Touch()
    {
        Stamp = Interlocked.Increment(ref stamps);
        if (watched) Interlocked.Increment(ref watchedTouches);
    }

    /// <summary>The latest <see cref="Stamp"/> on the way to the root: unchanged means the world placement is too.</summary>
    internal long ChainStamp
    {
        get
        {
            long s = Stamp;
            for (var p = Parent; p != null; p = p.Parent)
                if (p.Stamp > s) s = p.Stamp;
            return s;
        }
    }

    /// <summary>The <see cref="ChainStamp"/>, the chain marked on the way so that a touch anywhere on it counts in <see cref="WatchedTouches"/>.</summary>
    internal long WatchChain()
    {
        watched = true;
        long s = Stamp;
        for (var p = Parent; p != null; p = p.Parent)
        {
            p.watched = true;
            if (p.Stamp > s) s = p.Stamp;
        }
        return s;
    }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll; applied Z, X, Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(LocalRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    // The world matrix and rotation of a child, kept with the chain's stamp they were worked out
    // at: HUD pieces, wheels and cameras read them many times a frame while nothing on their
    // chain moves. Worked out exactly as without the keeping, so the values are the same.
    private long worldStamp = -1, rotationStamp = -1;
    private Matrix4x4 world;
    private Quaternion worldRotation;

    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local-to-world matrix (row vectors, System.Numerics convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (Parent is null) return LocalMatrix();
            long s = ChainStamp;
            if (s == worldStamp) return world;
            world = LocalMatrix() * Parent.LocalToWorld;
            worldStamp = s;
            return world;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null) return LocalRotation;
            long s = ChainStamp;
            if (s == rotationStamp) return worldRotation;
            worldRotation = Quaternion.Normalize(Parent.Rotation * LocalRotation);
            rotationStamp = s;
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>Scale in world space, ignoring any skew that rotated non-uniform parents would add.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that <see cref="Forward"/> points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), worldUp);
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        if (worldSpace) Rotation = Quaternion.Normalize(q * Rotation);
        else LocalRotation = Quaternion.Normalize(LocalRotation * q);
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for a root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        if (parent != null && parent.GameObject.Engine != GameObject.Engine)
            throw new InvalidOperationException($"'{GameObject.Name}' and '{parent.GameObject.Name}' belong to different engines.");

        var wasActive = GameObject.ActiveInHierarchy;
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        var oldParent = Parent;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        GameObject.Engine?.OnParentChanged(GameObject, oldParent);
        GameObject.Engine?.TouchStructure();
        Touch();
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Safe(scale.X, ps.X), Safe(scale.Y, ps.Y), Safe(scale.Z, ps.Z));
        }
        GameObject.OnHierarchyChanged(wasActive);
    }

    private static float Safe(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Engine?.RootIndex(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        GameObject.Engine?.TouchStructure();
    }

    /// <summary>Finds a descendant by a name path such as "Panel/Button", active or not.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>Full name path from the root, used in logs and errors.</summary>
    public string Path => Parent is null ? GameObject.Name : Parent.Path + "/" + GameObject.Name;

    internal void DetachChildForDestroy(Transform child)
    {
        children.Remove(child);
        GameObject.Engine?.TouchStructure();
    }
}
