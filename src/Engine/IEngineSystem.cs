namespace Engine;

/// <summary>A part of the engine that hooks into the frame (physics, audio mixing state, UI).</summary>
public interface IEngineSystem
{
    /// <summary>After input is read, before any Start or Update (the UI's pointer and focus handling).</summary>
    void FrameStart() { }

    /// <summary>One fixed step of <paramref name="dt"/> seconds, after the behaviours' FixedUpdate.</summary>
    void FixedStep(float dt) { }

    /// <summary>After LateUpdate, before destroyed objects are removed.</summary>
    void FrameEnd() { }

    /// <summary>Back to a fresh state (between tests).</summary>
    void Reset() { }
}
