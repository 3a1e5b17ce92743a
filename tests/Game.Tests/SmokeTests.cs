/*
 * Starts level 1 with autodrive on and runs until the LevelComplete object is active.
 */
namespace Game.Tests;

public class SmokeTests
{
    [Fact]
    public void Level1_Autodrive_ReachesCompletionPanel()
    {
        var w = new GameWorld();
        GameBootstrap.Apply(w.Engine, 1, autodrive: true);
        w.StartLevel(1);
        w.RunUntil(() => w.Active("LevelComplete"), 60, "completion");
    }
}
