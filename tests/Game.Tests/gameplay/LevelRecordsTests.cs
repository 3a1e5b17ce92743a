/*
 * Seeds an in-memory settings store with a reached level and best times in milliseconds, loads the
 * level selection scene and reads back what each level button displays. The two local functions
 * look up a button by level number and return null when nothing is displayed, so both rows can be
 * compared as whole arrays.
 */
using Engine;

namespace Game.Tests;

public class LevelRecordsTests
{
    [Fact]
    public void LevelSelection_ShowsEachFinishedLevelsBestTimeAndMedal_AndNothingOnTheOthers()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("level", 5);
        store.SetInt(BestTimes.Key(1), 20_000);   // gold
        store.SetInt(BestTimes.Key(2), 50_000);   // silver
        store.SetInt(BestTimes.Key(4), 99_000);   // bronze
        store.SetInt(BestTimes.Key(5), -3);       // no time: shows nothing
        var w = new GameWorld(store);
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.LevelSelectScene);
        w.Frames(1);

        string? MedalOf(int level)
        {
            var tile = w.Engine.Find("Canvas/Levels/Level" + level + "Button")!.Transform;
            // A medal object that exists but is inactive is skipped, so null means no visible
            // medal.
            return tile.Children.Select(c => c.GameObject).FirstOrDefault(o => o.Name.Contains("Medal") && o.ActiveInHierarchy)?.Name;
        }
        string? TimeOf(int level) => w.Engine.Find("Canvas/Levels/Level" + level + "Button/BestTime/Text")?.GetComponent<Text>()!.text;

        Assert.Equal(["GoldMedal", "SilverMedal", null, "BronzeMedal", null], Enumerable.Range(1, 5).Select(MedalOf));
        // 99,000 ms is 99 s, written as 1:39.00.
        Assert.Equal(["0:20.00", "0:50.00", null, "1:39.00", null], Enumerable.Range(1, 5).Select(TimeOf));
    }
}
