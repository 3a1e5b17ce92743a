using Desktop.Host;
using Engine;

namespace Desktop;

/// <summary>
/// The one loop of a run, whichever host it stands on. Each turn: the host gives the delta, the
/// game runs a frame of it (or, while the simulated host's overlay holds the game, only the host's
/// clock moves), the host shows it, the bench counts it; until the run's limits or the host end it.
/// Deltas are clamped once, by the engine's clock.
/// </summary>
public static class RunLoop
{
    /// <param name="simulatedHost">The host activity that may hold the game, or null for a game with no host of ours.</param>
    public static int Run(GameEngine engine, IRunHost host, SimulatedHostActivity? simulatedHost, RunLimits limits, FrameTimeReport? bench)
    {
        long frames = 0;
        while (!limits.Reached(engine, frames, simulatedHost?.HeldSeconds ?? 0))
        {
            if (host.BeginTurn(engine) is not float dt) break;
            if (dt > 0)
            {
                if (simulatedHost != null) simulatedHost.RunFrame(dt);
                else engine.Frame(dt);
            }
            host.EndTurn(engine);
            frames++;
            bench?.FrameEnded();
        }
        return host.Finish(engine);
    }
}
