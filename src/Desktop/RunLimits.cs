using Engine;

namespace Desktop;

/// <summary>When a run ends: the game quit, --frames frames ran, --seconds of the run's real clock
/// passed (time the host's overlay held the game included), or, with only --bench-frames, the measured frames are in.</summary>
public sealed class RunLimits(LaunchOptions options, FrameTimeReport? bench)
{
    /// <param name="heldSeconds">Real seconds the host's overlay has held the game so far.</param>
    public bool Reached(GameEngine engine, long frames, double heldSeconds)
    {
        if (engine.Application.QuitRequested) return true;
        if (options.Frames is int f && frames >= f) return true;
        if (options.Seconds is double s && engine.Time.UnscaledTime + heldSeconds >= s - 1e-9) return true;
        return options.Frames is null && options.Seconds is null && bench is { Complete: true };
    }
}
