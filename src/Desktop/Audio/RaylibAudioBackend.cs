using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Makes the engine's audio sources heard through raylib: every source is mixed by the game's own
/// <see cref="AudioMix"/> into one raylib stream (44.1 kHz stereo) that raylib's mixing thread
/// reads through a callback from a <see cref="StreamFeeder"/>. Once a frame <see cref="Update"/>
/// lets the mix follow each source's volume, pitch and, for 3D sources, distance and side from
/// the listener, and renders what the device will take next. The frame makes no raylib audio
/// call: each of them waits for the lock that raylib's thread holds while it mixes, which cost a
/// frame milliseconds when every loop was a raylib stream of its own. With no audio device the
/// backend stays silent, after one log line, and mixes nothing.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly GameEngine engine;
    private readonly AudioMix? mix;
    private readonly StreamFeeder? feeder;
    private AudioStream stream;
    private bool opened, streaming;
    private long updateTicks, updates;

    // What raylib's thread reads from; one player at a time.
    private static StreamFeeder? heard;

    public bool Silent => feeder is null;

    private unsafe RaylibAudioBackend(GameEngine engine, bool opened, bool ready)
    {
        this.engine = engine;
        this.opened = opened;
        if (!ready) return;
        stream = LoadAudioStream(AudioMix.Rate, 32, StreamFeeder.Channels);
        if (!IsAudioStreamValid(stream))
        {
            engine.Log.Info("Audio: the device takes no stream; the game runs silent.");
            return;
        }
        mix = new AudioMix(engine);
        feeder = new StreamFeeder(mix);
        Volatile.Write(ref heard, feeder);
        SetAudioStreamCallback(stream, &FillStream);
        PlayAudioStream(stream);
        streaming = true;
    }

    // Raylib's mixing thread, inside its lock: copy only, allocate nothing.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe void FillStream(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * StreamFeeder.Channels);
        if (Volatile.Read(ref heard) is { } f) f.Fill(output);
        else output.Clear();
    }

    /// <summary>Opens the audio device and attaches the backend to the engine's audio system.</summary>
    public static RaylibAudioBackend Open(GameEngine engine)
    {
        RaylibAudioBackend b;
        if (NoSoundCardAtAll())
        {
            engine.Log.Info("Audio: no sound card found; the game runs silent.");
            b = new RaylibAudioBackend(engine, opened: false, ready: false);
        }
        else
        {
            InitAudioDevice();
            bool ready = IsAudioDeviceReady();
            if (!ready) engine.Log.Info("Audio: no audio device could be opened; the game runs silent.");
            b = new RaylibAudioBackend(engine, opened: true, ready);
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
            if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is { Length: > 0 } conf && File.Exists(conf)) return false;
            var home = Environment.GetEnvironmentVariable("HOME");
            if (home != null && File.Exists(Path.Combine(home, ".asoundrc"))) return false;
            if (Environment.GetEnvironmentVariable("PULSE_SERVER") != null) return false;
            var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (run != null && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")))) return false;
            return true;
        }
        catch (IOException) { return false; }
    }

    public void OnEvent(AudioSource source, AudioEvent e, AudioClip? clip, float volume) => mix?.OnEvent(source, e, clip, volume);

    public void SetPaused(bool paused) => mix?.SetPaused(paused);

    /// <summary>Follows every source and renders what the device takes next. Call once a frame.</summary>
    public void Update()
    {
        if (mix is null || feeder is null) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var (listener, right) = Listener();
        mix.Follow(listener, right);
        feeder.Feed();
        updateTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        updates++;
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

    /// <summary>What is playing, for tests and dumps: source, clip file and whether it is a one-shot.</summary>
    public IReadOnlyList<(string source, string clip, bool oneShot)> Playing => mix?.Voices ?? [];

    public void Dispose()
    {
        if (streaming)
        {
            streaming = false;
            // Unloading takes raylib's lock, so its thread is out of the callback once this returns.
            StopAudioStream(stream);
            UnloadAudioStream(stream);
            Interlocked.CompareExchange(ref heard, null, feeder);
            engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Audio: the device took {feeder!.Taken / (double)AudioMix.Rate:F1} s of sound and found the mix late {feeder.Underruns} times; mixing took {updateTicks * 1e6 / System.Diagnostics.Stopwatch.Frequency / Math.Max(updates, 1):F0} µs a frame over {updates} frames"));
        }
        if (engine.Audio.Backend == this) engine.Audio.Backend = null;
        if (opened) { CloseAudioDevice(); opened = false; }
    }
}
