using Engine;

/// <summary>
/// The HUD's key hint on its text: the scene's own words while the keys are the defaults, else the
/// first key bound to each action; again after each rebinding.
/// </summary>
public sealed class BoundKeyHint : Behaviour
{
    private Text? text;
    private string? own;
    private int shown = -1;

    protected override void Update()
    {
        text ??= GetComponent<Text>();
        if (text is null || shown == ControlBindings.Version) return;
        // Read on the first frame: the scene's words in the game's language by then.
        own ??= text.text;
        shown = ControlBindings.Version;
        text.text = ControlBindings.KeysAreDefaults ? own : Hint();
    }

    public static string Hint()
    {
        static string K(string a) => ControlBindings.FirstKeyName(a);
        return Translated.Chinese
            ? $"{K(ControlBindings.Throttle)}/{K(ControlBindings.BrakeReverse)}：驾驶   {K(ControlBindings.SteerLeft)}/{K(ControlBindings.SteerRight)}：转向   {K(ControlBindings.Handbrake)}：手刹\n"
              + $"{K(ControlBindings.Pause)}：暂停   {K(ControlBindings.Camera)}：视角   {K(ControlBindings.Respawn)}：重置"
            : $"{K(ControlBindings.Throttle)}/{K(ControlBindings.BrakeReverse)}: drive   {K(ControlBindings.SteerLeft)}/{K(ControlBindings.SteerRight)}: steer   {K(ControlBindings.Handbrake)}: handbrake\n"
              + $"{K(ControlBindings.Pause)}: pause   {K(ControlBindings.Camera)}: camera   {K(ControlBindings.Respawn)}: respawn";
    }
}
