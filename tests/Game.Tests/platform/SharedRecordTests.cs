using Engine;

namespace Game.Tests;

/// <summary>
/// The game's shared records (the level in play, the saved progress, the host bridge's and the
/// language manager's one instances, the class-wide counters) belong to the engine that runs the
/// game: two games in one process, driven in turn or side by side, never see each other's.
/// </summary>
public class SharedRecordTests
{
    [Fact]
    public void TwoGames_DrivenInTurn_EachReadsItsOwnRecords_AResetClearsOnlyItsOwn()
    {
        var saved = SettingsStore.InMemory(new Log());
        saved.SetInt(Preferences.LevelKey, 6);
        var a = new GameWorld(saved, mountains: false);
        var b = new GameWorld(mountains: false);
        a.Engine.MakeCurrent();
        a.StartLevel(2);
        a.Lose();
        InertEnable.intime = 40;
        FileManager.addht["a text"] = "";
        b.Engine.MakeCurrent();
        b.StartLevel(5);

        Records Read(GameWorld w)
        {
            w.Engine.Frame(GameWorld.Dt);
            return new(GameManager.Instance.CurrentLevel, GameManager.Instance.GameStatus, Preferences.Instance.Level, InertEnable.intime,
                FileManager.addht.ContainsKey("a text"), ADManager._instance?.Engine, LanguageManager._instance?.Engine, GameServices.Android);
        }
        var ra = Read(a);
        var rb = Read(b);
        Assert.Equal((2, "Loose", 6, 40, true), (ra.Level, ra.Status, ra.Unlocked, ra.Enables, ra.Collected));
        Assert.Equal((5, null, 1, false), (rb.Level, rb.Status, rb.Unlocked, rb.Collected));
        Assert.True(rb.Enables < 40, $"b counts its own enables, not a's ({rb.Enables})");
        Assert.Same(a.Engine, ra.Bridge ?? throw new InvalidOperationException("a's host bridge has not woken"));
        Assert.Same(b.Engine, rb.Bridge);
        Assert.Same(a.Engine, ra.Language);
        Assert.Same(b.Engine, rb.Language);
        Assert.NotSame(ra.Android, rb.Android);

        a.Engine.Reset();
        a.Engine.MakeCurrent();
        Assert.Equal((1, null, 0), (GameManager.Instance.CurrentLevel, GameManager.Instance.GameStatus, InertEnable.intime));
        Assert.Same(ra.Android, GameServices.Android);
        Assert.Equal(5, Read(b).Level);
    }

    private sealed record Records(int Level, string? Status, int Unlocked, int Enables, bool Collected, GameEngine? Bridge, GameEngine? Language, AndroidBridge Android);

    [Fact]
    public async Task TwoGames_OnTwoThreadsAtOnce_NeverSeeEachOthersLevel()
    {
        var worlds = new[] { new GameWorld(mountains: false), new GameWorld(mountains: false) };
        // Each thread plays its own level and checks, frame after frame, that the level in play is
        // the one it set; a class-wide record would be overwritten by the other thread.
        var runs = worlds.Select((w, i) => Task.Run(() =>
        {
            w.Engine.MakeCurrent();
            w.StartLevel(i + 1);
            for (int frame = 0; frame < 300; frame++)
            {
                GameManager.Instance.CurrentLevel = i + 1;
                w.Engine.Frame(GameWorld.Dt);
                Assert.Equal(i + 1, GameManager.Instance.CurrentLevel);
                Assert.Same(w.Engine, GameServices.Engine);
            }
        })).ToArray();
        await Task.WhenAll(runs);
    }
}
