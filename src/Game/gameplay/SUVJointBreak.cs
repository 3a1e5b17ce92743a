using Engine;
using Vehicles;

/// <summary>On an object held by a breakable joint (the towed car): the joint giving way, at
/// whatever force, loses the level, with <see cref="breakSound"/> from the player's vehicle and a jolt of the camera.
/// Before that, the hitch creaks (<see cref="creakSound"/>) whenever it is pulled hard: a warning heard.</summary>
public sealed class SUVJointBreak : Behaviour
{
    public AudioClip? breakSound;
    public AudioClip? creakSound;

    [NonSerialized] private Joint? joint;
    [NonSerialized] private float sinceCreak = Creaks.Gap;

    protected override void Start() => joint = GetComponent<Joint>();

    protected override void FixedUpdate()
    {
        sinceCreak += Time.FixedDeltaTime;
        if (creakSound is null || joint is not { IsConnected: true } j || !(j.breakForce < float.PositiveInfinity)) return;
        var (creak, volume) = Creaks.At(j.CurrentForce / j.breakForce, sinceCreak);
        if (!creak) return;
        sinceCreak = 0;
        Engine.FindWithTag(VehicleTags.Player)?.GetComponent<AudioSource>()?.PlayOneShot(creakSound, volume);
    }

    protected override void OnJointBreak(float breakForce)
    {
        Log.Info($"{Name}: the hitch broke ({breakForce:F0} N)");
        Engine.FindWithTag(VehicleTags.Player)?.GetComponent<AudioSource>()?.PlayOneShot(breakSound, 1f);
        VehiclePackage.ShakeCamera(Engine, 0.25f);
        OutcomeReport.Lose(Engine, LossReason.TowBroke);
    }
}
