using Engine;
using Vehicles;

/// <summary>On an object held by a breakable joint (the towed car): the joint giving way, at
/// whatever force, loses the level, with <see cref="breakSound"/> from the player's vehicle and a jolt of the camera.
/// Before that, the hitch creaks (<see cref="creakSound"/>) whenever it is pulled hard: a warning heard.</summary>
public sealed class SUVJointBreak : Behaviour
{
    public AudioClip? breakSound;
    public AudioClip? creakSound;

    /// <summary>The share of the joint's break force from which it creaks, and the least time between two creaks (s).</summary>
    public const float CreakStrain = 0.3f, CreakGap = 0.7f;

    [NonSerialized] private Joint? joint;
    [NonSerialized] private float sinceCreak = CreakGap;

    /// <summary>Whether a hitch under <paramref name="strain"/> of its break force creaks now, <paramref name="since"/> seconds after its last creak; and how loud.</summary>
    public static (bool creak, float volume) Creak(float strain, float since) =>
        strain >= CreakStrain && since >= CreakGap ? (true, Math.Clamp(0.3f + strain, 0.3f, 1f)) : (false, 0f);

    protected override void Start() => joint = GetComponent<Joint>();

    protected override void FixedUpdate()
    {
        sinceCreak += Time.FixedDeltaTime;
        if (creakSound is null || joint is not { IsConnected: true } j || !(j.breakForce < float.PositiveInfinity)) return;
        var (creak, volume) = Creak(j.CurrentForce / j.breakForce, sinceCreak);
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
