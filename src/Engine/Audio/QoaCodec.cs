/*
 * Turns 16-bit samples into QOA bytes and back, and works out a sound's length from the leading
 * headers. Encoder and decoder run the same predictor over the reconstructed samples, not the
 * source ones, so their filters stay equal slice after slice; a change to prediction, tables or
 * clamping on one side must be made on the other. The encoder tries the 16 scale factors for each
 * slice and keeps the one with the least error, while the decoder replays the stored codes. Filter
 * state lives in locals, so calls share only the read-only tables.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The QOA sound format (3.2 bits a sample, decoded by the window's player too): frames of 5,120
/// samples, each slice of 20 samples predicted by a small adaptive filter and its errors stored at
/// 3 bits with one of 16 scale factors. Mono only here; that is all the game writes. The music
/// loops are kept this way: a minute of 44.1 kHz is about 1 MB instead of 5.3 MB of WAV.
/// </summary>
public static class QoaCodec
{
    private const uint Magic = 0x716f6166;   // "qoaf"
    private const int SliceLen = 20, SlicesPerFrame = 256, FrameLen = SliceLen * SlicesPerFrame;

    /// <summary>
    /// Indexed by the scaled error plus 8, from -8 to 8. Even codes stand for positive steps, odd
    /// for negative: an error of 3 reads entry 11, code 2, which is step 2.5.
    /// </summary>
    private static readonly int[] QuantTab = [7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6];
    /// <summary>
    /// Must stay above the two tables built from it, as static initialisers run in text order.
    /// </summary>
    private static readonly int[] ScaleFactorTab = [1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048];
    private static readonly int[] ReciprocalTab = ScaleFactorTab.Select(s => ((1 << 16) + s - 1) / s).ToArray();
    private static readonly int[,] DequantTab = MakeDequant();

    private static int[,] MakeDequant()
    {
        double[] steps = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];
        var t = new int[16, 8];
        // Halves must round away from zero: factor 21 times 2.5 is 52.5 and gives 53, where the
        // default rounding would give 52.
        for (int s = 0; s < 16; s++)
            for (int q = 0; q < 8; q++) t[s, q] = (int)Math.Round(ScaleFactorTab[s] * steps[q], MidpointRounding.AwayFromZero);
        return t;
    }

    private struct Lms
    {
        public int H0, H1, H2, H3, W0, W1, W2, W3;
        public readonly int Predict() => (W0 * H0 + W1 * H1 + W2 * H2 + W3 * H3) >> 13;
        public void Update(int sample, int residual)
        {
            // The weights move before the history shifts, because each sign must come from the
            // sample that weight was just multiplied with.
            int delta = residual >> 4;
            W0 += H0 < 0 ? -delta : delta; W1 += H1 < 0 ? -delta : delta;
            W2 += H2 < 0 ? -delta : delta; W3 += H3 < 0 ? -delta : delta;
            (H0, H1, H2, H3) = (H1, H2, H3, sample);
        }
    }

    public static byte[] EncodeMono(short[] samples, int rate)
    {
        int frames = (samples.Length + FrameLen - 1) / FrameLen;
        var o = new List<byte>(8 + frames * (8 + 16 + SlicesPerFrame * 8));
        Put(o, (ulong)Magic << 32 | (uint)samples.Length);
        // Weights have 13 fractional bits, so these are -1 and 2: the first guess continues a
        // straight line, 100 then 110 predicting 120.
        var lms = new Lms { W2 = -(1 << 13), W3 = 1 << 14 };
        int lastScale = 0;
        for (int start = 0; start < samples.Length; start += FrameLen)
        {
            int len = Math.Min(FrameLen, samples.Length - start), slices = (len + SliceLen - 1) / SliceLen;
            // Channel count, rate (24 bits), samples and byte size of the frame; a full one is 8 +
            // 16 + 2,048 = 2,072 bytes. A rate of 2^24 or more would spill into the channel count.
            Put(o, 1UL << 56 | (ulong)(uint)rate << 32 | (ulong)(uint)len << 16 | (uint)(8 + 16 + 8 * slices));
            // The frame holds the filter at 16 bits: go on from exactly what the decoder reads.
            lms = new Lms { H0 = (short)lms.H0, H1 = (short)lms.H1, H2 = (short)lms.H2, H3 = (short)lms.H3, W0 = (short)lms.W0, W1 = (short)lms.W1, W2 = (short)lms.W2, W3 = (short)lms.W3 };
            Put(o, Pack(lms.H0, lms.H1, lms.H2, lms.H3));
            Put(o, Pack(lms.W0, lms.W1, lms.W2, lms.W3));
            for (int at = start; at < start + len; at += SliceLen)
            {
                int sliceLen = Math.Min(SliceLen, start + len - at);
                ulong bestError = ulong.MaxValue, bestSlice = 0;
                var bestLms = lms;
                int bestScale = 0;
                for (int k = 0; k < 16; k++)
                {
                    // Starts from the last slice's factor, which is likely to fit again, so a low
                    // error is found early and the other trials break off sooner.
                    int scale = (k + lastScale) % 16;
                    var trial = lms;
                    ulong slice = (ulong)scale, error = 0;
                    for (int i = at; i < at + sliceLen; i++)
                    {
                        int predicted = trial.Predict();
                        int quantized = QuantTab[Math.Clamp(Div(samples[i] - predicted, scale), -8, 8) + 8];
                        int dequantized = DequantTab[scale, quantized];
                        int reconstructed = Math.Clamp(predicted + dequantized, short.MinValue, short.MaxValue);
                        // Weights that grow large would not fit the frame's 16 bits: make them cost.
                        long penalty = Math.Max(0, (((long)trial.W0 * trial.W0 + (long)trial.W1 * trial.W1 + (long)trial.W2 * trial.W2 + (long)trial.W3 * trial.W3) >> 18) - 0x8ff);
                        long e = samples[i] - reconstructed;
                        error += (ulong)(e * e + penalty * penalty);
                        // The half-built slice and filter are dropped, since this error also fails
                        // the comparison below.
                        if (error > bestError) break;
                        trial.Update(reconstructed, dequantized);
                        slice = slice << 3 | (uint)quantized;
                    }
                    if (error < bestError) (bestError, bestSlice, bestLms, bestScale) = (error, slice, trial, scale);
                }
                lastScale = bestScale;
                lms = bestLms;
                // A short slice is moved up so its scale still sits in the top 4 bits: 5 samples
                // use 19 bits and shift by 45.
                Put(o, bestSlice << ((SliceLen - sliceLen) * 3));
            }
        }
        return o.ToArray();
    }

    /// <summary>The samples of a QOA file (channels averaged to one) and their rate; null if it is not one.</summary>
    public static (short[] samples, int rate)? Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 16 || (uint)(Get(data, 0) >> 32) != Magic) return null;
        int total = (int)(uint)Get(data, 0), pos = 8, rate = 0, written = 0;
        var output = new short[total];
        while (pos + 8 <= data.Length && written < total)
        {
            ulong header = Get(data, pos);
            int channels = (int)(header >> 56), len = (int)(header >> 16 & 0xffff), size = (int)(header & 0xffff);
            rate = (int)(header >> 32 & 0xffffff);
            // The least size keeps the filter reads inside the frame and makes the position
            // advance on each pass.
            if (channels < 1 || size < 8 + 16 * channels || pos + size > data.Length) return null;
            var filters = new Lms[channels];
            int p = pos + 8;
            for (int c = 0; c < channels; c++, p += 16)
            {
                ulong h = Get(data, p), w = Get(data, p + 8);
                filters[c] = new Lms
                {
                    H0 = (short)(h >> 48), H1 = (short)(h >> 32), H2 = (short)(h >> 16), H3 = (short)h,
                    W0 = (short)(w >> 48), W1 = (short)(w >> 32), W2 = (short)(w >> 16), W3 = (short)w,
                };
            }
            for (int at = 0; at < len; at += SliceLen)
                for (int c = 0; c < channels; c++, p += 8)
                {
                    if (p + 8 > pos + size) return null;
                    ulong slice = Get(data, p);
                    int scale = (int)(slice >> 60);
                    slice <<= 4;
                    for (int i = at; i < Math.Min(at + SliceLen, len); i++, slice <<= 3)
                    {
                        int predicted = filters[c].Predict();
                        int dequantized = DequantTab[scale, (int)(slice >> 61)];
                        int reconstructed = Math.Clamp(predicted + dequantized, short.MinValue, short.MaxValue);
                        filters[c].Update(reconstructed, dequantized);
                        // Each channel adds its share, so the sum cannot leave 16 bits; shares
                        // truncate first, so 3 and 5 average to 3.
                        if (written + i < total) output[written + i] += (short)(reconstructed / channels);
                    }
                }
            written += len;
            pos += size;
        }
        // If the data ends between frames before the stated total, the rest of the array stays
        // silent.
        return (output, rate);
    }

    /// <summary>Seconds of sound in a QOA file from its first 16 bytes (the file's and the first frame's headers); null if it is not one.</summary>
    public static float? Seconds(ReadOnlySpan<byte> start)
    {
        if (start.Length < 16 || (uint)(Get(start, 0) >> 32) != Magic) return null;
        int rate = (int)(Get(start, 8) >> 32 & 0xffffff);
        return rate > 0 ? (uint)Get(start, 0) / (float)rate : null;
    }

    private static int Div(int v, int scale)
    {
        // Multiplies by a rounded-up 65536 / scale instead of dividing. 5 over 21 comes to 0 here,
        // and the sign step makes it 1.
        int n = (v * ReciprocalTab[scale] + (1 << 15)) >> 16;
        return n + Math.Sign(v) - Math.Sign(n);   // rounds away from zero
    }

    /// <summary>
    /// The ushort casts stop a negative value's sign bits from overwriting the fields above it.
    /// </summary>
    private static ulong Pack(int a, int b, int c, int d) =>
        (ulong)(ushort)a << 48 | (ulong)(ushort)b << 32 | (ulong)(ushort)c << 16 | (ushort)d;

    private static void Put(List<byte> o, ulong v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64BigEndian(b, v);
        foreach (var x in b) o.Add(x);
    }

    private static ulong Get(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt64BigEndian(data.Slice(at, 8));
}
