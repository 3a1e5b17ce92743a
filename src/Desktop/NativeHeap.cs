using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. The software GL and raylib keep a level's
/// meshes and textures in the C heap; once a level has left, glibc keeps the pages it freed for
/// later, so the process stays as large as its largest level plus the load in between. Trimming
/// after a level's things are freed keeps the resident size (and the peak of the next load) down.
/// Does nothing where there is no glibc.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (unavailable) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
