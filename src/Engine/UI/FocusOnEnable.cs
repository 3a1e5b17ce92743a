namespace Engine;

/// <summary>Puts the keyboard/gamepad focus on <see cref="target"/> whenever this panel opens, so Enter or A presses its main button.</summary>
public sealed class FocusOnEnable : Behaviour
{
    public Selectable? target;

    protected internal override void OnEnable()
    {
        var t = target ?? GetComponentInChildren<Selectable>();
        t?.Select();
    }
}
