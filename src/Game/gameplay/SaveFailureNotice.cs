using System.Runtime.CompilerServices;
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

    // Each engine's watch, to end when the engine watches another store.
    private static readonly ConditionalWeakTable<GameEngine, Action> unwatch = new();

    /// <summary>Watches <paramref name="engine"/>'s current store (the one it has when the game is installed).</summary>
    public static void Watch(GameEngine engine)
    {
        if (unwatch.TryGetValue(engine, out var end)) end();
        var store = engine.Settings;
        Action<string> tell = reason => Tell(engine, reason);
        store.SaveFailed += tell;
        unwatch.AddOrUpdate(engine, () => store.SaveFailed -= tell);
    }

    private static void Tell(GameEngine engine, string reason)
    {
        if (engine.GetSystem<AndroidBridge>() is not { } android) return;
        var text = (LanguageManager.getLanguageType() == 1 ? ChinesePrefix : Prefix) + reason;
        try { android.CallStatic(HostActivityContract.DefaultClassPath, HostActivityContract.AndroidToast, text); }
        catch (HostCallException e) { engine.Log.Error($"Settings: could not tell the player \"{text}\": {e.Message}"); }
    }
}
