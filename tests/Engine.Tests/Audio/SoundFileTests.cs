/*
 * Writes small WAV files into a temporary directory and reads them back through SoundFile. Wav
 * builds each file by hand, so a test can make the header disagree with the data that follows it.
 */
using Engine;

namespace Engine.Tests.Audio;

/// <summary>The mixer's file reader on WAVs written for the test: samples kept as the file holds them, channels averaged.</summary>
public sealed class SoundFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own directory, and Dispose
    /// removes it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("soundfile-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A negative claimedBytes writes the true data size. The bits argument changes only the
    /// header; samples are written as 16-bit whatever it says.
    /// </summary>
    private string Wav(short channels, short bits, short[] data, int claimedBytes = -1)
    {
        var path = Path.Combine(dir, $"{channels}-{bits}-{data.Length}.wav");
        // The writer is closed on return, before the caller opens the path to read it.
        using var w = new BinaryWriter(File.Create(path));
        // The 36 counts the bytes between the size field and the samples: 4 for WAVE, 24 for the
        // fmt chunk and 8 for the data chunk's head.
        w.Write("RIFF"u8); w.Write(36 + data.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write(channels); w.Write(22050); w.Write(22050 * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write(bits);
        w.Write("data"u8); w.Write(claimedBytes >= 0 ? claimedBytes : data.Length * 2);
        foreach (var s in data) w.Write(s);
        return path;
    }

    /// <summary>
    /// The three-channel row sums to 90000 before dividing, which a short cannot hold, so the
    /// average needs a wider type. Its second group gives (-3 - 3 - 6) / 3 = -4.
    /// </summary>
    public static TheoryData<short, short[], short[]> Files => new()
    {
        { 1, [0, 32767, -32768, 5, -5], [0, 32767, -32768, 5, -5] },
        // Left and right interleaved; more than one block of the reader's, so the blocks join up.
        { 2, [.. Enumerable.Range(0, 9000).SelectMany(i => new[] { (short)i, (short)(-i / 2) })], [.. Enumerable.Range(0, 9000).Select(i => (short)((i - i / 2) / 2))] },
        { 3, [30000, 30000, 30000, -3, -3, -6], [30000, -4] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AWav_ReadsAsItsSixteenBitSamples_ChannelsAveraged(short channels, short[] data, short[] expected)
    {
        var (samples, rate) = SoundFile.Read(Wav(channels, 16, data))!.Value;
        Assert.Equal(22050, rate);
        Assert.Equal(expected, samples);
    }

    [Fact]
    public void AWavCutShort_ReadsWhatIsThere_AndOneOfAnotherSampleSize_IsNull()
    {
        Assert.Equal([1, 2, 3], SoundFile.Read(Wav(1, 16, [1, 2, 3], claimedBytes: 1000))!.Value.samples);
        Assert.Null(SoundFile.Read(Wav(1, 8, [1, 2, 3])));
    }
}
