using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Desktop.Tests.Playthrough;

/// <summary>
/// One headless run of the player program in a process of its own (its own command line, data
/// folder and exit code), read back through its --dump file.
/// </summary>
public sealed class PlayerRun
{
    private readonly Dictionary<string, JsonElement> byPath = new();

    private PlayerRun(int exitCode, string output, JsonDocument? dump)
    {
        ExitCode = exitCode;
        Output = output;
        if (dump is null) return;
        GameTime = dump.RootElement.GetProperty("time").GetProperty("game").GetDouble();
        foreach (var o in dump.RootElement.GetProperty("objects").EnumerateArray())
            byPath[o.GetProperty("path").GetString()!] = o;
    }

    public int ExitCode { get; }
    public string Output { get; }
    public double GameTime { get; }
    public IReadOnlyCollection<string> Paths => byPath.Keys;

    public bool Active(string path) => byPath.TryGetValue(path, out var o) && o.GetProperty("active").GetBoolean();

    public Vector3 Position(string path)
    {
        var p = byPath[path].GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }

    public string? Text(string path) => byPath.TryGetValue(path, out var o) && o.TryGetProperty("text", out var t) ? t.GetString() : null;

    /// <summary>The first path ending in <paramref name="suffix"/> (vehicles sit under their spawn point).</summary>
    public string Find(string suffix) => byPath.Keys.FirstOrDefault(p => p.EndsWith(suffix, StringComparison.Ordinal))
                                         ?? throw new KeyNotFoundException($"no object at a path ending in '{suffix}'");

    /// <summary>Seconds left on the level's countdown display.</summary>
    public int TimeLeft()
    {
        var parts = (Text("Canvas/HUD/Timer/Timer_txt") ?? "00:00").Split(':');
        return int.Parse(parts[0], CultureInfo.InvariantCulture) * 60 + int.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    /// <summary>Seconds the autodrive took from the start to the win, as it logs them; null when it did not win.</summary>
    public double? FinishTime()
    {
        var m = System.Text.RegularExpressions.Regex.Match(Output, @"Autodrive: level \d+ finished after ([0-9.]+) s");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>Plays <paramref name="level"/> headless for <paramref name="seconds"/>, with the autodrive (on the keys when
    /// <paramref name="onKeys"/>) or with <paramref name="script"/>.</summary>
    public static async Task<PlayerRun> PlayAsync(string dir, int level, double seconds, string? script = null, bool onKeys = false)
    {
        string tag = $"level{level}-{Guid.NewGuid():N}";
        string dump = Path.Combine(dir, tag + ".json");
        var args = new List<string> { "--headless", "--scene", "3", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--dump", dump, "--data-dir", Path.Combine(dir, tag) };
        if (script is null)
        {
            args.Add("--autodrive");
            if (onKeys) args.Add("keys");
        }
        else
        {
            string file = Path.Combine(dir, tag + ".txt");
            await File.WriteAllTextAsync(file, script);
            args.AddRange(["--script", file]);
        }
        return await RunAsync(args, dump);
    }

    /// <summary>Runs the player headless with <paramref name="args"/> (which write their --dump to <paramref name="dump"/>).</summary>
    public static async Task<PlayerRun> RunAsync(IEnumerable<string> args, string dump)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, PlayerProcess.PlayerDll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        string output = await stdout + await stderr;
        return new PlayerRun(p.ExitCode, output, File.Exists(dump) ? JsonDocument.Parse(await File.ReadAllTextAsync(dump)) : null);
    }
}
