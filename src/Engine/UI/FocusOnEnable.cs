namespace Engine;

/// <summary>
/// Puts the keyboard/gamepad focus on <see cref="target"/> whenever this panel opens, so Enter or A
/// presses its main button. With <see cref="onlyWhenFree"/> it never takes the focus from another
/// control: it waits, frame by frame while open, until no control holds the focus and the target
/// is not covered by a panel drawn over it (a message shown behind a dialog waits for the dialog).
/// </summary>
public sealed class FocusOnEnable : Behaviour
{
    public Selectable? target;
    public bool onlyWhenFree;

    private Selectable? Target => target ?? GetComponentInChildren<Selectable>();

    protected internal override void OnEnable()
    {
        if (!onlyWhenFree) Target?.Select();
    }

    protected internal override void Update()
    {
        if (!onlyWhenFree) return;
        var ui = UiSystem.For(Engine);
        if (ui.Focused != null || Target is not { } t || !t.IsSelectable || !ui.IsUncovered(t)) return;
        t.Select();
    }
}
