using Engine;

/// <summary>
/// On the HUD's drive controls: the on-screen pedals and steering pads (the children holding a
/// <see cref="HoldButton"/>) show on the Android platform, or once a touch has been seen in this
/// run; on the desktop they stay hidden, so they cover nothing, and the <see cref="keyHint"/>
/// shows instead. The virtual controls themselves keep working whichever is shown.
/// </summary>
public sealed class TouchControls : Behaviour
{
    public GameObject? keyHint;

    // A touch seen once keeps the pedals for the rest of the run, through level changes.
    private static readonly RunSlot<bool> touched = new();

    /// <summary>Whether the pedals are shown now.</summary>
    public bool PedalsShown { get; private set; }

    private bool applied;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (Engine.Input.Touches.Count > 0) touched.Set(Engine, true);
        bool show = Engine.Application.Platform == RuntimePlatform.Android || touched.Of(Engine);
        if (applied && show == PedalsShown) return;
        applied = true;
        PedalsShown = show;
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponent<HoldButton>() != null) child.GameObject.SetActive(show);
        keyHint?.SetActive(!show);
    }
}
