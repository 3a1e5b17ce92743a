using Engine;

namespace Vehicles;

/// <summary>
/// What the vehicle sounds like, each on a looping 3D audio source of its own (objects under a
/// "Sounds" child, so the vehicle's own source stays free for one-shots): the engine in two layers, the low one crossfaded
/// into the high one as the revs rise, both pitched by the revs and louder under throttle; the tyres
/// squealing while they slide on asphalt; gravel crunching under them on loose ground; and the wind
/// rising with speed. <see cref="Levels"/> is the whole rule, a function of the vehicle's state.
/// </summary>
[Presentation]
public sealed class EngineSound : Behaviour
{
    /// <summary>The engine's low layer (the only one when there is no <see cref="highClip"/>).</summary>
    public AudioClip? clip;
    public AudioClip? highClip;
    public AudioClip? squealClip;
    public AudioClip? gravelClip;
    public AudioClip? windClip;
    public float idlePitch = 0.8f;
    public float maxPitch = 2.1f;
    public float idleVolume = 0.35f;
    public float fullVolume = 0.8f;

    /// <summary>What the sounds follow: the revs' share of the range (0 idle, 1 the top), the throttle (0 to 1), the speed (m/s),
    /// the fastest slide of a tyre on the ground (m/s), the shares of the wheels on the ground that stand on asphalt and on loose ground,
    /// and the climb: the rise of the way it drives (rise over run, negative downhill).</summary>
    public readonly record struct State(float Revs, float Throttle, float Speed, float Slide, float OnAsphalt, float OnLoose, float Climb = 0f);

    /// <summary>The climb at which the engine sounds fully loaded: a quarter louder at full throttle than on the flat.</summary>
    public const float FullLoadClimb = 0.15f;

    /// <summary>Volumes (0 to 1) and the engine's pitch.</summary>
    public readonly record struct Mix(float Low, float High, float Pitch, float Squeal, float Gravel, float Wind);

    /// <summary>Tyre sliding speed (m/s) from which they squeal, and where the squeal is full.</summary>
    public const float SquealFrom = 2.5f, SquealFull = 7f;

    public Mix Levels(in State s)
    {
        float revs = Math.Clamp(s.Revs, 0f, 1f);
        // An equal-power crossfade between a third and three quarters of the range.
        float x = Smooth((revs - 0.3f) / 0.45f);
        float throttle = Math.Clamp(s.Throttle, 0f, 1f);
        float load = throttle * Math.Clamp(s.Climb / FullLoadClimb, 0f, 1f);   // pulling uphill works the engine harder
        float engine = (idleVolume + (fullVolume - idleVolume) * revs) * (0.6f + 0.4f * throttle) * (1f + 0.25f * load);
        bool layered = highClip != null;
        float low = layered ? engine * MathF.Cos(x * MathF.PI / 2) : engine;
        float high = layered ? engine * MathF.Sin(x * MathF.PI / 2) : 0f;
        float squeal = Math.Clamp((s.Slide - SquealFrom) / (SquealFull - SquealFrom), 0f, 1f) * Math.Clamp(s.OnAsphalt, 0f, 1f) * 0.7f;
        float gravel = Math.Clamp(s.Speed / 12f, 0f, 1f) * Math.Clamp(s.OnLoose, 0f, 1f) * 0.6f;
        float wind = MathF.Pow(Math.Clamp((s.Speed - 4f) / 26f, 0f, 1f), 1.5f) * 0.5f;
        return new Mix(low, high, idlePitch + (maxPitch - idlePitch) * revs, squeal, gravel, wind);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    [NonSerialized] private AudioSource? source, high, squeal, gravel, wind;
    [NonSerialized] private VehicleController? vehicle;
    [NonSerialized] private Transform? sounds;

    /// <summary>The engine's low layer.</summary>
    public AudioSource? Source => source;
    public AudioSource? High => high;
    public AudioSource? SquealSource => squeal;
    public AudioSource? GravelSource => gravel;
    public AudioSource? WindSource => wind;

    protected override void Start()
    {
        vehicle = GetComponentInParent<VehicleController>();
        // All under one child, so the vehicle's own parts keep their places among its children.
        sounds = Engine.CreateObject("Sounds", Transform).Transform;
        source = Loop("EngineSound", clip);
        high = Loop("EngineHigh", highClip);
        squeal = Loop("TyreSqueal", squealClip);
        gravel = Loop("Gravel", gravelClip);
        wind = Loop("Wind", windClip);
        Follow();
    }

    private AudioSource? Loop(string name, AudioClip? c)
    {
        if (c is null) return null;
        var o = Engine.CreateObject(name, sounds);
        var s = o.AddComponent<AudioSource>();
        (s.clip, s.loop, s.spatialBlend, s.volume) = (c, true, 1f, 0f);
        s.Play();
        return s;
    }

    protected override void Update() => Follow();

    /// <summary>The vehicle's state as the sounds hear it.</summary>
    public static State StateOf(VehicleController v)
    {
        float span = MathF.Max(v.maxRpm - v.idleRpm, 1f);
        float slide = 0;
        int grounded = 0, asphalt = 0, loose = 0;
        var wheels = v.Wheels;
        for (int i = 0; i < wheels.Count; i++)   // by index: a foreach over the list's interface would allocate
        {
            var w = wheels[i];
            if (!w.Grounded) continue;
            grounded++;
            slide = MathF.Max(slide, MathF.Sqrt(w.SideSlip * w.SideSlip + w.ForwardSlip * w.ForwardSlip));
            // Told apart by their drag, which the weather leaves alone: asphalt rolls easiest, loose ground drags;
            // a gravel road rolls as asphalt does, but its ground says it is loose.
            if (w.Loose || w.Surface.Rolling >= 2f) loose++;
            else if (w.Surface.Rolling <= 1.05f) asphalt++;
        }
        float share(int k) => grounded == 0 ? 0f : k / (float)grounded;
        float climb = v.Transform.Forward.Y * (v.ForwardSpeed < 0 ? -1f : 1f);
        return new State((v.EngineRpm - v.idleRpm) / span, MathF.Abs(v.LastInput.Throttle), MathF.Abs(v.ForwardSpeed), slide, share(asphalt), share(loose), climb);
    }

    private void Follow()
    {
        if (vehicle is null) return;
        var m = Levels(StateOf(vehicle));
        if (source != null) { source.pitch = m.Pitch; source.volume = m.Low; }
        if (high != null) { high.pitch = m.Pitch; high.volume = m.High; }
        if (squeal != null) squeal.volume = m.Squeal;
        if (gravel != null) { gravel.volume = m.Gravel; gravel.pitch = 0.8f + 0.4f * Math.Clamp(vehicle.ForwardSpeed / 20f, 0f, 1f); }
        if (wind != null) wind.volume = m.Wind;
    }
}
