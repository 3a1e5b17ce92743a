using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>Reads a sound file's samples for the game's mixer, with no audio device: WAV (16-bit PCM) or QOA, as 16-bit samples.</summary>
public static class SoundFile
{
    /// <summary>The file's samples (channels averaged to one) and rate; null for a file of another kind or one that cannot be read.</summary>
    public static (short[] samples, int rate)? Read(string path)
    {
        if (!Path.GetExtension(path).Equals(".qoa", StringComparison.OrdinalIgnoreCase)) return ReadWav(path);
        try { return QoaCodec.Decode(File.ReadAllBytes(path)); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static (short[] samples, int rate)? ReadWav(string path)
    {
        try
        {
            using var r = new BinaryReader(File.OpenRead(path), Encoding.ASCII);
            if (r.BaseStream.Length < 12 || Encoding.ASCII.GetString(r.ReadBytes(4)) != "RIFF") return null;
            r.ReadInt32();
            if (Encoding.ASCII.GetString(r.ReadBytes(4)) != "WAVE") return null;
            int channels = 0, rate = 0, bits = 0;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = Encoding.ASCII.GetString(r.ReadBytes(4));
                uint size = r.ReadUInt32();
                long next = r.BaseStream.Position + size + (size & 1);
                if (id == "fmt " && size >= 16)
                {
                    if (r.ReadInt16() != 1) return null;   // PCM only
                    channels = r.ReadInt16(); rate = r.ReadInt32(); r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                }
                else if (id == "data")
                {
                    if (bits != 16 || channels < 1) return null;
                    long available = Math.Min(size, r.BaseStream.Length - r.BaseStream.Position);
                    var samples = new short[available / 2 / channels];
                    if (channels == 1) r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
                    else Average(r.BaseStream, samples, channels);
                    return (samples, rate);
                }
                r.BaseStream.Position = next;
            }
            return null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    // Channels averaged to one, a block at a time: no copy of the whole file.
    private static void Average(Stream from, short[] samples, int channels)
    {
        var block = new short[4096 * channels];
        var bytes = MemoryMarshal.AsBytes(block.AsSpan());
        for (int at = 0; at < samples.Length;)
        {
            int n = Math.Min(4096, samples.Length - at);
            from.ReadExactly(bytes[..(n * channels * 2)]);
            for (int i = 0; i < n; i++, at++)
            {
                int sum = 0;
                for (int c = 0; c < channels; c++) sum += block[i * channels + c];
                samples[at] = (short)(sum / channels);
            }
        }
    }
}
