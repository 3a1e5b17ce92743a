using Engine;
using Vehicles;

/// <summary>The finish zone: the player's vehicle entering it completes the level half a second
/// later; a computer-driven rival entering it first loses the level a second later. First to the
/// line wins: whichever comes second changes nothing, and a dead heat (both in the same physics
/// step) goes to the player. Nothing else marks the zone as used, so every entry of the player's
/// vehicle counts again.</summary>
public sealed class IndicatorLevelComplete : Behaviour
{
    [NonSerialized] private bool playerIn;
    [NonSerialized] private double rivalInAt = double.NaN;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info(other.GameObject.Name);
        if (other.GameObject.CompareTag(VehicleTags.Player))
        {
            if (rivalInAt < Time.Time)
            {
                Log.Info($"{other.GameObject.Name} arrived after the rival");
                return;
            }
            playerIn = true;
            if (rivalInAt == Time.Time) CancelInvoke(nameof(failed));
            Invoke(nameof(complete), 0.5f);
        }
        else if (other.GameObject.CompareTag("AICar"))
        {
            if (playerIn)
            {
                Log.Info($"{other.GameObject.Name} arrived after the player");
                return;
            }
            rivalInAt = Time.Time;
            Log.Info("failed");
            Invoke(nameof(failed), 1f);
        }
    }

    public void complete() => OutcomeReport.Complete(Engine);

    public void failed() => OutcomeReport.Lose(Engine, LossReason.Rival);
}
