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

    // statx has one layout on every Linux architecture, unlike stat: stx_mode is the u16 at offset
    // 28 and stx_size the u64 at offset 40.
    private static bool? StatX(string path, out int mode, out long size)
    {
        mode = 0;
        size = 0;
        var buf = new byte[256];
        int r;
        try { r = statx(-100 /* AT_FDCWD */, path, 0, 0x1 | 0x200 /* STATX_TYPE | STATX_SIZE */, buf); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (r != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is 2 /* ENOENT */ or 20 /* ENOTDIR */ ? false : null;
        }
        mode = BitConverter.ToUInt16(buf, 28);
        size = BitConverter.ToInt64(buf, 40);
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buf);
}
