namespace Desktop.Host;

public enum HostOverlayKind { Interstitial, Video, GameCentre }

/// <summary>A full-window page the host shows (an advertisement or the game centre): its kind and
/// its visible countdown. An interstitial's close control works once the countdown is over; a
/// rewarded video can be closed at any time, but only one watched to the end of its countdown earns
/// the reward; the game-centre page has no countdown. An interstitial shows a house advertisement:
/// <see cref="Promotion"/>, its picture at <see cref="PicturePath"/>.</summary>
public sealed class HostOverlay(HostOverlayKind kind, float countdown, HousePromotion? promotion = null, string? picturePath = null)
{
    public HostOverlayKind Kind { get; } = kind;
    public HousePromotion? Promotion { get; } = promotion;
    public string? PicturePath { get; } = picturePath;
    public float Countdown { get; internal set; } = countdown;
    public bool Finished => Countdown <= 0;
    public bool CanClose => Finished || Kind != HostOverlayKind.Interstitial;

    /// <summary>The countdown as the overlay shows it, in whole seconds rounded up.</summary>
    public int CountdownShown => (int)MathF.Ceiling(MathF.Max(0, Countdown));
}
