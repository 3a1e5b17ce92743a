namespace Engine;

/// <summary>
/// An on-screen control held down rather than clicked (throttle, brake, steering): while the
/// pointer or a touch holds it, the named virtual control of the input reads <see cref="value"/>,
/// otherwise 0.
/// </summary>
public sealed class HoldButton : Selectable
{
    public string control = "";
    public float value = 1f;

    private bool wasHeld;

    public override bool Navigable => false;

    protected internal override void Update()
    {
        bool held = Held && interactable;
        if (held == wasHeld) return;
        wasHeld = held;
        Engine.Input.SetVirtual(control, held ? value : 0f);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (wasHeld && GameObject.Engine != null) Engine.Input.SetVirtual(control, 0f);
        wasHeld = false;
    }

    internal override void Submit() { }
}
