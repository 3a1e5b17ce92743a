/*
 * Names the inputs InputState tracks; it casts keys, buttons and axes to int to index arrays sized
 * by each enum's Count, so values must run from 0 without gaps.
 */
namespace Engine;

/// <summary>Keyboard keys the game reads. Backends map their own codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Up, Down, Left, Right,
    Enter, Escape, Space, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash,
    /// <summary>
    /// Must stay last: as an array length it is one past the highest valid index.
    /// </summary>
    Count,
}

public enum GamepadButton
{
    /// <summary>
    /// A is 0, so an unset button value means A; Key has None for that.
    /// </summary>
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

public readonly record struct Touch(int Id, System.Numerics.Vector2 Position, TouchPhase Phase);
