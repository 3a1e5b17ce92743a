using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineAxis = Engine.GamepadAxis;
using EngineKey = Engine.Key;
using EnginePad = Engine.GamepadButton;

namespace Desktop;

/// <summary>
/// The window's keyboard, mouse, touch and first gamepad. The window reads them once a turn
/// (<see cref="Read"/>), before anything else asks; that one reading then goes either into the
/// engine's input (<see cref="Poll"/>, at the frame's start) or, while the host's overlay has the
/// screen, to the overlay (<see cref="Absorb"/>). Keys and buttons are written only when they
/// change, so a script source polled after this one can hold keys without being undone every
/// frame. Presses come from raylib's queue of pressed keys as well as from the held state, so a
/// key pressed and released between two frames still counts once; so does a click made between
/// two frames, which raylib's once-a-frame button state misses, found from the X server's own
/// record of the button (<see cref="XRawButtons"/>). Enter while Alt is held belongs to the window
/// (fullscreen toggle) and does not reach the game.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Raylib_cs.GamepadButton[] PadMap = BuildPadMap();

    // What the game has been told.
    private readonly bool[] keyState = new bool[(int)EngineKey.Count];
    private readonly bool[] padState = new bool[(int)EnginePad.Count];
    private readonly List<Touch> touches = new();
    private readonly HashSet<int> lastTouchIds = new();
    private readonly HashSet<int> nowTouchIds = new();
    private readonly Dictionary<int, Vector2> lastTouchPos = new();
    private bool mouseDown, mouseSwallowed;
    private Vector2 lastMouse = new(float.NaN);

    // The turn's reading. The presses in it (taps, clicks, Enter or Escape) are handed on once.
    private readonly bool[] queued = new bool[512];
    private readonly bool[] keyDown = new bool[(int)EngineKey.Count];
    private readonly bool[] keyTapped = new bool[(int)EngineKey.Count];
    private readonly bool[] padDown = new bool[(int)EnginePad.Count];
    private readonly float[] axes = new float[6];
    private readonly List<(int Id, Vector2 At)> touchPoints = new();
    private Vector2 screen, pointer;
    private bool alt, pointerHeld, pointerPressed, confirm, padConnected;
    private int missedClicks;

    private readonly SubFrameClicks subFrame = new();
    private readonly List<bool> rawChanges = new();
    private XRawButtons? raw;
    private bool rawOpened;

    /// <summary>Whether F11 or Alt+Enter was pressed in this turn's reading: the window's own keys.</summary>
    public bool FullscreenToggle { get; private set; }

    /// <summary>Reads the devices for this turn: the one place the window's input is read.</summary>
    public void Read()
    {
        DrainQueue();
        screen = new Vector2(GetScreenWidth(), GetScreenHeight());
        alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        FullscreenToggle = WasPressed(KeyboardKey.F11) || (alt && WasPressed(KeyboardKey.Enter));
        // Space is the handbrake in the game beneath: it never closes the overlay.
        confirm = (WasPressed(KeyboardKey.Enter) && !alt) || WasPressed(KeyboardKey.Escape);
        for (int i = 1; i < (int)EngineKey.Count; i++)
        {
            keyDown[i] = IsKeyDown(KeyMap[i]);
            keyTapped[i] = WasPressed(KeyMap[i]);
        }

        pointer = GetMousePosition();
        pointerHeld = IsMouseButtonDown(MouseButton.Left);
        missedClicks = MissedClicks(pointerHeld);
        pointerPressed = IsMouseButtonPressed(MouseButton.Left);

        touchPoints.Clear();
        int n = GetTouchPointCount();
        for (int i = 0; i < n; i++) touchPoints.Add((GetTouchPointId(i), GetTouchPosition(i)));

        padConnected = IsGamepadAvailable(0);
        for (int i = 0; i < (int)EnginePad.Count; i++) padDown[i] = padConnected && IsGamepadButtonDown(0, PadMap[i]);
        if (!padConnected) return;
        // A player on a pad closes the overlay with A or B, as Enter or Escape do.
        confirm |= IsGamepadButtonPressed(0, PadMap[(int)EnginePad.A]) || IsGamepadButtonPressed(0, PadMap[(int)EnginePad.B]);
        for (int i = 0; i < axes.Length; i++) axes[i] = GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)i);
    }

    /// <summary>The turn's reading into the engine's input.</summary>
    public void Poll(InputState input, GameClock clock)
    {
        input.ScreenSize = screen;
        for (int i = 1; i < (int)EngineKey.Count; i++)
        {
            bool windowsOwn = i == (int)EngineKey.Enter && alt;
            bool down = keyDown[i] && !windowsOwn;
            if (down != keyState[i])
            {
                keyState[i] = down;
                input.SetKey((EngineKey)i, down);
            }
            else if (!down && !windowsOwn && keyTapped[i])
            {
                // Pressed and released between two frames: still a press.
                input.TapKey((EngineKey)i);
            }
        }

        bool md = pointerHeld;
        // A button held since the overlay counts as up until it is let go.
        if (mouseSwallowed && !md) mouseSwallowed = false;
        if (mouseSwallowed) md = false;
        if (md != mouseDown || pointer != lastMouse)
        {
            input.SetPointer(pointer, md);
            mouseDown = md;
            lastMouse = pointer;
        }
        if (!md && !mouseSwallowed && (missedClicks > 0 || pointerPressed)) input.Click(pointer);

        PollTouches(input);
        PollGamepad(input);
        PressesHandedOn();
    }

    /// <summary>
    /// The turn's reading taken in without telling the game (while the host's overlay has the
    /// screen): a key pressed or a click made there never reaches the game, even when it is let go
    /// after the overlay has closed. Returns what the player did, for the overlay.
    /// </summary>
    public OverlayInput Absorb()
    {
        var what = new OverlayInput(pointer, pointerHeld, missedClicks > 0 || pointerPressed, confirm);
        // Only what goes down is taken: a key the game held and the player lets go here is
        // released in the game once it resumes.
        for (int i = 1; i < (int)EngineKey.Count; i++) keyState[i] |= keyDown[i];
        mouseSwallowed |= pointerHeld && !mouseDown;
        for (int i = 0; i < (int)EnginePad.Count; i++) padState[i] |= padDown[i];
        PressesHandedOn();
        return what;
    }

    private void PressesHandedOn()
    {
        Array.Clear(keyTapped);
        missedClicks = 0;
        pointerPressed = confirm = false;
    }

    private bool WasPressed(KeyboardKey key) => IsKeyPressed(key) || ((int)key < queued.Length && (int)key >= 0 && queued[(int)key]);

    /// <summary>Clicks made since the last frame that raylib never showed held.</summary>
    private int MissedClicks(bool windowDown)
    {
        // Opened at the first frame: the window's own connection is up by then.
        if (!rawOpened)
        {
            rawOpened = true;
            raw = XRawButtons.Open();
        }
        if (raw is null) return 0;
        rawChanges.Clear();
        raw.Drain(rawChanges);
        return subFrame.Missed(rawChanges, windowDown, IsCursorOnScreen());
    }

    public void Dispose()
    {
        raw?.Dispose();
        raw = null;
    }

    private void DrainQueue()
    {
        Array.Clear(queued);
        for (int k = GetKeyPressed(); k > 0; k = GetKeyPressed())
            if (k < queued.Length) queued[k] = true;
    }

    private void PollTouches(InputState input)
    {
        touches.Clear();
        nowTouchIds.Clear();
        foreach (var (id, p) in touchPoints)
        {
            nowTouchIds.Add(id);
            var phase = !lastTouchIds.Contains(id) ? TouchPhase.Began
                : lastTouchPos.TryGetValue(id, out var lp) && lp != p ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch(id, p, phase));
            lastTouchPos[id] = p;
        }
        foreach (var id in lastTouchIds)
        {
            if (nowTouchIds.Contains(id)) continue;
            touches.Add(new Touch(id, lastTouchPos.GetValueOrDefault(id), TouchPhase.Ended));
            lastTouchPos.Remove(id);
        }
        lastTouchIds.Clear();
        lastTouchIds.UnionWith(nowTouchIds);
        if (touches.Count > 0 || input.Touches.Count > 0) input.SetTouches(touches);
    }

    private void PollGamepad(InputState input)
    {
        input.GamepadConnected = padConnected;
        for (int i = 0; i < (int)EnginePad.Count; i++)
        {
            if (padDown[i] == padState[i]) continue;
            padState[i] = padDown[i];
            input.SetButton((EnginePad)i, padDown[i]);
        }
        if (!padConnected) return;
        input.SetAxis(EngineAxis.LeftX, axes[(int)Raylib_cs.GamepadAxis.LeftX]);
        input.SetAxis(EngineAxis.LeftY, axes[(int)Raylib_cs.GamepadAxis.LeftY]);
        input.SetAxis(EngineAxis.RightX, axes[(int)Raylib_cs.GamepadAxis.RightX]);
        input.SetAxis(EngineAxis.RightY, axes[(int)Raylib_cs.GamepadAxis.RightY]);
        // raylib's triggers rest at -1; the engine's run from 0 (released) to 1.
        input.SetAxis(EngineAxis.LeftTrigger, (axes[(int)Raylib_cs.GamepadAxis.LeftTrigger] + 1f) / 2f);
        input.SetAxis(EngineAxis.RightTrigger, (axes[(int)Raylib_cs.GamepadAxis.RightTrigger] + 1f) / 2f);
    }

    /// <summary>The raylib key for each engine key (index = the engine key's value).</summary>
    internal static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)EngineKey.Count];
        for (int i = 1; i < map.Length; i++)
        {
            var k = (EngineKey)i;
            map[i] = k switch
            {
                >= EngineKey.Alpha0 and <= EngineKey.Alpha9 => KeyboardKey.Zero + (k - EngineKey.Alpha0),
                EngineKey.Equals => KeyboardKey.Equal,
                _ => Enum.Parse<KeyboardKey>(k.ToString()),
            };
        }
        return map;
    }

    internal static Raylib_cs.GamepadButton[] BuildPadMap()
    {
        var map = new Raylib_cs.GamepadButton[(int)EnginePad.Count];
        for (int i = 0; i < map.Length; i++)
            map[i] = (EnginePad)i switch
            {
                // raylib names buttons by position: the bottom face button is the A of most pads.
                EnginePad.A => Raylib_cs.GamepadButton.RightFaceDown,
                EnginePad.B => Raylib_cs.GamepadButton.RightFaceRight,
                EnginePad.X => Raylib_cs.GamepadButton.RightFaceLeft,
                EnginePad.Y => Raylib_cs.GamepadButton.RightFaceUp,
                EnginePad.LeftBumper => Raylib_cs.GamepadButton.LeftTrigger1,
                EnginePad.RightBumper => Raylib_cs.GamepadButton.RightTrigger1,
                EnginePad.Back => Raylib_cs.GamepadButton.MiddleLeft,
                EnginePad.Start => Raylib_cs.GamepadButton.MiddleRight,
                EnginePad.LeftStick => Raylib_cs.GamepadButton.LeftThumb,
                EnginePad.RightStick => Raylib_cs.GamepadButton.RightThumb,
                EnginePad.DpadUp => Raylib_cs.GamepadButton.LeftFaceUp,
                EnginePad.DpadDown => Raylib_cs.GamepadButton.LeftFaceDown,
                EnginePad.DpadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
                EnginePad.DpadRight => Raylib_cs.GamepadButton.LeftFaceRight,
                _ => throw new InvalidOperationException($"no raylib button for {(EnginePad)i}"),
            };
        return map;
    }
}
