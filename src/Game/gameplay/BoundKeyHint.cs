using Engine;

/// <summary>The HUD's key hint on its text, naming the keys the player bound, again after each rebinding.</summary>
public sealed class BoundKeyHint : Behaviour
{
    private Text? text;
    private int shown = -1;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void Update()
    {
        if (text is null || shown == ControlBindings.Version) return;
        shown = ControlBindings.Version;
        text.text = Hint();
    }

    public static string Hint()
    {
        static string K(string a) => ControlBindings.KeysText(a);
        return Translated.Chinese
            ? $"{K(ControlBindings.Throttle)} · {K(ControlBindings.BrakeReverse)}：驾驶   {K(ControlBindings.SteerLeft)} · {K(ControlBindings.SteerRight)}：转向   {K(ControlBindings.Handbrake)}：手刹\n"
              + $"{K(ControlBindings.Pause)}：暂停   {K(ControlBindings.Camera)}：视角   {K(ControlBindings.Respawn)}：重置"
            : $"{K(ControlBindings.Throttle)} · {K(ControlBindings.BrakeReverse)}: drive   {K(ControlBindings.SteerLeft)} · {K(ControlBindings.SteerRight)}: steer   {K(ControlBindings.Handbrake)}: handbrake\n"
              + $"{K(ControlBindings.Pause)}: pause   {K(ControlBindings.Camera)}: camera   {K(ControlBindings.Respawn)}: respawn";
    }
}
