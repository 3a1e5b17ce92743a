namespace Desktop.Host;

public enum HostOverlayKind { Interstitial, Video, GameCentre }

/// <summary>A full-window page the host shows (an advertisement or the game centre): its kind and
/// its visible countdown. An interstitial's close control works once the countdown is over; a
/// rewarded video can be closed at any time, but only one watched to the end of its countdown earns
/// the reward; the game-centre page has no countdown. An interstitial shows a house advertisement:
/// <see cref="Promotion"/>, its picture at <see cref="PicturePath"/>. A click on it needs a press and its release, the
/// press begun after the overlay's first <see cref="PressDelay"/> seconds; a key or pad button that closes it counts from then too.</summary>
public sealed class HostOverlay(HostOverlayKind kind, float countdown, HousePromotion? promotion = null, string? picturePath = null)
{
    public HostOverlayKind Kind { get; } = kind;
    public HousePromotion? Promotion { get; } = promotion;
    public string? PicturePath { get; } = picturePath;
    /// <summary>A press in the overlay's first half second was meant for the screen it covered
    /// (a pointer on its way to Retry, the Enter that asked for the video): it is ignored, as is its release.</summary>
    public const float PressDelay = 0.5f;

    private readonly float fullCountdown = countdown;
    public float Countdown { get; internal set; } = countdown;

    /// <summary>Shown again from its start: the host keeps its pages and shows each anew.</summary>
    internal HostOverlay Restarted()
    {
        Countdown = fullCountdown;
        Age = 0;
        PressedAt = null;
        return this;
    }

    /// <summary>Real seconds the overlay has been shown.</summary>
    public float Age { get; internal set; }

    /// <summary>Where the press that may become a click began (window pixels); null while no press
    /// counts: none, or one that began before the overlay took presses.</summary>
    internal System.Numerics.Vector2? PressedAt { get; set; }

    // The ages of whole frames add up to the delay give or take a rounding: the frame that reaches it counts.
    public bool TakesPresses => Age >= PressDelay - 1e-4f;
    public bool Finished => Countdown <= 0;
    public bool CanClose => Finished || Kind != HostOverlayKind.Interstitial;

    /// <summary>The countdown as the overlay shows it, in whole seconds rounded up.</summary>
    public int CountdownShown => (int)MathF.Ceiling(MathF.Max(0, Countdown));
}
