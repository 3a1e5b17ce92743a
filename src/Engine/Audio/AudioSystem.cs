namespace Engine;

public enum AudioEvent { Play, Stop, Pause, OneShot }

/// <summary>Where sound goes: the window's player, the game's mixer heard by a test, or nothing (headless).</summary>
public interface IAudioBackend
{
    void OnEvent(AudioSource source, AudioEvent e, AudioClip? clip, float volume);
    void SetPaused(bool paused);
}

/// <summary>
/// The audio state of the engine: every source on an active object, the global listener pause,
/// a master volume and the backend that makes it heard. A recording of events serves tests.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> sources = new();
    private bool paused;

    public IAudioBackend? Backend { get; set; }
    public float MasterVolume { get; set; } = 1f;
    /// <summary>The player's music volume, for the sources marked <see cref="AudioSource.music"/>.</summary>
    public float MusicVolume { get; set; } = 1f;
    /// <summary>The player's effects volume, for every other source.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>What the player's volumes make of a source: master times music or effects.</summary>
    public float VolumeOf(AudioSource s) => MasterVolume * (s.music ? MusicVolume : EffectsVolume);

    /// <summary>Every event sent to the backend since the last reset, newest last (for tests and dumps).</summary>
    /// <remarks>Its full room is made at the start: an event mid-drive never grows it.</remarks>
    public List<(string source, AudioEvent e, string? clip)> History { get; } = new(DefaultHistoryLimit);
    public int HistoryLimit { get; set; } = DefaultHistoryLimit;
    private const int DefaultHistoryLimit = 1000;

    /// <summary>The global listener pause: nothing is heard and playback times hold while it is set.</summary>
    public bool ListenerPaused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            Backend?.SetPaused(value);
        }
    }

    /// <summary>All sources on active objects, enabled or not, in scene order.</summary>
    public List<AudioSource> FindAllSources(GameEngine engine) => engine.FindObjectsOfType<AudioSource>();

    /// <summary>Sources currently live (enabled on active objects), in the order they started.</summary>
    public IReadOnlyList<AudioSource> LiveSources => sources;

    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void Notify(AudioSource s, AudioEvent e, AudioClip? clip, float volume)
    {
        if (History.Count >= HistoryLimit) History.RemoveRange(0, HistoryLimit / 2);
        History.Add((s.GameObject.Name, e, clip?.Name));
        Backend?.OnEvent(s, e, clip, volume * VolumeOf(s));
    }

    internal void Reset()
    {
        sources.Clear();
        History.Clear();
        paused = false;
    }
}
