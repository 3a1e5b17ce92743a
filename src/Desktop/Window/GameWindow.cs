using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// The window host of a run's loop: a resizable 1280x720 window paced at the game's frame-rate
/// cap, feeding the loop real frame deltas, drawing the 3D view, then the UI, then the simulated
/// host's overlays. Escape is the game's back key, so it does not close the window; F11 or
/// Alt+Enter (read by the window's input source) toggles fullscreen. After the run, the
/// --screenshot frame is drawn once more and read back before it is shown, which is the readback
/// GL promises to keep. It is the host of every scene load: the UI's pictures and the world's
/// meshes are made while a level loads, and one compacting collection follows each load (a load
/// done at once has a young one before its drawing is made, too).
/// </summary>
public sealed class GameWindow : IRunHost, ISceneLoadHost
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "Truck Game";

    private readonly LaunchOptions options;
    private readonly bool measuring;
    private readonly RaylibInput input = new();
    private readonly IWorldView world;
    private readonly UiView ui;
    private readonly RaylibAudioBackend audio;
    private readonly Host.HostOverlayView hostView;
    private readonly WindowSettings placement;
    private readonly IFontSource fonts;
    private readonly SceneManager scenes;
    private int fps = int.MinValue;
    // Turns to go before the collection after a scene load; below 0 when none is due.
    private int settleIn = -1;
    // When the last turn began: a frame's real delta runs from turn to turn, so the window's
    // opening and the first scene's load before the first turn are no frame of the game.
    private long lastTurn;

    /// <summary>Opens the window and everything that draws or plays in it; the game starts after this.
    /// <paramref name="createWorldView"/> makes the 3D view once the window is open.</summary>
    public GameWindow(GameEngine engine, LaunchOptions options, bool measuring, Func<IWorldView> createWorldView)
    {
        this.options = options;
        this.measuring = measuring;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(Width, Height, Title);
        // A picture first; everything else the start needs is read behind it.
        var first = FirstPicture.Show(engine.Resources.Root);
        if (measuring) engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First picture {FrameTimeReport.SinceProcessStart():F0} ms after the process started"));
        WindowIcon.Apply(engine.Resources.Root, engine.Log);
        SetExitKey(KeyboardKey.Null);
        engine.Input.AddSource(input);
        // One copy of the font and its atlases for all that writes: the UI, the host's overlay (its
        // toasts are often Chinese), the signs and the fault screen.
        fonts = UiFontSource.LoadOrDefault(engine);
        ui = new UiView(fonts);
        if (first is Texture2D backdrop) ui.Keep(FirstPicture.Backdrop, backdrop);
        audio = RaylibAudioBackend.Open(engine);
        hostView = new Host.HostOverlayView(fonts);
        try { world = createWorldView(); }
        catch
        {
            ui.Dispose();
            hostView.Dispose();
            fonts.Dispose();
            audio.Dispose();
            CloseWindow();
            throw;
        }
        scenes = engine.Scenes;
        scenes.Host = this;
        var view = world;
        void ApplyQuality(string value)
        {
            if (view is WorldRenderer renderer) renderer.Apply(QualityPreset.FromSetting(value, engine.Log.Warning));
        }
        ApplyQuality(engine.Settings.GetString(QualityPreset.SettingKey));
        if (world is WorldRenderer signs)
        {
            signs.Fonts = fonts;   // the signs' place names may be Chinese
            signs.Warm();
        }
        placement = new WindowSettings(engine, ApplyQuality);
        placement.ApplyAtStart(options.Fullscreen);
    }

    public float? BeginTurn(GameEngine engine)
    {
        var host = engine.GetSystem<Host.SimulatedHostActivity>();
        // A close goes through the host, which tells the game before the run ends.
        if (WindowShouldClose() && host?.LeaveOnWindowClose() != true) return null;
        // Unpaced while measuring: the report is about what a frame costs.
        int want = measuring ? 0 : Math.Max(0, engine.Application.TargetFrameRate);
        if (want != fps) SetTargetFPS(fps = want);
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float real = lastTurn == 0 ? 0 : (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastTurn, now).TotalSeconds;
        lastTurn = now;
        input.Read();
        placement.Turn(real, input.FullscreenToggle);
        engine.Application.HasFocus = IsWindowFocused();

        float dt = options.FixedDelta ?? (real <= 0 ? LaunchOptions.DefaultFrameDelta : real);
        // What the player does on the host's overlay, including the press that closes it, is not the game's.
        if (host is { HoldsGame: true } && Host.HostOverlayView.HandleInput(host, input.Absorb())) dt = 0;
        return dt;
    }

    public void EndTurn(GameEngine engine)
    {
        audio.Update();
        BeginDrawing();
        DrawFrame(engine, world, ui, hostView);
        EndDrawing();
        if (settleIn >= 0 && settleIn-- == 0) Settle();
    }

    /// <summary>About the time a loading frame spends on the next scene's uploads.</summary>
    public double UploadBudgetMs => 6;

    public void Prepare(SceneLoadContext load)
    {
        // Done at once, the new scene is built beside the one in play, and what its build threw away
        // would stay on top of both until the collector's own time: a young collection now keeps
        // the load's peak down (about 5 MB), for a few milliseconds of an already long frame.
        if (load.AtOnce) GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        // The UI's pictures first, then the world's meshes.
        ui.PrepareLoad(load);
        world.PrepareLoad(load);
    }

    public void Activate(SceneLoadContext load)
    {
        world.Activate(load);
        ui.Activate(load);
        settleIn = 2;
    }

    /// <summary>Once the new scene's first frame has made what it needs (the ground's physics shapes
    /// come then), one full compacting collection that also gives the freed memory back: the last
    /// scene's garbage would otherwise keep the process a hundred MB larger until the collector gets
    /// round to it. The frame is long anyway.</summary>
    private static void Settle()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public int Finish(GameEngine engine)
    {
        if (measuring && world is WorldRenderer measured)
        {
            var p = measured.PeakStats;
            engine.Log.Info($"Renderer: quality {measured.Quality.Name}, at most {measured.PeakTriangles} triangles a frame (shadow pass included; that frame: terrain {p.TerrainTriangles}, prop batches {p.PropTriangles}, roads {p.RoadTriangles}, single renderers {p.RendererTriangles}, shadows {p.ShadowTriangles}, the rest {p.Triangles - p.TerrainTriangles - p.PropTriangles - p.RoadTriangles - p.RendererTriangles}); the last frame {measured.Stats.TotalTriangles} in {measured.Stats.DrawCalls} draw calls");
        }
        return options.ScreenshotFile != null && !SaveScreenshot(engine, world, ui, hostView, options.ScreenshotFile) ? 1 : 0;
    }

    public void ShowFault(GameEngine engine, CrashReport report)
    {
        bool chinese;
        try { chinese = LanguageManager.getLanguageType() == 1; }
        catch (Exception) { chinese = false; }
        // The fault may have been the window's own: then the line on standard error is all there is.
        try { FaultScreen.Show(fonts, report, chinese, options); }
        catch (Exception e) { engine.Log.Warning($"Window: the fault screen could not be shown ({e.GetType().Name})"); }
    }

    public void Dispose()
    {
        if (scenes.Host == this) scenes.Host = null;
        placement.Keep();
        // GPU resources go while the window (and its GL context) is still there.
        world.Dispose();
        ui.Dispose();
        hostView.Dispose();
        fonts.Dispose();
        audio.Dispose();
        input.Dispose();
        CloseWindow();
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
