using System.Buffers.Binary;
using System.Numerics;

/// <summary>
/// A finished run of a level as poses of the player's vehicle, one each fixed step, and its
/// finishing time; and its file. On disk: "TGHO", the format version, the level, the fixed step,
/// the time in milliseconds and the number of poses, then the poses as the change from the one
/// before (millimetres and rotation in 1/32767, zigzag variable-length integers), and a checksum
/// of all before it. A file that is not one, from another format, level or step, cut short or
/// changed is refused with the reason (<see cref="GhostFileException"/>).
/// </summary>
public sealed class GhostRun
{
    public const int FormatVersion = 1;
    private static ReadOnlySpan<byte> Magic => "TGHO"u8;
    private const int HeaderSize = 4 + 1 + 4 + 4 + 4 + 4;
    private const float Millimetres = 1000f, RotationSteps = 32767f;

    public GhostRun(int level, float step, int milliseconds, Vector3[] positions, Quaternion[] rotations, int count)
    {
        Level = level;
        Step = step;
        Milliseconds = milliseconds;
        Positions = positions;
        Rotations = rotations;
        Count = count;
    }

    public int Level { get; }
    public float Step { get; }
    public int Milliseconds { get; }
    public int Count { get; }
    public Vector3[] Positions { get; }
    public Quaternion[] Rotations { get; }

    public byte[] Encode()
    {
        var body = new List<byte>(HeaderSize + Count * 10 + 4);
        Span<byte> head = stackalloc byte[HeaderSize];
        Magic.CopyTo(head);
        head[4] = FormatVersion;
        BinaryPrimitives.WriteInt32LittleEndian(head[5..], Level);
        BinaryPrimitives.WriteSingleLittleEndian(head[9..], Step);
        BinaryPrimitives.WriteInt32LittleEndian(head[13..], Milliseconds);
        BinaryPrimitives.WriteInt32LittleEndian(head[17..], Count);
        foreach (var b in head) body.Add(b);
        Span<int> last = stackalloc int[7];
        Span<int> now = stackalloc int[7];
        var previous = Quaternion.Identity;
        for (int i = 0; i < Count; i++)
        {
            var p = Positions[i];
            var q = Quaternion.Normalize(Rotations[i]);
            // q and -q are the same turn: the one nearer the last keeps the changes small.
            if (i > 0 && Quaternion.Dot(q, previous) < 0) q = -q;
            previous = q;
            now[0] = (int)MathF.Round(p.X * Millimetres);
            now[1] = (int)MathF.Round(p.Y * Millimetres);
            now[2] = (int)MathF.Round(p.Z * Millimetres);
            now[3] = (int)MathF.Round(q.X * RotationSteps);
            now[4] = (int)MathF.Round(q.Y * RotationSteps);
            now[5] = (int)MathF.Round(q.Z * RotationSteps);
            now[6] = (int)MathF.Round(q.W * RotationSteps);
            for (int c = 0; c < 7; c++)
            {
                WriteVarint(body, Zigzag(now[c] - last[c]));
                last[c] = now[c];
            }
        }
        var bytes = new byte[body.Count + 4];
        body.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(body.Count), Checksum(bytes.AsSpan(0, body.Count)));
        return bytes;
    }

    /// <summary>The run in <paramref name="bytes"/>, which must be a ghost of <paramref name="level"/> at <paramref name="step"/>.</summary>
    public static GhostRun Decode(ReadOnlySpan<byte> bytes, int level, float step)
    {
        if (bytes.Length < 4 || !bytes[..4].SequenceEqual(Magic)) throw new GhostFileException("not a ghost file");
        if (bytes.Length < HeaderSize + 4) throw new GhostFileException($"cut short at {bytes.Length} bytes");
        if (bytes[4] != FormatVersion) throw new GhostFileException($"format {bytes[4]}, this game reads {FormatVersion}");
        int fileLevel = BinaryPrimitives.ReadInt32LittleEndian(bytes[5..]);
        float fileStep = BinaryPrimitives.ReadSingleLittleEndian(bytes[9..]);
        int ms = BinaryPrimitives.ReadInt32LittleEndian(bytes[13..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[17..]);
        if (fileLevel != level) throw new GhostFileException($"a ghost of level {fileLevel}");
        if (fileStep != step) throw new GhostFileException($"recorded at a step of {fileStep} s, not {step} s");
        // Each pose takes 7 bytes at least: a count the bytes cannot hold is a file cut short.
        if (count < 1 || ms <= 0 || (long)count * 7 > bytes.Length - HeaderSize - 4)
            throw new GhostFileException($"cut short or damaged ({count} poses, {ms} ms in {bytes.Length} bytes)");
        var body = bytes[..^4];
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]) != Checksum(body)) throw new GhostFileException("its checksum does not match: damaged or cut short");
        var positions = new Vector3[count];
        var rotations = new Quaternion[count];
        Span<int> value = stackalloc int[7];
        int at = HeaderSize;
        for (int i = 0; i < count; i++)
        {
            for (int c = 0; c < 7; c++) value[c] += Unzigzag(ReadVarint(body, ref at));
            positions[i] = new Vector3(value[0], value[1], value[2]) / Millimetres;
            var q = new Quaternion(value[3], value[4], value[5], value[6]) * (1f / RotationSteps);
            if (q.LengthSquared() < 0.25f) throw new GhostFileException($"pose {i} has no rotation");
            rotations[i] = Quaternion.Normalize(q);
        }
        if (at != body.Length) throw new GhostFileException($"{body.Length - at} bytes left over after {count} poses");
        return new GhostRun(level, step, ms, positions, rotations, count);
    }

    private static uint Zigzag(int v) => (uint)((v << 1) ^ (v >> 31));
    private static int Unzigzag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    private static void WriteVarint(List<byte> to, uint v)
    {
        while (v >= 0x80)
        {
            to.Add((byte)(v | 0x80));
            v >>= 7;
        }
        to.Add((byte)v);
    }

    private static uint ReadVarint(ReadOnlySpan<byte> from, ref int at)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= from.Length) throw new GhostFileException("cut short in the poses");
            byte b = from[at++];
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new GhostFileException("a pose value too long");
    }

    // FNV-1a: enough to tell a damaged or cut file, nothing to do with security.
    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (var b in data) h = (h ^ b) * 16777619;
        return h;
    }
}
