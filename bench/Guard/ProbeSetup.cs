using Desktop.Host;
using Engine;

namespace Bench.Guard;

/// <summary>The player's own setup with one measuring system added to the engine.</summary>
public sealed class ProbeSetup(Func<GameEngine, IEngineSystem> probe) : HostedGameSetup
{
    public override void Launch(GameEngine engine, GameLaunch launch)
    {
        base.Launch(engine, launch);
        engine.AddSystem(probe(engine));
    }
}
