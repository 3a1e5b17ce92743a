/*
 * Fetches a window's icon property over a display connection of its own and cuts the flat list of
 * numbers into icons. Read does the work through the libX11 imports; its nested finally blocks
 * free the property's data before they close the connection.
 */
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>Reads the icons a window gives the desktop: its _NET_WM_ICON property, a list of
/// (width, height, width x height ARGB pixels), as a task bar or window switcher reads it.</summary>
internal static partial class X11Icon
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public static List<(int width, int height, uint[] argb)> Read(ulong window)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display");
        try
        {
            var atom = XInternAtom(display, "_NET_WM_ICON", 0);
            // Type 0 accepts a property of any type, and delete 0 leaves it on the window for
            // later reads. The length counts 32-bit units, so 1 << 24 asks for up to 64 MiB. A
            // window without the property still returns 0 and ends in an empty list.
            if (XGetWindowProperty(display, window, atom, 0, 1 << 24, 0, 0, out _, out int format, out ulong items, out _, out var data) != 0)
                throw new InvalidOperationException("XGetWindowProperty failed");
            var icons = new List<(int, int, uint[])>();
            if (data == IntPtr.Zero) return icons;
            try
            {
                if (format != 32) return icons;
                // Format-32 items come as C longs: 8 bytes each on a 64-bit client.
                var values = new long[items];
                Marshal.Copy(data, values, 0, values.Length);
                for (long i = 0; i + 2 <= values.Length;)
                {
                    int w = (int)values[i], h = (int)values[i + 1];
                    // A size that is not positive, or pixels that would run past the end, stop the
                    // reading but keep the icons already found.
                    if (w <= 0 || h <= 0 || i + 2 + (long)w * h > values.Length) break;
                    icons.Add((w, h, values.Skip((int)i + 2).Take(w * h).Select(v => (uint)v).ToArray()));
                    // A 16 x 16 icon takes 2 + 256 values, so the next one starts 258 further on.
                    i += 2 + (long)w * h;
                }
                return icons;
            }
            finally { _ = XFree(data); }
        }
        finally { _ = XCloseDisplay(display); }
    }
}
