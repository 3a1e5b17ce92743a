using System.Runtime.InteropServices;

namespace Engine;

public enum FileKindOf { Missing, Regular, Directory, Other }

/// <summary>
/// What a path is, following symlinks, found without opening it: opening a FIFO for reading
/// blocks until a writer comes, and a device can be endless, so a file the game reads or replaces
/// is looked at first.
/// </summary>
public static class FileKind
{
    public static FileKindOf Of(string path) => Of(path, out _);

    /// <summary>The kind of <paramref name="path"/> and, for a regular file, its length in bytes.</summary>
    public static FileKindOf Of(string path, out long length)
    {
        length = 0;
        if (OperatingSystem.IsLinux() && StatX(path, out var mode, out length) is bool found)
        {
            if (!found) return FileKindOf.Missing;
            return (mode & 0xF000) switch
            {
                0x8000 => FileKindOf.Regular,
                0x4000 => FileKindOf.Directory,
                _ => FileKindOf.Other,
            };
        }
        // Without statx: what the runtime can tell (a FIFO or device may pass as a file here).
        if (Directory.Exists(path)) return FileKindOf.Directory;
        if (!File.Exists(path)) return FileKindOf.Missing;
        length = new FileInfo(path).Length;
        return FileKindOf.Regular;
    }

    /// <summary>Whether there is anything at <paramref name="path"/> itself, a dangling symlink included.</summary>
    public static bool Exists(string path)
    {
        try { return File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    /// <summary>Whether <paramref name="path"/> itself is a symbolic link.</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public static string Describe(FileKindOf kind) => kind switch
    {
        FileKindOf.Missing => "missing",
        FileKindOf.Regular => "a regular file",
        FileKindOf.Directory => "a directory",
        _ => "not a regular file (a device, FIFO or socket)",
    };

    /// <summary>Whether <paramref name="a"/> and <paramref name="b"/> (links followed) are one file
    /// on disk: the same path, a link to it or a hard link.</summary>
    public static bool SameFile(string a, string b)
    {
        if (OperatingSystem.IsLinux() && StatX(a, out var first) == true && StatX(b, out var second) == true)
            return first.Device == second.Device && first.Inode == second.Inode;
        return string.Equals(RealPath(a), RealPath(b), StringComparison.Ordinal) && File.Exists(a);
    }

    /// <summary>The absolute path with every link and ".." resolved; a path that does not exist yet
    /// is its resolved folder and its name.</summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (!OperatingSystem.IsLinux()) return full;
        try
        {
            var resolved = realpath(full, IntPtr.Zero);
            if (resolved != IntPtr.Zero)
            {
                try { return Marshal.PtrToStringUTF8(resolved) ?? full; }
                finally { free(resolved); }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return full; }
        var parent = Path.GetDirectoryName(full);
        return parent is null || parent == full ? full : Path.Combine(RealPath(parent), Path.GetFileName(full));
    }

    private readonly record struct Stat(int Mode, long Size, ulong Inode, ulong Device);

    private static bool? StatX(string path, out int mode, out long size)
    {
        var found = StatX(path, out var stat);
        (mode, size) = (stat.Mode, stat.Size);
        return found;
    }

    // statx has one layout on every Linux architecture, unlike stat: stx_mode is the u16 at offset
    // 28, stx_ino the u64 at 32, stx_size the u64 at 40, stx_dev_major and _minor the u32s at 136 and 140.
    private static bool? StatX(string path, out Stat stat)
    {
        stat = default;
        var buf = new byte[256];
        int r;
        try { r = statx(-100 /* AT_FDCWD */, path, 0, 0x1 | 0x100 | 0x200 /* STATX_TYPE | STATX_INO | STATX_SIZE */, buf); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (r != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is 2 /* ENOENT */ or 20 /* ENOTDIR */ ? false : null;
        }
        stat = new Stat(BitConverter.ToUInt16(buf, 28), BitConverter.ToInt64(buf, 40), BitConverter.ToUInt64(buf, 32),
            ((ulong)BitConverter.ToUInt32(buf, 136) << 32) | BitConverter.ToUInt32(buf, 140));
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buf);
}
