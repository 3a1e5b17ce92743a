using Engine;

/// <summary>The game's setup for the player program: the scene list and component types, then the
/// level to start, the autodrive and the bridge's developer test panels from the command line.</summary>
public class GameSetup : IGameSetup
{
    public virtual void Register(GameEngine engine) => GameBootstrap.Install(engine);

    /// <summary>Throws <see cref="LaunchOptionException"/> for a level without a record.</summary>
    public virtual void Launch(GameEngine engine, GameLaunch launch)
    {
        if (GameBootstrap.Apply(engine, launch.Level, launch.Autodrive, launch.AutodriveKeys) is string error)
            throw new LaunchOptionException(error);
        ADTestPanels.shownForDeveloper = launch.AdTestPanels;
    }
}
