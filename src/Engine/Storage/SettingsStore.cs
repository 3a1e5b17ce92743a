using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The persistent key-value settings: integer entries (and a few strings for desktop options),
/// kept in memory, written to disk only by <see cref="Save"/>.
/// <para>A save writes a temporary file of its own beside the real one, flushes it to the disk and
/// renames it over the old file, so a kill at any moment leaves either the old or the new
/// contents, never a torn file. Another game may share the folder: a save holds the folder's lock
/// file, reads what is on disk again and writes that with only this store's own changes on top,
/// so it never puts back an entry another process has changed meanwhile; an entry marked with
/// <see cref="KeepHighest"/> (saved progress) never goes down in a save, one marked with
/// <see cref="KeepLowest"/> (a best time) never goes up.</para>
/// <para>Reading keeps every entry it can: a whole number written as 5.0 is 5, a text "5" reads
/// as 5 through <see cref="GetInt"/>; each entry it cannot use is logged by name and the file as it
/// was is copied aside. A file that is not JSON at all is moved aside and the game starts from
/// defaults. A folder or file the store could never use is refused when it opens.</para>
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Settings are a few hundred bytes; anything this large is not ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const string TempMark = ".tmp";
    private const string LockSuffix = ".lock";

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
    private readonly HashSet<string> highest = new(StringComparer.Ordinal);
    private readonly HashSet<string> lowest = new(StringComparer.Ordinal);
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
    /// or a settings path that is not a regular file of a sane size.</summary>
    public static SettingsStore Open(string directory, Log? log = null)
    {
        var store = new SettingsStore(Path.Combine(directory, FileName), log);
        store.CheckPlace(directory);
        store.Load();
        return store;
    }

    /// <summary>Marks <paramref name="key"/> as one that only rises: a save keeps the file's value
    /// when it is higher than this store's (a level unlocked by another game stays unlocked).</summary>
    public void KeepHighest(string key) => highest.Add(key);

    /// <summary>Marks <paramref name="key"/> as one that only falls: a save keeps the file's value
    /// when it is lower than this store's (a best time set by another game is not lost).</summary>
    public void KeepLowest(string key) => lowest.Add(key);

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
    /// next save) if the disk refused.</summary>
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
        var tmp = $"{FilePath}{TempMark}-{Environment.ProcessId}";
        try
        {
            Directory.CreateDirectory(dir);
            using var folderLock = TakeLock(TimeSpan.FromSeconds(3));
            if (folderLock != null) RemoveStaleTemps();
            Merge(ReadDisk());
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            SyncDirectory(dir);
            changes.Clear();
            clearAll = false;
            LastSaveError = null;
            SaveCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SettingsStoreException)
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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
        using (var folderLock = TakeLock(TimeSpan.Zero))
            if (folderLock != null) RemoveStaleTemps();
        var disk = ReadDisk();
        foreach (var (k, v) in disk)
        {
            if (v is int i) ints[k] = i;
            else strings[k] = (string)v;
        }
    }

    /// <summary>What the file holds now: every usable entry. Problems are logged; the file as it was
    /// is moved aside when nothing could be read, copied aside when some entries were dropped.</summary>
    private Dictionary<string, object> ReadDisk()
    {
        var path = FilePath!;
        var entries = new Dictionary<string, object>(StringComparer.Ordinal);
        var kind = FileKind.Of(path, out var length);
        if (kind == FileKindOf.Missing) return entries;
        if (kind != FileKindOf.Regular)
            throw new SettingsStoreException($"'{path}' is {FileKind.Describe(kind)}; expected a regular file");
        if (length > MaxFileBytes)
            throw new SettingsStoreException($"'{path}' is {length} bytes, more than the {MaxFileBytes} a settings file can be");

        string? problem = null;
        var dropped = new List<string>();
        try
        {
            var text = File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "top level is not an object";
            else
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (entries.ContainsKey(p.Name)) dropped.Add($"entry '{p.Name}' appears more than once; keeping the last");
                    if (Entry(p.Value) is object value) entries[p.Name] = value;
                    else
                    {
                        entries.Remove(p.Name);
                        dropped.Add($"entry '{p.Name}' is {Shown(p.Value)}, neither a 32-bit integer nor a text; dropped");
                    }
                }
        }
        catch (JsonException e) { problem = "not valid JSON: " + e.Message; }
        catch (DecoderFallbackException) { problem = "not valid JSON: not UTF-8 text"; }
        catch (FileNotFoundException) { return entries; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }

        if (problem != null)
        {
            var aside = AsideName(path);
            try { File.Move(path, aside); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not move it: " + e.Message + ")"; }
            log?.Error($"Settings: {path} is unreadable ({problem}); moved to {aside}, starting from defaults.");
            entries.Clear();
            return entries;
        }
        if (dropped.Count > 0)
        {
            foreach (var d in dropped) log?.Error($"Settings: {path}: {LogText.Escape(d)}.");
            var aside = AsideName(path);
            try { File.Copy(path, aside); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not copy it: " + e.Message + ")"; }
            log?.Error($"Settings: {path} as it was is kept at {aside}.");
        }
        return entries;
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

    private static string AsideName(string path)
    {
        var stamp = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        var aside = stamp;
        // An earlier copy moved aside in the same second is kept too.
        for (int n = 2; FileKind.Exists(aside); n++) aside = $"{stamp}-{n}";
        return aside;
    }

    // ---------------- writing ----------------

    private void Merge(Dictionary<string, object> disk)
    {
        if (clearAll) disk.Clear();
        foreach (var (k, v) in changes)
        {
            if (v is null) { disk.Remove(k); continue; }
            if (v is int mine && highest.Contains(k) && disk.TryGetValue(k, out var theirs) && AsInt(theirs) is int other && other > mine)
            {
                log?.Info($"Settings: '{k}' is {other} on disk, higher than this game's {mine}; keeping {other}.");
                continue;
            }
            if (v is int own && lowest.Contains(k) && disk.TryGetValue(k, out var stored) && AsInt(stored) is int lower && lower < own)
            {
                log?.Info($"Settings: '{k}' is {lower} on disk, lower than this game's {own}; keeping {lower}.");
                continue;
            }
            disk[k] = v;
        }
        ints.Clear();
        strings.Clear();
        foreach (var (k, v) in disk)
        {
            if (v is int i) ints[k] = i;
            else strings[k] = (string)v;
        }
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

    /// <summary>The folder's lock (an exclusive lock on the lock file, released by the system if the
    /// process dies), or null if it could not be had within <paramref name="wait"/>.</summary>
    private FileStream? TakeLock(TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (true)
        {
            try { return new FileStream(FilePath + LockSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (UnauthorizedAccessException) { return null; }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(5); }
            catch (IOException) { return null; }
        }
    }

    /// <summary>Temporary files left by games killed mid-save. Only called holding the lock: a game
    /// writes its temporary file only while it holds the lock, so none of these is in use.</summary>
    private void RemoveStaleTemps()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, FileName + TempMark + "*"))
                try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
