/// <summary>
/// Everything that passes between the game and the host activity, by name: the static methods of
/// the host class (all return nothing, the game does not wait), the integer queries of the current
/// activity, and the messages the host sends back to the scene object <see cref="BridgeObject"/>.
/// </summary>
public static class HostActivityContract
{
    /// <summary>The class path the host activity is registered under (the bridge's <c>calssl</c>).</summary>
    public const string DefaultClassPath = "com.truckgame.host.GameActivity";

    /// <summary>The scene object the host's messages are sent to.</summary>
    public const string BridgeObject = "ADManager";

    // Static methods of the host class; only "androidToast" takes an argument, one text.
    public const string ShowInsert = "showInsert";
    public const string ShowBanner = "showBanner";
    public const string ShowVideo = "showVideo";
    public const string Yszc = "yszc";
    public const string More = "more";
    public const string ExitGame = "exitGame";
    public const string EnterVivoGameCenter = "enterVivoGameCenter";
    public const string AndroidToast = "androidToast";

    // Instance queries of the current activity, each answering a 32-bit integer.
    public const string GetGGtype = "getGGtype";
    public const string GetLanguageType = "getLanguageType";

    // Messages from the host, without arguments.
    public const string OnVideoShow = "onVideoShow";
    public const string OnVideoComplete = "onVideoComplete";
    public const string OnVideoFailed = "onVideoFailed";
    public const string OnVideoClose = "onVideoClose";
    public const string EnterVivoGameCenterSucccess = "enterVivoGameCenterSucccess";
    public const string KivraExitGame = "kivraExitGame";

    public static readonly IReadOnlyList<string> StaticMethods =
        [ShowInsert, ShowBanner, ShowVideo, Yszc, More, ExitGame, EnterVivoGameCenter, AndroidToast];

    public static readonly IReadOnlyList<string> Messages =
        [OnVideoShow, OnVideoComplete, OnVideoFailed, OnVideoClose, EnterVivoGameCenterSucccess, KivraExitGame];
}
