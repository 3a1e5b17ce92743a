using System.Numerics;
using System.Reflection;

namespace Engine;

public sealed partial class GameEngine
{
    /// <summary>Makes a new empty object in the current scene, under <paramref name="parent"/> if given.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var o = new GameObject(name);
        Add(o, parent);
        return o;
    }

    /// <summary>Adds a detached object and its descendants to the engine, under <paramref name="parent"/>
    /// keeping its local placement, and runs Awake/OnEnable of what is active.</summary>
    public GameObject Add(GameObject obj, Transform? parent = null)
    {
        if (obj.Engine != null) throw new InvalidOperationException($"{obj} is already in an engine.");
        if (obj.IsDestroyed) throw new InvalidOperationException($"{obj} is destroyed.");
        if (obj.Transform.Parent != null) throw new InvalidOperationException($"{obj} must be a root to be added.");
        if (parent != null && parent.GameObject.Engine != this) throw new InvalidOperationException($"{parent.GameObject} is not in this engine.");
        var scene = parent?.GameObject.Scene ?? Scenes.ActiveScene;
        var persistent = parent?.GameObject.IsPersistent ?? false;
        foreach (var o in obj.SelfAndDescendants())
        {
            o.Engine = this;
            o.Scene = persistent ? null : scene;
        }
        if (parent != null)
        {
            var (p, r, s) = (obj.Transform.LocalPosition, obj.Transform.LocalRotation, obj.Transform.LocalScale);
            obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.Transform.LocalPosition = p; obj.Transform.LocalRotation = r; obj.Transform.LocalScale = s;
        }
        else if (persistent || scene is null) persistentRoots.Add(obj);
        else scene.Roots.Add(obj);
        Activate(obj);
        return obj;
    }

    /// <summary>Adds a whole scene's roots: all of them join first, then they wake, so every Awake can find every object.</summary>
    internal void AddSceneRoots(List<GameObject> roots)
    {
        var scene = Scenes.ActiveScene;
        foreach (var root in roots)
        {
            if (root.Engine != null || root.IsDestroyed || root.Transform.Parent != null) continue;
            foreach (var o in root.SelfAndDescendants()) { o.Engine = this; o.Scene = scene; }
            scene.Roots.Add(root);
        }
        foreach (var root in roots)
            if (root.Engine == this) Activate(root);
    }

    /// <summary>Copies <paramref name="template"/> (a detached template or a live object) under
    /// <paramref name="parent"/>, keeping the template's local position, rotation and scale.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        copy.Name = template.Name + "(Clone)";
        return Add(copy, parent);
    }

    /// <summary>Copies <paramref name="template"/> to a world position and rotation.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        copy.Name = template.Name + "(Clone)";
        // Placed while detached so Awake already sees the final placement.
        if (parent is null)
        {
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
        }
        else
        {
            copy.Transform.LocalPosition = parent.InverseTransformPoint(position);
            copy.Transform.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        return Add(copy, parent);
    }

    /// <summary>Keeps a root object (and its descendants) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.Engine != this || obj.IsDestroyed) return;
        if (obj.Transform.Parent != null)
        {
            Log.Warning($"DontDestroyOnLoad only works on root objects: {obj}.");
            return;
        }
        if (obj.IsPersistent) return;
        obj.Scene?.Roots.Remove(obj);
        persistentRoots.Add(obj);
        TouchStructure();
        foreach (var o in obj.SelfAndDescendants())
        {
            o.IsPersistent = true;
            o.Scene = null;
        }
    }

    /// <summary>Keeps the root lists and scene membership in step with a new parent: a root that
    /// becomes a child leaves its root list, a child that becomes a root joins the one of its set, and
    /// a moved subtree takes its new parent's scene and persistence.</summary>
    internal void OnParentChanged(GameObject obj, Transform? oldParent)
    {
        var parent = obj.Transform.Parent;
        if (oldParent is null)
        {
            if (obj.IsPersistent) persistentRoots.Remove(obj);
            else obj.Scene?.Roots.Remove(obj);
        }
        bool persistent = parent?.GameObject.IsPersistent ?? obj.IsPersistent;
        var scene = persistent ? null : (parent is null ? obj.Scene : parent.GameObject.Scene) ?? Scenes.ActiveScene;
        foreach (var o in obj.SelfAndDescendants())
        {
            o.IsPersistent = persistent;
            o.Scene = scene;
        }
        if (parent is null)
        {
            if (persistent) persistentRoots.Add(obj);
            else scene!.Roots.Add(obj);
        }
    }
}
