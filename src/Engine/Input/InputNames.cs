namespace Engine;

/// <summary>Key and gamepad button names as scripts and tools write them: the enum names, any case,
/// plus the usual aliases (Return, Esc, digits, arrow names).</summary>
public static class InputNames
{
    private static readonly Dictionary<string, Key> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Return"] = Key.Enter,
        ["Esc"] = Key.Escape,
        ["Back"] = Key.Escape,
        ["UpArrow"] = Key.Up, ["ArrowUp"] = Key.Up,
        ["DownArrow"] = Key.Down, ["ArrowDown"] = Key.Down,
        ["LeftArrow"] = Key.Left, ["ArrowLeft"] = Key.Left,
        ["RightArrow"] = Key.Right, ["ArrowRight"] = Key.Right,
        ["Shift"] = Key.LeftShift, ["Ctrl"] = Key.LeftControl, ["Control"] = Key.LeftControl, ["Alt"] = Key.LeftAlt,
    };

    private static readonly Dictionary<string, GamepadButton> PadAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["LB"] = GamepadButton.LeftBumper, ["RB"] = GamepadButton.RightBumper,
        ["Select"] = GamepadButton.Back,
        ["Up"] = GamepadButton.DpadUp, ["Down"] = GamepadButton.DpadDown,
        ["Left"] = GamepadButton.DpadLeft, ["Right"] = GamepadButton.DpadRight,
    };

    // Each enum name on its own: Enum.TryParse would also take "A,B" (two flags or'ed into a third
    // key), numbers and padded names.
    private static readonly Dictionary<string, Key> KeyNames = Names<Key>(Key.None, Key.Count);
    private static readonly Dictionary<string, GamepadButton> PadNames = Names<GamepadButton>(GamepadButton.Count);

    private static Dictionary<string, T> Names<T>(params T[] sentinels) where T : struct, Enum
    {
        var d = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
        foreach (var v in Enum.GetValues<T>())
            if (!sentinels.Contains(v)) d.TryAdd(v.ToString(), v);
        return d;
    }

    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 0 || char.IsAsciiDigit(name[0]) && name.Length > 1) return false;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = Key.Alpha0 + (name[0] - '0'); return true; }
        if (KeyAliases.TryGetValue(name, out key)) return true;
        return KeyNames.TryGetValue(name, out key);
    }

    public static bool TryParsePad(string name, out GamepadButton button)
    {
        button = default;
        if (name.Length == 0) return false;
        if (PadAliases.TryGetValue(name, out button)) return true;
        return PadNames.TryGetValue(name, out button);
    }
}
