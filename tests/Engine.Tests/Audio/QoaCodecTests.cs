/*
 * Sends generated sound through the QOA encoder and back, then checks its length, rate and
 * closeness to the input. The codec is lossy, so samples are compared by signal-to-noise ratio and
 * not for equality. Bytes that are not QOA, or that stop early, must decode to null.
 */
using Engine;

namespace Engine.Tests.Audio;

public class QoaCodecTests
{
    [Theory]
    [InlineData(44100, 3)]      // frames of 5,120 samples and a last frame cut short mid-slice
    [InlineData(22050, 19)]     // less than a slice
    public void EncodedAndDecoded_KeepsTheSoundItsLengthAndRate(int rate, int extra)
    {
        int n = rate + extra;
        // A fixed seed gives the same noise in each run, so the measured ratio does not vary.
        var rnd = new Random(4);
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // Loud tones and noise, with a step: the filter must follow each.
            double v = 0.5 * Math.Sin(2 * Math.PI * 220 * t) + 0.25 * Math.Sin(2 * Math.PI * 3100 * t) + 0.1 * (rnd.NextDouble() * 2 - 1) + (i > n / 2 ? 0.1 : 0);
            // The parts of v add up to at most 0.95, and 0.9 of that stays within a short, so the
            // cast cannot overflow.
            pcm[i] = (short)Math.Round(v * 32767 * 0.9);
        }
        var (samples, decodedRate) = QoaCodec.Decode(QoaCodec.EncodeMono(pcm, rate))!.Value;
        Assert.Equal(rate, decodedRate);
        Assert.Equal(n, samples.Length);
        double signal = 0, noise = 0;
        for (int i = 0; i < n; i++)
        {
            double x = pcm[i] / 32768.0;
            signal += x * x;
            double e = samples[i] / 32768.0 - x;
            noise += e * e;
        }
        // The floor on the noise avoids dividing by zero if decoding were exact. 15 dB means the
        // signal holds about 32 times the energy of the error.
        double snr = 10 * Math.Log10(signal / Math.Max(noise, 1e-12));
        Assert.True(snr > 15, $"signal to noise {snr:F1} dB");
    }

    [Fact]
    public void NotQoa_OrCutShort_IsNull()
    {
        // 6000 samples need a second frame after the first 5,120, so cutting 100 bytes leaves one
        // whole frame, and even that must give null.
        var good = QoaCodec.EncodeMono(new short[6000], 44100);
        Assert.Null(QoaCodec.Decode("RIFF....WAVEfmt "u8.ToArray()));
        Assert.Null(QoaCodec.Decode(good.AsSpan(0, good.Length - 100)));
    }
}
