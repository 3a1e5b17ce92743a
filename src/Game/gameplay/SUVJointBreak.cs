using System.Numerics;
using Engine;
using Vehicles;

/// <summary>On an object held by a breakable joint (the towed car): the joint giving way, at
/// whatever force, loses the level, with <see cref="breakSound"/> from the player's vehicle and a jolt of the camera.
/// Besides its joint's own force limit (a crash, a jack-knife shunt into the tow frame), it gives way
/// in a panic stop: the towed car shedding more than <see cref="panicDeceleration"/> while faster
/// than <see cref="panicSpeed"/>. The push of such a stop is no bigger than a firm pull away, so
/// the force alone cannot tell them apart. Before any of that, the hitch creaks (<see cref="creakSound"/>)
/// whenever it is pulled hard: a warning heard.</summary>
public sealed class SUVJointBreak : Behaviour
{
    public AudioClip? breakSound;
    public AudioClip? creakSound;
    /// <summary>Metres a second: slower stops are never hard enough to matter.</summary>
    [ValueRange(0, 1000)] public float panicSpeed = 11.1f;
    /// <summary>Metres a second squared, along the towed car's heading, smoothed over about a fifth of a second.</summary>
    [ValueRange(0, 1000)] public float panicDeceleration = 4.2f;

    /// <summary>How quickly the measured deceleration follows the real one, seconds: a bump's jolt is not a stop.</summary>
    private const float Smoothing = 0.2f;

    [NonSerialized] private float lastSpeed = float.NaN, deceleration;
    [NonSerialized] private bool givingWay;
    [NonSerialized] private float sinceCreak = Creaks.Gap;
    // Looked at every step: kept, not looked up among the car's components each time.
    [NonSerialized] private Joint? joint;
    [NonSerialized] private Rigidbody? rigid;

    protected override void OnEnable()
    {
        lastSpeed = float.NaN;
        deceleration = 0;
    }

    protected override void FixedUpdate()
    {
        if (joint is null || joint.IsDestroyed) joint = GetComponent<Joint>();
        if (rigid is null || rigid.IsDestroyed) rigid = GetComponent<Rigidbody>();
        var hitch = joint;
        var body = rigid;
        if (givingWay || hitch is not { IsConnected: true } || body is null) return;
        Creak(hitch);
        var fwd = Flat(Transform.Forward);
        float speed = Vector3.Dot(body.Velocity, fwd);
        float dt = Time.FixedDeltaTime;
        if (!float.IsNaN(lastSpeed) && dt > 0)
            deceleration += ((lastSpeed - speed) / dt - deceleration) * MathF.Min(dt / Smoothing, 1f);
        lastSpeed = speed;
        if (speed <= panicSpeed || deceleration <= panicDeceleration) return;
        Log.Info($"{Name}: a panic stop at {speed * 3.6f:F0} km/h is too much for the hitch");
        givingWay = true;
        hitch.breakForce = 0;   // the joint gives way at its next step and reports it
    }

    private void Creak(Joint hitch)
    {
        sinceCreak += Time.FixedDeltaTime;
        if (creakSound is null || !(hitch.breakForce < float.PositiveInfinity) || hitch.breakForce <= 0) return;
        var (creak, volume) = Creaks.At(hitch.CurrentForce / hitch.breakForce, sinceCreak);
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

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
