using Engine;

/// <summary>
/// The advertising-mediation service's start-up object: started by the first start-up scene, it
/// makes the service's shared instance and keeps itself for the whole run; later copies remove
/// themselves.
/// </summary>
public sealed class MediationStartup : Behaviour
{
    private static MediationStartup? running;

    internal static void ResetShared() => running = null;

    protected override void Awake()
    {
        if (running != null && running != this && !running.IsDestroyed)
        {
            GameObject.SetActive(false);
            Engine.Destroy(GameObject);
            return;
        }
        running = this;
        Engine.DontDestroyOnLoad(GameObject);
        Log.Info("Mediation: started, more games at " + GameServices.Mediation.MoreGamesLink);
    }
}
