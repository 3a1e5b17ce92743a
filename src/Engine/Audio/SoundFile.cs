using System.Text;

namespace Engine;

/// <summary>Reads a sound file's samples for the game's mixer, with no audio device: WAV (16-bit PCM) or QOA.</summary>
public static class SoundFile
{
    /// <summary>The file's samples (channels averaged to one) and rate; null for a file of another kind or one that cannot be read.</summary>
    public static (float[] samples, int rate)? Read(string path)
    {
        if (!Path.GetExtension(path).Equals(".qoa", StringComparison.OrdinalIgnoreCase)) return ReadWav(path);
        try { return QoaCodec.Decode(File.ReadAllBytes(path)); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static (float[] samples, int rate)? ReadWav(string path)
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
                    var bytes = r.ReadBytes((int)Math.Min(size, r.BaseStream.Length - r.BaseStream.Position));
                    var samples = new float[bytes.Length / 2 / channels];
                    for (int i = 0; i < samples.Length; i++)
                    {
                        float sum = 0;
                        for (int c = 0; c < channels; c++) sum += BitConverter.ToInt16(bytes, (i * channels + c) * 2);
                        samples[i] = sum / channels / 32768f;
                    }
                    return (samples, rate);
                }
                r.BaseStream.Position = next;
            }
            return null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
