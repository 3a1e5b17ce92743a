namespace Engine;

/// <summary>A button: pressing it runs its <see cref="onClick"/> operations in order, then <see cref="Clicked"/>.</summary>
public sealed class Button : Selectable
{
    public List<ButtonCall> onClick = new();

    public event Action? Clicked;

    /// <summary>Left or right on the focused button: a choice button steps its value and answers true;
    /// without it (or answering false) the focus moves on.</summary>
    public Func<int, bool>? StepValue;

    /// <summary>Text shown on the button (its own or its first child's Text), for finding it by label.</summary>
    public string? Label => GetComponentInChildren<Text>()?.text;

    /// <summary>Presses the button as the player would (does nothing if it is not interactable and active).</summary>
    public void Press()
    {
        if (!IsSelectable) return;
        Submit();
    }

    internal override void Submit()
    {
        var engine = Engine;
        foreach (var call in onClick.ToArray())
            UiSystem.Run(engine, call, this);
        Clicked?.Invoke();
    }

    internal override bool Move(int direction) => StepValue?.Invoke(direction) ?? false;
}
