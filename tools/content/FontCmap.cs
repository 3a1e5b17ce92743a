/*
 * Walks a font's bytes down to its character map and collects the code points that lead to a real
 * glyph. Read is the way in: it runs Decode and turns a read past the end of the data into a
 * ContentException. Decode goes from the face to its table directory, to cmap, to the best ranked
 * subtable, and expands that subtable's ranges. Its multi-byte numbers come through U16 and U32,
 * whose slices do the bounds checks that Read relies on.
 */
using System.Buffers.Binary;

namespace ContentTools;

/// <summary>
/// The characters an OpenType font (or one face of a collection) maps to a glyph, from its best
/// Unicode cmap subtable: the full repertoire ones first, then the BMP ones, as text shapers pick.
/// Formats 4 and 12, the two the game's fonts use.
/// </summary>
public static class FontCmap
{
    private static readonly (int Platform, int Encoding)[] Preference = [(3, 10), (0, 6), (0, 4), (3, 1), (0, 3), (0, 2), (0, 1), (0, 0)];

    public static SortedSet<int> Read(byte[] font, int face)
    {
        try
        {
            return Decode(font, face);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new ContentException($"font: the font data ends inside its cmap table; expected a whole OpenType font");
        }
    }

    private static SortedSet<int> Decode(byte[] font, int face)
    {
        var d = font.AsSpan();
        int sfnt = 0;
        // A collection has 12 header bytes, then a 4-byte offset per face, so face 2's offset is
        // read at byte 20.
        if (d[..4].SequenceEqual("ttcf"u8)) sfnt = (int)U32(d, 12 + 4 * face);
        else if (face != 0) throw new ContentException($"font: face {face} asked of a font that is not a collection");
        int tables = U16(d, sfnt + 4), cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = sfnt + 12 + 16 * i;
            if (d.Slice(rec, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(d, rec + 8);
        }
        if (cmap < 0) throw new ContentException("font: no cmap table");
        int subtables = U16(d, cmap + 2), best = -1, rank = int.MaxValue;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int r = Array.IndexOf(Preference, (U16(d, rec), U16(d, rec + 2)));
            // A lower index in Preference wins: (3, 10) at 0 beats (3, 1) at 3, whichever comes
            // first. Unlisted pairs give -1 and are passed over. Subtable offsets count from the
            // start of cmap, table offsets from the start of the file.
            if (r >= 0 && r < rank) (rank, best) = (r, cmap + (int)U32(d, rec + 4));
        }
        if (best < 0) throw new ContentException("font: no Unicode cmap subtable");
        var chars = new SortedSet<int>();
        switch (U16(d, best))
        {
            case 4:
            {
                int segs = U16(d, best + 6) / 2;
                // Four parallel arrays of 2-byte entries; the extra 2 skips the padding between
                // end codes and start codes.
                int ends = best + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
                for (int s = 0; s < segs - 1; s++)   // the last segment only closes the table at 0xFFFF
                {
                    int start = U16(d, starts + 2 * s), end = U16(d, ends + 2 * s), delta = U16(d, deltas + 2 * s), range = U16(d, offsets + 2 * s);
                    for (int c = start; c <= end; c++)
                    {
                        // A non-zero range counts bytes from its own entry in the offsets array,
                        // hence that entry's address in the sum. A 0 found there means no glyph
                        // and must be caught before delta is added.
                        int g = range == 0 ? c : U16(d, offsets + 2 * s + range + 2 * (c - start));
                        if (range != 0 && g == 0) continue;
                        // The sum wraps at 16 bits: 0x41 with delta 0xFFC0 gives 0x10001, so glyph
                        // 1.
                        if (((g + delta) & 0xFFFF) != 0) chars.Add(c);
                    }
                }
                break;
            }
            case 12:
            {
                long groups = U32(d, best + 12);
                for (long k = 0; k < groups; k++)
                {
                    int g = best + 16 + (int)(12 * k);
                    long start = U32(d, g), end = U32(d, g + 4), glyph = U32(d, g + 8);
                    // Glyph numbers rise with the characters, so only a group's first character
                    // can land on glyph 0.
                    for (long c = start; c <= end; c++)
                        if (glyph + (c - start) != 0) chars.Add((int)c);
                }
                break;
            }
            default:
                throw new ContentException($"font: cmap subtable format {U16(d, best)}; expected 4 or 12");
        }
        return chars;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
