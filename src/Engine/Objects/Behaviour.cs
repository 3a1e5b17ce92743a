using System.Collections;

namespace Engine;

/// <summary>
/// Base of every scripted component. The engine calls, in this order:
/// <list type="number">
/// <item><c>Awake</c> once, when the object is first active in an engine (even if disabled);</item>
/// <item><c>OnEnable</c> each time the behaviour becomes enabled while its object is active;</item>
/// <item><c>Start</c> once, before the behaviour's first <c>FixedUpdate</c> or <c>Update</c>;</item>
/// <item><c>FixedUpdate</c> on each fixed physics step, then physics events
///       (<c>OnTriggerEnter</c>, <c>OnCollisionEnter</c>, <c>OnJointBreak</c>);</item>
/// <item><c>Update</c> each frame, then due timed calls and sequences, then <c>LateUpdate</c>;</item>
/// <item><c>OnDisable</c> each time it stops being enabled and active, and before it is destroyed;</item>
/// <item><c>OnDestroy</c> once, at the end of the frame it was destroyed in.</item>
/// </list>
/// Timed calls by name keep running while the behaviour is disabled; timed sequences stop when
/// the object is deactivated. Both stop when the behaviour is destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Started;
    internal bool Live;          // OnEnable has run and OnDisable has not
    internal bool InUpdateList, InLateList, InFixedList, InStartList;
    internal bool Presentation, SkipsUnshown;   // its class is [Presentation], and not EveryFrame

    /// <summary>While true the engine does not call its Update and LateUpdate: a behaviour with
    /// nothing to do a frame until something it is told wakes it (a sound source that plays nothing).</summary>
    protected internal bool UpdatesAsleep { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            AttachedTo?.Engine?.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }

    /// <summary>A trigger collider on this object was entered by <paramref name="other"/>, or this object entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A joint on this object broke under <paramref name="breakForce"/> newtons.</summary>
    protected internal virtual void OnJointBreak(float breakForce) { }

    // Convenience access to the engine's services, so game code reads naturally.
    protected GameClock Time => Engine.Time;
    protected Log Log => Engine.Log;
    protected InputState Input => Engine.Input;

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> game seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Engine.Scheduler.Invoke(this, methodName, delay, repeatRate);

    /// <summary>Cancels every pending timed call of this behaviour.</summary>
    public void CancelInvoke() => GameObject.Engine?.Scheduler.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => GameObject.Engine?.Scheduler.CancelInvokes(this, methodName);

    public bool IsInvoking(string? methodName = null) => GameObject.Engine?.Scheduler.IsInvoking(this, methodName) ?? false;

    /// <summary>Runs a timed sequence: it advances at once up to its first yield. Yield null for one frame,
    /// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/> or another sequence.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) { if (routine != null) GameObject.Engine?.Scheduler.Stop(routine); }

    public void StopAllCoroutines() => GameObject.Engine?.Scheduler.StopAll(this);

    private protected override void ResetForClone()
    {
        Started = Live = InUpdateList = InLateList = InFixedList = InStartList = false;
    }
}
