namespace Engine;

/// <summary>
/// Anything attached to a <see cref="GameObject"/>. Plain components get <see cref="Awake"/> and
/// <see cref="OnDestroy"/>; scripted ones derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject
    {
        get => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
        internal set => gameObject = value;
    }

    public Transform Transform => GameObject.Transform;

    /// <summary>The object, or null before the component is attached (a copy being made).</summary>
    internal GameObject? AttachedTo => gameObject;

    /// <summary>The engine that runs this component. Only valid once the object is in an engine.</summary>
    public GameEngine Engine => GameObject.Engine ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in an engine.");

    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }

    /// <summary>Whether one of its physics steps (FixedUpdate, OnPhysicsStep) has run through.</summary>
    internal bool Stepped { get; set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called once, when the object is first active in an engine (even if the behaviour is disabled).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called once when the component or its object is destroyed, after <c>OnDisable</c>.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Shallow copy used by instantiation; the cloner rewires references afterwards.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.gameObject = null;
        c.IsDestroyed = false;
        c.Awoken = false;
        c.Stepped = false;
        c.ResetForClone();
        return c;
    }

    private protected virtual void ResetForClone() { }

    public override string ToString() => gameObject is null ? GetType().Name : $"{GetType().Name} on '{gameObject.Transform.Path}'";
}
