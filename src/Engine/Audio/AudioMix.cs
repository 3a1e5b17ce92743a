using System.Numerics;

namespace Engine;

/// <summary>
/// The game's one software mixer: every source's clip (looped or once) and its one-shots, read
/// from their files (16-bit PCM WAV or QOA), pitched by resampling, scaled by the source's volume,
/// the player's volumes and its distance from the listener (<see cref="AudioSource.DistanceGain"/>),
/// panned by its side, summed into interleaved stereo at <see cref="Rate"/>. The window plays what
/// it renders; headless it is how tests listen.
/// <para>As a backend it takes the sources' events; <see cref="Follow"/> reads their volume, pitch
/// and place once a frame, and <see cref="Render"/> moves every voice from where it was to what the
/// frame asked over <see cref="RampFrames"/> samples, so a change never clicks. A voice that is not
/// heard only moves its place in its clip; a paused one (the source's or the listener's pause)
/// fades out and then holds its place.</para>
/// <para>Clips decode on a worker (a minute of music takes tens of milliseconds): a voice starts
/// once its clip is ready. They are kept as 16-bit samples, as the files hold them (a minute of
/// music is 5.3 MB so, twice that as floats). When the scene changes, the clips that nothing plays
/// and no live source holds any more are let go (the menu's music in a level): one wanted again
/// decodes again. Single-threaded otherwise: events, <see cref="Follow"/> and
/// <see cref="Render"/> come from the frame.</para>
/// </summary>
public sealed class AudioMix : IAudioBackend
{
    public const int Rate = 44100;
    /// <summary>Samples over which a voice moves to a new volume, pan or pitch.</summary>
    public const int RampFrames = 512;
    /// <summary>A voice whose gains stay below this is not heard, so it is not mixed.</summary>
    public const float Inaudible = 0.002f;

    private sealed class Clip(string name)
    {
        /// <summary>The file's name, for the warnings and the list of what plays.</summary>
        public readonly string Name = name;
        public short[] Samples = [];
        public int SampleRate = Rate;
        public volatile bool Ready;
        public bool Failed, Warned;
    }

    private sealed class Voice
    {
        public AudioSource Source = null!;
        public Clip Clip = null!;
        public bool OneShot, Loop, Paused, Stopping;
        public float EventVolume;
        public double At;
        // Where the voice is, where the frame wants it, and the per-sample steps between.
        public float GainL, GainR, Step;
        public float TargetL, TargetR, TargetStep;
        public float DeltaL, DeltaR, DeltaStep;
        public int RampLeft;
        public bool Placed;   // false until the first Follow: a new voice starts where it belongs

        /// <summary>Every field as a new voice has it: a kept voice is used again.</summary>
        public void Begin(AudioSource source, Clip clip, bool oneShot, bool loop, float volume)
        {
            (Source, Clip, OneShot, Loop, Paused, Stopping, EventVolume, At) = (source, clip, oneShot, loop, false, false, volume, 0);
            (GainL, GainR, Step, TargetL, TargetR, TargetStep, DeltaL, DeltaR, DeltaStep) = (0, 0, 0, 0, 0, 0, 0, 0, 0);
            (RampLeft, Placed) = (0, false);
        }
    }

    private readonly GameEngine engine;
    private readonly Dictionary<string, Clip> clips = new();
    // Room for more voices than a level plays at once; a one-shot comes in the middle of play, so a
    // voice that has ended is kept for the next one instead of being made anew.
    private readonly List<Voice> voices = new(64);
    private readonly Stack<Voice> spare = new(64);
    private bool listenerPaused;
    private bool sceneChanged;

    private readonly bool loadInBackground;

    /// <summary>
    /// A mix of the engine's sources, starting with those already playing. Clips decode on a
    /// worker <paramref name="inBackground"/> (the window), else at once (tests and the bench, which
    /// must hear them from the first sample).
    /// </summary>
    public AudioMix(GameEngine engine, bool inBackground = true)
    {
        this.engine = engine;
        loadInBackground = inBackground;
        listenerPaused = engine.Audio.ListenerPaused;
        engine.Scenes.SceneLoaded += _ => sceneChanged = true;
        foreach (var s in engine.Audio.LiveSources)
            if (s.IsPlaying && s.clip != null)
                Start(s, s.clip, s.volume, oneShot: false, at: s.PlaybackTime);
    }

    public void OnEvent(AudioSource source, AudioEvent e, AudioClip? clip, float volume)
    {
        switch (e)
        {
            case AudioEvent.Play:
                StopVoices(source, oneShotsToo: false);
                if (clip != null) Start(source, clip, volume, oneShot: false, at: 0);
                break;
            case AudioEvent.Stop:
                StopVoices(source, oneShotsToo: true);
                break;
            case AudioEvent.Pause:
                foreach (var v in voices)
                    if (v.Source == source && !v.OneShot) { v.Paused = true; FadeOut(v); }
                break;
            case AudioEvent.OneShot:
                if (clip != null) Start(source, clip, volume, oneShot: true, at: 0);
                break;
        }
    }

    public void SetPaused(bool paused)
    {
        listenerPaused = paused;
        if (paused) foreach (var v in voices) FadeOut(v);
    }

    private void Start(AudioSource source, AudioClip clip, float volume, bool oneShot, float at)
    {
        var c = ClipOf(clip);
        if (c is null) return;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Begin(source, c, oneShot, loop: !oneShot && source.loop, volume);
        if (at > 0 && c.Ready) v.At = at * c.SampleRate;
        voices.Add(v);
    }

    private void StopVoices(AudioSource source, bool oneShotsToo)
    {
        foreach (var v in voices)
            if (v.Source == source && (oneShotsToo || !v.OneShot)) { v.Stopping = true; FadeOut(v); }
    }

    // At once, not at the next Follow: a voice stopped now must not be cut off by the next render.
    // A voice never heard yet has nothing to fade: the next Follow places it silent.
    private static void FadeOut(Voice v)
    {
        if (v.Placed) Retarget(v, 0, 0, v.TargetStep);
    }

    /// <summary>The clip's samples, decoding them if no voice has needed them yet; null (after a warning) for a missing file.</summary>
    private Clip? ClipOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip.Path, out var c)) return c;
        var path = engine.Resources.FullPath(clip.Path);
        if (!File.Exists(path))
        {
            engine.Log.Warning($"Audio: clip '{clip.Name}' has no file at '{clip.Path}'");
            return null;
        }
        c = clips[clip.Path] = new Clip(Path.GetFileName(clip.Path));
        if (loadInBackground) DecodeInBackground(c, path);
        else Decode(c, path);
        return c;
    }

    // A method of its own: the worker's closure would otherwise be made on every call of ClipOf, even for a clip already held.
    private static void DecodeInBackground(Clip c, string path) => Task.Run(() => Decode(c, path));

    private static void Decode(Clip c, string path)
    {
        try
        {
            var read = SoundFile.Read(path);
            if (read is { } r && r.samples.Length > 0) (c.Samples, c.SampleRate) = r;
            else c.Failed = true;
        }
        catch (Exception)
        {
            // A file broken in a way the reader did not foresee is as unreadable as any other;
            // on a worker, an exception would leave its voices waiting for ever.
            c.Failed = true;
        }
        c.Ready = true;
    }

    /// <summary>
    /// Reads every voice's source once a frame: its volume (the player's volumes, mute and
    /// distance from <paramref name="listener"/> included), side (<paramref name="right"/> is the
    /// listener's right) and pitch become the voice's target; voices of sources that were
    /// destroyed or disabled fade out.
    /// </summary>
    public void Follow(Vector3 listener, Vector3 right)
    {
        if (sceneChanged)
        {
            sceneChanged = false;
            LetGoOfUnused();
        }
        foreach (var v in voices)
        {
            var src = v.Source;
            if (src.IsDestroyed || src.GameObject.IsDestroyed || !src.IsActiveAndEnabled) v.Stopping = true;
            float volume = v.OneShot ? v.EventVolume : src.volume * engine.Audio.VolumeOf(src);
            if (src.mute || v.Paused || v.Stopping || listenerPaused) volume = 0;
            // Pan is the left channel's share, 0.5 in the middle, with a sine-like law that keeps a
            // source as loud when it moves from side to side.
            float pan = 0.5f;
            float blend = Math.Clamp(src.spatialBlend, 0, 1);
            if (blend > 0 && volume > 0 && src.GameObject.Engine != null)
            {
                var d = src.Position - listener;
                float dist = d.Length();
                volume *= 1 - blend + blend * AudioSource.DistanceGain(dist);
                if (dist > 1e-3f) pan = 0.5f - 0.5f * blend * Math.Clamp(Vector3.Dot(d / dist, right), -1, 1) * 0.8f;
            }
            float l = pan, r = 1 - pan;
            Retarget(v, volume * 0.5f * l * (3 - l * l), volume * 0.5f * r * (3 - r * r),
                Math.Clamp(src.pitch, 0.05f, 4f) * v.Clip.SampleRate / Rate);
        }
    }

    // A voice fading out keeps its own clip until it is done; the table only decides what a new voice finds.
    private void LetGoOfUnused()
    {
        var used = new HashSet<Clip>();
        foreach (var v in voices)
            if (!v.Stopping) used.Add(v.Clip);
        foreach (var s in engine.Audio.LiveSources)
            if (s.clip != null && clips.TryGetValue(s.clip.Path, out var c)) used.Add(c);
        foreach (var (path, c) in clips.ToList())
            if (!used.Contains(c)) clips.Remove(path);
    }

    /// <summary>The clip files whose samples the mix holds, for tests and dumps.</summary>
    public IReadOnlyCollection<string> HeldClips => clips.Keys;

    private static void Retarget(Voice v, float left, float right, float step)
    {
        if (!v.Placed)
        {
            // A new voice starts as loud as it should be: a one-shot keeps its attack.
            v.Placed = true;
            (v.GainL, v.GainR, v.Step) = (left, right, step);
        }
        if (left == v.TargetL && right == v.TargetR && step == v.TargetStep && v.RampLeft > 0) return;
        (v.TargetL, v.TargetR, v.TargetStep) = (left, right, step);
        if (left == v.GainL && right == v.GainR && step == v.Step) { v.RampLeft = 0; return; }
        v.DeltaL = (left - v.GainL) / RampFrames;
        v.DeltaR = (right - v.GainR) / RampFrames;
        v.DeltaStep = (step - v.Step) / RampFrames;
        v.RampLeft = RampFrames;
    }

    /// <summary>Adds the next <paramref name="stereo"/>.Length / 2 frames of the mix, left and right interleaved, to <paramref name="stereo"/>.</summary>
    public void Render(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.Clip.Ready || !v.Placed) continue;
            if (v.Clip.Failed && !v.Clip.Warned)
            {
                v.Clip.Warned = true;
                engine.Log.Warning($"Audio: cannot read the clip '{v.Clip.Name}'");
            }
            bool done = v.Clip.Failed || Play(v, stereo[..(frames * 2)], v.Paused || listenerPaused);
            // A stopped voice goes once it has faded out; a paused one holds its place.
            if (done || (v.Stopping && v.RampLeft == 0))
            {
                voices.RemoveAt(i);
                (v.Source, v.Clip) = (null!, null!);   // not holding a gone scene's objects
                spare.Push(v);
            }
        }
    }

    /// <summary>Mixes one voice into the frames; true once a clip that does not loop has ended. A <paramref name="held"/> voice that has faded out keeps its place.</summary>
    private static bool Play(Voice v, Span<float> stereo, bool held)
    {
        int frames = stereo.Length / 2;
        var data = v.Clip.Samples;
        int length = data.Length;
        bool still = v.RampLeft == 0;
        if (still && v.GainL < Inaudible && v.GainR < Inaudible)
        {
            // Not heard: only its place moves, unless it is paused and faded, when it holds.
            if (held) return false;
            v.At += v.Step * (double)frames;
            if (v.At < length) return false;
            if (!v.Loop) return true;
            v.At %= length;
            return false;
        }
        double at = v.At;
        float gl = v.GainL, gr = v.GainR, step = v.Step;
        int ramp = v.RampLeft;
        for (int i = 0; i < frames; i++)
        {
            if (at >= length)
            {
                if (!v.Loop) return true;
                at %= length;
            }
            int k = (int)at;
            float t = (float)(at - k);
            float s = (data[k] + (data[k + 1 < length ? k + 1 : 0] - data[k]) * t) * (1f / 32768);
            stereo[2 * i] += s * gl;
            stereo[2 * i + 1] += s * gr;
            at += step;
            if (ramp == 0) continue;
            if (--ramp > 0) { gl += v.DeltaL; gr += v.DeltaR; step += v.DeltaStep; continue; }
            (gl, gr, step) = (v.TargetL, v.TargetR, v.TargetStep);
            // Faded out: a paused voice holds here, a stopped one is done.
            if ((held || v.Stopping) && gl < Inaudible && gr < Inaudible) break;
        }
        (v.At, v.GainL, v.GainR, v.Step, v.RampLeft) = (at, gl, gr, step, ramp);
        return false;
    }

    /// <summary>What is playing, for tests and dumps: each voice's source, clip file and whether it is a one-shot.</summary>
    public IReadOnlyList<(string source, string clip, bool oneShot)> Voices =>
        voices.Where(v => !v.Stopping).Select(v => (v.Source.GameObject.Name, v.Clip.Name, v.OneShot)).ToList();

    /// <summary>Seconds into its clip of the source's main voice (not its one-shots); null if it has none.</summary>
    public double? PlaceOf(AudioSource source)
    {
        foreach (var v in voices)
            if (v.Source == source && !v.OneShot && !v.Stopping) return v.At / v.Clip.SampleRate;
        return null;
    }
}
