namespace Engine;

/// <summary>What a line of an input script does.</summary>
public enum ScriptActionKind
{
    /// <summary>Press a key in one frame, release it in the next.</summary>
    Key,
    /// <summary>Hold a key down for a number of seconds.</summary>
    Hold,
    /// <summary>Click at a point of the 1280x720 reference layout.</summary>
    Click,
    /// <summary>Click the active button with this object name or shown text.</summary>
    Button,
    /// <summary>Click the button of <see cref="Button"/> as soon as it is active, from the line's
    /// time on; the lines after it wait until it has been clicked. For a screen that is ready
    /// after a load whose length depends on the machine.</summary>
    AwaitButton,
    /// <summary>Press a gamepad button in one frame, release it in the next.</summary>
    Pad,
}
