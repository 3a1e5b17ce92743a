using Desktop.Host;
using Engine;

namespace Bench.Guard;

/// <summary>The player's own setup with a <see cref="LevelCycler"/> added to the engine.</summary>
public sealed class CyclingSetup(int loads, int framesPerLevel, TextWriter output) : HostedGameSetup
{
    public override void Launch(GameEngine engine, GameLaunch launch)
    {
        base.Launch(engine, launch);
        engine.AddSystem(new LevelCycler(engine, loads, framesPerLevel, output));
    }
}
