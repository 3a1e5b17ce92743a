using Engine;

namespace Vehicles;

/// <summary>
/// The engine heard from the vehicle: a looping clip on a 3D audio source of its own (a child
/// object, so the vehicle's own source stays free for one-shots), its pitch following the engine
/// speed from idle to the top of the rev range, louder as the revs rise.
/// </summary>
public sealed class EngineSound : Behaviour
{
    public AudioClip? clip;
    public float idlePitch = 0.8f;
    public float maxPitch = 2.1f;
    public float idleVolume = 0.35f;
    public float fullVolume = 0.8f;

    [NonSerialized] private AudioSource? source;
    [NonSerialized] private VehicleController? vehicle;

    public AudioSource? Source => source;

    protected override void Start()
    {
        vehicle = GetComponentInParent<VehicleController>();
        if (clip is null) return;
        var o = Engine.CreateObject("EngineSound", Transform);
        source = o.AddComponent<AudioSource>();
        (source.clip, source.loop, source.spatialBlend) = (clip, true, 1f);
        Follow();
        source.Play();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (source is null || vehicle is null) return;
        float span = MathF.Max(vehicle.maxRpm - vehicle.idleRpm, 1f);
        float t = Math.Clamp((vehicle.EngineRpm - vehicle.idleRpm) / span, 0f, 1f);
        source.pitch = idlePitch + (maxPitch - idlePitch) * t;
        source.volume = idleVolume + (fullVolume - idleVolume) * t;
    }
}
