using Engine;

namespace Game.Tests;

/// <summary>The rating counters are written without a save of their own: a scene change keeps them
/// (the end of the run too: tests/Desktop.Tests/Playthrough/RunEndTests).</summary>
public class SettingsFlushTests
{
    [Fact]
    public void RatingCounterAndAnswer_AreOnDiskAfterTheNextSceneChange()
    {
        using var dir = new TempDir();
        var w = new GameWorld(SettingsStore.Open(dir.Path));
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.MainMenuScene);
        w.Frames(1);
        w.Engine.Find("MainMenu")!.GetComponent<RatingDialog>()!.eventHandler("no");
        Assert.False(SettingsStore.Open(dir.Path).HasKey(RatingDialog.PREF_NO_OF_TIMES_PLAYED));
        w.Press("PlayButton");
        w.Frames(1);
        var onDisk = SettingsStore.Open(dir.Path);
        Assert.Equal(1, onDisk.GetInt(RatingDialog.PREF_NO_OF_TIMES_PLAYED));
        Assert.Equal(RatingDialog.RATING_RESPONSE_NO, onDisk.GetInt(RatingDialog.PREF_RATING_RESPONSE));
    }
}
