using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The persistent key-value settings: integer entries (and a few strings for desktop options),
/// kept in memory, written to disk only by <see cref="Save"/>.
/// <para>A save writes a temporary file of its own beside the real one, flushes it to the disk and
/// renames it over the old file, so a kill at any moment leaves either the old or the new
/// contents, never a torn file. A settings file that is a symbolic link is written through the
/// link: its target is replaced, the link stays. Another game may share the folder: a save holds
/// the folder's lock file (waiting up to <see cref="LockWait"/>, else it fails and says so), reads
/// what is on disk again and writes that with only this store's own changes on top, each joined by
/// the key's <see cref="MergeRule"/>: the unlocked level never goes down, a start counter adds
/// what each game counted.</para>
/// <para>Reading keeps every entry it can: a whole number written as 5.0 is 5, a text "5" reads
/// as 5 through <see cref="GetInt"/>; an entry given twice keeps what its rule keeps (the highest
/// of a value that only rises, else the first). Each entry it cannot use is named in one log line
/// and the file as it was is copied aside. A file that is not JSON at all is moved aside and the
/// game starts from defaults. At most <see cref="MaxAsideCopies"/> aside copies are kept, the
/// newest; a bad file already kept aside unchanged is not copied again. A file the store may not
/// read (permission denied, a read error) is never taken for a bad one: opening the store fails,
/// a save fails and keeps its changes. A folder or file the store could never use is refused
/// when it opens.</para>
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Settings are a few hundred bytes; anything this large is not ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>How many copies of bad settings files are kept beside the file: the newest ones.</summary>
    public const int MaxAsideCopies = 3;

    private const string TempMark = ".tmp";
    private const string LockSuffix = ".lock";
    private const string AsideMark = ".corrupt-";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // The same leniency as the scene files: people edit this file by hand.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    // What this store changed since it last read or wrote the file: the value to write, null for removed.
    private readonly Dictionary<string, object?> changes = new(StringComparer.Ordinal);
    // The file's entries as this store last read or wrote them: what an adding counter's change is measured from.
    private Dictionary<string, object> baseline = new(StringComparer.Ordinal);
    // Every usable value of each entry the last read found more than once, in file order.
    private Dictionary<string, List<object>> duplicates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MergeRule> rules = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, MergeRule Rule)> prefixRules = [];
    private readonly HashSet<string> badTexts = new(StringComparer.Ordinal);
    private readonly Log? log;
    private bool clearAll;

    private SettingsStore(string? path, Log? log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The file it saves to; null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>How long a save waits for another game to let go of the folder's lock before it fails.</summary>
    public TimeSpan LockWait { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How many times the store has written its file (tests).</summary>
    public int SaveCount { get; private set; }

    /// <summary>How many saves failed.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>Why the last save failed; null once a save succeeds.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>Whether the store holds changes the file does not have yet.</summary>
    public bool HasUnsavedChanges => clearAll || changes.Count > 0;

    /// <summary>Raised with the key when this process sets or removes an entry to a new value, so what
    /// follows a setting (the window, the sound) can apply it at once.</summary>
    public event Action<string>? Changed;

    /// <summary>Raised with the reason when a save fails, so the game can tell the player.</summary>
    public event Action<string>? SaveFailed;

    public static SettingsStore InMemory() => new(null, null);

    /// <summary>A store in memory whose problems (an entry of the wrong kind) go to <paramref name="log"/>.</summary>
    public static SettingsStore InMemory(Log? log) => new(null, log);

    /// <summary>The data folder: the given one, else $XDG_DATA_HOME/&lt;app&gt;, else ~/.local/share/&lt;app&gt;.</summary>
    public static string DataDirectory(string appName, string? overrideDir = null) =>
        DataDirectory(appName, overrideDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DataDirectory(string appName, string? overrideDir, string? xdgDataHome, string home)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);
        // XDG asks for an absolute path; a relative one is ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, appName);
        return Path.Combine(home, ".local", "share", appName);
    }

    /// <summary>Opens the store kept in <paramref name="directory"/>, reading what is there. Throws
    /// <see cref="SettingsStoreException"/> (one line) for a folder that cannot be made or written,
    /// a settings path that is not a regular file of a sane size, or a file it may not read.</summary>
    public static SettingsStore Open(string directory, Log? log = null)
    {
        var store = new SettingsStore(Path.Combine(directory, FileName), log);
        store.CheckPlace(directory);
        store.Load();
        return store;
    }

    /// <summary>Sets how <paramref name="key"/> joins another game's value and which of two values
    /// in one file it keeps. A key ending in '*' sets the rule of every key that starts with the
    /// rest ("best.*"); a rule of its own beats a prefix, a longer prefix a shorter one.</summary>
    public void SetRule(string key, MergeRule rule)
    {
        if (key.EndsWith('*'))
        {
            var prefix = key[..^1];
            prefixRules.RemoveAll(p => p.Prefix == prefix);
            prefixRules.Add((prefix, rule));
        }
        else rules[key] = rule;
        // The file was read before anyone could say what its entries are: settle its doubles now.
        foreach (var (k, values) in duplicates)
        {
            if (changes.ContainsKey(k) || !Matches(key, k)) continue;
            var value = Resolve(RuleOf(k), values);
            Put(k, value);
            baseline[k] = value;
        }
    }

    /// <summary>Marks <paramref name="key"/> as one that only rises: a save keeps the file's value
    /// when it is higher than this store's (a level unlocked by another game stays unlocked).</summary>
    public void KeepHighest(string key) => SetRule(key, MergeRule.Highest);

    /// <summary>Marks <paramref name="key"/> as one that only falls (a best time): a save keeps the
    /// file's value when it is lower than this store's.</summary>
    public void KeepLowest(string key) => SetRule(key, MergeRule.Lowest);

    /// <summary>The rule <paramref name="key"/> merges by.</summary>
    public MergeRule RuleOf(string key)
    {
        if (rules.TryGetValue(key, out var rule)) return rule;
        int best = -1;
        foreach (var (prefix, r) in prefixRules)
            if (prefix.Length > best && key.StartsWith(prefix, StringComparison.Ordinal)) (best, rule) = (prefix.Length, r);
        return best < 0 ? MergeRule.Latest : rule;
    }

    private static bool Matches(string pattern, string key) =>
        pattern.EndsWith('*') ? key.StartsWith(pattern[..^1], StringComparison.Ordinal) : pattern == key;

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>An integer entry; a text entry that spells an integer counts as that integer, any
    /// other text is logged once and gives the default.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (ints.TryGetValue(key, out var v)) return v;
        if (!strings.TryGetValue(key, out var s)) return defaultValue;
        if (int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v)) return v;
        if (badTexts.Add(key))
            log?.Error($"Settings: entry '{key}' is the text \"{LogText.Escape(s)}\", not an integer; using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out var old) && old == value) return;
        strings.Remove(key);
        ints[key] = value;
        changes[key] = value;
        Changed?.Invoke(key);
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        if (strings.TryGetValue(key, out var old) && old == value) return;
        ints.Remove(key);
        strings[key] = value;
        changes[key] = value;
        Changed?.Invoke(key);
    }

    public void DeleteKey(string key)
    {
        bool had = ints.Remove(key) | strings.Remove(key);
        changes[key] = null;
        if (had) Changed?.Invoke(key);
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        changes.Clear();
        clearAll = true;
    }

    public IReadOnlyDictionary<string, int> Ints => ints;

    /// <summary>Writes the entries to disk atomically, merged with what another process saved
    /// meanwhile. Returns false (logs, raises <see cref="SaveFailed"/>, keeps the changes for the
    /// next save) if the disk refused, the file could not be read or the folder stayed locked.</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            changes.Clear();
            clearAll = false;
            SaveCount++;
            return true;
        }
        var dir = Path.GetDirectoryName(FilePath)!;
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(dir);
            using var folderLock = TakeLock(LockWait, out var lockProblem) ?? throw new IOException(lockProblem);
            var target = WritePath();
            tmp = $"{target}{TempMark}-{Environment.ProcessId}";
            RemoveStaleTemps(target);
            // A file gone bad meanwhile was moved aside: what this store last knew of it is the base.
            Merge(ReadDisk()?.Entries ?? new Dictionary<string, object>(baseline, StringComparer.Ordinal));
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, target, overwrite: true);
            SyncDirectory(Path.GetDirectoryName(target)!);
            changes.Clear();
            clearAll = false;
            LastSaveError = null;
            SaveCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SettingsStoreException)
        {
            if (tmp != null) try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            FailedSaves++;
            LastSaveError = e.Message;
            log?.Error($"Settings: could not save {FilePath}: {e.Message}");
            SaveFailed?.Invoke(e.Message);
            return false;
        }
    }

    // ---------------- reading ----------------

    private void CheckPlace(string directory)
    {
        var kind = FileKind.Of(directory);
        if (kind == FileKindOf.Missing)
        {
            try { Directory.CreateDirectory(directory); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SettingsStoreException($"settings: cannot make the data directory '{directory}': {e.Message}");
            }
        }
        else if (kind != FileKindOf.Directory)
            throw new SettingsStoreException($"settings: the data directory '{directory}' is {FileKind.Describe(kind)}, not a directory");

        var fileKind = FileKind.Of(FilePath!, out var length);
        if (fileKind is FileKindOf.Directory or FileKindOf.Other)
            throw new SettingsStoreException($"settings: '{FilePath}' is {FileKind.Describe(fileKind)}; expected a regular file or nothing");
        if (fileKind == FileKindOf.Regular && length > MaxFileBytes)
            throw new SettingsStoreException($"settings: '{FilePath}' is {length} bytes, more than the {MaxFileBytes} a settings file can be");

        // Only a file made and removed again proves the folder takes new files.
        var probe = $"{FilePath}.probe-{Environment.ProcessId}";
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write)) { }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsStoreException($"settings: the data directory '{directory}' is not writable: {e.Message}");
        }
    }

    private void Load()
    {
        using (var folderLock = TakeLock(TimeSpan.Zero, out _))
            if (folderLock != null) RemoveStaleTemps(WritePath());
        var read = ReadDisk();
        Adopt(read?.Entries ?? new Dictionary<string, object>(StringComparer.Ordinal));
        duplicates = read?.Duplicates ?? new Dictionary<string, List<object>>(StringComparer.Ordinal);
    }

    private sealed record DiskRead(Dictionary<string, object> Entries, Dictionary<string, List<object>> Duplicates);

    /// <summary>What the file holds now: every usable entry, an entry given twice settled by its
    /// rule. A file with bad entries is copied aside and named in one log line; one that is no
    /// settings at all is moved aside and gives null. A file that cannot be read is a
    /// <see cref="SettingsStoreException"/>: it may hold progress, so nothing is done to it.</summary>
    private DiskRead? ReadDisk()
    {
        var path = FilePath!;
        var all = new Dictionary<string, List<object>>(StringComparer.Ordinal);
        var empty = new DiskRead(new Dictionary<string, object>(StringComparer.Ordinal), new Dictionary<string, List<object>>(StringComparer.Ordinal));
        var kind = FileKind.Of(path, out var length);
        if (kind == FileKindOf.Missing) return empty;
        if (kind != FileKindOf.Regular)
            throw new SettingsStoreException($"settings: '{path}' is {FileKind.Describe(kind)}; expected a regular file");
        if (length > MaxFileBytes)
            throw new SettingsStoreException($"settings: '{path}' is {length} bytes, more than the {MaxFileBytes} a settings file can be");

        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return empty; }
        catch (UnauthorizedAccessException) { throw new SettingsStoreException($"settings: cannot read '{path}': permission denied"); }
        catch (IOException e) { throw new SettingsStoreException($"settings: cannot read '{path}': {e.Message}"); }

        string? problem = null;
        var notes = new List<string>();
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "top level is not an object";
            else
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (Entry(p.Value) is object value)
                    {
                        if (!all.TryGetValue(p.Name, out var values)) all[p.Name] = values = [];
                        values.Add(value);
                    }
                    else notes.Add($"entry '{p.Name}' is {Shown(p.Value)}, neither a 32-bit integer nor a text; dropped");
                }
        }
        catch (JsonException e) { problem = "not valid JSON: " + e.Message; }
        catch (DecoderFallbackException) { problem = "not valid JSON: not UTF-8 text"; }

        if (problem != null)
        {
            var aside = KeepAside(path, bytes, move: true);
            log?.Error($"Settings: {path} is unreadable ({problem}); {aside}, starting from defaults.");
            return null;
        }

        var read = new DiskRead(new Dictionary<string, object>(StringComparer.Ordinal), new Dictionary<string, List<object>>(StringComparer.Ordinal));
        foreach (var (k, values) in all)
        {
            read.Entries[k] = Resolve(RuleOf(k), values);
            if (values.Count == 1) continue;
            read.Duplicates[k] = values;
            notes.Add($"entry '{k}' is given {values.Count} times ({string.Join(", ", values.Select(ShownValue))}); "
                + "a value that only rises keeps the highest, another the first");
        }
        if (notes.Count > 0)
        {
            var aside = KeepAside(path, bytes, move: false);
            log?.Error($"Settings: {path}: {LogText.Escape(string.Join("; ", notes))}; {aside}.");
        }
        return read;
    }

    private static object Resolve(MergeRule rule, List<object> values)
    {
        if (values.Count == 1 || rule is not (MergeRule.Highest or MergeRule.Lowest)) return values[0];
        object kept = values[0];
        foreach (var v in values)
        {
            if (AsInt(v) is not int n) continue;
            if (AsInt(kept) is not int k || (rule == MergeRule.Highest ? n > k : n < k)) kept = v;
        }
        return kept;
    }

    private static object? Entry(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        if (v.ValueKind != JsonValueKind.Number) return null;
        if (v.TryGetInt32(out var i)) return i;
        // 5.0 is the number 5; 1.5 and 1e20 are no integer the game could have saved.
        if (v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return null;
    }

    private static string Shown(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        _ => "an object",
    };

    private static string ShownValue(object v) => v is int i ? i.ToString(CultureInfo.InvariantCulture) : $"\"{v}\"";

    // ---------------- aside copies ----------------

    /// <summary>Keeps the bad file's bytes beside it (moved, or copied when the file is still read
    /// or is a link, whose target a save writes through). A copy with the same bytes already there
    /// is enough; only the newest <see cref="MaxAsideCopies"/> are kept. Says where, for the log.</summary>
    private string KeepAside(string path, byte[] bytes, bool move)
    {
        var copies = AsideCopies(path);
        if (move && FileKind.IsLink(path)) move = false;
        foreach (var copy in copies)
        {
            if (!SameBytes(copy, bytes)) continue;
            if (move) try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return $"the same file is already kept at {copy}";
        }
        var aside = AsideName(path);
        try
        {
            if (move) File.Move(path, aside);
            else File.Copy(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"(could not {(move ? "move" : "copy")} it aside: {e.Message})";
        }
        foreach (var old in copies.Take(Math.Max(0, copies.Count + 1 - MaxAsideCopies)))
            try { File.Delete(old); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return move ? $"moved to {aside}" : $"the file as it was is kept at {aside}";
    }

    /// <summary>The aside copies of <paramref name="path"/> this store made, oldest first.</summary>
    private static List<string> AsideCopies(string path)
    {
        var found = new List<(string Stamp, int N, string File)>();
        try
        {
            var name = Path.GetFileName(path) + AsideMark;
            foreach (var f in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, name + "*"))
            {
                var rest = Path.GetFileName(f)[name.Length..];
                // yyyyMMdd-HHmmss, then -2, -3... for more in the same second.
                if (rest.Length < 15) continue;
                int n = 1;
                if (rest.Length > 15 && !(rest[15] == '-' && int.TryParse(rest[16..], NumberStyles.None, CultureInfo.InvariantCulture, out n))) continue;
                found.Add((rest[..15], n, f));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return found.OrderBy(c => c.Stamp, StringComparer.Ordinal).ThenBy(c => c.N).Select(c => c.File).ToList();
    }

    private static bool SameBytes(string file, byte[] bytes)
    {
        try
        {
            if (FileKind.Of(file, out var length) != FileKindOf.Regular || length != bytes.Length) return false;
            return File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string AsideName(string path)
    {
        var stamp = $"{path}{AsideMark}{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        var aside = stamp;
        // An earlier copy moved aside in the same second is kept too.
        for (int n = 2; FileKind.Exists(aside); n++) aside = $"{stamp}-{n}";
        return aside;
    }

    // ---------------- writing ----------------

    /// <summary>Puts this store's changes on top of the file's entries, each by its key's rule, and
    /// takes the result as what the store and the file now hold.</summary>
    private void Merge(Dictionary<string, object> disk)
    {
        if (clearAll) disk.Clear();
        foreach (var (k, v) in changes)
        {
            if (v is null) { disk.Remove(k); continue; }
            var rule = clearAll ? MergeRule.Latest : RuleOf(k);
            int? other = disk.TryGetValue(k, out var theirs) ? AsInt(theirs) : null;
            if (v is int mine && rule != MergeRule.Latest)
            {
                if (rule == MergeRule.Adds)
                {
                    // What this game counted since it last saw the file, on top of what the file has now.
                    long counted = (long)mine - (baseline.TryGetValue(k, out var was) && AsInt(was) is int b ? b : 0);
                    if (theirs is null || other is int)
                    {
                        disk[k] = (int)Math.Clamp((other ?? 0) + counted, int.MinValue, int.MaxValue);
                        continue;
                    }
                }
                else if (other is int o && (rule == MergeRule.Highest ? o > mine : o < mine))
                {
                    log?.Info($"Settings: '{k}' is {o} on disk, {(rule == MergeRule.Highest ? "higher" : "lower")} than this game's {mine}; keeping {o}.");
                    continue;
                }
            }
            disk[k] = v;
        }
        Adopt(disk);
        duplicates.Clear();
    }

    private void Adopt(Dictionary<string, object> entries)
    {
        ints.Clear();
        strings.Clear();
        foreach (var (k, v) in entries) Put(k, v);
        baseline = new Dictionary<string, object>(entries, StringComparer.Ordinal);
    }

    private void Put(string key, object value)
    {
        if (value is int i) { ints[key] = i; strings.Remove(key); }
        else { strings[key] = (string)value; ints.Remove(key); }
    }

    private static int? AsInt(object v) =>
        v is int i ? i : int.TryParse((string)v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>The file a save replaces: the settings file, or the final target of a link there.</summary>
    private string WritePath()
    {
        var path = FilePath!;
        try
        {
            if (!FileKind.IsLink(path)) return path;
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return path; }
    }

    /// <summary>The folder's lock (an exclusive lock on the lock file, released by the system if the
    /// process dies), or null with the reason if it could not be had within <paramref name="wait"/>.</summary>
    private FileStream? TakeLock(TimeSpan wait, out string problem)
    {
        var until = DateTime.UtcNow + wait;
        problem = "";
        while (true)
        {
            try { return new FileStream(FilePath + LockSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (UnauthorizedAccessException)
            {
                problem = $"cannot open the settings folder's lock file '{FilePath}{LockSuffix}': permission denied";
                return null;
            }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(5); }
            catch (IOException e)
            {
                problem = $"another game has held the settings folder's lock for {wait.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s ({e.Message})";
                return null;
            }
        }
    }

    /// <summary>Temporary files left by games killed mid-save. Only called holding the lock: a game
    /// writes its temporary file only while it holds the lock, so none of these is in use.</summary>
    private void RemoveStaleTemps(string target)
    {
        foreach (var file in new[] { FilePath!, target }.Distinct(StringComparer.Ordinal))
        {
            try
            {
                foreach (var f in Directory.EnumerateFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + TempMark + "*"))
                    try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void SyncDirectory(string dir)
    {
        // The rename is only durable once the directory entry is on disk too.
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = Posix.open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            // Best effort: a directory that cannot be synced leaves the rename to the kernel's own flush.
            _ = Posix.fsync(fd);
            _ = Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the file itself is already flushed, only the rename's durability waits for the kernel.
        }
    }

    private static class Posix
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPStr)] string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
