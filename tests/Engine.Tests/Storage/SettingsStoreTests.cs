/*
 * Exercises SettingsStore against real files in a temporary folder made by the constructor and
 * deleted by Dispose. A typical test puts text on disk, opens a store, changes and saves it, then
 * opens a second store on the same folder to see what really reached the file. Two stores open at
 * once play two games sharing their settings, and a test that opens the lock file itself plays a
 * game in the middle of a save. Aside lists the copies kept of bad files, which many tests compare
 * with the text they wrote.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh GUID keeps cases from seeing one
    /// another's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "settings-tests-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, SettingsStore.FileName);

    /// <summary>
    /// The folder has to exist first, because tests write the settings file directly and
    /// File.WriteAllText creates no folders.
    /// </summary>
    public SettingsStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that is already gone does
        // not fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Sorted by name so that an index into the result means the same copy on repeated calls.
    /// </summary>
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
        // Setting values must not touch the disk; only Save does.
        Assert.False(File.Exists(FilePath));

        Assert.True(store.Save());
        Assert.Equal(1, store.SaveCount);
        store.SetInt("Level", 8);                    // not saved: lost when the game ends

        // A new store knows only what is on disk, so it shows the saved 7 and not the 8 set
        // afterwards.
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
        // A key holds one value, so the number displaces the text instead of living beside it.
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
        // Latin-1 turns each character up to U+00FF into one byte, so the garbage row reaches the
        // disk as raw bytes, including 0xFF, which UTF-8 never contains.
        File.WriteAllBytes(FilePath, Encoding.Latin1.GetBytes(content));
        var log = new Log();

        var store = SettingsStore.Open(dir, log);

        Assert.Equal(3, store.GetInt("Level", 3));
        // Asking with a default of 3 must not create the entry.
        Assert.False(store.HasKey("Level"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(1, log.ErrorCount);
        // The expected text stops inside the parenthesis, leaving room for whatever detail follows
        // the problem.
        Assert.StartsWith($"Settings: {FilePath} is unreadable ({problem}", line);
        Assert.EndsWith("starting from defaults.", line);
        var aside = Assert.Single(Aside());
        Assert.Contains(aside, line);
        Assert.Equal(Encoding.Latin1.GetBytes(content), File.ReadAllBytes(aside));   // nothing lost
        Assert.False(File.Exists(FilePath));

        // After the bad file is moved away the store works as usual, and its save makes a new file
        // in the old place.
        store.SetInt("Level", 4);
        Assert.True(store.Save());
        Assert.Equal(4, SettingsStore.Open(dir, log).GetInt("Level"));
    }

    [Fact]
    public void Open_BadFilesInARow_KeepsTheNewestThreeAsideCopies()
    {
        // None of these texts is JSON, so every open moves the file aside and the next write
        // starts a new one. The five opens can fall within one second, and the newest three must
        // still be told apart from the rest.
        foreach (var text in new[] { "first", "second", "third", "fourth", "fifth" })
        {
            File.WriteAllText(FilePath, text);
            SettingsStore.Open(dir);
        }
        // The contents are sorted alphabetically here, not by age: fifth, fourth, third.
        Assert.Equal(["fifth", "fourth", "third"], Aside().Select(File.ReadAllText).Order());
    }

    [Fact]
    public void Open_TheSameBadFileOnEveryStart_IsCopiedAsideOnce()
    {
        // The true is not a value the store can hold, so that entry is dropped while level is
        // read. A partly good file stays in place, which is why the following starts meet it
        // again.
        const string content = "{\"level\": 5, \"rateUs\": true}";
        File.WriteAllText(FilePath, content);
        var log = new Log();
        for (int start = 0; start < 6; start++) Assert.Equal(5, SettingsStore.Open(dir, log).GetInt("level"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Aside())));
        Assert.Equal(6, log.Lines.Count);   // one line a start, the later ones naming the copy already kept
        Assert.All(log.Lines.Skip(1), l => Assert.Contains("already kept at " + Aside()[0], l));

        File.WriteAllText(FilePath, "not json");   // the same bytes as a copy: moved aside means removed
        // Planting a copy with the same bytes lets the open below find its content already kept.
        File.Copy(FilePath, FilePath + ".corrupt-20200101-000000");
        SettingsStore.Open(dir);
        // One copy comes from the first half and one was planted. A third would mean that
        // identical content had been copied again.
        Assert.Equal(2, Aside().Length);
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// In the last column, kept means no copy and no log line, copied means the file stays and a
    /// copy is put aside, moved means only the copy remains, and refused means that Open throws. In
    /// the rule column, unreadable is no merge rule but asks the test to take away read permission.
    /// </summary>
    public static TheoryData<string, string, string, string> SettingsFiles => new()
    {
        // what is on disk, the rule the game sets once the store is open, the entry it then reads, what becomes of the file
        { "{\"level\": 5}", "", "level=5", "kept" },
        { "{\"level\": 5, \"level\": 1}", "level Highest", "level=5", "copied" },
        { "{\"level\": 1, \"level\": 5, \"level\": 3}", "level Highest", "level=5", "copied" },
        { "{\"rateUs\": 2, \"rateUs\": 7}", "", "rateUs=2", "copied" },
        { "{\"best.1\": 70, \"best.1\": 55}", "best.* Lowest", "best.1=55", "copied" },
        { "{\"level\": 5", "", "level=-1", "moved" },
        { "{\"level\": 5}", "unreadable", "", "refused" },
    };

    [Theory, MemberData(nameof(SettingsFiles))]
    public void Open_EachKindOfSettingsFile_KeepsWhatProgressItHolds(string content, string rule, string entry, string outcome)
    {
        File.WriteAllText(FilePath, content);
        var log = new Log();
        if (rule == "unreadable")
        {
            AsAnotherUser.Unreadable(FilePath);
            var e = Assert.Throws<AggregateException>(() => AsAnotherUser.Run(() => SettingsStore.Open(dir, log))).InnerException;
            // It may hold progress: never taken for a bad file, never moved, copied or replaced.
            Assert.Equal($"settings: cannot read '{FilePath}': permission denied", Assert.IsType<SettingsStoreException>(e).Message);
            Assert.Equal(content, File.ReadAllText(FilePath));
            Assert.Empty(Aside());
            Assert.Empty(log.Lines);
            return;
        }
        var store = SettingsStore.Open(dir, log);
        // The rule arrives only after the file was read, so Open cannot settle repeated entries
        // for good. For 1, 5, 3 the store must still be able to answer 5 once Highest is set,
        // while without a rule 2, 7 reads as the first, 2.
        if (rule.Length > 0) store.SetRule(rule.Split(' ')[0], Enum.Parse<MergeRule>(rule.Split(' ')[1]));
        // The entry level=-1 equals the default passed to GetInt below, so it stands for a key
        // that is absent.
        var (key, value) = (entry.Split('=')[0], int.Parse(entry.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(value, store.GetInt(key, -1));
        // Whatever was wrong gives one line in total, even with three values under one key.
        Assert.Equal(outcome == "kept" ? 0 : 1, log.Lines.Count);
        switch (outcome)
        {
            case "kept": Assert.Empty(Aside()); break;
            case "copied": Assert.Equal(content, File.ReadAllText(Assert.Single(Aside()))); break;
            case "moved": Assert.Equal(content, File.ReadAllText(Assert.Single(Aside()))); Assert.False(File.Exists(FilePath)); break;
        }
        // A save of something else writes the entry as it was read, once.
        store.SetInt("other", 1);
        Assert.True(store.Save());
        var again = SettingsStore.Open(dir);
        if (rule.Length > 0) again.SetRule(rule.Split(' ')[0], Enum.Parse<MergeRule>(rule.Split(' ')[1]));
        Assert.Equal(value, again.GetInt(key, -1));
        // An absent key must not be written by the save, and a repeated one must have shrunk to a
        // single entry.
        Assert.Equal(value < 0 ? 0 : 1, System.Text.RegularExpressions.Regex.Count(File.ReadAllText(FilePath), $"\"{key}\""));
    }

    /// <summary>
    /// The rows mark the border between readable and dropped. 5.0 is a whole number and is kept as
    /// 5, 1.5 is not, and 1e20 does not fit an int. Text such as "5" is kept and read as a number,
    /// and comments and trailing commas do no harm.
    /// </summary>
    [Theory]
    // file, entries read back, names of the entries logged as dropped
    [InlineData("{\"level\": 5.0, \"rateUs\": 1.5, \"israte\": 1}", "level=5 israte=1", "rateUs")]
    [InlineData("{\"level\": 5, \"a\": true, \"b\": null, \"c\": [1], \"d\": {}, \"e\": 1e20}", "level=5", "a b c d e")]
    [InlineData("{\"level\": 2, \"level\": 5}", "level=2", "level")]   // no rule set: the first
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
        // Splitting an empty text would give one empty name rather than none, so that case is
        // handled apart.
        var dropped = droppedNames.Length == 0 ? [] : droppedNames.Split(' ');
        foreach (var name in dropped) Assert.Contains(log.Lines, l => l.Contains($"entry '{name}'"));
        // A file with nothing dropped must leave no trace: neither a log line nor a copy.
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
        // Text is a valid entry, so Open has nothing to report; the one line comes from the first
        // GetInt, and the second read stays silent.
        Assert.Equal(1, store.GetInt("host.adPolicy", 1));
        Assert.Equal(1, store.GetInt("host.adPolicy", 1));
        Assert.Contains("entry 'host.adPolicy'", Assert.Single(log.Lines));
    }

    [Fact]
    public void Save_AfterAnotherStoreSavedMeanwhile_KeepsItsEntries_AndTheLevelNeverGoesDown()
    {
        var stale = SettingsStore.Open(dir);
        // Opened before the other store saves, this one has no idea that level 6 exists until its
        // own save reads the file again.
        stale.KeepHighest("level");
        var other = SettingsStore.Open(dir);
        other.SetInt("level", 6);
        other.SetInt("israte", 1);
        Assert.True(other.Save());

        stale.SetInt("level", 3);          // this game only got to 3
        stale.SetInt("rateUs", 2);
        // The save joins with the file: Highest picks 6 over 3, israte stays although this store
        // never set it, and rateUs is added.
        Assert.True(stale.Save());

        var now = SettingsStore.Open(dir);
        Assert.Equal(6, now.GetInt("level"));
        Assert.Equal(1, now.GetInt("israte"));
        Assert.Equal(2, now.GetInt("rateUs"));
        Assert.Equal(6, stale.GetInt("level"));   // and the stale one sees it too

        // This store never read rateUs, which reached the file after its last save. The deletion
        // must still be carried into the file, not lost because the key is missing in memory.
        other.DeleteKey("rateUs");
        Assert.True(other.Save());
        Assert.False(SettingsStore.Open(dir).HasKey("rateUs"));
    }

    /// <summary>
    /// Latest takes the value of whoever saves last, Highest and Lowest pick between the two, and
    /// Adds puts this game's own change on top of the file: 7 + (5 - 4) = 8, and for the restarted
    /// count 3 + (0 - 2) = 1.
    /// </summary>
    [Theory]
    // the rule, the value both games read, what the other game saved meanwhile, what this one saves, what the file ends with
    [InlineData(MergeRule.Latest, 2, 6, 3, 3)]
    [InlineData(MergeRule.Highest, 2, 6, 3, 6)]
    [InlineData(MergeRule.Highest, 2, 3, 6, 6)]
    [InlineData(MergeRule.Lowest, 90, 50, 60, 50)]
    [InlineData(MergeRule.Lowest, 90, 60, 50, 50)]
    [InlineData(MergeRule.Adds, 0, 1, 1, 2)]      // two games each count a start
    [InlineData(MergeRule.Adds, 4, 7, 5, 8)]
    [InlineData(MergeRule.Adds, 2, 3, 0, 1)]      // a count started again keeps what the other counted since
    public void Save_AnotherGameSavedMeanwhile_TheKeysRuleJoinsBothValues(MergeRule rule, int start, int theirs, int mine, int expected)
    {
        // The seed puts the starting value on disk before both stores open, so they measure their
        // changes from the same base.
        var seed = SettingsStore.Open(dir);
        seed.SetInt("k", start);
        Assert.True(seed.Save());
        var other = SettingsStore.Open(dir);
        var me = SettingsStore.Open(dir);
        foreach (var s in new[] { other, me }) s.SetRule("k", rule);
        other.SetInt("k", theirs);
        Assert.True(other.Save());
        me.SetInt("k", mine);
        Assert.True(me.Save());
        Assert.Equal(expected, SettingsStore.Open(dir).GetInt("k"));
        Assert.Equal(expected, me.GetInt("k"));

        // Saved again with nothing new, an adding counter is not counted twice.
        me.SetInt("unrelated", 1);
        // The joined value must become the new base. With 4, 7, 5 the file holds 8; had the base
        // stayed 4, this save would add 8 - 4 again and give 12.
        Assert.True(me.Save());
        Assert.Equal(expected, SettingsStore.Open(dir).GetInt("k"));
    }

    [Fact]
    public void SetRule_APrefixRule_CoversItsKeys_AndAKeysOwnRuleWins()
    {
        var store = SettingsStore.InMemory();
        store.SetRule("best.*", MergeRule.Lowest);
        store.SetRule("best.total", MergeRule.Adds);
        // The star stands for what follows "best.", dot included, so bestX is not covered and gets
        // Latest, the rule of keys without one.
        Assert.Equal(MergeRule.Lowest, store.RuleOf("best.3"));
        Assert.Equal(MergeRule.Adds, store.RuleOf("best.total"));
        Assert.Equal(MergeRule.Latest, store.RuleOf("bestX"));
    }

    [Fact]
    public void Save_FolderLockHeldByAnotherGame_WaitsItsBound_ThenFailsAndSaysSo_WithoutWriting()
    {
        File.WriteAllText(FilePath, "{\"level\": 5}");
        var log = new Log();
        var store = SettingsStore.Open(dir, log);
        // Shortened so that the failing save gives up quickly.
        store.LockWait = TimeSpan.FromMilliseconds(50);
        string? told = null;
        store.SaveFailed += reason => told = reason;
        store.SetInt("level", 6);
        // FileShare.None on the lock file's name keeps the store from taking the lock for as long
        // as this block lasts.
        using (new FileStream(FilePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.False(store.Save());
            Assert.Contains("held the settings folder's lock", told);
            Assert.Equal("{\"level\": 5}", File.ReadAllText(FilePath));
            Assert.True(store.HasUnsavedChanges);
        }
        // The failed save kept its change pending, so once the lock is free a plain retry writes
        // it.
        Assert.True(store.Save());
        Assert.Equal(6, SettingsStore.Open(dir).GetInt("level"));
    }

    [Fact]
    public void Save_FileTurnedUnreadable_FailsAndKeepsTheChanges_LeavingTheFileAlone()
    {
        File.WriteAllText(FilePath, "{\"level\": 5}");
        var store = SettingsStore.Open(dir);
        store.SetInt("rateUs", 2);
        // Permission goes only after the open, so it is the save that fails: it cannot join with a
        // file it cannot read, and must not replace it blindly.
        AsAnotherUser.Unreadable(FilePath);
        Assert.False(AsAnotherUser.Run(store.Save));
        Assert.Contains("permission denied", store.LastSaveError);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("{\"level\": 5}", File.ReadAllText(FilePath));
        Assert.Empty(Aside());
    }

    [Fact]
    public void Save_FileGoneBadMeanwhile_KeepsWhatTheStoreLastRead()
    {
        File.WriteAllText(FilePath, "{\"level\": 5, \"rateUs\": 1}");
        var store = SettingsStore.Open(dir);
        // Cut off in the middle of a name, the file no longer holds level. The save has to take 5
        // from what the store read at the start, and put the broken text aside.
        File.WriteAllText(FilePath, "{\"lev");
        store.SetInt("rateUs", 2);
        Assert.True(store.Save());
        var now = SettingsStore.Open(dir);
        Assert.Equal(5, now.GetInt("level"));
        Assert.Equal(2, now.GetInt("rateUs"));
        Assert.Equal("{\"lev", File.ReadAllText(Assert.Single(Aside())));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Save_SettingsFileIsALink_WritesThroughItToItsTarget(bool relative)
    {
        var elsewhere = Path.Combine(dir, "synced");
        Directory.CreateDirectory(elsewhere);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var target = Path.Combine(elsewhere, "mine.json");
        File.WriteAllText(target, "{\"level\": 5}");
        var link = Path.Combine(data, SettingsStore.FileName);
        // A relative link counts from the folder holding the link, not from the process's current
        // one, so data/../synced/mine.json must be found.
        File.CreateSymbolicLink(link, relative ? Path.Combine("..", "synced", "mine.json") : target);

        var store = SettingsStore.Open(data);
        Assert.Equal(5, store.GetInt("level"));
        store.SetInt("level", 6);
        Assert.True(store.Save());

        // Renaming a new file over the link would turn it into a plain file and leave the target
        // stale, so both the link and the target's text are checked.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(6, SettingsStore.Open(data).GetInt("level"));
        Assert.Contains("\"level\": 6", File.ReadAllText(target));
        // A temporary file used for the save must not stay behind beside the target.
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp*"));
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
        // With the lock free no save can be in progress, so both this file and the numbered one
        // from above are leftovers. They go without a log line, and the settings file is still
        // read as 5.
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
            // One byte above the limit is enough, and SetLength gets there without the test
            // writing any content.
            case "huge": using (var fs = File.Create(FilePath)) fs.SetLength(SettingsStore.MaxFileBytes + 1); break;
            case "data dir is a file": data = Path.Combine(dir, "plain"); File.WriteAllText(data, "x"); break;
        }
        // Run on another thread, so that an Open that hangs fails the test instead of hanging it
        // too.
        var open = Task.Run(() => SettingsStore.Open(data));
        // WhenAny hands back the task that finished first and does not rethrow its exception,
        // which is therefore taken from the task afterwards.
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))));   // it did not block
        var e = Assert.IsType<SettingsStoreException>(open.Exception?.InnerException);
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe in the file system. The function returns
    /// 0 on success, and the mode 0x1b6 is octal 0666, read and write for all.
    /// </summary>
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
        // The delete would throw on a missing folder, so this also shows that Open created it. The
        // plain file put in its place then keeps the save from making it again.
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
        // With the obstacle gone, the same store recreates the folder, writes the pending change
        // and clears its last error.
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
        // Save reports success although there is no file, so callers need no special case for such
        // a store; a null FilePath tells it apart.
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
        Assert.Equal(2, store.GetInt("Level"));
    }

    /// <summary>
    /// An override is taken as it stands, without the game's name, while the name is appended to
    /// the XDG folder and to .local/share under home. A relative XDG path is passed over in favour
    /// of home.
    /// </summary>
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

    /// <summary>
    /// Unlike a relative XDG path, a relative override is honoured and resolved against the current
    /// directory.
    /// </summary>
    [Fact]
    public void DataDirectory_RelativeOverride_IsMadeAbsolute() =>
        Assert.Equal(Path.GetFullPath("saves"), SettingsStore.DataDirectory("TruckGame", "saves", null, "/home/p"));
}
