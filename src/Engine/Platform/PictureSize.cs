using System.Buffers.Binary;

namespace Engine;

/// <summary>Pixel sizes of picture files read from their headers, so assets know their size without a window.</summary>
public static class PictureSize
{
    /// <summary>The width and height of a PNG file, or null for anything else or a file that cannot be read.</summary>
    public static (int width, int height)? Of(string file)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var s = File.OpenRead(file);
            if (s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return null;
            // PNG signature, then the IHDR chunk: width and height big-endian at 16 and 20.
            if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return null;
            int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            int h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return w > 0 && h > 0 ? (w, h) : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
