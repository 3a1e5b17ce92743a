using Engine;

namespace Desktop;

/// <summary>
/// Carries the mix to the device: once a frame <see cref="Feed"/> renders the <see cref="AudioMix"/>
/// into a ring until it is <see cref="Lead"/> frames ahead of what the device has taken, and the
/// device's thread takes from the ring through <see cref="Fill"/>, with silence where the frame has
/// not written yet (a late frame is heard as a gap, never as old sound again). The two sides share
/// two counters, each written by one side only, so neither ever waits for the other.
/// </summary>
public sealed class StreamFeeder(AudioMix mix)
{
    public const int Channels = 2;
    /// <summary>How far ahead of the device the frame keeps the mix: 46 ms, room for a frame or two late.</summary>
    public const int Lead = 2048;
    private const int Capacity = 4096;   // a power of two above Lead

    private readonly float[] ring = new float[Capacity * Channels];
    private long written;   // frames; only Feed writes it
    private long taken;     // frames; only Fill writes it

    public AudioMix Mix { get; } = mix;

    /// <summary>Frames the device has taken so far.</summary>
    public long Taken => Volatile.Read(ref taken);

    /// <summary>Times the device asked for more than the frame had written (device side's count).</summary>
    public long Underruns { get; private set; }

    /// <summary>Renders what the ring lacks to be <see cref="Lead"/> frames ahead; the frames rendered. Frame thread only.</summary>
    public int Feed()
    {
        long w = written;
        int want = (int)(Lead - (w - Volatile.Read(ref taken)));
        if (want <= 0) return 0;
        int at = (int)(w & (Capacity - 1));
        int first = Math.Min(want, Capacity - at);
        Render(at, first);
        if (want > first) Render(0, want - first);
        Volatile.Write(ref written, w + want);
        return want;
    }

    private void Render(int at, int frames)
    {
        var part = ring.AsSpan(at * Channels, frames * Channels);
        part.Clear();
        Mix.Render(part);
    }

    /// <summary>Copies the next interleaved stereo frames into <paramref name="output"/>, silence past what was written. The device's thread only; allocates nothing.</summary>
    public void Fill(Span<float> output)
    {
        int frames = output.Length / Channels;
        long t = taken;
        int have = (int)Math.Min(frames, Volatile.Read(ref written) - t);
        int at = (int)(t & (Capacity - 1));
        int first = Math.Min(have, Capacity - at);
        ring.AsSpan(at * Channels, first * Channels).CopyTo(output);
        ring.AsSpan(0, (have - first) * Channels).CopyTo(output[(first * Channels)..]);
        if (have < frames)
        {
            output[(have * Channels)..].Clear();
            Underruns++;
        }
        Volatile.Write(ref taken, t + have);
    }
}
