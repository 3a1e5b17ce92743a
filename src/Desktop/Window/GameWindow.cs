using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// The windowed loop: a resizable 1280x720 window paced at the game's frame-rate cap, feeding the
/// engine real frame deltas (clamped, so a stall does not leap the real clock), drawing the 3D
/// view and then the UI. Escape is the game's back key, so it does not close the window; F11 or
/// Alt+Enter toggles fullscreen. After the run, the --screenshot frame is drawn once more and read
/// back before it is shown, which is the readback GL promises to keep.
/// </summary>
public static class GameWindow
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "Truck Game";

    /// <summary>Longest real delta one frame may report (a window drag, a debugger pause).</summary>
    public const float MaxRealDelta = 0.25f;

    /// <summary>Makes the 3D view once the window is open.</summary>
    public static Func<IWorldView> CreateWorldView { get; set; } = () => new WorldRenderer();

    /// <summary>Makes the UI's fonts once the window is open.</summary>
    public static Func<GameEngine, IFontSource> CreateFontSource { get; set; } = UiFontSource.LoadOrDefault;

    /// <summary>Opens the window, calls <paramref name="start"/> (which loads the first scene; a non-zero
    /// result is returned as the exit code), runs until <paramref name="limits"/> or a close, then closes.</summary>
    public static int Run(GameEngine engine, LaunchOptions options, Func<int> start, RunLimits limits, FrameTimeReport? bench)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(Width, Height, Title);
        SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) ToggleBorderlessWindowed();
        var input = new RaylibInput();
        engine.Input.AddSource(input);
        IWorldView? world = null;
        var ui = new UiView(CreateFontSource(engine));
        var audio = RaylibAudioBackend.Open(engine);
        // Toasts are often Chinese: the host's overlay draws with the game's font too.
        var hostView = new Host.HostOverlayView(CreateFontSource(engine));
        try
        {
            world = CreateWorldView();
            if (world is WorldRenderer renderer)
                renderer.Apply(QualityPreset.FromSetting(engine.Settings.GetString(QualityPreset.SettingKey), engine.Log.Warning));
            int code = start();
            if (code != 0) return code;

            int fps = int.MinValue;
            long frames = 0;
            while (!limits.Reached(engine, frames))
            {
                // A close goes through the host, which tells the game before the run ends.
                if (WindowShouldClose() && engine.GetSystem<Host.SimulatedHostActivity>()?.LeaveOnWindowClose() != true) break;
                // Unpaced while measuring: the report is about what a frame costs.
                int want = bench != null ? 0 : Math.Max(0, engine.Application.TargetFrameRate);
                if (want != fps) SetTargetFPS(fps = want);
                if (IsKeyPressed(KeyboardKey.F11) || (IsKeyPressed(KeyboardKey.Enter) && (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt))))
                    ToggleBorderlessWindowed();

                float real = GetFrameTime();
                float dt = options.FixedDelta ?? (real <= 0 ? LaunchOptions.DefaultFrameDelta : Math.Min(real, MaxRealDelta));
                // What the player does on the host's overlay, including the press that closes it, is not the game's.
                var host = engine.GetSystem<Host.SimulatedHostActivity>();
                if (host is { HoldsGame: true })
                {
                    input.Absorb();
                    if (Host.HostOverlayView.HandleInput(host, input)) dt = 0;
                }
                if (dt > 0) Host.SimulatedHostActivity.RunFrame(engine, dt);
                audio.Update();
                frames++;

                BeginDrawing();
                DrawFrame(engine, world, ui, hostView);
                EndDrawing();
                bench?.FrameEnded();
            }

            if (bench != null && world is WorldRenderer measured)
                engine.Log.Info($"Renderer: quality {measured.Quality.Name}, at most {measured.PeakTriangles} triangles a frame (shadow pass included); the last frame {measured.Stats.TotalTriangles} in {measured.Stats.DrawCalls} draw calls");
            if (options.ScreenshotFile != null && !SaveScreenshot(engine, world, ui, hostView, options.ScreenshotFile)) return 1;
            return 0;
        }
        finally
        {
            // GPU resources go while the window (and its GL context) is still there.
            world?.Dispose();
            ui.Dispose();
            hostView.Dispose();
            audio.Dispose();
            CloseWindow();
        }
    }

    private static void DrawFrame(GameEngine engine, IWorldView world, UiView ui, Host.HostOverlayView hostView)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        world.Draw(engine, w, h);
        ui.Draw(engine, w, h);
        if (engine.GetSystem<Host.SimulatedHostActivity>() is { } host) hostView.Draw(host, w, h);
    }

    private static bool SaveScreenshot(GameEngine engine, IWorldView world, UiView ui, Host.HostOverlayView hostView, string file)
    {
        var path = Path.GetFullPath(file);
        BeginDrawing();
        DrawFrame(engine, world, ui, hostView);
        // The batch still holds the last 2D draws; without the flush they are missing from the readback.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, path);
        UnloadImage(image);
        EndDrawing();
        if (ok) engine.Log.Info($"Screenshot saved to {path}");
        else engine.Log.Error($"Screenshot: could not write {path}");
        return ok;
    }
}
