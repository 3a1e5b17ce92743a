/*
 * Checks how the player's progress is read from and written to the settings store, and how long
 * the shared records live. A new GameWorld makes Preferences.Instance load from the store it is
 * given, so a test fills the store before it builds the world. Stores in memory serve where values
 * matter; where the saved file matters, a second store is opened on the same temporary folder to
 * see what reached the disk.
 */
using Engine;

namespace Game.Tests;

public class PreferencesTests
{
    [Fact]
    public void FirstStart_EmptyStore_DefaultsAndWritesNothing()
    {
        var store = SettingsStore.InMemory();
        _ = new GameWorld(store);
        var p = Preferences.Instance;
        Assert.Equal((1, 1, 0), (p.Level, p.RateUs, p.isRate));
        Assert.Empty(store.Ints);
        Assert.Equal(0, store.SaveCount);
        Assert.Same(p, Preferences.Instance);
    }

    [Fact]
    public void SettingLevel_WritesAllThreeKeysAndSavesTheFile()
    {
        using var dir = new TempDir();
        var w = new GameWorld(SettingsStore.Open(dir.Path));
        var p = Preferences.Instance;
        p.Level = 4;
        var reread = SettingsStore.Open(dir.Path);
        Assert.Equal(4, reread.GetInt("level"));
        Assert.Equal(1, reread.GetInt("rateUs"));
        // With -1 as the fallback, a 0 can only come from the file, which proves the key was
        // written although it holds its default.
        Assert.Equal(0, reread.GetInt("israte", -1));
        Assert.Equal(1, w.Engine.Settings.SaveCount);
    }

    [Fact]
    public void ASaveThatFails_IsToldToThePlayer_AndALevelAnotherGameUnlockedIsKept()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var w = new GameWorld(SettingsStore.Open(data));
        var p = Preferences.Instance;

        var other = SettingsStore.Open(data);   // a second game on the same folder got further
        other.SetInt("level", 6);
        Assert.True(other.Save());
        // The other store has already saved 6, so assigning 3 must not lower it: the file keeps 6
        // and the record takes it over. That save succeeds, hence no toast yet.
        p.Level = 3;
        Assert.Equal(6, SettingsStore.Open(data).GetInt("level"));
        Assert.Equal(6, p.Level);
        Assert.Equal(0, w.Host.Count(HostActivityContract.AndroidToast));

        // A plain file where the folder was makes the next save fail. The assignment of 7 must
        // then not throw, but show one toast and leave the change marked as unsaved.
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "not a folder");
        p.Level = 7;
        var toast = Assert.Single(w.Host.Calls, c => c.call == HostActivityContract.AndroidToast);
        Assert.StartsWith(SaveFailureNotice.Prefix, toast.arg);
        Assert.True(w.Engine.Settings.HasUnsavedChanges);

        w.Engine.Settings.SetString("menu.volume", "0.5");   // a save that is not the progress's is told too
        Assert.False(w.Engine.Settings.Save());
        Assert.Equal(2, w.Host.Count(HostActivityContract.AndroidToast));
    }

    [Fact]
    public void Load_ReadsStoredValues_AndRefusesALevelBelowOne()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("level", 6);
        store.SetInt("rateUs", 0);
        store.SetInt("israte", 1);
        _ = new GameWorld(store);
        Assert.Equal((6, 0, 1), (Preferences.Instance.Level, Preferences.Instance.RateUs, Preferences.Instance.isRate));

        store.SetInt("level", 0);
        // A second world on the same store loads it again. The record falls back to 1 and the log
        // names the key and the bad value.
        var w = new GameWorld(store);
        Assert.Equal(1, Preferences.Instance.Level);
        Assert.Contains(w.Engine.Log.Lines, l => l.Contains("\"level\" is 0"));
        Assert.Equal(0, store.GetInt("level"));   // nothing is rewritten until the player unlocks a level
    }

    /// <summary>
    /// The values 5 and "Loose" differ from the fresh 1 and null, so surviving the scene load
    /// cannot be mistaken for a restart.
    /// </summary>
    [Fact]
    public void SharedRecords_SurviveSceneLoads_AndEngineResetStartsThemAfresh()
    {
        var w = new GameWorld();
        GameManager.Instance.CurrentLevel = 5;
        GameManager.Instance.GameStatus = "Loose";
        w.Engine.Scenes.LoadSceneNow(GameBootstrap.MainMenuScene);
        Assert.Equal((5, "Loose"), (GameManager.Instance.CurrentLevel, GameManager.Instance.GameStatus));
        w.Engine.Reset();
        Assert.Equal((1, (string?)null), (GameManager.Instance.CurrentLevel, GameManager.Instance.GameStatus));
    }
}
