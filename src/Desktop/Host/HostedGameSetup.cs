using Engine;

namespace Desktop.Host;

/// <summary>
/// The game inside the simulated host: the game's own setup, then the host activity registered
/// under the bridge's class path and made the current activity, answering the advertising policy
/// and language code from --ad-policy and --lang, else the settings ("host.adPolicy",
/// "host.languageCode"), else policy 1 and the system locale's language. It has rewarded videos
/// unless --no-video is given or the setting "host.hasVideo" is 0.
/// </summary>
public class HostedGameSetup : GameSetup
{
    public const string PolicyKey = "host.adPolicy";
    public const string LanguageKey = GameSettings.LanguageKey;
    public const string HasVideoKey = "host.hasVideo";
    public const int DefaultPolicy = 1;

    public SimulatedHostActivity? Host { get; private set; }

    private int? adPolicy;
    private bool headless;
    private bool scripted;
    private bool noVideo;

    /// <summary>The player's entry: the host's own options, then the game's part of them.</summary>
    public void Launch(GameEngine engine, LaunchOptions options)
    {
        adPolicy = options.AdPolicy;
        headless = options.Headless;
        scripted = options.ScriptFile != null;
        noVideo = options.NoVideo;
        Launch(engine, options.Game);
    }

    public override void Launch(GameEngine engine, GameLaunch launch)
    {
        base.Launch(engine, launch);
        int language;
        if (launch.Language is string lang)
        {
            if (!HostLanguage.TryParse(lang, out language, out var error)) throw new LaunchOptionException(error!);
        }
        // An entry that is no number is logged by the store and gives the default, not 0 (no ads, language 0).
        else language = engine.Settings.HasKey(LanguageKey) ? engine.Settings.GetInt(LanguageKey, HostLanguage.FromSystem()) : HostLanguage.FromSystem();
        int policy = adPolicy ?? engine.Settings.GetInt(PolicyKey, DefaultPolicy);
        Host = Install(engine, policy, language);
        // The player's language choice in the settings is what this device reports from then on;
        // --lang holds for the whole run.
        if (launch.Language is null) FollowLanguageChoice(engine, Host);
        Host.HasVideo = !noVideo && (!engine.Settings.HasKey(HasVideoKey) || engine.Settings.GetInt(HasVideoKey) != 0);
        // Without a window nobody can press a close control, and no browser should open; a script
        // plays the game's input only, so in a scripted window run the overlays close by themselves too.
        Host.AutoClose = headless || scripted;
        var host = Host;
        if (!headless) engine.Application.UrlHandler ??= url => host.OpenInBrowser(url);
        engine.Log.Info($"Host: policy {policy}, language code {language}{(Host.HasVideo ? "" : ", no video")}");
    }

    /// <summary>Answers the language the settings hold (the system's when they hold none) after each change of it.</summary>
    public static void FollowLanguageChoice(GameEngine engine, SimulatedHostActivity host)
    {
        var store = engine.Settings;
        store.Changed += key =>
        {
            if (key != LanguageKey) return;
            host.LanguageCode = store.HasKey(LanguageKey) ? store.GetInt(LanguageKey, HostLanguage.FromSystem()) : HostLanguage.FromSystem();
            engine.Log.Info($"Host: language code {host.LanguageCode}");
        };
    }

    /// <summary>Registers a simulated host for the game bound to <paramref name="engine"/>.</summary>
    public static SimulatedHostActivity Install(GameEngine engine, int policy, int language)
    {
        var android = GameServices.Android;
        var host = new SimulatedHostActivity(engine, android, policy, language);
        engine.AddSystem(host, SystemSlot.Host);
        HostActivityClass.Install(android, HostActivityContract.DefaultClassPath, host);
        return host;
    }
}
