using System.Diagnostics;
using Engine;

namespace Desktop.Host;

/// <summary>Opens a checked web address in the system browser. The address goes to the opener as one
/// argument, never through a shell, so nothing in it can run as a command.</summary>
public static class BrowserLauncher
{
    public static bool Open(string url, Log log)
    {
        if (WebAddress.Normalise(url, out var problem) is not string address)
        {
            log.Warning($"Browser: not opening '{url}': {problem}.");
            return false;
        }
        url = address;
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        try
        {
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Browser: cannot start {opener} for '{url}': {e.Message}");
            return false;
        }
    }
}
