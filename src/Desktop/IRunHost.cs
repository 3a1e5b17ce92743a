using Engine;

namespace Desktop;

/// <summary>
/// What a run's loop stands on: the window, or the headless host with no window. The host says
/// how long each turn lasts and shows what the turn made; <see cref="RunLoop"/> does the rest.
/// </summary>
public interface IRunHost : IDisposable
{
    /// <summary>Before a turn: the real delta it covers (0 runs no frame: the turn only shows), or
    /// null when the host ends the run (its window closed).</summary>
    float? BeginTurn(GameEngine engine);

    /// <summary>After a turn: draw it, mix its sound.</summary>
    void EndTurn(GameEngine engine);

    /// <summary>After the last turn: what the run leaves behind (the --screenshot); the exit code.</summary>
    int Finish(GameEngine engine);

    /// <summary>After a fault that ends the run: show the player the report's place while the host still can.</summary>
    void ShowFault(GameEngine engine, CrashReport report) { }
}
