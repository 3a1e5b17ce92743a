namespace Desktop.Host;

/// <summary>Every text the simulated host draws over the game, in one place: in Chinese when the
/// host's own language code is Chinese, as a phone's host would show them, else in English.</summary>
public sealed class HostTexts
{
    public static readonly HostTexts English = new()
    {
        Banner = "Advertisement (simulated host banner)",
        InterstitialTitle = "Advertisement",
        VideoTitle = "Rewarded video",
        GameCentreTitle = "Game centre",
        ShownBy = "shown by the simulated host",
        Close = "X  Close",
        VideoWatched = "Reward earned",
        CloseInFormat = "Close in {0}",
        VideoEndsInFormat = "Reward in {0}",
        CloseEarly = "X  Skip",
        PageNotOpened = "Could not open the page",
        HouseCaption = "Another game from the makers of this one: tap the picture",
    };

    public static readonly HostTexts Chinese = new()
    {
        Banner = "广告（模拟宿主横幅）",
        InterstitialTitle = "广告",
        VideoTitle = "激励视频",
        GameCentreTitle = "游戏中心",
        ShownBy = "由模拟宿主显示",
        Close = "X  关闭",
        VideoWatched = "已获得奖励",
        CloseInFormat = "{0}秒后关闭",
        VideoEndsInFormat = "{0}秒后获得奖励",
        CloseEarly = "X  跳过",
        PageNotOpened = "无法打开网页",
        HouseCaption = "本游戏制作者的另一款游戏：点击图片查看",
    };

    public static HostTexts For(int languageCode) => languageCode == HostLanguage.Chinese ? Chinese : English;

    public string Banner { get; private init; } = "";
    public string InterstitialTitle { get; private init; } = "";
    public string VideoTitle { get; private init; } = "";
    public string GameCentreTitle { get; private init; } = "";
    public string ShownBy { get; private init; } = "";
    public string Close { get; private init; } = "";
    public string VideoWatched { get; private init; } = "";
    /// <summary>Closing before the video's own countdown ends gives no reward.</summary>
    public string CloseEarly { get; private init; } = "";
    /// <summary>The toast when no browser could show a page.</summary>
    public string PageNotOpened { get; private init; } = "";
    /// <summary>Under a house advertisement's game name.</summary>
    public string HouseCaption { get; private init; } = "";
    private string CloseInFormat { get => closeInFormat; init => closeInMade = Made(closeInFormat = value); }
    private string VideoEndsInFormat { get => videoEndsInFormat; init => videoEndsInMade = Made(videoEndsInFormat = value); }
    private readonly string closeInFormat = "", videoEndsInFormat = "";

    // The countdowns are drawn every frame an overlay shows, and an overlay shows in the middle of
    // play: each second's text up to 99 is made with the texts.
    private const int MadeSeconds = 100;
    private readonly string[] closeInMade = [], videoEndsInMade = [];

    public string CloseIn(int seconds) => Shown(closeInMade, CloseInFormat, seconds);

    public string VideoEndsIn(int seconds) => Shown(videoEndsInMade, VideoEndsInFormat, seconds);

    private static string[] Made(string format)
    {
        var made = new string[MadeSeconds];
        for (int s = 0; s < made.Length; s++) made[s] = Format(format, s);
        return made;
    }

    private static string Shown(string[] made, string format, int seconds) => (uint)seconds < (uint)made.Length ? made[seconds] : Format(format, seconds);

    private static string Format(string format, int seconds) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, seconds);
}
