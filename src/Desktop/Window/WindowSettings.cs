using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// The window as the player left it and as the settings say: at start the stored size, place and
/// fullscreen state (brought inside the screen), and vsync; while the game runs, a change of those
/// settings or of the picture quality is applied at once, and a size or place the player gives the
/// window (or F11) is stored once it has settled, and at the end of the run.
/// </summary>
public sealed class WindowSettings
{
    private const float SettleSeconds = 0.5f;

    private readonly GameEngine engine;
    private readonly Action<string> applyQuality;
    private bool sizeWanted, fullscreenWanted, vsyncWanted, qualityWanted;
    private bool writing;
    private WindowPlacement last;
    private float unsettled = -1;

    public WindowSettings(GameEngine engine, Action<string> applyQuality)
    {
        this.engine = engine;
        this.applyQuality = applyQuality;
        engine.Settings.Changed += OnChanged;
    }

    private SettingsStore Store => engine.Settings;

    // The store of this engine, not the game's shared one: a bench or test may run a window of its own.
    private bool Flag(string key, bool byDefault) => Store.GetInt(key, byDefault ? 1 : 0) != 0;

    /// <summary>The stored placement and modes, right after the window opened.</summary>
    public void ApplyAtStart(bool fullscreenAsked)
    {
        var screen = Screen();
        engine.Application.ScreenSize = new Vector2(screen.w, screen.h);
        var fit = WindowPlacement.Fit(
            Store.HasKey(GameSettings.WindowXKey) ? Store.GetInt(GameSettings.WindowXKey) : null,
            Store.HasKey(GameSettings.WindowYKey) ? Store.GetInt(GameSettings.WindowYKey) : null,
            Store.GetInt(GameSettings.WindowWidthKey, GameWindow.Width), Store.GetInt(GameSettings.WindowHeightKey, GameWindow.Height),
            screen.x, screen.y, screen.w, screen.h);
        if (fit.Width != GetScreenWidth() || fit.Height != GetScreenHeight()) SetWindowSize(fit.Width, fit.Height);
        SetWindowPosition(fit.X, fit.Y);
        last = fit;
        ApplyVsync();
        if (fullscreenAsked || Flag(GameSettings.FullscreenKey, false)) SetFullscreen(true);
    }

    /// <summary>What changed since the last turn: settings to apply, a placement to store.</summary>
    public void Turn(float realDelta, bool fullscreenToggle)
    {
        if (fullscreenToggle) Write(() =>
        {
            Store.SetInt(GameSettings.FullscreenKey, IsWindowState(ConfigFlags.BorderlessWindowMode) ? 0 : 1);
            Store.Save();
        }, apply: true);
        if (fullscreenWanted) { fullscreenWanted = false; SetFullscreen(Flag(GameSettings.FullscreenKey, false)); }
        if (vsyncWanted) { vsyncWanted = false; ApplyVsync(); }
        if (qualityWanted) { qualityWanted = false; applyQuality(Store.GetString(GameSettings.QualityKey)); }
        if (sizeWanted)
        {
            sizeWanted = false;
            if (!IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                var screen = Screen();
                var fit = WindowPlacement.Fit(null, null, Store.GetInt(GameSettings.WindowWidthKey, GameWindow.Width), Store.GetInt(GameSettings.WindowHeightKey, GameWindow.Height), screen.x, screen.y, screen.w, screen.h);
                SetWindowSize(fit.Width, fit.Height);
                SetWindowPosition(fit.X, fit.Y);
                last = fit;
            }
        }
        if (IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var now = Current();
        if (now != last)
        {
            last = now;
            unsettled = 0;
        }
        else if (unsettled >= 0 && (unsettled += realDelta) >= SettleSeconds)
        {
            unsettled = -1;
            Remember(now, save: true);
        }
    }

    /// <summary>The placement at the end of the run, left for the run's last save.</summary>
    public void Keep()
    {
        if (!IsWindowState(ConfigFlags.BorderlessWindowMode)) Remember(Current(), save: false);
    }

    private void Remember(WindowPlacement p, bool save) => Write(() =>
    {
        Store.SetInt(GameSettings.WindowXKey, p.X);
        Store.SetInt(GameSettings.WindowYKey, p.Y);
        Store.SetInt(GameSettings.WindowWidthKey, p.Width);
        Store.SetInt(GameSettings.WindowHeightKey, p.Height);
        if (save && Store.HasUnsavedChanges) Store.Save();
    }, apply: false);

    private void Write(Action write, bool apply)
    {
        writing = !apply;
        try { write(); }
        finally { writing = false; }
    }

    private void OnChanged(string key)
    {
        switch (key)
        {
            case GameSettings.FullscreenKey: fullscreenWanted = true; break;
            case GameSettings.VsyncKey: vsyncWanted = true; break;
            case GameSettings.QualityKey: qualityWanted = true; break;
            case GameSettings.WindowWidthKey or GameSettings.WindowHeightKey: if (!writing) sizeWanted = true; break;
        }
    }

    private void SetFullscreen(bool on)
    {
        if (on != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
    }

    private void ApplyVsync()
    {
        if (Flag(GameSettings.VsyncKey, true)) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    private static WindowPlacement Current()
    {
        var at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    private static (int x, int y, int w, int h) Screen()
    {
        int m = GetCurrentMonitor();
        var at = GetMonitorPosition(m);
        return ((int)at.X, (int)at.Y, GetMonitorWidth(m), GetMonitorHeight(m));
    }
}
