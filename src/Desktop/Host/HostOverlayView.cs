using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Host;

/// <summary>
/// Draws the simulated host over the game: the banner strip at the bottom, fading toasts above it,
/// and a full-window advertisement with its countdown and close control. The close control (or
/// Enter or Escape) closes the advertisement: an interstitial once its countdown is over, a
/// rewarded video at any time (before its end without the reward).
/// </summary>
public sealed class HostOverlayView(IFontSource? fonts = null) : IDisposable
{
    /// <summary>The banner's height in the UI's 1280x720 reference layout.</summary>
    public const int ReferenceBannerHeight = 64;

    /// <summary>Below this the banner's text cannot be read; only windows far too small to play in reach it.</summary>
    public const int MinBannerHeight = 12;

    /// <summary>The banner scales as the UI does, so it covers the same strip of the layout (where no
    /// screen puts a button) at every window size.</summary>
    public static int BannerHeight(int width, int height)
    {
        var reference = Engine.Canvas.DefaultReference;
        float scale = MathF.Min(width / reference.X, height / reference.Y);
        return Math.Max(MinBannerHeight, (int)MathF.Round(ReferenceBannerHeight * scale));
    }

    private readonly IFontSource fonts = fonts ?? new DefaultFontSource();

    /// <summary>Where the close control sits in a window of the given size.</summary>
    public static Rectangle CloseRect(int width, int height) => new(width - 190, 24, 166, 56);

    /// <summary>Handles the player's close before the frame runs; true when it closed an overlay.</summary>
    public static bool HandleInput(SimulatedHostActivity host, OverlayInput input)
    {
        if (host.Overlay is not { CanClose: true }) return false;
        bool click = input.Click is { } at && CheckCollisionPointRec(at, CloseRect(GetScreenWidth(), GetScreenHeight()));
        return (click || input.Confirm) && host.Close();
    }

    public void Draw(SimulatedHostActivity host, int width, int height)
    {
        var texts = HostTexts.For(host.LanguageCode);
        int banner = host.BannerShown ? BannerHeight(width, height) : 0;
        if (host.BannerShown)
        {
            DrawRectangle(0, height - banner, width, banner, new Color(32, 36, 44, 235));
            DrawRectangleLines(0, height - banner, width, banner, new Color(255, 200, 60, 255));
            Centered(texts.Banner, width / 2f, height - banner / 2f, banner * 24f / ReferenceBannerHeight, new Color(230, 230, 230, 255));
        }

        if (host.Overlay is { } o) DrawOverlay(o, texts, width, height);
        // Toasts stand above everything the host shows, as on a phone.
        float y = height - BannerHeight(width, height) - 70;
        for (int i = host.Toasts.Count - 1; i >= 0; i--)
        {
            var toast = host.Toasts[i];
            byte a = (byte)(toast.Opacity * 255);
            fonts.Prepare(toast.Text);
            var size = MeasureTextEx(Font(28), toast.Text, 28, fonts.Spacing(28));
            var box = new Rectangle(width / 2f - size.X / 2 - 24, y - 26, size.X + 48, 52);
            DrawRectangleRounded(box, 0.5f, 8, new Color((byte)20, (byte)20, (byte)20, (byte)(a * 0.85f)));
            Centered(toast.Text, width / 2f, y, 28, new Color((byte)255, (byte)255, (byte)255, a));
            y -= 64;
        }
    }

    private void DrawOverlay(HostOverlay o, HostTexts texts, int width, int height)
    {
        DrawRectangle(0, 0, width, height, new Color(8, 10, 14, 242));
        bool video = o.Kind == HostOverlayKind.Video;
        string title = o.Kind switch { HostOverlayKind.Video => texts.VideoTitle, HostOverlayKind.GameCentre => texts.GameCentreTitle, _ => texts.InterstitialTitle };
        Centered(title, width / 2f, height / 2f - 40, 56, new Color(255, 200, 60, 255));
        Centered(texts.ShownBy, width / 2f, height / 2f + 24, 26, new Color(200, 200, 200, 255));
        if (video)
            Centered(o.Finished ? texts.VideoWatched : texts.VideoEndsIn(o.CountdownShown), width / 2f, height / 2f + 90, 40, new Color(255, 255, 255, 255));
        var close = CloseRect(width, height);
        float cx = close.X + close.Width / 2, cy = close.Y + close.Height / 2;
        if (o.Finished)
        {
            DrawRectangleRec(close, new Color(240, 240, 240, 255));
            Centered(texts.Close, cx, cy, 28, new Color(20, 20, 20, 255));
        }
        else if (video)
        {
            DrawRectangleLinesEx(close, 2, new Color(220, 220, 220, 255));
            Centered(texts.CloseEarly, cx, cy, 28, new Color(220, 220, 220, 255));
        }
        else
        {
            DrawRectangleLinesEx(close, 2, new Color(160, 160, 160, 255));
            Centered(texts.CloseIn(o.CountdownShown), cx, cy, 26, new Color(200, 200, 200, 255));
        }
    }

    private Font Font(float size) => fonts.Get(null, size);

    private void Centered(string text, float cx, float cy, float size, Color color)
    {
        fonts.Prepare(text);
        var font = Font(size);
        float spacing = fonts.Spacing(size);
        var m = MeasureTextEx(font, text, size, spacing);
        DrawTextEx(font, text, new Vector2(cx - m.X / 2, cy - m.Y / 2), size, spacing, color);
    }

    public void Dispose() => fonts.Dispose();
}
