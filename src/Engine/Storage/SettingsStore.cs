using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The persistent key-value settings: integer entries (and a few strings for desktop options),
/// kept in memory, written to disk only by <see cref="Save"/>. A save writes a temporary file
/// beside the real one, flushes it to the disk and renames it over the old file, so a kill at any
/// moment leaves either the old or the new contents, never a torn file. A file that cannot be
/// read is moved aside (logged) and the game starts from defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Log? log;

    private SettingsStore(string? path, Log? log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The file it saves to; null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>How many times the store has written its file (tests).</summary>
    public int SaveCount { get; private set; }

    public static SettingsStore InMemory() => new(null, null);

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

    /// <summary>Opens the store kept in <paramref name="directory"/>, reading what is there.</summary>
    public static SettingsStore Open(string directory, Log? log = null)
    {
        var store = new SettingsStore(Path.Combine(directory, FileName), log);
        store.Load();
        return store;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        strings[key] = value;
    }

    public void DeleteKey(string key)
    {
        ints.Remove(key);
        strings.Remove(key);
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
    }

    public IReadOnlyDictionary<string, int> Ints => ints;

    /// <summary>Writes the entries to disk atomically. Returns false (and logs) if the disk refused.</summary>
    public bool Save()
    {
        if (FilePath is null) { SaveCount++; return true; }
        var dir = Path.GetDirectoryName(FilePath)!;
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            SyncDirectory(dir);
            SaveCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Settings: could not save {FilePath}: {e.Message}");
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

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

    private void Load()
    {
        var path = FilePath!;
        // A temp file left by a kill mid-save is an unfinished write: the real file is still whole.
        try { if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp"); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (!File.Exists(path)) return;
        string? problem = null;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "top level is not an object";
            else
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) ints[p.Name] = i;
                    else if (p.Value.ValueKind == JsonValueKind.String) strings[p.Name] = p.Value.GetString()!;
                    else { problem = $"entry '{p.Name}' is neither a 32-bit integer nor a string"; break; }
                }
        }
        catch (JsonException e) { problem = "not valid JSON: " + e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException) { problem = e.Message; }
        if (problem is null) return;
        ints.Clear();
        strings.Clear();
        var stamp = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        var aside = stamp;
        // An earlier copy moved aside in the same second is kept too.
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stamp}-{n}";
        try { File.Move(path, aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not move it: " + e.Message + ")"; }
        log?.Error($"Settings: {path} is unreadable ({problem}); moved to {aside}, starting from defaults.");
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
