/*
 * Show turns one binding slot into a sprite name, a readable name and an empty flag, then sets the
 * Image and, for undrawn controls, a text label from them. It runs on enable and again from Update
 * whenever ControlBindings.Version differs from the version last drawn.
 */
using Engine;
using Vehicles;

/// <summary>
/// A tutorial picture of the key or pad control bound to an action's slot: the drawn key when the
/// art has one, else a plain key cap with the key's name on it; nothing for an empty slot. Follows
/// a rebinding while it shows.
/// </summary>
public sealed class BoundKeyPicture : Behaviour
{
    public string action = "";
    public int slot;
    public bool pad;

    /// <summary>
    /// Names must match the lowercase strings Show builds; a name missing here falls back to the
    /// plain cap.
    /// </summary>
    private static readonly HashSet<string> Drawn = new(StringComparer.Ordinal)
    {
        "key_a", "key_c", "key_d", "key_down", "key_enter", "key_left", "key_p", "key_r", "key_right", "key_s", "key_space", "key_up", "key_w",
        "pad_a", "pad_b", "pad_x", "pad_y", "pad_start", "pad_lt", "pad_rt", "pad_stick",
    };

    private Image? image;
    private Text? label;
    private int shown = -1;

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (shown != ControlBindings.Version) Show();
    }

    private void Show()
    {
        image ??= GetComponent<Image>();
        // Returning before shown is set makes Update try again each frame until the action, slot
        // and Image are valid.
        if (image is null || !ControlBindings.Actions.Contains(action) || slot < 0 || slot >= ControlBindings.Slots) return;
        shown = ControlBindings.Version;
        string? art;
        string name;
        bool empty;
        if (pad)
        {
            var c = ControlBindings.Pad(action)[slot];
            empty = c == PadControl.None;
            // The four left stick directions share one picture; other controls use their enum
            // name, so B gives "pad_b".
            art = c switch
            {
                PadControl.LeftTrigger => "pad_lt",
                PadControl.RightTrigger => "pad_rt",
                PadControl.LeftStickLeft or PadControl.LeftStickRight or PadControl.LeftStickUp or PadControl.LeftStickDown => "pad_stick",
                _ => "pad_" + c.ToString().ToLowerInvariant(),
            };
            name = ControlBindings.PadName(c);
        }
        else
        {
            var k = ControlBindings.Keys(action)[slot];
            empty = k == Key.None;
            art = "key_" + k.ToString().ToLowerInvariant();
            name = ControlBindings.KeyName(k);
        }
        // An empty slot gives "key_none" or "pad_none", which is not listed, so art becomes null
        // here too.
        if (!Drawn.Contains(art)) art = null;
        image.sprite = art is null ? null : Engine.Resources.Load<Sprite>("ui/tutorial/" + art);
        // Zero alpha hides an empty slot while the component stays enabled.
        image.color = empty ? new Color(1, 1, 1, 0) : art is null ? new Color(0.92f, 0.93f, 0.95f, 1f) : Color.White;
        if (art is null && !empty)
        {
            // The label is built the first time a cap needs it, then reused.
            if (label is null)
            {
                var o = UiParts.Fill("Name", null);
                label = UiParts.Label(o, "", 20, color: new Color(0.1f, 0.1f, 0.1f, 1f));
                Engine.Add(o, Transform);
            }
            label.text = name;
        }
        else if (label != null) label.text = "";
    }
}
