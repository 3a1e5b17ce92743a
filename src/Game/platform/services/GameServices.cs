using Engine;

/// <summary>
/// What the game's code reaches outside the scene: the engine that runs it (for the shared records
/// that are not components, such as the saved progress), the native bridge to the host program
/// and the mediation service. The program's bootstrap installs it once per engine; an engine reset
/// puts the game's shared records back to the state of a fresh process.
/// </summary>
public static class GameServices
{
    private static GameEngine? engine;
    private static AndroidBridge? android;
    private static MediationService? mediation;

    public static GameEngine Engine => engine ?? throw new InvalidOperationException("GameServices.Install has not run: the game has no engine.");

    public static AndroidBridge Android => android ?? throw new InvalidOperationException("GameServices.Install has not run: the game has no host bridge.");

    /// <summary>The mediation service's shared instance, made from the settings on first use.</summary>
    public static MediationService Mediation => mediation ??= MediationService.FromSettings(Engine.Settings, Engine.Log);

    public static bool IsInstalled => engine != null;

    /// <summary>Binds the game to <paramref name="e"/>: a new native bridge, fresh shared records, and a
    /// reset hook that clears them again.</summary>
    public static void Install(GameEngine e)
    {
        engine = e;
        android = new AndroidBridge(e);
        e.AddSystem(android, SystemSlot.HostBridge);
        mediation = null;
        ResetShared();
        SaveFailureNotice.Watch(e);
        e.AddResetHook(() =>
        {
            if (engine != e) return;
            mediation = null;
            ResetShared();
        });
    }

    /// <summary>Replaces the mediation service (a program with its own configuration, tests).</summary>
    public static void SetMediation(MediationService service) => mediation = service;

    // The game's class-wide slots, as at process start.
    private static void ResetShared()
    {
        GameManager.ResetShared();
        Preferences.ResetShared();
        ADManager.ResetShared();
        InertEnable.ResetShared();
        MediationStartup.ResetShared();
        Warmup.ResetShared();
        ADTestPanels.ResetShared();
        LanguageManager.ResetShared();
        FileManager.ResetShared();
        guoneishow.ResetShared();
    }
}
