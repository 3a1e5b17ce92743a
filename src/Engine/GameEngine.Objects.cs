using System.Numerics;
using System.Reflection;

namespace Engine;

public sealed partial class GameEngine
{
    private enum Phase { Fixed, Update, Late }

    private readonly List<GameObject> persistentRoots = new();
    private readonly List<Behaviour> updateList = new();
    private readonly List<Behaviour> lateList = new();
    private readonly List<Behaviour> fixedList = new();
    private readonly List<Behaviour> startList = new();
    private readonly List<Behaviour> startBuffer = new();
    private readonly List<GameObject> pendingDestroys = new();
    private readonly List<Component> pendingComponentDestroys = new();
    private readonly List<(GameObject obj, double due)> delayedDestroys = new();
    private static readonly Dictionary<Type, (bool update, bool late, bool fix)> Overrides = new();

    /// <summary>The roots of the current scene, then the persistent roots.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        var scene = Scenes.ActiveScene;
        if (scene != null)
            foreach (var r in scene.Roots) yield return r;
        foreach (var r in persistentRoots) yield return r;
    }

    /// <summary>The objects kept across scene loads, by index (the walks of every frame allocate nothing).</summary>
    public IReadOnlyList<GameObject> PersistentRoots => persistentRoots;

    /// <summary>Every object in the engine, depth first in scene order, active or not.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in AllRoots())
            foreach (var o in root.SelfAndDescendants())
                yield return o;
    }

    internal int RootIndex(GameObject root)
    {
        var list = root.IsPersistent ? persistentRoots : Scenes.ActiveScene?.Roots;
        return list?.IndexOf(root) ?? 0;
    }

    // ---------------- creation ----------------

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

    // ---------------- destruction ----------------

    /// <summary>Destroys the object at the end of this frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        pendingDestroys.Add(obj);
    }

    /// <summary>Destroys the object once <paramref name="delay"/> game seconds have passed.</summary>
    public void Destroy(GameObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay <= 0) Destroy(obj);
        else delayedDestroys.Add((obj, Time.Time + delay));
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || pendingComponentDestroys.Contains(component)) return;
        pendingComponentDestroys.Add(component);
    }

    /// <summary>Destroys the object now: OnDisable and OnDestroy of its components and descendants, then it leaves the scene.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = obj.SelfAndDescendants().ToList();
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (c is Behaviour b && b.Live) Disable(b, stopSequences: true);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                FinishComponent(c);
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            o.PendingDestroy = false;
        }
        var parent = obj.Transform.Parent;
        if (parent != null) parent.DetachChildForDestroy(obj.Transform);
        else if (obj.IsPersistent) persistentRoots.Remove(obj);
        else obj.Scene?.Roots.Remove(obj);
        foreach (var o in all) o.Engine = null;
    }

    public void DestroyImmediate(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b && b.Live) Disable(b, stopSequences: true);
        FinishComponent(c);
        c.GameObject.RemoveComponentEntry(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            Scheduler.CancelInvokes(b, null);
            Scheduler.StopAll(b);
        }
    }

    private void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.Time;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].due > now + GameClock.DueTolerance) continue;
                var obj = delayedDestroys[i].obj;
                delayedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }
        FlushDestroys();
        Scenes.EndOfFrame();
    }

    /// <summary>Carries out the pending destroys. Also run right after a scene wakes, so an object that
    /// removes itself in Awake (a later copy of a singleton) is gone before anything starts.</summary>
    internal void FlushDestroys()
    {
        // Destroy calls made by OnDestroy/OnDisable land in the same lists; loop until they are empty.
        while (pendingDestroys.Count > 0 || pendingComponentDestroys.Count > 0)
        {
            if (pendingComponentDestroys.Count > 0)
            {
                var cs = pendingComponentDestroys.ToArray();
                pendingComponentDestroys.Clear();
                foreach (var c in cs) DestroyImmediate(c);
            }
            if (pendingDestroys.Count > 0)
            {
                var os = pendingDestroys.ToArray();
                pendingDestroys.Clear();
                foreach (var o in os) DestroyImmediate(o);
            }
        }
    }

    // ---------------- lifecycle ----------------

    internal void OnComponentAdded(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        EnsureAwake(c);
        if (c is Behaviour b && b.Enabled && !b.Live && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Enable(b);
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.Live)
        {
            EnsureAwake(b);
            if (b.Enabled && !b.Live && b.GameObject.ActiveInHierarchy) Enable(b);
        }
        else if (!b.Enabled && b.Live) Disable(b, stopSequences: false);
    }

    internal void OnActivationChanged(GameObject obj, bool wasActive)
    {
        bool now = obj.ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Activate(obj);
        else Deactivate(obj);
    }

    private void Activate(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            EnsureAwake(c);
            if (!obj.ActiveInHierarchy) return;   // Awake deactivated its own object
            if (c is Behaviour b && b.Enabled && !b.Live && !b.IsDestroyed) Enable(b);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Activate(children[i].GameObject);
    }

    private void Deactivate(GameObject obj)
    {
        // Only descendants that were active in the hierarchy have live behaviours to switch off.
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Live) Disable(b, stopSequences: true);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Deactivate(children[i].GameObject);
    }

    private void EnsureAwake(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        Call(c, "Awake", static x => x.Awake());
    }

    private void Enable(Behaviour b)
    {
        b.Live = true;
        var (update, late, fix) = OverridesOf(b.GetType());
        if (update && !b.InUpdateList) { b.InUpdateList = true; updateList.Add(b); }
        if (late && !b.InLateList) { b.InLateList = true; lateList.Add(b); }
        if (fix && !b.InFixedList) { b.InFixedList = true; fixedList.Add(b); }
        if (!b.Started && !b.InStartList) { b.InStartList = true; startList.Add(b); }
        Call(b, "OnEnable", static x => ((Behaviour)x).OnEnable());
    }

    private void Disable(Behaviour b, bool stopSequences)
    {
        b.Live = false;
        if (stopSequences) Scheduler.StopAll(b);
        Call(b, "OnDisable", static x => ((Behaviour)x).OnDisable());
    }

    private static (bool update, bool late, bool fix) OverridesOf(Type t)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue(t, out var o)) return o;
            static bool Declared(Type t, string name)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
            }
            o = (Declared(t, "Update"), Declared(t, "LateUpdate"), Declared(t, "FixedUpdate"));
            Overrides[t] = o;
            return o;
        }
    }

    private void CompactLists()
    {
        Compact(updateList, static b => { if (b.Live) return false; b.InUpdateList = false; return true; });
        Compact(lateList, static b => { if (b.Live) return false; b.InLateList = false; return true; });
        Compact(fixedList, static b => { if (b.Live) return false; b.InFixedList = false; return true; });
    }

    private static void Compact(List<Behaviour> list, Predicate<Behaviour> dead)
    {
        foreach (var b in list)
            if (!b.Live) { list.RemoveAll(dead); return; }
    }

    private void RunStarts()
    {
        while (startList.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(startList);
            startList.Clear();
            foreach (var b in startBuffer)
            {
                b.InStartList = false;
                if (b.Started || b.IsDestroyed || !b.Live) continue;
                b.Started = true;
                Call(b, "Start", static x => ((Behaviour)x).Start());
            }
        }
        startBuffer.Clear();
    }

    private void RunPhase(List<Behaviour> list, Phase phase)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.Live || !b.Started) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Update: b.Update(); break;
                    case Phase.Late: b.LateUpdate(); break;
                    default: b.FixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(b, phase switch { Phase.Update => "Update", Phase.Late => "LateUpdate", _ => "FixedUpdate" }, e);
            }
        }
    }

    private void Call(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportException(c, what, e); }
    }

    /// <summary>Delivers an event to every live behaviour of <paramref name="obj"/> (physics events, messages).</summary>
    public void SendToBehaviours(GameObject obj, string what, Action<Behaviour> call)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Enabled) continue;
            try { call(b); }
            catch (Exception e) { ReportException(b, what, e); }
        }
    }

    /// <summary>Calls the parameterless (or single-argument) method <paramref name="methodName"/> on every
    /// behaviour of the object that has it; logs when none has it.</summary>
    public bool SendMessage(GameObject obj, string methodName, object? argument = null)
    {
        bool found = false;
        foreach (var c in obj.Components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            var m = FindOperation(b.GetType(), methodName, argument);
            if (m is null) continue;
            found = true;
            SafeCall(b, methodName, m, m.GetParameters().Length == 0 ? null : [ConvertArgument(argument, m.GetParameters()[0].ParameterType)]);
        }
        if (!found) Log.Warning($"No component of {obj} has an operation '{methodName}'.");
        return found;
    }

    internal static MethodInfo? FindOperation(Type type, string name, object? argument)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (argument is null && ps.Length == 0) return m;
            if (argument != null && ps.Length == 1 && CanConvert(argument, ps[0].ParameterType)) return m;
        }
        return argument != null ? null : type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .FirstOrDefault(m => m.Name == name && m.GetParameters().Length == 1 && m.GetParameters()[0].HasDefaultValue);
    }

    private static bool CanConvert(object arg, Type t) =>
        t.IsInstanceOfType(arg) || (arg is int && (t == typeof(float) || t == typeof(double) || t == typeof(long)))
        || (arg is string && t == typeof(string));

    private static object? ConvertArgument(object? arg, Type t) =>
        arg is null ? Type.Missing : t.IsInstanceOfType(arg) ? arg : Convert.ChangeType(arg, t, System.Globalization.CultureInfo.InvariantCulture);

    // ---------------- finding ----------------

    // The finders walk the trees by index: they run every frame (cameras, listeners, the autodrive)
    // and must not allocate.

    /// <summary>The first active object with the tag, in scene order; null if none.</summary>
    public GameObject? FindWithTag(string tag)
    {
        var scene = Scenes.ActiveScene?.Roots;
        for (int i = 0; scene != null && i < scene.Count; i++)
            if (FindActive(scene[i], tag, byTag: true) is { } found) return found;
        for (int i = 0; i < persistentRoots.Count; i++)
            if (FindActive(persistentRoots[i], tag, byTag: true) is { } found) return found;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the active objects with the tag, in scene order.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        var scene = Scenes.ActiveScene?.Roots;
        for (int i = 0; scene != null && i < scene.Count; i++) AllTagged(scene[i], tag, results);
        for (int i = 0; i < persistentRoots.Count; i++) AllTagged(persistentRoots[i], tag, results);
    }

    private static void AllTagged(GameObject o, string tag, List<GameObject> results)
    {
        if (!ActiveHere(o)) return;
        if (o.Tag == tag) results.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) AllTagged(children[i].GameObject, tag, results);
    }

    /// <summary>The first active object named <paramref name="name"/>; a name with '/' is a path from a root.</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var slash = name.IndexOf('/');
            var rootName = name[..slash];
            foreach (var root in AllRoots())
            {
                if (root.Name != rootName) continue;
                var t = root.Transform.Find(name[(slash + 1)..]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        var scene = Scenes.ActiveScene?.Roots;
        for (int i = 0; scene != null && i < scene.Count; i++)
            if (FindActive(scene[i], name, byTag: false) is { } found) return found;
        for (int i = 0; i < persistentRoots.Count; i++)
            if (FindActive(persistentRoots[i], name, byTag: false) is { } found) return found;
        return null;
    }

    /// <summary>Any object by name, active or not (tools, dumps and scripts).</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        var scene = Scenes.ActiveScene?.Roots;
        for (int i = 0; scene != null && i < scene.Count; i++)
            if (FindAny(scene[i], name) is { } found) return found;
        for (int i = 0; i < persistentRoots.Count; i++)
            if (FindAny(persistentRoots[i], name) is { } found) return found;
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        var scene = Scenes.ActiveScene?.Roots;
        for (int i = 0; scene != null && i < scene.Count; i++)
            if (FirstOfType<T>(scene[i]) is { } found) return found;
        for (int i = 0; i < persistentRoots.Count; i++)
            if (FirstOfType<T>(persistentRoots[i]) is { } found) return found;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the components of type T on active
    /// objects, in scene order: the form for every frame, with a list kept by the caller.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        var scene = Scenes.ActiveScene?.Roots;
        for (int i = 0; scene != null && i < scene.Count; i++) AllOfType(scene[i], results);
        for (int i = 0; i < persistentRoots.Count; i++) AllOfType(persistentRoots[i], results);
    }

    // The walks start at roots and stop at an inactive object, so "active here" is "active in the hierarchy".
    private static bool ActiveHere(GameObject o) => o.ActiveSelf && !o.IsDestroyed && o.Engine != null;

    private static GameObject? FindActive(GameObject o, string key, bool byTag)
    {
        if (!ActiveHere(o)) return null;
        if ((byTag ? o.Tag : o.Name) == key) return o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindActive(children[i].GameObject, key, byTag) is { } f) return f;
        return null;
    }

    private static GameObject? FindAny(GameObject o, string name)
    {
        if (o.Name == name) return o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindAny(children[i].GameObject, name) is { } f) return f;
        return null;
    }

    private static T? FirstOfType<T>(GameObject o) where T : class
    {
        if (!ActiveHere(o)) return null;
        if (o.GetComponent<T>() is { } c) return c;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (FirstOfType<T>(children[i].GameObject) is { } f) return f;
        return null;
    }

    private static void AllOfType<T>(GameObject o, List<T> results) where T : class
    {
        if (!ActiveHere(o)) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed) results.Add(t);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) AllOfType(children[i].GameObject, results);
    }
}
