namespace Engine;

public enum RuntimePlatform { Desktop, Android }

/// <summary>What the host program offers the game: the platform it says it runs on, a frame-rate
/// cap, opening a web address, and quitting. The window sets the handlers; tests record them.</summary>
public sealed class AppServices
{
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>The program's version as its player is told it; empty when the host gives none.</summary>
    public string Version { get; set; } = "";

    /// <summary>Frames per second the window aims for; 0 or less means uncapped.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }

    /// <summary>Whether the window has the keyboard focus (always, without a window).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>The size in pixels of the screen the window is on; zero when there is none.</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; }

    /// <summary>Opens an address in the browser; the host decides what it accepts.</summary>
    public Action<string>? UrlHandler { get; set; }
    public List<string> OpenedUrls { get; } = new();

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        UrlHandler?.Invoke(url);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Why the run cannot go on (the physics engine failed...); null while all is well.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>Ends the run as a failure: the host quits and reports <paramref name="reason"/>.</summary>
    public void Fail(string reason)
    {
        FailureReason ??= reason;
        QuitRequested = true;
    }

    internal void Reset()
    {
        FailureReason = null;
        QuitRequested = false;
        OpenedUrls.Clear();
    }
}
