using Engine;

/// <summary>
/// The advertising-mediation service's start-up object: started by the first start-up scene, it
/// makes the service's shared instance and keeps itself for the whole run; later copies remove
/// themselves.
/// </summary>
public sealed class MediationStartup : Behaviour
{
    private static readonly RunSlot<MediationStartup?> first = new();

    protected override void Awake()
    {
        var running = first.Of(Engine);
        if (running != null && running != this && !running.IsDestroyed)
        {
            GameObject.SetActive(false);
            Engine.Destroy(GameObject);
            return;
        }
        first.Set(Engine, this);
        Engine.DontDestroyOnLoad(GameObject);
        Log.Info("Mediation: started, more games at " + GameServices.Mediation.MoreGamesLink);
    }
}
