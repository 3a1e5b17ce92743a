using System.Numerics;

namespace Engine;

/// <summary>
/// The engine's sound mixed without a sound card: what every playing source plays (its clip read
/// from its file, 16-bit PCM WAV or QOA, looped or once), pitched by resampling, scaled by its volume, the
/// player's volumes and its distance from the listener (<see cref="AudioSource.DistanceGain"/>, the
/// window's rule), summed into mono samples at <see cref="Rate"/>. Each source keeps its place in
/// its clip from one render to the next, so rendering a frame's worth of samples a frame follows a run.
/// </summary>
public sealed class AudioMix(GameEngine engine)
{
    public const int Rate = 44100;

    private readonly Dictionary<string, (float[] samples, int rate)> clips = new();
    private readonly Dictionary<AudioSource, double> cursors = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> sources = new();

    /// <summary>Adds <paramref name="into"/>.Length samples of the mix, heard from <paramref name="listener"/>, to <paramref name="into"/>.</summary>
    public void Render(Vector3 listener, Span<float> into)
    {
        engine.FindObjectsOfType(sources);
        foreach (var s in sources)
        {
            if (!s.IsPlaying || s.mute || s.clip is null || !s.IsActiveAndEnabled) continue;
            var (data, rate) = Clip(s.clip);
            if (data.Length == 0) continue;
            float blend = Math.Clamp(s.spatialBlend, 0, 1);
            float gain = s.volume * engine.Audio.VolumeOf(s) * (1 - blend + blend * AudioSource.DistanceGain(Vector3.Distance(s.Position, listener)));
            double step = Math.Clamp(s.pitch, 0.05f, 4f) * rate / (double)Rate;
            double at = cursors.GetValueOrDefault(s);
            for (int i = 0; i < into.Length; i++)
            {
                if (at >= data.Length)
                {
                    if (!s.loop) break;
                    at %= data.Length;
                }
                int k = (int)at;
                float t = (float)(at - k);
                float v = data[k] + (data[(k + 1) % data.Length] - data[k]) * t;
                into[i] += v * gain;
                at += step;
            }
            cursors[s] = at;
        }
    }

    private (float[] samples, int rate) Clip(AudioClip clip)
    {
        if (clips.TryGetValue(clip.Path, out var c)) return c;
        var path = engine.Resources.FullPath(clip.Path);
        return clips[clip.Path] = SoundFile.Read(path) ?? ([], Rate);
    }
}
