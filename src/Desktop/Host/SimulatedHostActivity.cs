using Engine;

namespace Desktop.Host;

/// <summary>
/// The host activity on the desktop: what a phone's host would show, as a plain state model the
/// window draws (<see cref="HostOverlayView"/>). Interstitials and rewarded videos are full-window
/// overlays with a countdown before their close control works; the banner is a strip; toasts fade.
/// The privacy-policy and more-games pages open in the browser (http and https only); the exit
/// goes through the engine's quit; the game centre answers with its callback message. It answers
/// the advertising policy and the language code it was given. Time runs on the engine's real clock.
/// </summary>
public sealed class SimulatedHostActivity : IHostActivity, IEngineSystem
{
    public const float InterstitialSeconds = 3f;
    public const float VideoSeconds = 5f;
    public const string PrivacyPolicyKey = "host.privacyPolicyUrl";
    public const string MoreGamesKey = "host.moreGamesUrl";
    public const string DefaultPrivacyPolicyUrl = "https://truckgame.example.org/privacy";
    public const string DefaultMoreGamesUrl = "https://truckgame.example.org/more-games";

    private readonly GameEngine engine;
    private readonly AndroidBridge bridge;
    private readonly List<HostToast> toasts = new();
    private bool videoWatched;

    public SimulatedHostActivity(GameEngine engine, AndroidBridge bridge, int policy, int languageCode)
    {
        this.engine = engine;
        this.bridge = bridge;
        Policy = policy;
        LanguageCode = languageCode;
    }

    public int Policy { get; }
    public int LanguageCode { get; }

    /// <summary>Closes an overlay by itself once its countdown is over (a run without a window).</summary>
    public bool AutoClose { get; set; }

    public HostOverlay? Overlay { get; private set; }

    /// <summary>A full-window overlay (an interstitial, a rewarded video) has the screen: the game is
    /// held as a phone holds it when another activity comes to the front, no frame and no input.</summary>
    public bool HoldsGame => Overlay != null;

    /// <summary>Real seconds the game has spent held (a run's real-time limit still counts them).</summary>
    public double HeldSeconds { get; private set; }
    public bool BannerShown { get; private set; }
    public IReadOnlyList<HostToast> Toasts => toasts;

    /// <summary>How many interstitials the host has shown (tests, dumps).</summary>
    public int InterstitialsShown { get; private set; }

    public string PrivacyPolicyUrl => Setting(PrivacyPolicyKey, DefaultPrivacyPolicyUrl);
    public string MoreGamesUrl => Setting(MoreGamesKey, DefaultMoreGamesUrl);

    private Log Log => engine.Log;

    public void ShowInsert()
    {
        if (Overlay != null)
        {
            Log.Info("Host: an advertisement is already showing; interstitial skipped.");
            return;
        }
        Overlay = new HostOverlay(HostOverlayKind.Interstitial, InterstitialSeconds);
        InterstitialsShown++;
        Log.Info("Host: interstitial shown");
    }

    public void ShowBanner()
    {
        BannerShown = true;
        Log.Info("Host: banner shown");
    }

    public void ShowVideo()
    {
        if (Overlay != null)
        {
            Log.Info("Host: an advertisement is already showing; video not available.");
            bridge.SendMessage(HostActivityContract.BridgeObject, HostActivityContract.OnVideoFailed);
            return;
        }
        Overlay = new HostOverlay(HostOverlayKind.Video, VideoSeconds);
        videoWatched = false;
        Log.Info("Host: rewarded video shown");
        bridge.SendMessage(HostActivityContract.BridgeObject, HostActivityContract.OnVideoShow);
    }

    public void Yszc() => OpenPage("privacy policy", PrivacyPolicyUrl);

    public void More() => OpenPage("more games", MoreGamesUrl);

    public void ExitGame()
    {
        Log.Info("Host: leaving the game");
        engine.Application.Quit();
    }

    public void EnterVivoGameCenter()
    {
        Log.Info("Host: game centre opened");
        bridge.SendMessage(HostActivityContract.BridgeObject, HostActivityContract.EnterVivoGameCenterSucccess);
    }

    public void AndroidToast(string text)
    {
        toasts.Add(new HostToast(text));
        Log.Info("Host: toast " + text);
    }

    public int GetGGtype() => Policy;

    public int GetLanguageType() => LanguageCode;

    /// <summary>The player pressed the overlay's close control; nothing happens before the countdown ends.</summary>
    public bool Close()
    {
        var o = Overlay;
        if (o is null || !o.CanClose) return false;
        Overlay = null;
        Log.Info(o.Kind == HostOverlayKind.Video ? "Host: rewarded video closed" : "Host: interstitial closed");
        if (o.Kind == HostOverlayKind.Video)
            bridge.SendMessage(HostActivityContract.BridgeObject, videoWatched ? HostActivityContract.OnVideoComplete : HostActivityContract.OnVideoClose);
        return true;
    }

    /// <summary>Advances the countdown and the toasts by <paramref name="realDelta"/> seconds.</summary>
    public void Advance(float realDelta)
    {
        if (Overlay is { } o)
        {
            o.Countdown -= realDelta;
            if (o.CanClose && o.Kind == HostOverlayKind.Video) videoWatched = true;
            if (o.CanClose && AutoClose) Close();
        }
        foreach (var t in toasts) t.Age += realDelta;
        toasts.RemoveAll(static t => t.Gone);
    }

    void IEngineSystem.FrameEnd() => Advance(engine.Time.UnscaledDeltaTime);

    /// <summary>
    /// One turn of a run's loop: the game's frame, or, while an overlay holds the game, only the
    /// host's own clock. The game resumes where it was once the overlay closes. True when the game ran.
    /// </summary>
    public static bool RunFrame(GameEngine engine, float realDelta)
    {
        if (engine.GetSystem<SimulatedHostActivity>() is { HoldsGame: true } host)
        {
            host.HeldSeconds += realDelta;
            host.Advance(realDelta);
            return false;
        }
        engine.Frame(realDelta);
        return true;
    }

    void IEngineSystem.Reset()
    {
        Overlay = null;
        BannerShown = false;
        toasts.Clear();
        InterstitialsShown = 0;
        HeldSeconds = 0;
    }

    private void OpenPage(string what, string url)
    {
        if (WebAddress.Normalise(url, out var problem) is not string address)
        {
            Log.Warning($"Host: not opening the {what} page '{url}': {problem}.");
            return;
        }
        Log.Info($"Host: opening the {what} page {address}");
        engine.Application.OpenUrl(address);
    }

    private string Setting(string key, string fallback)
    {
        var v = engine.Settings.GetString(key, "");
        return v.Length > 0 ? v : fallback;
    }
}
