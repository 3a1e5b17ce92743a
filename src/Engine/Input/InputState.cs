using System.Numerics;

namespace Engine;

/// <summary>A source of input that writes into <see cref="InputState"/> once a frame (a window, a script, a test).</summary>
public interface IInputSource
{
    void Poll(InputState input, GameClock clock);
}

/// <summary>
/// The input of the current frame: keys and gamepad buttons held, pressed and released this
/// frame, the pointer (in window pixels) and touches, gamepad axes, and named virtual controls
/// that on-screen buttons set. Sources fill it at the start of each frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly bool[] padHeld = new bool[(int)GamepadButton.Count];
    private readonly bool[] padPressed = new bool[(int)GamepadButton.Count];
    private readonly bool[] padReleased = new bool[(int)GamepadButton.Count];
    private readonly float[] axes = new float[(int)GamepadAxis.Count];
    private readonly Dictionary<string, float> virtuals = new();
    private readonly List<Touch> touches = new();
    private readonly List<IInputSource> sources = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool GamepadConnected { get; set; }
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Size of the surface the pointer lives on, in pixels (the window, or the reference layout headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public void AddSource(IInputSource source) => sources.Add(source);
    public void RemoveSource(IInputSource source) => sources.Remove(source);

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyDown(Key key) => pressed[(int)key];
    public bool GetKeyUp(Key key) => released[(int)key];

    public bool AnyKeyDown => KeyOrButtonDown || PointerPressed;

    /// <summary>Whether any key or pad button went down this frame: most frames none does, and what
    /// looks for its own keys every frame can stop there.</summary>
    public bool KeyOrButtonDown { get; private set; }

    public bool GetButton(GamepadButton b) => padHeld[(int)b];
    public bool GetButtonDown(GamepadButton b) => padPressed[(int)b];
    public bool GetButtonUp(GamepadButton b) => padReleased[(int)b];
    public float GetAxis(GamepadAxis a) => axes[(int)a];

    /// <summary>A named control set by an on-screen button or slider ("Throttle", "Brake"...), 0 when unset.</summary>
    public float GetVirtual(string name) => virtuals.TryGetValue(name, out var v) ? v : 0f;

    public void SetVirtual(string name, float value) => virtuals[name] = value;

    // ---- writers used by sources ----

    /// <summary>Sets whether a key is held; a change counts as a press or release in this frame.</summary>
    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (down && !held[i]) pressed[i] = KeyOrButtonDown = true;
        if (!down && held[i]) released[i] = true;
        held[i] = down;
    }

    /// <summary>A press and release within this frame: seen by <see cref="GetKeyDown"/> but never as held.</summary>
    public void TapKey(Key key)
    {
        pressed[(int)key] = KeyOrButtonDown = true;
        released[(int)key] = true;
    }

    public void SetButton(GamepadButton b, bool down)
    {
        int i = (int)b;
        if (down && !padHeld[i]) padPressed[i] = KeyOrButtonDown = true;
        if (!down && padHeld[i]) padReleased[i] = true;
        padHeld[i] = down;
    }

    public void TapButton(GamepadButton b)
    {
        padPressed[(int)b] = KeyOrButtonDown = true;
        padReleased[(int)b] = true;
    }

    public void SetAxis(GamepadAxis a, float value) => axes[(int)a] = Math.Clamp(value, -1f, 1f);

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !PointerHeld) PointerPressed = true;
        if (!down && PointerHeld) PointerReleased = true;
        PointerHeld = down;
    }

    /// <summary>A click within one frame at <paramref name="position"/>.</summary>
    public void Click(Vector2 position)
    {
        PointerPosition = position;
        PointerPressed = true;
        PointerReleased = true;
    }

    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    /// <summary>Lets every source write the new frame. Edges written since the last frame (by a test,
    /// say) are kept, so they are seen in this frame.</summary>
    internal void BeginFrame(GameClock clock)
    {
        foreach (var s in sources) s.Poll(this, clock);
    }

    /// <summary>Clears the frame's presses and releases once the frame is over.</summary>
    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        PointerPressed = PointerReleased = KeyOrButtonDown = false;
    }

    /// <summary>Releases everything (a scene reset, a lost window focus).</summary>
    public void Reset()
    {
        Array.Clear(held); Array.Clear(pressed); Array.Clear(released);
        Array.Clear(padHeld); Array.Clear(padPressed); Array.Clear(padReleased); Array.Clear(axes);
        virtuals.Clear(); touches.Clear();
        PointerHeld = PointerPressed = PointerReleased = KeyOrButtonDown = false;
    }
}
