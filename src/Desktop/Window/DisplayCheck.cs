using System.Text.RegularExpressions;

namespace Desktop;

/// <summary>
/// Whether a window can open. raylib's window init crashes the process (no exception) when
/// DISPLAY is unset or names a dead local server, so this is asked first.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display looks usable, else one line saying why not.</summary>
    public static string? Problem(string? display)
    {
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set; run with --headless, or under an X server such as Xvfb";
        var m = LocalDisplay().Match(display);
        // A remote display (host:N) cannot be checked cheaply; let the window try.
        if (m.Success && !File.Exists($"/tmp/.X11-unix/X{m.Groups[1].Value}"))
            return $"no display: no X server is listening at DISPLAY={display} (no /tmp/.X11-unix/X{m.Groups[1].Value})";
        return null;
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
