using Engine;

/// <summary>
/// The back key on the desktop: Escape, and the gamepad's B unless <see cref="padB"/> is off (in a
/// level B is the handbrake), press the button on this object exactly as a click would, while the
/// button can be clicked: active, interactable and not covered by a panel drawn over it. So each
/// screen's own back or cancel button is its back key, and an open dialog's cancel button takes
/// the key from the screen behind it. <see cref="alsoKey"/> and <see cref="alsoButton"/> press it
/// too, on any platform (P and Start on the pause button and on the pause panel's Resume). One
/// press acts once: the first button to take it in a frame keeps a panel it opens from closing
/// again in the same frame. On Android the screens' own code answers the back key.
/// </summary>
public sealed class BackKey : Behaviour
{
    public bool padB = true;
    public Key alsoKey = Key.None;
    public GamepadButton? alsoButton;
    /// <summary>A control action whose bound keys and pad buttons press it too, in place of <see cref="alsoKey"/> and <see cref="alsoButton"/>.</summary>
    public string alsoAction = "";

    // The frame whose press a button has taken.
    private static readonly RunSlot<long> takenFrame = new(static () => -1);

    protected override void Update()
    {
        var input = Input;
        bool desktop = Engine.Application.Platform != RuntimePlatform.Android;
        bool back = desktop && (input.GetKeyDown(Key.Escape) || (padB && input.GetButtonDown(GamepadButton.B)));
        bool also = alsoAction.Length > 0
            ? ControlBindings.Down(input, alsoAction)
            : (alsoKey != Key.None && input.GetKeyDown(alsoKey)) || (alsoButton is { } b && input.GetButtonDown(b));
        if (!back && !also) return;
        long frame = Time.FrameCount;
        if (takenFrame.Of(Engine) == frame) return;
        var target = GetComponent<Button>();
        if (target is not { IsSelectable: true } || !UiSystem.For(Engine).IsUncovered(target)) return;
        takenFrame.Set(Engine, frame);
        target.Press();
    }
}
