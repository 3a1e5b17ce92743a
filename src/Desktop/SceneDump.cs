using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Desktop;

/// <summary>
/// The --dump file: one JSON object describing the state at the end of a run, for tests that
/// drive the game from outside. Its form (documented in README.md):
/// <code>
/// { "index": 0, "name": "Menu",
///   "time": { "game": 2.5, "real": 2.5, "frames": 150 },
///   "objects": [ { "name": "Play", "path": "Canvas/Play", "tags": ["Untagged"], "active": true,
///                  "persistent": false, "position": [x, y, z], "text": "Play", "children": ["Label"] } ] }
/// </code>
/// Objects are listed depth first in scene order, the current scene's first, then the persistent
/// ones; inactive objects are listed too. "text" is there only for objects with a Text element.
/// </summary>
public static class SceneDump
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        // Shown texts may be Chinese; keep them readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(GameEngine engine, Stream stream)
    {
        // The texts as a view would show them now, also after a headless run.
        engine.Present();
        using var w = new Utf8JsonWriter(stream, Options);
        var scene = engine.Scenes.ActiveScene;
        w.WriteStartObject();
        w.WriteNumber("index", scene.BuildIndex);
        w.WriteString("name", scene.Name);
        w.WriteStartObject("time");
        Number(w, "game", engine.Time.Time);
        Number(w, "real", engine.Time.UnscaledTime);
        w.WriteNumber("frames", engine.Time.FrameCount);
        w.WriteEndObject();
        w.WriteStartArray("objects");
        foreach (var o in engine.AllObjects()) WriteObject(w, o);
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        stream.WriteByte((byte)'\n');
    }

    /// <summary>Why <paramref name="path"/> cannot take a dump, or null: only a regular file (or a
    /// symlink to one) is replaced, or a new file made; never a device, FIFO or directory.</summary>
    public static string? Problem(string path)
    {
        var kind = FileKind.Of(path);
        if (kind is not (FileKindOf.Missing or FileKindOf.Regular))
            return $"'{path}' is {FileKind.Describe(kind)}; expected a regular file or a new path";
        // A folder that takes no new file would only show at the end of the run.
        var probe = $"{Path.GetFullPath(path)}.probe-{Environment.ProcessId}";
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write beside '{path}': {e.Message}";
        }
    }

    /// <summary>Writes the dump to <paramref name="path"/> through a temporary file, so a reader never
    /// sees half of it. A symlink stays a symlink: its target is what is replaced.</summary>
    public static void WriteFile(GameEngine engine, string path)
    {
        if (Problem(path) is string problem) throw new IOException(problem);
        var full = Path.GetFullPath(path);
        if (new FileInfo(full).LinkTarget != null && File.ResolveLinkTarget(full, returnFinalTarget: true) is FileSystemInfo target) full = target.FullName;
        var tmp = $"{full}.tmp-{Environment.ProcessId}";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
                Write(engine, fs);
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static string ToJson(GameEngine engine)
    {
        using var ms = new MemoryStream();
        Write(engine, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("path", o.Transform.Path);
        w.WriteStartArray("tags");
        w.WriteStringValue(o.Tag);
        w.WriteEndArray();
        w.WriteBoolean("active", o.ActiveInHierarchy);
        w.WriteBoolean("persistent", o.IsPersistent);
        Vector3 p = o.Transform.Position;
        w.WriteStartArray("position");
        Value(w, p.X); Value(w, p.Y); Value(w, p.Z);
        w.WriteEndArray();
        var text = o.GetComponent<Text>();
        if (text != null) w.WriteString("text", text.text);
        w.WriteStartArray("children");
        foreach (var c in o.Transform.Children) w.WriteStringValue(c.GameObject.Name);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // JSON has no NaN or infinity; a broken position shows as null rather than failing the dump.
    private static void Value(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v); else w.WriteNullValue();
    }

    private static void Number(Utf8JsonWriter w, string name, double v)
    {
        // Times are sums of float deltas; six decimals keep them readable and still exact to a microsecond.
        if (double.IsFinite(v)) w.WriteNumber(name, Math.Round(v, 6)); else w.WriteNull(name);
    }
}
