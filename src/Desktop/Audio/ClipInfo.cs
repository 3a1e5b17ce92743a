using System.Text;
using Engine;

namespace Desktop;

/// <summary>
/// Reads a sound file's length for <see cref="AudioClip.Length"/> without an audio device: WAV and
/// QOA from their headers (decoding a minute of music only to count it costs 5 MB for a moment);
/// other formats through raylib's decoder (which needs no window or device).
/// </summary>
public static class ClipInfo
{
    /// <summary>Registers the clip loader on the store, so clips know their length when loaded.</summary>
    public static void RegisterLoader(ResourceStore store) =>
        store.RegisterLoader<AudioClip>(path => new AudioClip { Length = Length(path) });

    /// <summary>Seconds of sound in the file; 0 if it cannot be read.</summary>
    public static float Length(string path)
    {
        try
        {
            var kind = Path.GetExtension(path);
            if (kind.Equals(".wav", StringComparison.OrdinalIgnoreCase)) return WavLength(path);
            if (kind.Equals(".qoa", StringComparison.OrdinalIgnoreCase)) return QoaLength(path);
            // raylib names the per-channel frame count SampleCount.
            var wave = Raylib_cs.Raylib.LoadWave(path);
            float len = wave.SampleRate > 0 ? wave.SampleCount / (float)wave.SampleRate : 0;
            Raylib_cs.Raylib.UnloadWave(wave);
            return len;
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    private static float QoaLength(string path)
    {
        Span<byte> start = stackalloc byte[16];
        using var f = File.OpenRead(path);
        return f.ReadAtLeast(start, 16, throwOnEndOfStream: false) == 16 ? QoaCodec.Seconds(start) ?? 0 : 0;
    }

    private static float WavLength(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.ASCII);
        if (r.BaseStream.Length < 12 || Encoding.ASCII.GetString(r.ReadBytes(4)) != "RIFF") return 0;
        r.ReadInt32();
        if (Encoding.ASCII.GetString(r.ReadBytes(4)) != "WAVE") return 0;
        int byteRate = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = Encoding.ASCII.GetString(r.ReadBytes(4));
            uint size = r.ReadUInt32();
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt " && size >= 16)
            {
                r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                byteRate = r.ReadInt32();
            }
            else if (id == "data")
            {
                long available = Math.Min(size, r.BaseStream.Length - r.BaseStream.Position);
                return byteRate > 0 ? available / (float)byteRate : 0;
            }
            r.BaseStream.Position = next;
        }
        return 0;
    }
}
