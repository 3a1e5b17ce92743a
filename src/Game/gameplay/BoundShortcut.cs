using Engine;

/// <summary>
/// Presses the button on its object when a key or pad button bound to <see cref="action"/> goes
/// down, as a click would, while the button can be clicked (the HUD's camera and respawn buttons).
/// </summary>
public sealed class BoundShortcut : Behaviour
{
    public string action = "";

    protected override void Update()
    {
        if (action.Length == 0 || !ControlBindings.Down(Input, action)) return;
        var target = GetComponent<Button>();
        if (target is { IsSelectable: true } && UiSystem.For(Engine).IsUncovered(target)) target.Press();
    }
}
