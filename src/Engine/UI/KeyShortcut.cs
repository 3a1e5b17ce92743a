namespace Engine;

/// <summary>
/// A key that presses the button on its object, exactly as a click would, while the button can be
/// clicked: active, interactable and not covered by a panel drawn over it.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key key;

    protected internal override void Update()
    {
        if (key == Key.None || !Input.GetKeyDown(key)) return;
        var button = GetComponent<Button>();
        if (button is { IsSelectable: true } && UiSystem.For(Engine).IsUncovered(button)) button.Press();
    }
}
