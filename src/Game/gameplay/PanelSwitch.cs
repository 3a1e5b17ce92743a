using Engine;

/// <summary>Opens or closes a panel from a button (the pause panel, the exit panel's "no").</summary>
public sealed class PanelSwitch : Behaviour
{
    public GameObject? panel;

    public void Open() => panel?.SetActive(true);

    public void Close() => panel?.SetActive(false);
}
