namespace Desktop.Host;

public enum HostOverlayKind { Interstitial, Video }

/// <summary>A full-window advertisement the host shows: its kind, the seconds until its close control
/// works (the visible countdown), and whether it has been closed.</summary>
public sealed class HostOverlay(HostOverlayKind kind, float countdown)
{
    public HostOverlayKind Kind { get; } = kind;
    public float Countdown { get; internal set; } = countdown;
    public bool CanClose => Countdown <= 0;

    /// <summary>The countdown as the overlay shows it, in whole seconds rounded up.</summary>
    public int CountdownShown => (int)MathF.Ceiling(MathF.Max(0, Countdown));
}
