namespace Desktop.Host;

/// <summary>
/// One of the game's own promoted games, which the host shows as its house advertisement when it has
/// no paid advertisement to fill an interstitial with (as a real host with no network fill does): the
/// exit dialog's pictures, with their names and pages.
/// </summary>
public sealed record HousePromotion(string Name, string ChineseName, string Picture, string Url)
{
    /// <summary>The promoted games, in the order the host shows them.</summary>
    public static readonly IReadOnlyList<HousePromotion> Catalogue =
    [
        new("City Bus", "城市公交", "ui/frontend/app_bus.png", "https://truckgame.example.org/apps/city-bus"),
        new("Farm Tractor", "农场拖拉机", "ui/frontend/app_tractor.png", "https://truckgame.example.org/apps/farm-tractor"),
        new("Snow Plough", "扫雪车", "ui/frontend/app_snowplough.png", "https://truckgame.example.org/apps/snow-plough"),
    ];

    public string NameIn(int languageCode) => languageCode == HostLanguage.Chinese ? ChineseName : Name;
}
