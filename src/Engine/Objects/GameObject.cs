namespace Engine;

/// <summary>
/// A named, tagged node of a scene with a <see cref="Transform"/> and components. An object made
/// with <c>new GameObject(...)</c> is detached: it runs no lifecycle until it is added to an
/// engine (<see cref="GameEngine.Add"/>), which is also how templates stay inert.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            tag = value;
            Engine?.TouchStructure();
        }
    }

    private string tag = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>The engine this object lives in; null while detached (a template or a scene being built).</summary>
    public GameEngine? Engine
    {
        get => engine;
        internal set
        {
            engine?.TouchStructure();
            engine = value;
            engine?.TouchStructure();
        }
    }

    private GameEngine? engine;

    /// <summary>The scene the object belongs to; persistent objects belong to no scene.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Kept across scene loads (only meaningful on a root).</summary>
    public bool IsPersistent { get; internal set; }

    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set
        {
            isDestroyed = value;
            engine?.TouchStructure();
        }
    }

    private bool isDestroyed;
    internal bool PendingDestroy { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy =>
        activeSelf && !IsDestroyed && Engine != null && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    /// <summary>Active flags of this object and all its parents, whether or not it is in an engine.</summary>
    internal bool ActiveInTree => activeSelf && (Transform.Parent?.GameObject.ActiveInTree ?? true);

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        engine?.TouchStructure();
        Engine?.OnActivationChanged(this, was);
    }

    internal void OnHierarchyChanged(bool wasActive) => Engine?.OnActivationChanged(this, wasActive);

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    internal Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.GameObject = this;
        components.Add(c);
        Engine?.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInTree)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.ActiveInTree) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Clears <paramref name="results"/> and fills it as <see cref="GetComponentsInChildren{T}(bool)"/>
    /// would: the form for every frame, with a list kept by the caller.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInTree) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of type T on this object or its parents, nearest first; like
    /// <see cref="GetComponentInChildren{T}"/>, objects that are not active are passed over unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInTree) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object and every descendant, depth first, parents before children.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        if (Transform.Children.Count == 0) yield break;
        // One walk with its own stack rather than an iterator per object.
        var stack = new List<(Transform parent, int next)> { (Transform, 0) };
        while (stack.Count > 0)
        {
            var (parent, next) = stack[^1];
            if (next >= parent.Children.Count)
            {
                stack.RemoveAt(stack.Count - 1);
                continue;
            }
            stack[^1] = (parent, next + 1);
            var child = parent.Children[next];
            yield return child.GameObject;
            if (child.Children.Count > 0) stack.Add((child, 0));
        }
    }

    public override string ToString() => $"GameObject '{Transform.Path}'";
}
