using Engine;
using Vehicles;

/// <summary>
/// The player's controls: each action with two keyboard keys and two gamepad controls, kept in the
/// settings store ("controls.keys.ACTION" and "controls.pad.ACTION", the names separated by a
/// space, "None" for an empty slot) and saved at each change. The driving actions are bound to the
/// engine's input, where the vehicle and the keyboard driver read them; camera, respawn and pause
/// press the HUD's buttons (<see cref="BoundShortcut"/>, <see cref="BackKey.alsoAction"/>). Every
/// action works at once while driving, so a key or control on two of them is a conflict.
/// Escape stays the back key and the pad's Back cancels a rebinding: neither can be bound.
/// </summary>
public static class ControlBindings
{
    public const string Throttle = "Throttle", BrakeReverse = "BrakeReverse", SteerLeft = "SteerLeft", SteerRight = "SteerRight",
        Handbrake = "Handbrake", Camera = "Camera", Respawn = "Respawn", Pause = "Pause";

    public static readonly string[] Actions = [Throttle, BrakeReverse, SteerLeft, SteerRight, Handbrake, Camera, Respawn, Pause];

    public const int Slots = 2;
    public const string KeysPrefix = "controls.keys.";
    public const string PadPrefix = "controls.pad.";

    private static readonly Dictionary<string, Key[]> DefaultKeys = new()
    {
        [Throttle] = [Key.W, Key.Up], [BrakeReverse] = [Key.S, Key.Down], [SteerLeft] = [Key.A, Key.Left], [SteerRight] = [Key.D, Key.Right],
        [Handbrake] = [Key.Space, Key.None], [Camera] = [Key.C, Key.None], [Respawn] = [Key.R, Key.None], [Pause] = [Key.P, Key.None],
    };

    private static readonly Dictionary<string, PadControl[]> DefaultPad = new()
    {
        [Throttle] = [PadControl.RightTrigger, PadControl.None], [BrakeReverse] = [PadControl.LeftTrigger, PadControl.None],
        [SteerLeft] = [PadControl.LeftStickLeft, PadControl.None], [SteerRight] = [PadControl.LeftStickRight, PadControl.None],
        [Handbrake] = [PadControl.B, PadControl.None], [Camera] = [PadControl.Y, PadControl.None],
        [Respawn] = [PadControl.X, PadControl.None], [Pause] = [PadControl.Start, PadControl.None],
    };

    /// <summary>Whether <paramref name="action"/> steers or drives (takes a trigger or a stick), not a button's shortcut.</summary>
    public static bool Drives(string action) => action is Throttle or BrakeReverse or SteerLeft or SteerRight or Handbrake;

    /// <summary>Whether the key may be bound at all.</summary>
    public static bool Bindable(Key key) => key is not (Key.None or Key.Escape or Key.Count);

    /// <summary>Whether the pad's control may be bound to <paramref name="action"/>: a shortcut takes buttons only.</summary>
    public static bool Bindable(string action, PadControl c) =>
        c != PadControl.None && c != PadControl.Back && (Drives(action) || DrivingPad.IsButton(c));

    private static SettingsStore Store => GameServices.Engine.Settings;

    public static Key[] Keys(string action) => Keys(Store, action);

    public static PadControl[] Pad(string action) => Pad(Store, action);

    /// <summary>The action's two keys (None for an empty slot); a stored entry that cannot be read is
    /// told in one log line and the defaults hold.</summary>
    public static Key[] Keys(SettingsStore store, string action) =>
        Read(store, KeysPrefix + action, DefaultKeys[action], (string s, out Key k) => Enum.TryParse(s, true, out k) && (k == Key.None || Bindable(k)));

    public static PadControl[] Pad(SettingsStore store, string action) =>
        Read(store, PadPrefix + action, DefaultPad[action], (string s, out PadControl c) => Enum.TryParse(s, true, out c) && (c == PadControl.None || Bindable(action, c)));

    private delegate bool Parse<T>(string s, out T value);

    // What each store's unreadable entries were told as, so each is one log line, not one a frame.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SettingsStore, HashSet<string>> Told = new();

    private static T[] Read<T>(SettingsStore store, string key, T[] byDefault, Parse<T> parse) where T : struct, Enum
    {
        if (!store.HasKey(key)) return (T[])byDefault.Clone();
        var text = store.GetString(key, "");
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var slots = new T[Slots];
        bool ok = parts.Length is >= 1 and <= Slots;
        for (int i = 0; ok && i < parts.Length; i++) ok = parse(parts[i], out slots[i]) && !Number(parts[i]);
        if (ok) return slots;
        if (Told.GetOrCreateValue(store).Add(key + "=" + text))
            GameServices.Engine.Log.Warning($"Settings: '{key}' is '{text}', not one or two {typeof(T).Name} names; using the defaults");
        return (T[])byDefault.Clone();

        // Enum.TryParse takes "7" too: only names are stored.
        static bool Number(string s) => s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-');
    }

    public static void SetKey(string action, int slot, Key key)
    {
        var keys = Keys(action);
        keys[slot] = key;
        Write(KeysPrefix + action, keys);
    }

    public static void SetPad(string action, int slot, PadControl control)
    {
        var pad = Pad(action);
        pad[slot] = control;
        Write(PadPrefix + action, pad);
    }

    private static void Write<T>(string key, T[] slots) where T : struct, Enum
    {
        Store.SetString(key, string.Join(' ', slots.Select(s => s.ToString())));
        Store.Save();
    }

    /// <summary>Every action back to its default keys and controls.</summary>
    public static void Reset()
    {
        foreach (var a in Actions)
        {
            Store.DeleteKey(KeysPrefix + a);
            Store.DeleteKey(PadPrefix + a);
        }
        Store.Save();
    }

    /// <summary>The first key bound to two actions and those actions (null when there is none); the
    /// same for the pad's controls.</summary>
    public static (string control, string first, string second)? Conflict(bool pad)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in Actions)
        {
            var names = pad
                ? Pad(a).Where(c => c != PadControl.None).Select(c => c.ToString())
                : Keys(a).Where(k => k != Key.None).Select(k => k.ToString());
            foreach (var n in names.Distinct())
            {
                if (seen.TryGetValue(n, out var other)) return (n, other, a);
                seen[n] = a;
            }
        }
        return null;
    }

    /// <summary>Whether the action's slot holds a key (or control) that another action has too.</summary>
    public static bool InConflict(string action, int slot, bool pad)
    {
        string? mine = pad ? Named(Pad(action)[slot]) : Named(Keys(action)[slot]);
        if (mine is null) return false;
        foreach (var a in Actions)
            if (a != action && (pad ? Pad(a).Any(c => Named(c) == mine) : Keys(a).Any(k => Named(k) == mine))) return true;
        return false;
    }

    private static string? Named(Key k) => k == Key.None ? null : k.ToString();
    private static string? Named(PadControl c) => c == PadControl.None ? null : c.ToString();

    /// <summary>Whether a key or button bound to the shortcut <paramref name="action"/> went down this frame.</summary>
    public static bool Down(InputState input, string action)
    {
        // Asked by every shortcut every frame; in most frames nothing at all went down.
        if (!input.KeyOrButtonDown) return false;
        var (keys, pad) = Bound(action);
        foreach (var k in keys) if (k != Key.None && input.GetKeyDown(k)) return true;
        foreach (var c in pad) if (DrivingPad.IsButton(c) && input.GetButtonDown(DrivingPad.ButtonOf(c))) return true;
        return false;
    }

    // Asked every frame by the shortcuts and the back key: an action's bindings as last read, read
    // again (which makes new arrays) only when the texts stored for them are no longer the same.
    private sealed class LastRead
    {
        public SettingsStore? Store;
        public string? KeysText, PadText;
        public Key[] Keys = [];
        public PadControl[] Pad = [];
    }

    // Per engine: each run reads its own store.
    private static readonly RunSlot<Dictionary<string, LastRead>> Reads = new(static () => new(StringComparer.Ordinal));
    private static readonly Dictionary<string, (string keys, string pad)> StoreKeys =
        Actions.ToDictionary(a => a, a => (KeysPrefix + a, PadPrefix + a), StringComparer.Ordinal);

    private static (Key[] keys, PadControl[] pad) Bound(string action)
    {
        if (!StoreKeys.TryGetValue(action, out var names)) return (Keys(action), Pad(action));
        var store = Store;
        string? Text(string key) => store.HasKey(key) ? store.GetString(key, "") : null;
        string? keysText = Text(names.keys), padText = Text(names.pad);
        var reads = Reads.Value;
        if (!reads.TryGetValue(action, out var r)) reads[action] = r = new LastRead();
        if (r.Store != store || !ReferenceEquals(r.KeysText, keysText) || !ReferenceEquals(r.PadText, padText) || r.Keys.Length == 0)
            (r.Store, r.KeysText, r.PadText, r.Keys, r.Pad) = (store, keysText, padText, Keys(store, action), Pad(store, action));
        return (r.Keys, r.Pad);
    }

    /// <summary>Binds the driving keys and controls to the engine's input; again after each change of them.</summary>
    public static void Follow(GameEngine engine)
    {
        Apply(engine);
        engine.Settings.Changed += key =>
        {
            if (key.StartsWith("controls.", StringComparison.Ordinal)) Apply(engine);
        };
    }

    /// <summary>Goes up at each change of the bindings, for what shows them.</summary>
    public static int Version => version.Value;

    private static readonly RunSlot<int> version = new();

    private static void Apply(GameEngine engine)
    {
        version.Set(engine, version.Of(engine) + 1);
        var store = engine.Settings;
        Key[] K(string a) => Keys(store, a).Where(k => k != Key.None).ToArray();
        PadControl[] P(string a) => Pad(store, a).Where(c => c != PadControl.None).ToArray();
        DrivingControls.Bind(engine.Input, new DrivingKeys(K(Throttle), K(BrakeReverse), K(SteerLeft), K(SteerRight), K(Handbrake)));
        DrivingControls.Bind(engine.Input, new DrivingPad(P(Throttle), P(BrakeReverse), P(SteerLeft), P(SteerRight), P(Handbrake)));
    }

    /// <summary>What the player reads for a key: its letter or name.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "-",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Space => Translated.Text("Space", "空格"),
        Key.Up => Translated.Text("Up", "上"),
        Key.Down => Translated.Text("Down", "下"),
        Key.Left => Translated.Text("Left", "左"),
        Key.Right => Translated.Text("Right", "右"),
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        _ => k.ToString(),
    };

    /// <summary>What the player reads for a pad's control.</summary>
    public static string PadName(PadControl c) => c switch
    {
        PadControl.None => "-",
        PadControl.LeftBumper => "LB",
        PadControl.RightBumper => "RB",
        PadControl.LeftStick => "LS",
        PadControl.RightStick => "RS",
        PadControl.LeftTrigger => "LT",
        PadControl.RightTrigger => "RT",
        PadControl.DpadUp => Translated.Text("D-pad up", "十字键上"),
        PadControl.DpadDown => Translated.Text("D-pad down", "十字键下"),
        PadControl.DpadLeft => Translated.Text("D-pad left", "十字键左"),
        PadControl.DpadRight => Translated.Text("D-pad right", "十字键右"),
        PadControl.LeftStickLeft => Translated.Text("LS left", "左摇杆左"),
        PadControl.LeftStickRight => Translated.Text("LS right", "左摇杆右"),
        PadControl.LeftStickUp => Translated.Text("LS up", "左摇杆上"),
        PadControl.LeftStickDown => Translated.Text("LS down", "左摇杆下"),
        PadControl.RightStickLeft => Translated.Text("RS left", "右摇杆左"),
        PadControl.RightStickRight => Translated.Text("RS right", "右摇杆右"),
        PadControl.RightStickUp => Translated.Text("RS up", "右摇杆上"),
        PadControl.RightStickDown => Translated.Text("RS down", "右摇杆下"),
        _ => c.ToString(),
    };

    public static string ActionName(string action) => action switch
    {
        Throttle => Translated.Text("Throttle", "油门"),
        BrakeReverse => Translated.Text("Brake / reverse", "刹车 / 倒车"),
        SteerLeft => Translated.Text("Steer left", "向左转"),
        SteerRight => Translated.Text("Steer right", "向右转"),
        Handbrake => Translated.Text("Handbrake", "手刹"),
        Camera => Translated.Text("Camera", "视角"),
        Respawn => Translated.Text("Respawn", "重置"),
        _ => Translated.Text("Pause", "暂停"),
    };

    /// <summary>The first key bound to the action as the player reads it, "-" when none.</summary>
    public static string FirstKeyName(string action)
    {
        foreach (var k in Keys(action)) if (k != Key.None) return KeyName(k);
        return "-";
    }

    /// <summary>Whether every action has its default keys.</summary>
    public static bool KeysAreDefaults => Actions.All(a => Keys(a).SequenceEqual(DefaultKeys[a]));

    /// <summary>Whether every action has its default keys and pad controls.</summary>
    public static bool AllDefaults => KeysAreDefaults && Actions.All(a => Pad(a).SequenceEqual(DefaultPad[a]));
}
