using Engine;
using Vehicles;

/// <summary>On an object held by a breakable joint (the towed car): the joint giving way, at
/// whatever force, loses the level, with <see cref="breakSound"/> from the player's vehicle and a jolt of the camera.</summary>
public sealed class SUVJointBreak : Behaviour
{
    public AudioClip? breakSound;

    protected override void OnJointBreak(float breakForce)
    {
        Log.Info($"{Name}: the hitch broke ({breakForce:F0} N)");
        Engine.FindWithTag(VehicleTags.Player)?.GetComponent<AudioSource>()?.PlayOneShot(breakSound, 1f);
        VehiclePackage.ShakeCamera(Engine, 0.25f);
        OutcomeReport.Lose(Engine, LossReason.TowBroke);
    }
}
