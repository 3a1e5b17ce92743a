using System.Runtime.InteropServices;

namespace Engine.Tests.Storage;

/// <summary>Runs code as a user who may not read root's private files: the tests run as root, who
/// reads anything. The file-system user id belongs to one thread, so a thread of its own takes
/// another one (and with it loses root's right to read past permissions) and the rest of the test
/// process is untouched.</summary>
public static class AsAnotherUser
{
    private const uint Nobody = 65534;

    public static T Run<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return action();
        T result = default!;
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            _ = setfsgid(Nobody);
            _ = setfsuid(Nobody);
            try { result = action(); }
            catch (Exception e) { thrown = e; }
            finally
            {
                _ = setfsuid(0);
                _ = setfsgid(0);
            }
        });
        thread.Start();
        thread.Join();
        if (thrown != null) throw new AggregateException(thrown);
        return result;
    }

    /// <summary>Makes <paramref name="file"/> one the other user may not read, in a folder it may write.</summary>
    public static void Unreadable(string file)
    {
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(Path.GetDirectoryName(file)!, (UnixFileMode)0x1ff);   // 0777: the lock and temporary files can be made
        File.SetUnixFileMode(file, OperatingSystem.IsLinux() && Environment.UserName == "root" ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.None);
    }

    [DllImport("libc")]
    private static extern int setfsuid(uint fsuid);

    [DllImport("libc")]
    private static extern int setfsgid(uint fsgid);
}
