namespace Desktop.Host;

public enum HostOverlayKind { Interstitial, Video }

/// <summary>A full-window advertisement the host shows: its kind and its visible countdown. An
/// interstitial's close control works once the countdown is over; a rewarded video can be closed
/// at any time, but only one watched to the end of its countdown earns the reward.</summary>
public sealed class HostOverlay(HostOverlayKind kind, float countdown)
{
    public HostOverlayKind Kind { get; } = kind;
    public float Countdown { get; internal set; } = countdown;
    public bool Finished => Countdown <= 0;
    public bool CanClose => Finished || Kind == HostOverlayKind.Video;

    /// <summary>The countdown as the overlay shows it, in whole seconds rounded up.</summary>
    public int CountdownShown => (int)MathF.Ceiling(MathF.Max(0, Countdown));
}
