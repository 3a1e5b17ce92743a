namespace Engine;

/// <summary>
/// A key (and optionally a gamepad button) that presses the button on its object, exactly as a
/// click would, while the button can be clicked: active, interactable and not covered by a panel
/// drawn over it.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key key;
    public GamepadButton? button;

    protected internal override void Update()
    {
        bool down = (key != Key.None && Input.GetKeyDown(key)) || (button is { } b && Input.GetButtonDown(b));
        if (!down) return;
        var target = GetComponent<Button>();
        if (target is { IsSelectable: true } && UiSystem.For(Engine).IsUncovered(target)) target.Press();
    }
}
