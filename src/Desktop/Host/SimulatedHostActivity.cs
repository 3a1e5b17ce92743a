using Engine;

namespace Desktop.Host;

/// <summary>
/// The host activity on the desktop: what a phone's host would show, as a plain state model the
/// window draws (<see cref="HostOverlayView"/>). Interstitials are full-window overlays with a
/// countdown before their close control works, each a house advertisement (one of the game's
/// promoted games in turn, its picture opening its page), as a host with no paid advertisement to
/// fill them shows; at most one in <see cref="InterstitialMinSecondsKey"/> real seconds (90 by
/// default, 0 for every one): a request inside that is answered as not shown, and the game goes on
/// as it does when no advertisement comes. A rewarded video is one whose countdown is the
/// video: it answers "onVideoShow" when it starts, "onVideoComplete" when the countdown ends and
/// "onVideoClose" when closed before that, or "onVideoFailed" at once when the host has no video.
/// The banner is a strip; toasts fade. The privacy-policy and more-games pages open in the browser
/// (http and https only); the game centre is a full-window page that answers with its success message as it opens. Leaving (the game's
/// exit, or the window closed) sends "kivraExitGame" and quits once the game has had a frame to
/// run its exit callback. Answers go as named messages to "ADManager", delivered between frames.
/// It answers the advertising policy and the language code it was given. Time runs on the
/// engine's real clock.
/// </summary>
public sealed class SimulatedHostActivity : IHostActivity, IEngineSystem
{
    public const float InterstitialSeconds = 3f;
    public const float VideoSeconds = 5f;
    public const string PrivacyPolicyKey = "host.privacyPolicyUrl";
    public const string MoreGamesKey = "host.moreGamesUrl";
    public const string DefaultPrivacyPolicyUrl = "https://truckgame.example.org/privacy";
    public const string DefaultMoreGamesUrl = "https://truckgame.example.org/more-games";
    public const string InterstitialMinSecondsKey = "host.interstitialMinSeconds";
    public const int DefaultInterstitialMinSeconds = 90;

    private readonly GameEngine engine;
    private readonly AndroidBridge bridge;
    private readonly List<HostToast> toasts = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> browserFailures = new();
    private long leftAtFrame = -1;
    private double clock;
    private double? lastInterstitialAt;
    private int nextPromotion;

    // Made as the host starts: an advertisement shows in the middle of play and allocates nothing.
    private readonly HostOverlay[] houseAdvertisements;
    private readonly string[] houseAdvertisementLines;
    private readonly HostOverlay video = new(HostOverlayKind.Video, VideoSeconds), gameCentre = new(HostOverlayKind.GameCentre, 0);

    public SimulatedHostActivity(GameEngine engine, AndroidBridge bridge, int policy, int languageCode)
    {
        this.engine = engine;
        this.bridge = bridge;
        Policy = policy;
        LanguageCode = languageCode;
        var catalogue = HousePromotion.Catalogue;
        houseAdvertisements = new HostOverlay[catalogue.Count];
        houseAdvertisementLines = new string[catalogue.Count];
        for (int i = 0; i < catalogue.Count; i++)
        {
            houseAdvertisements[i] = new HostOverlay(HostOverlayKind.Interstitial, InterstitialSeconds, catalogue[i], engine.Resources.FullPath(catalogue[i].Picture));
            houseAdvertisementLines[i] = "Host: interstitial shown: house advertisement for " + catalogue[i].Name;
        }
    }

    /// <summary>The picture file of the house advertisement the next interstitial shows (the window loads it ahead).</summary>
    public string? NextPicturePath => houseAdvertisements[nextPromotion].PicturePath;

    public int Policy { get; }
    /// <summary>The device's language code it answers; the player's language choice changes it while the game runs.</summary>
    public int LanguageCode { get; set; }

    /// <summary>False for a host without any video to show: every request answers "onVideoFailed".</summary>
    public bool HasVideo { get; set; } = true;

    /// <summary>True once the host has been asked to leave; it quits after the game's next frame.</summary>
    public bool Leaving => leftAtFrame >= 0;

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
        int cap = Math.Max(0, engine.Settings.GetInt(InterstitialMinSecondsKey, DefaultInterstitialMinSeconds));
        if (lastInterstitialAt is double last && clock - last < cap)
        {
            Log.Info($"Host: interstitial not shown: the last one was {clock - last:0} s ago, at most one in {cap} s");
            return;
        }
        int shown = nextPromotion;
        nextPromotion = (nextPromotion + 1) % houseAdvertisements.Length;
        Overlay = houseAdvertisements[shown].Restarted();
        lastInterstitialAt = clock;
        InterstitialsShown++;
        Log.Info(houseAdvertisementLines[shown]);
    }

    /// <summary>The house advertisement's picture was pressed: its game's page opens (through the safe opener); the advertisement stays.</summary>
    public void OpenPromotion()
    {
        if (Overlay?.Promotion is { } p) OpenPage(p.Name, p.Url);
    }

    public void ShowBanner()
    {
        BannerShown = true;
        Log.Info("Host: banner shown");
    }

    public void ShowVideo()
    {
        if (!HasVideo || Overlay != null)
        {
            Log.Info(HasVideo ? "Host: an advertisement is already showing; video not available." : "Host: no video to show.");
            Answer(HostActivityContract.OnVideoFailed);
            return;
        }
        Overlay = video.Restarted();
        Log.Info("Host: rewarded video shown");
        Answer(HostActivityContract.OnVideoShow);
    }

    public void Yszc() => OpenPage("privacy policy", PrivacyPolicyUrl);

    public void More() => OpenPage("more games", MoreGamesUrl);

    public void ExitGame() => Leave();

    /// <summary>
    /// The host is asked to leave (the game's exit, or the window closed): whatever it shows goes,
    /// the game is told by "kivraExitGame", and the run quits at the end of the frame that delivered
    /// it. Asking again while leaving changes nothing.
    /// </summary>
    public void Leave()
    {
        if (Leaving) return;
        Log.Info("Host: leaving the game");
        Overlay = null;
        leftAtFrame = engine.Time.FrameCount;
        Answer(HostActivityContract.KivraExitGame);
    }

    /// <summary>The window's close button: the host leaves as for the game's exit. True while the run
    /// should go on for the game to hear it; false once it has had its frames (or never quit).</summary>
    public bool LeaveOnWindowClose()
    {
        Leave();
        return engine.Time.FrameCount <= leftAtFrame + 10;
    }

    /// <summary>The phone maker's game centre: a full-window page of the host; its opening is the success.</summary>
    public void EnterVivoGameCenter()
    {
        if (Overlay != null)
        {
            Log.Info("Host: something else is showing; game centre not opened.");
            return;
        }
        Overlay = gameCentre.Restarted();
        Log.Info("Host: game centre opened");
        Answer(HostActivityContract.EnterVivoGameCenterSucccess);
    }

    public void AndroidToast(string text)
    {
        toasts.Add(new HostToast(text));
        Log.Info("Host: toast " + text);
    }

    /// <summary>Opens an address the game asked for in the browser (<paramref name="opener"/>: the
    /// program to use, else the system's). When the page cannot be opened the player is told by a toast.</summary>
    public void OpenInBrowser(string url, string? opener = null)
    {
        if (!BrowserLauncher.Open(url, Log, browserFailures.Enqueue, opener)) PageNotOpened();
    }

    private void PageNotOpened() => AndroidToast(HostTexts.For(LanguageCode).PageNotOpened);

    public int GetGGtype() => Policy;

    public int GetLanguageType() => LanguageCode;

    /// <summary>The player pressed the overlay's close control: an interstitial closes once its countdown
    /// is over; a video closes at any time, and closed before its end it answers "onVideoClose".</summary>
    public bool Close()
    {
        var o = Overlay;
        if (o is null || !o.CanClose) return false;
        Overlay = null;
        if (o.Kind == HostOverlayKind.Interstitial) Log.Info("Host: interstitial closed");
        else if (o.Kind == HostOverlayKind.GameCentre) Log.Info("Host: game centre closed");
        else if (o.Finished) Log.Info("Host: rewarded video closed");
        else
        {
            Log.Info("Host: rewarded video closed before its end");
            Answer(HostActivityContract.OnVideoClose);
        }
        return true;
    }

    /// <summary>Advances the countdown and the toasts by <paramref name="realDelta"/> seconds; a video
    /// whose countdown runs out answers "onVideoComplete" there and then.</summary>
    public void Advance(float realDelta)
    {
        clock += realDelta;
        // An opener that failed after it started says so from its own thread; the toast is shown here.
        while (browserFailures.TryDequeue(out var failure))
        {
            Log.Warning(failure);
            PageNotOpened();
        }
        if (Overlay is { } o)
        {
            bool wasFinished = o.Finished;
            o.Countdown -= realDelta;
            o.Age += realDelta;
            if (o.Finished && !wasFinished && o.Kind == HostOverlayKind.Video)
            {
                Log.Info("Host: rewarded video watched to the end");
                Answer(HostActivityContract.OnVideoComplete);
            }
            if (o.Finished && AutoClose) Close();
        }
        foreach (var t in toasts) t.Age += realDelta;
        toasts.RemoveAll(static t => t.Gone);
    }

    void IEngineSystem.FrameEnd()
    {
        // The frame after the leave has delivered "kivraExitGame": the game has run its exit callback.
        if (Leaving && engine.Time.FrameCount > leftAtFrame) engine.Application.Quit();
        Advance(engine.Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// One turn of a run's loop: the game's frame, or, while an overlay holds the game, only the
    /// host's own clock. The game resumes where it was once the overlay closes.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        if (!HoldsGame)
        {
            engine.Frame(realDelta);
            return;
        }
        HeldSeconds += realDelta;
        Advance(realDelta);
    }

    void IEngineSystem.Reset()
    {
        Overlay = null;
        BannerShown = false;
        toasts.Clear();
        InterstitialsShown = 0;
        leftAtFrame = -1;
        HeldSeconds = 0;
        clock = 0;
        lastInterstitialAt = null;
        nextPromotion = 0;
    }

    private void Answer(string message) => bridge.SendMessage(HostActivityContract.BridgeObject, message);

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
