using System.Numerics;

namespace Engine;

/// <summary>
/// A sound player on an object: a clip that plays (looped or once), one-shots on top of it, volume
/// and pitch, and 3D placement from its object. This is state only; the audio backend makes it heard.
/// Disabling the source or deactivating its object stops what it plays. Its playback time runs only
/// in frames the window plays (a headless run has no sound), and not while it plays nothing.
/// </summary>
[Presentation]
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>Music (the player's music volume applies), not an effect.</summary>
    public bool music;
    /// <summary>0 = plain stereo, 1 = fully positioned in 3D.</summary>
    public float spatialBlend;

    // Room for a few overlapping one-shots from the start: a source's first one-shot mid-drive allocates nothing.
    private readonly List<(AudioClip clip, float volume, double endsAt)> oneShots = new(8);

    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip, on real time (the listener pause holds it).</summary>
    public float PlaybackTime { get; private set; }
    public IReadOnlyList<(AudioClip clip, float volume, double endsAt)> OneShots => oneShots;
    public Vector3 Position => Transform.Position;

    /// <summary>A 3D source is heard at full volume within <see cref="MinDistance"/> metres, falling off as one over the distance beyond, silent past <see cref="MaxDistance"/>.</summary>
    public const float MinDistance = 6f, MaxDistance = 250f;

    public static float DistanceGain(float distance) =>
        distance <= MinDistance ? 1 : distance >= MaxDistance ? 0 : MinDistance / distance;

    /// <summary>Raised for the backend when a clip or one-shot starts or everything stops.</summary>
    internal long Version { get; private set; }

    public void Play()
    {
        if (clip is null) return;
        IsPlaying = true;
        UpdatesAsleep = false;
        PlaybackTime = 0;
        Version++;
        Engine.Audio.Notify(this, AudioEvent.Play, clip, volume);
    }

    public void Stop()
    {
        if (!IsPlaying && oneShots.Count == 0) return;
        IsPlaying = false;
        oneShots.Clear();
        UpdatesAsleep = true;
        Version++;
        if (GameObject.Engine != null) Engine.Audio.Notify(this, AudioEvent.Stop, clip, 0);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        UpdatesAsleep = oneShots.Count == 0;
        Engine.Audio.Notify(this, AudioEvent.Pause, clip, 0);
    }

    /// <summary>Plays a clip once over whatever the source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled) return;
        // Those over are dropped here too: in frames no window plays, no update drops them.
        DropEnded(Engine.Time.UnscaledTime);
        oneShots.Add((oneShot, volume * volumeScale, Engine.Time.UnscaledTime + Math.Max(oneShot.Length, 0.01f)));
        UpdatesAsleep = false;
        Engine.Audio.Notify(this, AudioEvent.OneShot, oneShot, volume * volumeScale);
    }

    protected internal override void OnEnable()
    {
        Engine.Audio.Register(this);
        // Asleep while it plays nothing: most of a level's sources wait for a one-shot.
        UpdatesAsleep = true;
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Engine.Audio.Unregister(this);
    }

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Engine.Audio.ListenerPaused)
        {
            // Held one-shots end that much later.
            for (int i = 0; i < oneShots.Count; i++)
            {
                var o = oneShots[i];
                oneShots[i] = (o.clip, o.volume, o.endsAt + dt);
            }
            return;
        }
        if (IsPlaying && clip != null)
        {
            PlaybackTime += dt * Math.Max(pitch, 0f);
            if (clip.Length > 0 && PlaybackTime >= clip.Length)
            {
                if (loop) PlaybackTime %= clip.Length;
                else { IsPlaying = false; PlaybackTime = 0; }
            }
        }
        DropEnded(Time.UnscaledTime);
        UpdatesAsleep = !IsPlaying && oneShots.Count == 0;
    }

    private void DropEnded(double now)
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (oneShots[i].endsAt <= now) oneShots.RemoveAt(i);
    }
}
