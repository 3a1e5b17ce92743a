using System.Numerics;
using System.Text.Json.Nodes;
using Desktop;
using Desktop.Host;
using Engine;
using Game.Tests;

namespace Desktop.Tests.Host;

public class SimulatedHostTests
{
    private static (GameEngine engine, SimulatedHostActivity host) Host(int policy = 1, int language = 0)
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        GameBootstrap.Install(engine);
        return (engine, HostedGameSetup.Install(engine, policy, language));
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("0", 0)]
    [InlineData("13", 13)]
    [InlineData("zh", 1)]
    [InlineData("zh-CN", 1)]
    [InlineData("ZH_tw", 1)]
    [InlineData("en", 0)]
    [InlineData("en-US", 0)]
    [InlineData("en_US.UTF-8", 0)]
    [InlineData("zh_CN.UTF-8@pinyin", 1)]
    public void LangOption_TakesTheHostsNumberOrALocaleName(string value, int code)
    {
        Assert.True(HostLanguage.TryParse(value, out var c, out _));
        Assert.Equal(code, c);
    }

    [Theory]
    [InlineData("chinese!")]
    [InlineData("z")]
    [InlineData("-1")]
    [InlineData("999999999")]
    [InlineData("")]
    [InlineData("fr")]   // the host has texts for two languages: another one's name is refused, not read as English
    public void LangOption_Otherwise_IsAOneLineError(string value)
    {
        Assert.False(HostLanguage.TryParse(value, out _, out var error));
        Assert.StartsWith("--lang:", error);
    }

    [Fact]
    public void LanguageChoiceInTheSettings_IsWhatTheHostAnswers_UnlessLangWasGiven()
    {
        var engine = new GameEngine();
        var setup = new HostedGameSetup();
        setup.Register(engine);
        setup.Launch(engine, new LaunchOptions { Headless = true });
        GameSettings.SetLanguage(2);   // 中文
        Assert.Equal(HostLanguage.Chinese, GameServices.Android.CallActivityInt("getLanguageType"));
        GameSettings.SetLanguage(1);   // English
        Assert.Equal(HostLanguage.English, setup.Host!.GetLanguageType());
        GameSettings.SetLanguage(0);   // the system's again
        Assert.Equal(HostLanguage.FromSystem(), setup.Host.GetLanguageType());

        var fixedRun = new GameEngine();
        var setup2 = new HostedGameSetup();
        setup2.Register(fixedRun);
        setup2.Launch(fixedRun, new LaunchOptions { Headless = true, Language = "zh" });
        GameSettings.SetLanguage(1);
        Assert.Equal(HostLanguage.Chinese, setup2.Host!.GetLanguageType());
    }

    [Fact]
    public void PolicyAndLanguage_FromOptionsElseSettingsElseDefaults()
    {
        var engine = new GameEngine();
        // Only the settings are filled in here, so (2, 1) below can come from nowhere else.
        engine.Settings.SetInt(HostedGameSetup.PolicyKey, 2);
        engine.Settings.SetInt(HostedGameSetup.LanguageKey, 1);
        var setup = new HostedGameSetup();
        setup.Register(engine);
        setup.Launch(engine, new LaunchOptions { Headless = true });
        Assert.Equal((2, 1), (setup.Host!.GetGGtype(), setup.Host.GetLanguageType()));
        // Asks by method name through the static bridge, the way game code does, which shows that
        // Launch also connected this host to GameServices.Android.
        Assert.Equal(1, GameServices.Android.CallActivityInt("getLanguageType"));

        var engine2 = new GameEngine();
        engine2.Settings.SetInt(HostedGameSetup.PolicyKey, 2);
        var setup2 = new HostedGameSetup();
        setup2.Register(engine2);
        // AdPolicy 0 is a given value, not a missing one, and must win over the stored 2. Code
        // that took 0 for "unset" would give 2 here.
        setup2.Launch(engine2, new LaunchOptions { Headless = true, AdPolicy = 0, Language = "en" });
        Assert.Equal((0, 0), (setup2.Host!.GetGGtype(), setup2.Host.GetLanguageType()));

        var engine3 = new GameEngine();
        var setup3 = new HostedGameSetup();
        setup3.Register(engine3);
        setup3.Launch(engine3, new LaunchOptions { Headless = true });
        Assert.Equal(HostedGameSetup.DefaultPolicy, setup3.Host!.GetGGtype());
        // The system language differs between machines, so the expected value is computed rather
        // than written as a number.
        Assert.Equal(HostLanguage.FromSystem(), setup3.Host.GetLanguageType());

        // A policy entry that is no number keeps the ads' default (not 0, no ads) and is logged by name.
        var engine4 = new GameEngine();
        engine4.Settings.SetString(HostedGameSetup.PolicyKey, "off");
        var setup4 = new HostedGameSetup();
        setup4.Register(engine4);
        setup4.Launch(engine4, new LaunchOptions { Headless = true });
        Assert.Equal(HostedGameSetup.DefaultPolicy, setup4.Host!.GetGGtype());
        Assert.Contains(engine4.Log.Lines, l => l.Contains($"entry '{HostedGameSetup.PolicyKey}'"));
    }

    [Theory]
    [InlineData("https://truckgame.example.org/privacy", "https://truckgame.example.org/privacy")]
    [InlineData("http://example.org/a?b=c", "http://example.org/a?b=c")]
    [InlineData("HTTPS://Example.ORG:443/a/../b", "https://example.org/b")]   // the opener gets the form that was checked
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("https://example.org/a b", null)]
    // Whatever an opener might hand on to a shell goes percent-encoded: ', (, ), $, `, quotes, braces.
    [InlineData("https://example.org/;$(id)&x=`id`", "https://example.org/;%24%28id%29&x=%60id%60")]
    [InlineData("https://example.org/it's?q='x'", "https://example.org/it%27s?q=%27x%27")]
    [InlineData("https://example.org/a\"b{c}|d^e<f>", "https://example.org/a%22b%7Bc%7D%7Cd%5Ee%3Cf%3E")]
    [InlineData("https://example.org/%41%zz%", "https://example.org/A%25zz%25")]   // an escape stays one; a stray '%' is encoded
    [InlineData("https://example.org/straße#täl", "https://example.org/stra%C3%9Fe#t%C3%A4l")]
    [InlineData("https://example.org/a/b:c@d!*+,;=?x=[1]&y=~_-.", "https://example.org/a/b:c@d!*+,;=?x=[1]&y=~_-.")]   // reserved and unreserved stay
    [InlineData("http://[::1]:8080/x", "http://[::1]:8080/x")]
    [InlineData("https://a.com@b.example/", null)]          // user info: opens b.example while reading as a.com
    [InlineData("https://user:pw@example.org/", null)]
    [InlineData("https://аpple.com/", null)]            // Cyrillic 'а' among Latin letters
    [InlineData("https://xn--pple-43d.com/", null)]          // the same host written in punycode
    [InlineData("https://пример.рф/", null)]   // an international name in one script: refused too
    [InlineData("--help", null)]
    [InlineData("ftp://example.org/", null)]
    [InlineData("https://example.org/\u001b]8;;x", null)]
    [InlineData("https://exa\u202emple.org/", null)]       // right-to-left override: reads as another host
    [InlineData("https://example.org\u200b.evil.test/", null)]   // zero-width space
    [InlineData("https://\ufeffexample.org/", null)]
    [InlineData("https:///path-only", null)]
    public void Pages_OpenOnlyHttpAndHttpsAddresses_Normalised(string url, string? opened)
    {
        var (engine, host) = Host();
        // The address travels the game's own path: it is stored as a setting, and the static call
        // by name makes the host read it, check it and pass it on.
        engine.Settings.SetString(SimulatedHostActivity.PrivacyPolicyKey, url);
        GameServices.Android.CallStatic(HostActivityContract.DefaultClassPath, "yszc");
        // An accepted address is recorded in its normal form: scheme and host in lower case, the
        // default port 443 dropped and /a/../b resolved to /b. A refused one leaves the list
        // empty.
        Assert.Equal(opened is null ? [] : [opened], engine.Application.OpenedUrls);
        // Comparing the two booleans checks both directions: a refusal must be logged, and an
        // accepted page must not be.
        Assert.Equal(opened is null, engine.Log.Lines.Any(l => l.StartsWith("Host: not opening the privacy policy page", StringComparison.Ordinal)));
        // The launcher has to refuse by itself too. Rows with a good address try a mailto one
        // instead, because passing the good one would start a real browser on the test machine.
        Assert.False(BrowserLauncher.Open(opened is null ? url : "mailto:x@example.org", engine.Log));
    }

    [Fact]
    public void Interstitial_CountsDownBeforeItsCloseControlWorks()
    {
        var (engine, host) = Host();
        host.ShowInsert();
        host.ShowInsert();   // one at a time
        Assert.Equal(1, host.InterstitialsShown);
        Assert.Equal(3, host.Overlay!.CountdownShown);
        // About 1.5 of the 3 seconds are left and the count reads 2, so a started second is not
        // cut off to 1.
        engine.RunSeconds(1.5);
        Assert.Equal(2, host.Overlay.CountdownShown);
        Assert.False(host.Close());
        // 1.5 + 1.6 = 3.1 s, just past the countdown, which leaves room for rounding to whole
        // frames.
        engine.RunSeconds(1.6);
        Assert.True(host.Overlay.CanClose);
        Assert.True(host.Close());
        Assert.Null(host.Overlay);
    }

    [Fact]
    public void Interstitial_IsAHouseAdvertisement_OfTheExitDialogsGamesInTurn_ItsPictureOpensItsPage()
    {
        // The host's promoted games are the exit dialog's: the same pictures and pages, in its order.
        var dialog = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoPaths.Content, "scenes", "MainMenu.json")))!;
        var ads = Descendants(dialog).First(n => n is JsonObject o && (string?)o["type"] == "ExitDialog")!["fields"]!["adsArray"]!.AsArray();
        Assert.Equal(ads.Select(a => ((string)a!["_image"]! + ".png", (string)a["_url"]!)),
            HousePromotion.Catalogue.Select(p => (p.Picture, p.Url)));

        var (engine, host) = Host(language: HostLanguage.Chinese);
        engine.Settings.SetInt(SimulatedHostActivity.InterstitialMinSecondsKey, 0);
        var shown = new List<HousePromotion>();
        for (int i = 0; i < HousePromotion.Catalogue.Count + 1; i++)
        {
            host.ShowInsert();
            var o = host.Overlay!;
            shown.Add(o.Promotion!);
            Assert.True(File.Exists(o.PicturePath), o.PicturePath);
            Assert.False(o.CanClose);
            // A click on the picture opens the game's page and keeps the advertisement; one beside it does nothing.
            Run(engine, HostOverlay.PressDelay);
            var pic = HostOverlayView.PictureRect(1280, 720);
            Assert.False(Click(host, new Vector2(pic.X + 5, pic.Y + pic.Height - 5)));
            Assert.False(Click(host, new Vector2(pic.X - 5, pic.Y)));
            Assert.Same(o, host.Overlay);
            Run(engine, SimulatedHostActivity.InterstitialSeconds + 0.1);
            var close = HostOverlayView.CloseRect(1280, 720);
            Assert.True(Click(host, new Vector2(close.X + 2, close.Y + 2)));
            Assert.Null(host.Overlay);
        }
        Assert.Equal([.. HousePromotion.Catalogue, HousePromotion.Catalogue[0]], shown);
        Assert.Equal(shown.Select(p => p.Url), engine.Application.OpenedUrls);
        Assert.Equal("城市公交", shown[0].NameIn(host.LanguageCode));
    }

    /// <summary>A press and its release at <paramref name="at"/> in two frames; whether the second closed the overlay.</summary>
    private static bool Click(SimulatedHostActivity host, Vector2 at, Vector2? releasedAt = null)
    {
        Assert.False(HostOverlayView.HandleInput(host, new OverlayInput(at, true, true, false), 1280, 720));
        return HostOverlayView.HandleInput(host, new OverlayInput(releasedAt ?? at, false, false, false), 1280, 720);
    }

    /// <summary>An advertisement that appears under a pointer on its way to the result panel's Retry
    /// takes none of it: not the press held from before, nor a click in its first half second, nor
    /// the release of a press made then. A click after that opens the page; so does a click made
    /// between two frames, while a press dragged off the picture opens nothing. The close control
    /// follows the same rule.</summary>
    [Fact]
    public void Interstitial_IgnoresAPressFromBeforeIt_AndItsFirstHalfSecond_ThenClicksCount()
    {
        var (engine, host) = Host();
        engine.Settings.SetInt(SimulatedHostActivity.InterstitialMinSecondsKey, 0);
        var pic = HostOverlayView.PictureRect(1280, 720);
        var on = new Vector2(pic.X + pic.Width / 2, pic.Y + pic.Height / 2);
        bool Frame(bool down, bool pressed, Vector2? at = null) =>
            HostOverlayView.HandleInput(host, new OverlayInput(at ?? on, down, pressed, false), 1280, 720);

        host.ShowInsert();
        Frame(down: true, pressed: false);          // held since before the advertisement
        Run(engine, 0.6);
        Frame(down: false, pressed: false);         // ...and let go over the picture
        Assert.Empty(engine.Application.OpenedUrls);

        Run(engine, SimulatedHostActivity.InterstitialSeconds);
        Assert.True(host.Close());
        host.ShowInsert();
        Run(engine, 0.1);
        Click(host, on);                            // right after it appeared
        Frame(down: false, pressed: true);          // a whole click between two frames
        Frame(down: true, pressed: true);           // pressed at 0.1 s...
        Run(engine, 0.5);
        Frame(down: false, pressed: false);         // ...let go at 0.6 s
        Assert.Empty(engine.Application.OpenedUrls);

        Click(host, on, releasedAt: new Vector2(pic.X - 5, pic.Y));
        Assert.Empty(engine.Application.OpenedUrls);
        Click(host, on);
        Frame(down: false, pressed: true);
        Assert.Equal(2, engine.Application.OpenedUrls.Count);

        // A rewarded video can be closed at once, but not by the click that was meant for the game.
        Run(engine, SimulatedHostActivity.InterstitialSeconds);
        Assert.True(host.Close());
        host.ShowVideo();
        Assert.Equal(HostOverlayKind.Video, host.Overlay!.Kind);
        var close = HostOverlayView.CloseRect(1280, 720);
        var x = new Vector2(close.X + 2, close.Y + 2);
        Assert.False(Click(host, x));
        Run(engine, HostOverlay.PressDelay);
        Assert.True(Click(host, x));
    }

    /// <summary>The Enter (or pad A) that asked for the video may still count as pressed as it opens:
    /// a close key pressed in any of the overlay's first 30 frames at 60 a second is the game's, and
    /// a press in the 31st (half a second on) closes it. The interstitial, once it may close, the same.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CloseKey_InTheOverlaysFirstHalfSecond_DoesNotCloseIt(bool interstitial)
    {
        var (engine, host) = Host();
        engine.Settings.SetInt(SimulatedHostActivity.InterstitialMinSecondsKey, 0);
        bool Confirm() => HostOverlayView.HandleInput(host, new OverlayInput(new Vector2(-1, -1), false, false, true), 1280, 720);
        if (interstitial)
        {
            host.ShowInsert();
            Run(engine, SimulatedHostActivity.InterstitialSeconds + 0.1);
            Assert.True(Confirm());
        }
        host.ShowVideo();
        for (int frame = 1; frame <= 30; frame++)
        {
            Assert.False(Confirm(), $"closed by a key in frame {frame}");
            Run(engine, 1f / 60f);
        }
        Assert.True(Confirm());
        Assert.Null(host.Overlay);
    }

    private static IEnumerable<JsonNode?> Descendants(JsonNode? node)
    {
        yield return node;
        IEnumerable<JsonNode?> children = node switch { JsonObject o => o.Select(kv => kv.Value), JsonArray a => a, _ => [] };
        foreach (var c in children)
            foreach (var d in Descendants(c)) yield return d;
    }

    [Theory]
    [InlineData(null, new[] { true, false, false, true, false, true })]   // one in 90 real seconds
    [InlineData("0", new[] { true, true, true, true, true, true })]       // every one, for testing
    [InlineData("-5", new[] { true, true, true, true, true, true })]
    [InlineData("30", new[] { true, true, true, false, true, true })]
    [InlineData("100", new[] { true, false, false, false, true, false })]
    [InlineData("soon", new[] { true, false, false, true, false, true })]  // no number: the default, and the log names the entry
    public void Interstitials_AtMostOneInTheHostsInterval_TheGameGoesOnAndKeepsItsOwnRules(string? cap, bool[] expected)
    {
        // Policy 3 arms the game's own 1 s interval, so the game asks every time below.
        var (engine, host, bridge) = Bridged(policy: 3);
        host.AutoClose = true;
        if (cap != null) engine.Settings.SetString(SimulatedHostActivity.InterstitialMinSecondsKey, cap);
        double[] at = [0, 40, 85, 91, 150, 182];
        var shown = new List<bool>();
        double now = 0;
        foreach (var t in at)
        {
            Run(engine, t - now);
            now = t;
            bridge.showInsert();
            shown.Add(host.Overlay != null);
        }
        Assert.Equal(expected, shown);
        Assert.Equal(at.Length, engine.Log.Lines.Count(l => l == "==showInsert=="));
        Assert.Equal(expected.Count(s => !s), engine.Log.Lines.Count(l => l.StartsWith("Host: interstitial not shown", StringComparison.Ordinal)));
        Assert.Equal(cap == "soon", engine.Log.Lines.Any(l => l.Contains(SimulatedHostActivity.InterstitialMinSecondsKey)));
        Assert.True(engine.Time.FrameCount > 60 * 160);   // held only while one showed: the game ran on
    }

    [Fact]
    public void FullWindowOverlay_HoldsTheLevel_ThenTheGameResumesWhereItWas()
    {
        var (engine, host) = Host();
        GameManager.Instance.CurrentLevel = 2;
        engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
        const float dt = 1f / 60f;
        void Run(double seconds) { for (int i = 0; i < (int)Math.Round(seconds / dt); i++) host.RunFrame(dt); }
        Run(0.1);
        UiSystem.For(engine).FindButton("OkButton")!.Press();
        engine.Input.SetKey(Key.W, true);
        Run(3);
        var level = engine.FindWithTag("GameController")!.GetComponent<LevelManager>()!;
        var truck = level.PlayerMain!.Transform;
        var held = (truck.Position, level.LevelTime, engine.Time.Time, engine.Time.FrameCount);
        Assert.True(VehiclePackage.Speed(level.PlayerMain) > 3f);

        host.ShowInsert();
        Run(2);
        Assert.Equal(held, (truck.Position, level.LevelTime, engine.Time.Time, engine.Time.FrameCount));
        Assert.False(host.Close());
        Run(1.1);
        Assert.True(host.Close());
        Assert.InRange(host.HeldSeconds, 3.0, 3.2);
        Run(1);
        Assert.True(Vector3.Distance(held.Position, truck.Position) > 3f);
        Assert.Equal(held.LevelTime - 1, level.LevelTime);
    }

    /// <summary>The bridge in a frozen game inside the simulated host, and what the bridge logged about videos.</summary>
    private static (GameEngine engine, SimulatedHostActivity host, ADManager bridge) Bridged(int policy = 1)
    {
        var (engine, host) = Host(policy);
        engine.Add(BridgeFixture.Build(ADManager.gnhw.EN));
        engine.Time.TimeScale = 0;
        engine.RunFrames(1);
        return (engine, host, ADManager._instance!);
    }

    /// <summary>The run loop's turns: the game's frames, or only the host's clock while an overlay holds it.</summary>
    private static void Run(GameEngine engine, double seconds)
    {
        const float dt = 1f / 60f;
        var host = engine.GetSystem<SimulatedHostActivity>()!;
        for (int i = 0; i < (int)Math.Round(seconds / dt); i++) host.RunFrame(dt);
    }

    /// <summary>
    /// Keeps log order, so a test can compare the whole sequence of bridge answers and toasts.
    /// Other host lines, such as the one for a video watched to the end, are left out.
    /// </summary>
    private static List<string> VideoLines(GameEngine engine) =>
        engine.Log.Lines.Where(l => l.StartsWith("==onVideo", StringComparison.Ordinal) || l.StartsWith("Host: toast", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Video_WatchedToTheEnd_ShowsThenCompletes_ClosedEarly_Closes_NoVideo_Fails()
    {
        var (engine, host, bridge) = Bridged();
        var results = new List<string>();
        bridge.showVideo(() => results.Add("reward"), () => results.Add("none"));
        Assert.Equal(HostOverlayKind.Video, host.Overlay!.Kind);
        // Stops 0.1 s short of the end; the next 0.2 s then passes it by 0.1 s, which pins the
        // length from both sides.
        Run(engine, SimulatedHostActivity.VideoSeconds - 0.1);
        Assert.False(host.Overlay.Finished);
        Run(engine, 0.2);
        Assert.True(host.Overlay.Finished);
        Assert.Empty(results);                           // the video holds the game: its answers wait for it
        Assert.True(host.Close());
        Run(engine, 0.1);
        Assert.Equal(["reward"], results);               // closing a finished video answers nothing more
        Assert.Equal(1, engine.Log.Lines.Count(l => l == "Host: rewarded video watched to the end"));
        Assert.Equal(["==onVideoShow==", "Host: toast Watch the full video for a reward", "==onVideoComplete==", "Host: toast Reward for success"],
            VideoLines(engine));

        var (engine2, host2, bridge2) = Bridged();
        results.Clear();
        bridge2.showVideo(() => results.Add("reward"), () => results.Add("none"));
        Run(engine2, 1);
        Assert.True(host2.Close());                      // a video can be closed at any time
        // Runs on for a whole video length after the early close, so a reward still pending from
        // the closed video would show up in the results.
        Run(engine2, SimulatedHostActivity.VideoSeconds);
        Assert.Equal(["none"], results);
        Assert.Equal("Host: toast No reward for not watching full video", VideoLines(engine2)[^1]);

        var (engine3, host3, bridge3) = Bridged();
        // Without a video no overlay opens and nothing holds the game, so a single frame is enough
        // to deliver the failure.
        host3.HasVideo = false;
        results.Clear();
        bridge3.showVideo(() => results.Add("reward"), () => results.Add("none"));
        Assert.Null(host3.Overlay);
        Run(engine3, 1.0 / 60);
        Assert.Equal(["none"], results);
        Assert.Equal(["==onVideoFailed==", "Host: toast No advertising for the time being"], VideoLines(engine3));
    }

    [Fact]
    public void Leaving_TellsTheGameByTheExitCallback_ThenQuits_OnTheGamesExitOrTheWindowsClose()
    {
        // Both ways out must behave alike: false leaves by the game's exitGame, true by the
        // window's close.
        foreach (bool window in new[] { false, true })
        {
            var (engine, host, bridge) = Bridged();
            int exits = 0;
            bridge.reigstExitCb(() => exits++);
            bridge.showInsert();                          // whatever the host shows goes with it
            if (window) Assert.True(host.LeaveOnWindowClose());
            else bridge.exitGame();
            // The interstitial has to go at once. Left open, it would hold the game, and the exit
            // callback could not be delivered.
            Assert.Null(host.Overlay);
            Assert.False(engine.Application.QuitRequested);   // the game first hears it, between frames
            Run(engine, 1.0 / 60);
            Assert.Equal(1, exits);
            Assert.True(engine.Application.QuitRequested);
            if (window) Assert.True(host.LeaveOnWindowClose());   // asked again: nothing new
            Run(engine, 1.0 / 60);
            Assert.Equal(1, exits);
        }
    }

    [Fact]
    public void GameCentre_IsAHostPage_ItsOpeningAnswersSuccess()
    {
        var (engine, host, bridge) = Bridged();
        int opened = 0;
        bridge.enterVivoGameCenter(() => opened++);
        Assert.Equal(HostOverlayKind.GameCentre, host.Overlay!.Kind);
        Run(engine, 1);
        Assert.Equal(0, opened);                         // the page holds the game
        Assert.True(host.Close());
        // The success answer was due from the opening but waited behind the page; the first frame
        // after closing delivers it.
        Run(engine, 1.0 / 60);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Toasts_ShowThenFadeAndGo_BannerStays()
    {
        var (engine, host) = Host();
        host.ShowBanner();
        host.AndroidToast("Reward for success");
        // The toast is still solid at 2.4 s, partly faded at 2.75 s and removed by 3.15 s, while
        // the banner has no such end.
        engine.RunSeconds(2.4);
        Assert.Equal(1f, host.Toasts[0].Opacity);
        engine.RunSeconds(0.35);
        Assert.InRange(host.Toasts[0].Opacity, 0.2f, 0.6f);
        engine.RunSeconds(0.4);
        Assert.Empty(host.Toasts);
        Assert.True(host.BannerShown);
    }

    [Theory]
    [InlineData("https://example.org/more", "no-such-opener", 0, "Could not open the page")]   // no opener at all
    [InlineData("https://example.org/more", "fail", 1, "无法打开网页")]                 // starts, then fails: told later
    [InlineData("javascript:alert(1)", "ok", 0, "Could not open the page")]              // refused, and the opener never runs
    [InlineData("https://example.org/;$(id)", "ok", 0, null)]
    public void PageThatCannotBeOpened_TellsThePlayerByAToast(string url, string opener, int language, string? toast)
    {
        var dir = Directory.CreateTempSubdirectory("opener").FullName;
        try
        {
            // A fake browser opener: records its arguments, then exits with 0 or 4 as xdg-open does.
            string Fake(string name, int code)
            {
                var file = Path.Combine(dir, name);
                File.WriteAllText(file, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > \"$0.tmp\" && mv \"$0.tmp\" \"$0.args\"\nexit {code}\n");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                return file;
            }
            var path = opener switch { "ok" => Fake("ok", 0), "fail" => Fake("fail", 4), _ => opener };
            var (engine, host) = Host(language: language);
            engine.Application.UrlHandler = u => host.OpenInBrowser(u, path);
            engine.Application.OpenUrl(url);
            // The opener runs as a real process: its failure comes when it exits.
            bool told = SpinWait.SpinUntil(() => { host.Advance(0); return host.Toasts.Count > 0; }, toast is null || opener != "fail" ? 0 : 10_000);
            Assert.Equal(toast is null ? [] : [toast], host.Toasts.Select(t => t.Text));
            Assert.Equal(toast != null, told);
            if (opener == "ok")
            {
                var args = path + ".args";
                if (toast is null) Assert.True(SpinWait.SpinUntil(() => File.Exists(args), 10_000));
                // One argument, the checked address as it is, never through a shell.
                string[]? seen = File.Exists(args) ? File.ReadAllLines(args) : null;
                Assert.Equal(toast is null ? new[] { "1", "https://example.org/;%24%28id%29" } : null, seen);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The rows follow 64 * min(width / 1280, height / 720). For 500 x 700 that is 64 * 0.390625 =
    /// 25; for 2560 x 1080 the height's 1.5 is the smaller factor and gives 96. 120 x 90 would come
    /// to 6, so the minimum applies.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 64)]
    [InlineData(640, 360, 32)]
    [InlineData(500, 700, 25)]     // tall: the width sets the UI's scale
    [InlineData(2560, 1080, 96)]   // wide: the height does
    [InlineData(3840, 2160, 192)]
    [InlineData(120, 90, HostOverlayView.MinBannerHeight)]
    public void Banner_ScalesWithTheUiLayout(int width, int height, int banner)
    {
        Assert.Equal(banner, HostOverlayView.BannerHeight(width, height));
    }

    [Theory]
    [InlineData(1280, 720, 56)]
    [InlineData(640, 360, HostOverlayView.MinCloseHeight)]   // half the layout, but still a target a finger hits
    [InlineData(960, 540, 44)]
    [InlineData(1120, 630, 49)]
    [InlineData(500, 700, HostOverlayView.MinCloseHeight)]
    [InlineData(3840, 2160, 56)]                               // never larger than at 1280x720
    [InlineData(480, 270, HostOverlayView.MinCloseHeight)]
    public void Overlay_ScalesWithTheWindow_ItsCloseControlAtLeast44High_NeverLargerThanAt1280x720(int width, int height, float closeHeight)
    {
        var close = HostOverlayView.CloseRect(width, height);
        var pic = HostOverlayView.PictureRect(width, height);
        Assert.Equal(closeHeight, close.Height, 0.5f);
        Assert.Equal(HostOverlayView.CloseWidth / HostOverlayView.CloseHeight, close.Width / close.Height, 3);
        // Both in the window, the close control in its top right corner, and neither over the other.
        Assert.True(close.X >= 0 && close.Y >= 0 && close.X + close.Width <= width && close.Y + close.Height <= height / 3f);
        Assert.True(close.X + close.Width > width * 0.9f);
        Assert.True(pic.X >= 0 && pic.Y >= 0 && pic.X + pic.Width <= width && pic.Y + pic.Height <= height);
        Assert.False(Raylib_cs.Raylib.CheckCollisionRecs(close, pic));
        Assert.Equal(HostOverlayView.PictureSide * HostOverlayView.Scale(width, height), pic.Width, 1);
    }
}
