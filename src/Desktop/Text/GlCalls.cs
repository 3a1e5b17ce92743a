using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>The few GL calls raylib does not make for us, straight from the system's GL library
/// (Linux and Windows). Where there is none, <see cref="Available"/> turns false and the callers do without.</summary>
internal static partial class GlCalls
{
    private const uint Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46;

    /// <summary>The channel mapping's values: one, and the texture's first channel.</summary>
    public const int One = 1, Red = 0x1903;

    /// <summary>Whether the calls can be made on this system.</summary>
    public static bool Available { get; private set; } = OperatingSystem.IsLinux() || OperatingSystem.IsWindows();

    /// <summary>Sets the texture's channel mapping (what red, green, blue and alpha read); false where it cannot.</summary>
    public static unsafe bool Swizzle(uint texture, int r, int g, int b, int a)
    {
        if (!Available) return false;
        int* mapping = stackalloc int[] { r, g, b, a };
        try
        {
            if (OperatingSystem.IsWindows()) { BindWindows(Texture2D, texture); ParameterWindows(Texture2D, TextureSwizzleRgba, mapping); BindWindows(Texture2D, 0); }
            else { BindLinux(Texture2D, texture); ParameterLinux(Texture2D, TextureSwizzleRgba, mapping); BindLinux(Texture2D, 0); }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Available = false; }
    }

    /// <summary>Waits until everything drawn so far is done (nothing where it cannot).</summary>
    public static void Finish()
    {
        if (!Available) return;
        try
        {
            if (OperatingSystem.IsWindows()) FinishWindows();
            else FinishLinux();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Available = false; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void FinishLinux();

    [LibraryImport("opengl32", EntryPoint = "glFinish")]
    private static partial void FinishWindows();

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindLinux(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static unsafe partial void ParameterLinux(uint target, uint name, int* values);

    [LibraryImport("opengl32", EntryPoint = "glBindTexture")]
    private static partial void BindWindows(uint target, uint texture);

    [LibraryImport("opengl32", EntryPoint = "glTexParameteriv")]
    private static unsafe partial void ParameterWindows(uint target, uint name, int* values);
}
