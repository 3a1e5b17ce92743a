using System.Text;
using Engine;

namespace Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "settings-tests-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, SettingsStore.FileName);

    public SettingsStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string[] Aside() => Directory.GetFiles(dir, SettingsStore.FileName + ".corrupt-*").Order().ToArray();

    [Fact]
    public void GetSetSave_KeepsEntriesInMemoryUntilAnExplicitSave()
    {
        var store = SettingsStore.Open(dir);
        Assert.Equal(3, store.GetInt("Level", 3));
        Assert.Equal("", store.GetString("Language"));
        store.SetInt("Level", 7);
        store.SetInt("Coins", -12);
        store.SetString("Language", "zh");
        Assert.Equal(7, store.GetInt("Level", 3));
        Assert.False(File.Exists(FilePath));

        Assert.True(store.Save());
        Assert.Equal(1, store.SaveCount);
        store.SetInt("Level", 8);                    // not saved: lost when the game ends

        var again = SettingsStore.Open(dir);
        Assert.Equal(7, again.GetInt("Level"));
        Assert.Equal(-12, again.GetInt("Coins"));
        Assert.Equal("zh", again.GetString("Language"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void SetInt_OverAString_ReplacesIt_AndDeleteRemoves()
    {
        var store = SettingsStore.Open(dir);
        store.SetString("Key", "text");
        store.SetInt("Key", 5);
        Assert.Equal("", store.GetString("Key"));
        Assert.Equal(5, store.GetInt("Key"));
        store.DeleteKey("Key");
        Assert.False(store.HasKey("Key"));
        store.SetInt("A", 1);
        store.DeleteAll();
        store.Save();
        Assert.False(SettingsStore.Open(dir).HasKey("A"));
    }

    [Theory]
    [InlineData("{\"Level\": 3", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[1, 2]", "top level is not an object")]
    [InlineData("{\"Level\": 2.5}", "entry 'Level' is neither a 32-bit integer nor a string")]
    [InlineData("{\"Level\": 99999999999}", "entry 'Level' is neither a 32-bit integer nor a string")]
    [InlineData("{\"Level\": true}", "entry 'Level' is neither a 32-bit integer nor a string")]
    [InlineData("\u0000\u0001garbage\u00ff", "not valid JSON")]
    public void Open_UnreadableFile_MovesItAsideWithOneLogLineAndStartsFromDefaults(string content, string problem)
    {
        File.WriteAllBytes(FilePath, Encoding.Latin1.GetBytes(content));
        var log = new Log();

        var store = SettingsStore.Open(dir, log);

        Assert.Equal(3, store.GetInt("Level", 3));
        Assert.False(store.HasKey("Level"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(1, log.ErrorCount);
        Assert.StartsWith($"Settings: {FilePath} is unreadable ({problem}", line);
        Assert.EndsWith("starting from defaults.", line);
        var aside = Assert.Single(Aside());
        Assert.Contains(aside, line);
        Assert.Equal(Encoding.Latin1.GetBytes(content), File.ReadAllBytes(aside));   // nothing lost
        Assert.False(File.Exists(FilePath));

        store.SetInt("Level", 4);
        Assert.True(store.Save());
        Assert.Equal(4, SettingsStore.Open(dir, log).GetInt("Level"));
    }

    [Fact]
    public void Open_TwoBadFilesInARow_KeepsBothAsideCopies()
    {
        File.WriteAllText(FilePath, "first");
        SettingsStore.Open(dir);
        File.WriteAllText(FilePath, "second");
        SettingsStore.Open(dir);
        Assert.Equal(["first", "second"], Aside().Select(File.ReadAllText).Order());
    }

    [Fact]
    public void Open_TempFileLeftByAnInterruptedSave_IsDiscardedAndTheRealFileRead()
    {
        File.WriteAllText(FilePath, "{\"Level\": 5}");
        File.WriteAllText(FilePath + ".tmp", "{\"Level\": 6, \"Cut");
        var log = new Log();
        Assert.Equal(5, SettingsStore.Open(dir, log).GetInt("Level"));
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Save_WhenTheFolderCannotBeMade_ReturnsFalseAndLogsOneLine()
    {
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new Log();
        var store = SettingsStore.Open(Path.Combine(blocker, "data"), log);
        store.SetInt("Level", 1);
        Assert.False(store.Save());
        Assert.Equal(0, store.SaveCount);
        Assert.StartsWith($"Settings: could not save {Path.Combine(blocker, "data", SettingsStore.FileName)}", Assert.Single(log.Lines));
        Assert.Equal(1, store.GetInt("Level"));      // still there to save again later
    }

    [Fact]
    public void InMemory_SavesNowhere()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("Level", 2);
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
        Assert.Equal(2, store.GetInt("Level"));
    }

    [Theory]
    // --data-dir, XDG_DATA_HOME, expected folder (home is /home/p)
    [InlineData("/srv/saves", "/xdg", "/srv/saves")]
    [InlineData(null, "/xdg", "/xdg/TruckGame")]
    [InlineData("", "/xdg", "/xdg/TruckGame")]
    [InlineData(null, null, "/home/p/.local/share/TruckGame")]
    [InlineData(null, "", "/home/p/.local/share/TruckGame")]
    [InlineData(null, "relative/xdg", "/home/p/.local/share/TruckGame")]   // XDG paths must be absolute
    public void DataDirectory_FollowsOverrideThenXdgThenHome(string? overrideDir, string? xdg, string expected) =>
        Assert.Equal(expected, SettingsStore.DataDirectory("TruckGame", overrideDir, xdg, "/home/p"));

    [Fact]
    public void DataDirectory_RelativeOverride_IsMadeAbsolute() =>
        Assert.Equal(Path.GetFullPath("saves"), SettingsStore.DataDirectory("TruckGame", "saves", null, "/home/p"));
}
