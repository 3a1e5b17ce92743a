using Engine;

/// <summary>
/// Pauses the level when the window loses the focus, as the player's option says (on by default):
/// it presses the level's own pause button, so the pause panel shows and the level pauses as it
/// does for a click. A level that cannot be paused just then (its instruction, a result, the pause
/// already open: the button covered or hidden) is left as it is.
/// </summary>
public sealed class FocusPause : Behaviour
{
    public Button? pauseButton;

    private bool hadFocus = true;

    protected override void Update()
    {
        bool focus = Engine.Application.HasFocus;
        bool lost = hadFocus && !focus;
        hadFocus = focus;
        if (!lost || !GameSettings.PauseOnFocusLoss || pauseButton is not { IsSelectable: true }) return;
        if (!UiSystem.For(Engine).IsUncovered(pauseButton)) return;
        Log.Info("Level paused: the window lost the focus");
        pauseButton.Press();
    }
}
