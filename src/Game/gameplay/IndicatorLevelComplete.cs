using Engine;
using Vehicles;

/// <summary>The finish zone: the player's vehicle entering it completes the level half a second
/// later; a computer-driven rival entering it loses the level a second later. Nothing marks the
/// zone as used, so every entry counts again.</summary>
public sealed class IndicatorLevelComplete : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info(other.GameObject.Name);
        if (other.GameObject.CompareTag(VehicleTags.Player)) Invoke(nameof(complete), 0.5f);
        else if (other.GameObject.CompareTag("AICar"))
        {
            Log.Info("failed");
            Invoke(nameof(failed), 1f);
        }
    }

    public void complete() => OutcomeReport.Complete(Engine);

    public void failed() => OutcomeReport.Lose(Engine, LossReason.Rival);
}
