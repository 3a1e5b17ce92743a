using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The left mouse button's presses and releases as the X server saw them, in order, read from the
/// X input extension's raw events on a connection of its own. The window library keeps only the
/// button's state at each frame, so a press and release that fall between two frames (a touchpad's
/// tap, a quick click) leave no trace there; these events keep them. Raw events come from the whole
/// screen: whoever reads them decides which belong to the window. Null from <see cref="Open"/>
/// where there is no X server or no such extension (another platform, a Wayland session).
/// </summary>
internal sealed partial class XRawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int EventSize = 192;   // sizeof(XEvent) on a 64-bit system

    private IntPtr display;
    private readonly int opcode;
    private readonly IntPtr ev = Marshal.AllocHGlobal(EventSize);

    private XRawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public static XRawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr d;
        try { d = XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (d == IntPtr.Zero) return null;
        try
        {
            // From 2.1 raw events come whatever grabs the pointer, as the window's own click does.
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            var mask = new byte[4];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var pin = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var m = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = mask.Length, Mask = pin.AddrOfPinnedObject() };
                if (XISelectEvents(d, XDefaultRootWindow(d), ref m, 1) != 0)
                {
                    _ = XCloseDisplay(d);
                    return null;
                }
            }
            finally { pin.Free(); }
            _ = XFlush(d);
            return new XRawButtons(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ = XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>Adds the left button's changes since the last call to <paramref name="into"/>, oldest
    /// first: true for a press, false for a release. Never waits.</summary>
    public void Drain(List<bool> into)
    {
        if (display == IntPtr.Zero) return;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, ev);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (Marshal.ReadInt32(ev, 0) != GenericEvent || Marshal.ReadInt32(ev, 32) != opcode) continue;
            if (XGetEventData(display, ev) == 0) continue;
            try
            {
                int type = Marshal.ReadInt32(ev, 36);
                var data = Marshal.ReadIntPtr(ev, 48);
                // XIRawEvent: detail (the button) at 56.
                if ((type == XIRawButtonPress || type == XIRawButtonRelease) && data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == LeftButton)
                    into.Add(type == XIRawButtonPress);
            }
            finally { XFreeEventData(display, ev); }
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) _ = XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(ev);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);
}
