using Engine;

/// <summary>
/// How the player program hands an engine to the game. For each engine, in order:
/// <see cref="Register"/> (the scene list in build order, component types for scene files,
/// systems, reset hooks), then <see cref="Launch"/> with the command line, then the first scene
/// loads: the one --scene names, else build index 0 unless Launch loaded one itself.
/// Headless tests call the same two methods, so a test engine is set up like the real one.
/// </summary>
public interface IGameSetup
{
    void Register(GameEngine engine);

    /// <summary>Reads what the command line asks of the game, before any scene object wakes.</summary>
    void Launch(GameEngine engine, GameLaunch launch) { }
}
