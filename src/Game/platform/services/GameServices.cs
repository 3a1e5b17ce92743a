using Engine;

/// <summary>
/// What the game's code reaches outside the scene: the engine that runs it (for the shared records
/// that are not components, such as the saved progress), the native bridge to the host program
/// and the mediation service. The program's bootstrap installs it once per engine. The game's
/// shared records are <see cref="RunSlot{T}"/> values of that engine, so an engine reset puts them
/// back to the state of a fresh process and two engines in one process each have their own.
/// </summary>
public static class GameServices
{
    private static readonly RunSlot<MediationService?> mediation = new();

    /// <summary>The current engine (<see cref="GameEngine.Current"/>), once the game is installed on it.</summary>
    public static GameEngine Engine => GameEngine.Current is { } e && BridgeOf(e) != null
        ? e
        : throw new InvalidOperationException("GameServices.Install has not run: the game has no engine.");

    public static AndroidBridge Android => BridgeOf(Engine)!;

    /// <summary>The mediation service's shared instance, made from the settings on first use.</summary>
    public static MediationService Mediation => mediation.Value ??= MediationService.FromSettings(Engine.Settings, Engine.Log);

    public static bool IsInstalled => GameEngine.Current is { } e && BridgeOf(e) != null;

    /// <summary>Binds the game to <paramref name="e"/>, a fresh engine, and makes it the current
    /// engine: a new native bridge, and a watch on its settings store's saves.</summary>
    public static void Install(GameEngine e)
    {
        e.AddSystem(new AndroidBridge(e), SystemSlot.HostBridge);
        e.MakeCurrent();
        SaveFailureNotice.Watch(e);
    }

    // The bridge is one of the engine's systems, so it outlives a reset as the engine's own parts do.
    private static AndroidBridge? BridgeOf(GameEngine e) => e.GetSystem<AndroidBridge>();
}
