using Engine;

/// <summary>
/// The advertising-mediation service: a banner-wanted flag that its show and hide operations set
/// and clear, a log of screen titles, and the more-games link of its configuration.
/// </summary>
public sealed class MediationService(Log log, string moreGamesLink)
{
    /// <summary>The more-games page used when the configuration names none.</summary>
    public const string DefaultMoreGamesLink = "https://truckgame.example.org/more-games";

    /// <summary>Settings-store key (a string entry) of a configured more-games link.</summary>
    public const string MoreGamesLinkKey = "mediation.moreGamesLink";

    private readonly List<string> screens = new();

    public bool BannerWanted { get; private set; }

    public string MoreGamesLink { get; } = moreGamesLink;

    /// <summary>The titles logged so far, oldest first.</summary>
    public IReadOnlyList<string> Screens => screens;

    /// <summary>Reads the configuration from the settings store.</summary>
    public static MediationService FromSettings(SettingsStore settings, Log log)
    {
        var link = settings.GetString(MoreGamesLinkKey, "");
        return new MediationService(log, link.Length > 0 ? link : DefaultMoreGamesLink);
    }

    public void ShowBanner() => BannerWanted = true;

    public void HideBanner() => BannerWanted = false;

    public void LogScreen(string title)
    {
        screens.Add(title);
        log.Info($"Mediation: screen {title}");
    }
}
