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

    [Theory]
    // file, entries read back, names of the entries logged as dropped
    [InlineData("{\"level\": 5.0, \"rateUs\": 1.5, \"israte\": 1}", "level=5 israte=1", "rateUs")]
    [InlineData("{\"level\": 5, \"a\": true, \"b\": null, \"c\": [1], \"d\": {}, \"e\": 1e20}", "level=5", "a b c d e")]
    [InlineData("{\"level\": 2, \"level\": 5}", "level=5", "level")]
    [InlineData("{\"level\": \"5\"}", "level=5", "")]
    [InlineData("// saved by hand\n{ \"level\": 5, /* note */ \"host.adPolicy\": 2, }", "level=5 host.adPolicy=2", "")]
    public void Open_PartlyBadFile_KeepsEveryReadableEntry_LogsEachDroppedOne_AndKeepsTheOriginal(string content, string kept, string droppedNames)
    {
        File.WriteAllText(FilePath, content);
        var log = new Log();

        var store = SettingsStore.Open(dir, log);

        foreach (var pair in kept.Split(' '))
        {
            var (key, value) = (pair.Split('=')[0], int.Parse(pair.Split("=")[1], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(value, store.GetInt(key, -1));
        }
        var dropped = droppedNames.Length == 0 ? [] : droppedNames.Split(' ');
        foreach (var name in dropped) Assert.Contains(log.Lines, l => l.Contains($"entry '{name}'"));
        if (dropped.Length == 0)
        {
            Assert.Empty(log.Lines);
            Assert.Empty(Aside());
        }
        else Assert.Equal(content, File.ReadAllText(Assert.Single(Aside())));
        Assert.Equal(content, File.ReadAllText(FilePath));   // nothing changes on disk until a save
    }

    [Fact]
    public void GetInt_OfATextThatIsNoNumber_LogsItOnceByName_AndGivesTheDefault()
    {
        File.WriteAllText(FilePath, "{\"host.adPolicy\": \"off\"}");
        var log = new Log();
        var store = SettingsStore.Open(dir, log);
        Assert.Equal(1, store.GetInt("host.adPolicy", 1));
        Assert.Equal(1, store.GetInt("host.adPolicy", 1));
        Assert.Contains("entry 'host.adPolicy'", Assert.Single(log.Lines));
    }

    [Fact]
    public void Save_AfterAnotherStoreSavedMeanwhile_KeepsItsEntries_AndTheLevelNeverGoesDown()
    {
        var stale = SettingsStore.Open(dir);
        stale.KeepHighest("level");
        var other = SettingsStore.Open(dir);
        other.SetInt("level", 6);
        other.SetInt("israte", 1);
        Assert.True(other.Save());

        stale.SetInt("level", 3);          // this game only got to 3
        stale.SetInt("rateUs", 2);
        Assert.True(stale.Save());

        var now = SettingsStore.Open(dir);
        Assert.Equal(6, now.GetInt("level"));
        Assert.Equal(1, now.GetInt("israte"));
        Assert.Equal(2, now.GetInt("rateUs"));
        Assert.Equal(6, stale.GetInt("level"));   // and the stale one sees it too

        other.DeleteKey("rateUs");
        Assert.True(other.Save());
        Assert.False(SettingsStore.Open(dir).HasKey("rateUs"));
    }

    [Theory]
    [InlineData(61000, 72000, 61000)]   // the other game's better time stays
    [InlineData(72000, 61000, 61000)]   // this game's better time replaces it
    public void Save_OfAKeepLowestEntry_KeepsTheLowerOfDiskAndThisGame(int theirs, int mine, int kept)
    {
        var stale = SettingsStore.Open(dir);
        stale.KeepLowest("best.level2");
        var other = SettingsStore.Open(dir);
        other.SetInt("best.level2", theirs);
        Assert.True(other.Save());

        stale.SetInt("best.level2", mine);
        Assert.True(stale.Save());
        Assert.Equal(kept, SettingsStore.Open(dir).GetInt("best.level2"));
        Assert.Equal(kept, stale.GetInt("best.level2"));
    }

    [Fact]
    public void Open_LeavesTheTempFileOfAGameThatIsSaving_AndRemovesOnesLeftByKilledGames()
    {
        File.WriteAllText(FilePath, "{\"Level\": 5}");
        var busy = FilePath + ".tmp-424242";
        File.WriteAllText(busy, "{\"Level\": 6, \"Cut");
        using (new FileStream(FilePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // Another game holds the folder's lock: its temporary file is a save in progress.
            Assert.Equal(5, SettingsStore.Open(dir).GetInt("Level"));
            Assert.True(File.Exists(busy));
        }
        File.WriteAllText(FilePath + ".tmp", "left by an older build");
        var log = new Log();
        Assert.Equal(5, SettingsStore.Open(dir, log).GetInt("Level"));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(dir, SettingsStore.FileName + ".tmp*"));
    }

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("device", "not a regular file")]
    [InlineData("directory", "is a directory")]
    [InlineData("huge", "bytes, more than")]
    [InlineData("data dir is a file", "not a directory")]
    public async Task Open_ASettingsPlaceItCannotUse_IsRefusedWithOneLine_WithoutReadingIt(string what, string problem)
    {
        var data = dir;
        switch (what)
        {
            case "fifo": Assert.Equal(0, Mkfifo(FilePath, 0x1b6)); break;   // reading it would block for ever
            case "device": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;   // reading it would never end
            case "directory": Directory.CreateDirectory(FilePath); break;
            case "huge": using (var fs = File.Create(FilePath)) fs.SetLength(SettingsStore.MaxFileBytes + 1); break;
            case "data dir is a file": data = Path.Combine(dir, "plain"); File.WriteAllText(data, "x"); break;
        }
        var open = Task.Run(() => SettingsStore.Open(data));
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))));   // it did not block
        var e = Assert.IsType<SettingsStoreException>(open.Exception?.InnerException);
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);

    [Fact]
    public void Save_WhenTheFolderIsGone_ReturnsFalse_TellsWhy_AndKeepsTheChangesForALaterSave()
    {
        var data = Path.Combine(dir, "data");
        var log = new Log();
        var store = SettingsStore.Open(data, log);
        string? told = null;
        store.SaveFailed += reason => told = reason;
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "a file where the folder should be");

        store.SetInt("Level", 1);
        Assert.False(store.Save());
        Assert.Equal(0, store.SaveCount);
        Assert.NotNull(told);
        Assert.Equal(told, store.LastSaveError);
        Assert.True(store.HasUnsavedChanges);
        Assert.StartsWith($"Settings: could not save {Path.Combine(data, SettingsStore.FileName)}", Assert.Single(log.Lines));

        File.Delete(data);
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.LastSaveError);
        Assert.Equal(1, SettingsStore.Open(data).GetInt("Level"));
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
