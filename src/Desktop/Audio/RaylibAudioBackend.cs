using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Makes the engine's audio sources heard through raylib: looping and long clips stream as
/// music, short ones play from memory, one-shots overlap through sound aliases. Every frame
/// <see cref="Update"/> follows each source's volume, pitch (an engine sound's pitch follows its
/// engine speed this way) and, for 3D sources, distance and side from the listener. With no
/// audio device the backend stays silent, after one log line.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips at least this long that do not loop are streamed instead of decoded whole.</summary>
    public const float StreamAbove = 6f;
    /// <summary>Volumes below this are not heard; a change of volume, pan or (relative) pitch below <see cref="Step"/> neither.</summary>
    public const float Inaudible = 0.002f, Step = 0.002f;

    private sealed class Voice
    {
        public required AudioSource Source;
        public Music? Music;
        public Sound? Sound;
        public string ClipPath = "";
        public float Volume = 1f;   // the event's volume (one-shots keep theirs)
        public bool OneShot;
        public bool Paused;
        public bool Held;   // a loop turned right down, paused until it is heard again
        public float SentVolume = -1, SentPitch = -1, SentPan = -1;
    }

    private readonly GameEngine engine;
    private readonly List<Voice> voices = new();
    private readonly Dictionary<string, Sound> sounds = new();
    private readonly Dictionary<string, List<Sound>> aliases = new();
    private bool listenerPaused;
    private bool opened;

    public bool Silent { get; }

    private RaylibAudioBackend(GameEngine engine, bool silent, bool opened)
    {
        this.engine = engine;
        Silent = silent;
        this.opened = opened;
    }

    /// <summary>Opens the audio device and attaches the backend to the engine's audio system.</summary>
    public static RaylibAudioBackend Open(GameEngine engine)
    {
        RaylibAudioBackend b;
        if (NoSoundCardAtAll())
        {
            engine.Log.Info("Audio: no sound card found; the game runs silent.");
            b = new RaylibAudioBackend(engine, true, false);
        }
        else
        {
            InitAudioDevice();
            bool ready = IsAudioDeviceReady();
            if (!ready) engine.Log.Info("Audio: no audio device could be opened; the game runs silent.");
            b = new RaylibAudioBackend(engine, !ready, true);
        }
        engine.Audio.Backend = b;
        return b;
    }

    // Opening ALSA on a machine with no card prints dozens of library errors before failing; skip
    // it when there is plainly nothing to open: no card, no ALSA configuration, no sound server.
    private static bool NoSoundCardAtAll()
    {
        try
        {
            const string cards = "/proc/asound/cards";
            if (File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal)) return false;
            if (File.Exists("/etc/asound.conf")) return false;
            var home = Environment.GetEnvironmentVariable("HOME");
            if (home != null && File.Exists(Path.Combine(home, ".asoundrc"))) return false;
            if (Environment.GetEnvironmentVariable("PULSE_SERVER") != null) return false;
            var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (run != null && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")))) return false;
            return true;
        }
        catch (IOException) { return false; }
    }

    public void OnEvent(AudioSource source, AudioEvent e, AudioClip? clip, float volume)
    {
        if (Silent) return;
        switch (e)
        {
            case AudioEvent.Play:
                StopVoices(source, oneShotsToo: false);
                if (clip != null) Start(source, clip, volume, oneShot: false);
                break;
            case AudioEvent.Stop:
                StopVoices(source, oneShotsToo: true);
                break;
            case AudioEvent.Pause:
                foreach (var v in voices)
                    if (v.Source == source && !v.OneShot) { v.Paused = true; PauseVoice(v); }
                break;
            case AudioEvent.OneShot:
                if (clip != null) Start(source, clip, volume, oneShot: true);
                break;
        }
    }

    public void SetPaused(bool paused)
    {
        listenerPaused = paused;
        if (Silent) return;
        foreach (var v in voices)
        {
            if (paused) PauseVoice(v);
            else if (!v.Paused && !v.Held) ResumeVoice(v);
        }
    }

    private void Start(AudioSource source, AudioClip clip, float volume, bool oneShot)
    {
        var path = engine.Resources.FullPath(clip.Path);
        if (!File.Exists(path))
        {
            engine.Log.Warning($"Audio: clip '{clip.Name}' has no file at '{clip.Path}'");
            return;
        }
        var v = new Voice { Source = source, ClipPath = path, Volume = volume, OneShot = oneShot };
        if (!oneShot && (source.loop || clip.Length >= StreamAbove))
        {
            var m = LoadMusicStream(path);
            if (!IsMusicValid(m)) { engine.Log.Warning($"Audio: cannot stream '{clip.Path}'"); return; }
            m.Looping = source.loop;
            v.Music = m;
            Apply(v);
            PlayMusicStream(m);
            if (v.Held) PauseMusicStream(m);
        }
        else
        {
            var s = Alias(path);
            if (s is null) { engine.Log.Warning($"Audio: cannot load '{clip.Path}'"); return; }
            v.Sound = s;
            Apply(v);
            PlaySound(s.Value);
        }
        voices.Add(v);
        if (listenerPaused) PauseVoice(v);
    }

    /// <summary>A free alias of the clip's sound, so one clip can play several times at once.</summary>
    private Sound? Alias(string path)
    {
        if (!sounds.TryGetValue(path, out var baseSound))
        {
            baseSound = LoadSound(path);
            if (!IsSoundValid(baseSound)) return null;
            sounds[path] = baseSound;
            aliases[path] = new List<Sound>();
        }
        var pool = aliases[path];
        foreach (var a in pool)
            if (!IsSoundPlaying(a) && !voices.Any(v => v.Sound is { } s && s.Stream.Buffer == a.Stream.Buffer)) return a;
        var alias = LoadSoundAlias(baseSound);
        pool.Add(alias);
        return alias;
    }

    /// <summary>Follows every voice's source: volume, pitch, 3D placement; drops voices that ended. Call once a frame.</summary>
    public void Update()
    {
        if (Silent) return;
        var (listener, right) = Listener();
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            bool gone = v.Source.IsDestroyed || v.Source.GameObject.IsDestroyed || !v.Source.IsActiveAndEnabled;
            // Each of raylib's calls here waits for the mixer's lock: a looping stream never ends,
            // and one held paused has nothing to stream.
            bool ended = !v.Paused && !v.Held && !listenerPaused &&
                         (v.Music is { } m ? !m.Looping && !IsMusicStreamPlaying(m) : v.Sound is { } s && !IsSoundPlaying(s));
            if (gone || ended) { Release(v); voices.RemoveAt(i); continue; }
            if (v.Music is { } mu && !v.Held) UpdateMusicStream(mu);
            Apply(v, listener, right);
        }
    }

    private void Apply(Voice v) { var (l, r) = Listener(); Apply(v, l, r); }

    private void Apply(Voice v, Vector3 listener, Vector3 right)
    {
        var src = v.Source;
        float volume = v.OneShot ? v.Volume : src.volume * engine.Audio.VolumeOf(src);
        if (src.mute) volume = 0;
        float pan = 0.5f;
        float blend = Math.Clamp(src.spatialBlend, 0, 1);
        if (blend > 0 && src.GameObject.Engine != null)
        {
            var d = src.Position - listener;
            float dist = d.Length();
            float gain = AudioSource.DistanceGain(dist);
            volume *= 1 - blend + blend * gain;
            if (dist > 1e-3f) pan = 0.5f - 0.5f * blend * Math.Clamp(Vector3.Dot(d / dist, right), -1, 1) * 0.8f;
        }
        float pitch = Math.Clamp(src.pitch, 0.05f, 4f);
        // A streamed loop costs the mixer as much at no volume as at full (the squeal and gravel
        // loops are down most of the time): hold it paused while it is not heard.
        bool quiet = v.Music is { } looped && looped.Looping && volume < Inaudible;
        if (quiet != v.Held)
        {
            v.Held = quiet;
            if (quiet) PauseVoice(v);
            else if (!v.Paused && !listenerPaused) ResumeVoice(v);
        }
        if (quiet) return;
        // Each setter waits for the mixer's lock: send only what changed enough to be heard.
        if (MathF.Abs(volume - v.SentVolume) > Step)
        {
            v.SentVolume = volume;
            if (v.Music is { } m) SetMusicVolume(m, volume); else if (v.Sound is { } s) SetSoundVolume(s, volume);
        }
        if (MathF.Abs(pitch - v.SentPitch) > Step * pitch)
        {
            v.SentPitch = pitch;
            if (v.Music is { } m) SetMusicPitch(m, pitch); else if (v.Sound is { } s) SetSoundPitch(s, pitch);
        }
        if (MathF.Abs(pan - v.SentPan) > Step)
        {
            v.SentPan = pan;
            if (v.Music is { } m) SetMusicPan(m, pan); else if (v.Sound is { } s) SetSoundPan(s, pan);
        }
    }

    private readonly List<Engine.Camera> cameras = new();
    private readonly List<Vehicles.FollowCamera> follows = new();

    /// <summary>Where the player hears from: the view, by the rule the picture follows too.</summary>
    private (Vector3 position, Vector3 right) Listener()
    {
        engine.FindObjectsOfType(cameras);
        engine.FindObjectsOfType(follows);
        Vehicles.FollowCamera? follow = null;
        foreach (var f in follows)
            if (f.Enabled && !f.IsDestroyed) { follow = f; break; }
        var view = Vehicles.ViewCamera.Of(engine, cameras, follow);
        return (view.Position, view.Right);
    }

    private void StopVoices(AudioSource source, bool oneShotsToo)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source != source || (v.OneShot && !oneShotsToo)) continue;
            Release(v);
            voices.RemoveAt(i);
        }
    }

    private static void PauseVoice(Voice v)
    {
        if (v.Music is { } m) PauseMusicStream(m);
        else if (v.Sound is { } s) PauseSound(s);
    }

    private static void ResumeVoice(Voice v)
    {
        if (v.Music is { } m) ResumeMusicStream(m);
        else if (v.Sound is { } s) ResumeSound(s);
    }

    private static void Release(Voice v)
    {
        if (v.Music is { } m) { StopMusicStream(m); UnloadMusicStream(m); v.Music = null; }
        else if (v.Sound is { } s) { StopSound(s); v.Sound = null; }
    }

    /// <summary>What is playing, for tests and dumps: clip file and whether it streams.</summary>
    public IReadOnlyList<(string source, string clip, bool streamed)> Playing =>
        voices.Select(v => (v.Source.GameObject.Name, Path.GetFileName(v.ClipPath), v.Music != null)).ToList();

    public void Dispose()
    {
        foreach (var v in voices) Release(v);
        voices.Clear();
        foreach (var list in aliases.Values) foreach (var a in list) UnloadSoundAlias(a);
        foreach (var s in sounds.Values) UnloadSound(s);
        aliases.Clear(); sounds.Clear();
        if (engine.Audio.Backend == this) engine.Audio.Backend = null;
        if (opened) { CloseAudioDevice(); opened = false; }
    }
}
