using Engine;

/// <summary>
/// Tells the player, through the host's toast, when the settings store could not save: the
/// progress, the rating counters and the settings flushed at a scene change all go through the
/// one store, so its failure is watched once, not at each place that saves.
/// </summary>
public static class SaveFailureNotice
{
    public const string Prefix = "Progress could not be saved: ";
    /// <summary>The same for a player in Chinese (the reason is the system's own words).</summary>
    public const string ChinesePrefix = "进度无法保存：";

    private static SettingsStore? watched;

    /// <summary>Watches <paramref name="engine"/>'s current store (the one it has when the game is installed).</summary>
    public static void Watch(GameEngine engine)
    {
        if (watched != null) watched.SaveFailed -= Tell;
        watched = engine.Settings;
        watched.SaveFailed += Tell;
    }

    private static void Tell(string reason)
    {
        if (!GameServices.IsInstalled) return;
        var text = (LanguageManager.getLanguageType() == 1 ? ChinesePrefix : Prefix) + reason;
        try { GameServices.Android.CallStatic(HostActivityContract.DefaultClassPath, HostActivityContract.AndroidToast, text); }
        catch (HostCallException e) { GameServices.Engine.Log.Error($"Settings: could not tell the player \"{text}\": {e.Message}"); }
    }
}
