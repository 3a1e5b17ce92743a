using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Tests;

/// <summary>A hidden raylib window for a test that needs a GL context, closed when disposed.
/// Tests using it belong to the <see cref="RaylibWindow"/> collection: raylib has one window a process.</summary>
public sealed class HiddenWindow : IDisposable
{
    private HiddenWindow() { }

    public static HiddenWindow Open(int width = 64, int height = 64)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(width, height, "test");
        return new HiddenWindow();
    }

    public void Dispose() => CloseWindow();
}
