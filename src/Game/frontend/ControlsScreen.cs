using System.Numerics;
using Engine;
using Vehicles;

/// <summary>
/// The controls screen, over the settings screen: each action's two keys and two gamepad controls.
/// Choosing a slot (click, tap, Enter or pad A) waits for the next key, or pad button, trigger or
/// stick push, and binds it at once; Escape or the pad's Back cancels the wait, Backspace or Delete
/// empties the slot. A key or control that two actions share is shown red with a warning line
/// naming both. Reset puts every default back; Back (Escape, pad B) returns to the settings.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    public const string PanelName = "ControlsPanel";

    /// <summary>Past this a trigger or stick counts as pushed for a binding; it must have been under
    /// <see cref="UiSystem.StickRelease"/> since the wait began, so a stick already held binds nothing.</summary>
    private const float Push = 0.5f;

    private GameObject? panel;
    private Text? warning;
    private Selectable? opener, first;
    private Button? reset, back;
    private readonly List<(string action, int slot, bool pad, Button button, Text text)> cells = new();

    private (string action, int slot, bool pad, Button button)? waiting;
    // The press that began the wait is in this frame's input: the wait starts with the next frame.
    private bool waitBegun;
    private readonly bool[] armed = new bool[(int)GamepadAxis.Count];

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>Whether a slot waits for its key.</summary>
    public bool Waiting => waiting != null;

    public void Open()
    {
        opener = UiSystem.For(Engine).Focused;
        if (panel is null) Build();
        Refresh();
        panel!.SetActive(true);
        first?.Select();
    }

    public void Back()
    {
        EndWait();
        ButtonsBack();
        panel?.SetActive(false);
        if (opener is { IsSelectable: true }) opener.Select();
        opener = null;
    }

    public void ResetAll()
    {
        ControlBindings.Reset();
        Refresh();
    }

    protected override void OnDisable()
    {
        EndWait();
        ButtonsBack();
    }

    private void Build()
    {
        cells.Clear();
        panel = UiParts.Sheet(PanelName, Translated.Text("Controls", "按键设置"), 0.6f, out var t);
        var dim = new Color(0.8f, 0.85f, 0.9f, 1f);
        UiParts.Label(UiParts.At("KeyboardHeader", t, new Vector2(-75, -226), new Vector2(410, 34)), Translated.Text("Keyboard", "键盘"), 24, color: dim);
        UiParts.Label(UiParts.At("GamepadHeader", t, new Vector2(365, -226), new Vector2(410, 34)), Translated.Text("Gamepad", "手柄"), 24, color: dim);
        float[] columns = [-180, 30, 260, 470];
        for (int i = 0; i < ControlBindings.Actions.Length; i++)
        {
            var action = ControlBindings.Actions[i];
            var row = UiParts.At(action + "Row", t, new Vector2(0, -180 + i * 50), new Vector2(1200, 46));
            UiParts.Label(UiParts.At("Label", row.Transform, new Vector2(-450, 0), new Vector2(280, 44)), ControlBindings.ActionName(action), 24, TextAnchor.MiddleLeft);
            for (int c = 0; c < 4; c++)
            {
                bool pad = c >= 2;
                int slot = c % 2;
                var cell = UiParts.At((pad ? "Pad" : "Key") + (slot + 1), row.Transform, new Vector2(columns[c], 0), new Vector2(200, 44));
                Button? button = null;
                button = UiParts.Button(Engine, cell, "", 22, () => Wait(action, slot, pad, button!));
                cells.Add((action, slot, pad, button, cell.Transform.GetChild(0).GameObject.GetComponent<Text>()!));
                if (i == 0 && c == 0) first = button;
            }
        }
        warning = UiParts.Label(UiParts.At("Warning", t, new Vector2(0, 214), new Vector2(1150, 32)), "", 22, color: new Color(1f, 0.55f, 0.4f, 1f));

        reset = UiParts.Button(Engine, UiParts.At("ResetButton", t, new Vector2(-180, 262), new Vector2(320, 60)), Translated.Text("Reset to defaults", "恢复默认"), 28, ResetAll);
        var backObject = UiParts.At("BackButton", t, new Vector2(180, 262), new Vector2(320, 60));
        back = UiParts.Button(Engine, backObject, Translated.Text("Back", "返回"), 30, Back);
        backObject.AddComponent<BackKey>();
        Engine.Add(panel, Transform);
    }

    private void Refresh()
    {
        foreach (var (action, slot, pad, _, text) in cells)
        {
            text.text = pad ? ControlBindings.PadName(ControlBindings.Pad(action)[slot]) : ControlBindings.KeyName(ControlBindings.Keys(action)[slot]);
            text.color = ControlBindings.InConflict(action, slot, pad) ? new Color(1f, 0.45f, 0.35f, 1f) : Color.White;
        }
        if (warning is null) return;
        warning.text = ControlBindings.Conflict(pad: false) is { } keys ? Warning(keys, false)
            : ControlBindings.Conflict(pad: true) is { } pads ? Warning(pads, true)
            : "";
    }

    private static string Warning((string control, string first, string second) c, bool pad)
    {
        string name = pad ? ControlBindings.PadName(Enum.Parse<PadControl>(c.control)) : ControlBindings.KeyName(Enum.Parse<Key>(c.control));
        string a = ControlBindings.ActionName(c.first), b = ControlBindings.ActionName(c.second);
        return Translated.Text($"{name} is bound to both {a} and {b}", $"{name} 同时绑定了“{a}”和“{b}”");
    }

    private void Wait(string action, int slot, bool pad, Button button)
    {
        waiting = (action, slot, pad, button);
        waitBegun = false;
        for (int a = 0; a < armed.Length; a++) armed[a] = false;
        UiSystem.For(Engine).Capturing = true;
        if (reset != null) reset.interactable = false;
        if (back != null) back.interactable = false;
        foreach (var cell in cells)
            if (cell.button == button) cell.text.text = "...";
        if (warning != null)
            warning.text = pad
                ? Translated.Text($"Press a pad button for {ControlBindings.ActionName(action)} (Back cancels)", $"请按下用于“{ControlBindings.ActionName(action)}”的手柄按键（Back 键取消）")
                : Translated.Text($"Press a key for {ControlBindings.ActionName(action)} (Escape cancels, Backspace clears)", $"请按下用于“{ControlBindings.ActionName(action)}”的按键（Esc 取消，退格键清除）");
    }

    private void EndWait()
    {
        if (waiting is null) return;
        waiting = null;
        UiSystem.For(Engine).Capturing = false;
        // The key that ended the wait (Escape, pad B bound) is still this frame's: the buttons it
        // would press take keys again from the next frame.
        buttonsBack = true;
        Refresh();
    }

    private bool buttonsBack;

    private void ButtonsBack()
    {
        buttonsBack = false;
        if (reset != null) reset.interactable = true;
        if (back != null) back.interactable = true;
    }

    protected override void Update()
    {
        if (buttonsBack && waiting is null) ButtonsBack();
        if (waiting is not { } w) return;
        if (!waitBegun)
        {
            waitBegun = true;
            return;
        }
        var input = Input;
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.Back) || input.PointerPressed)
        {
            EndWait();
            return;
        }
        if (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete))
        {
            Bind(w, Key.None, PadControl.None);
            return;
        }
        if (!w.pad)
        {
            for (var k = Key.None + 1; k < Key.Count; k++)
                if (input.GetKeyDown(k) && ControlBindings.Bindable(k))
                {
                    Bind(w, k, PadControl.None);
                    return;
                }
            return;
        }
        for (var b = GamepadButton.A; b < GamepadButton.Count; b++)
            if (input.GetButtonDown(b) && ControlBindings.Bindable(w.action, DrivingPad.Of(b)))
            {
                Bind(w, Key.None, DrivingPad.Of(b));
                return;
            }
        if (!ControlBindings.Drives(w.action)) return;
        for (var c = PadControl.LeftTrigger; c <= PadControl.RightStickDown; c++)
        {
            int axis = (int)AxisOf(c);
            float v = DrivingPad.Value(input, c);
            if (MathF.Abs(input.GetAxis((GamepadAxis)axis)) < UiSystem.StickRelease) armed[axis] = true;
            else if (armed[axis] && v > Push)
            {
                Bind(w, Key.None, c);
                return;
            }
        }
    }

    private static GamepadAxis AxisOf(PadControl c) => c switch
    {
        PadControl.LeftTrigger => GamepadAxis.LeftTrigger,
        PadControl.RightTrigger => GamepadAxis.RightTrigger,
        PadControl.LeftStickLeft or PadControl.LeftStickRight => GamepadAxis.LeftX,
        PadControl.LeftStickUp or PadControl.LeftStickDown => GamepadAxis.LeftY,
        PadControl.RightStickLeft or PadControl.RightStickRight => GamepadAxis.RightX,
        _ => GamepadAxis.RightY,
    };

    private void Bind((string action, int slot, bool pad, Button button) w, Key key, PadControl control)
    {
        if (w.pad) ControlBindings.SetPad(w.action, w.slot, control);
        else ControlBindings.SetKey(w.action, w.slot, key);
        EndWait();
    }
}
