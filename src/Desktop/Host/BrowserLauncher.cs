using System.Diagnostics;
using Engine;

namespace Desktop.Host;

/// <summary>Opens a checked web address in the system browser. The address goes to the opener as one
/// argument, never through a shell, so nothing in it can run as a command.</summary>
public static class BrowserLauncher
{
    public static string DefaultOpener => OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>False when the address is refused or the opener cannot be started. An opener that
    /// starts and then exits with a failure is reported later through <paramref name="failedLater"/>,
    /// on another thread, with the line to log.</summary>
    public static bool Open(string url, Log log, Action<string>? failedLater = null, string? opener = null)
    {
        if (WebAddress.Normalise(url, out var problem) is not string address)
        {
            log.Warning($"Browser: not opening '{url}': {problem}.");
            return false;
        }
        url = address;
        opener ??= DefaultOpener;
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        var p = new Process { StartInfo = info, EnableRaisingEvents = true };
        try
        {
            p.Exited += (_, _) =>
            {
                // Windows' explorer exits with 1 even when it opened the page.
                if (p.ExitCode != 0 && !OperatingSystem.IsWindows()) failedLater?.Invoke($"Browser: {opener} could not open '{url}' (exit code {p.ExitCode})");
                p.Dispose();
            };
            if (p.Start()) return true;
            p.Dispose();
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            p.Dispose();
            log.Warning($"Browser: cannot start {opener} for '{url}': {e.Message}");
            return false;
        }
    }
}
