namespace Desktop.Host;

/// <summary>Every text the simulated host draws over the game, in one place.</summary>
public static class HostTexts
{
    public const string Banner = "Advertisement (simulated host banner)";
    public const string InterstitialTitle = "Advertisement";
    public const string VideoTitle = "Rewarded video";
    public const string GameCentreTitle = "Game centre";
    public const string ShownBy = "shown by the simulated host";
    public const string Close = "X  Close";
    public const string VideoWatched = "Reward earned";

    public static string CloseIn(int seconds) => $"Close in {seconds}";

    /// <summary>The video's own countdown: closing before it ends gives no reward.</summary>
    public static string VideoEndsIn(int seconds) => $"Reward in {seconds}";

    public const string CloseEarly = "X  Skip";
}
