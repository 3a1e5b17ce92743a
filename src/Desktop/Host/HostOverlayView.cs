using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Host;

/// <summary>
/// Draws the simulated host over the game: the banner strip at the bottom, fading toasts above it,
/// and a full-window page: an interstitial's house advertisement (the promoted game's picture,
/// which opens its page, and its name), a rewarded video, or the game centre, each with its
/// countdown and close control. The close control (or Enter or Escape) closes it: an interstitial
/// once its countdown is over, a rewarded video at any time (before its end without the reward).
/// Everything is laid out in the UI's 1280x720 reference and scales with the window as the game's
/// UI does; the close control keeps at least <see cref="MinCloseHeight"/> px high to be hit, and
/// never grows past its size at 1280x720.
/// </summary>
public sealed class HostOverlayView(IFontSource? fonts = null) : IDisposable
{
    /// <summary>The banner's height in the UI's 1280x720 reference layout.</summary>
    public const int ReferenceBannerHeight = 64;

    /// <summary>Below this the banner's text cannot be read; only windows far too small to play in reach it.</summary>
    public const int MinBannerHeight = 12;

    /// <summary>The close control in the reference layout: its size and its margin from the top right corner.</summary>
    public const float CloseWidth = 166, CloseHeight = 56, CloseMargin = 24;

    /// <summary>A finger's or a hurried mouse's target: the close control is never smaller than this.</summary>
    public const float MinCloseHeight = 44;

    /// <summary>The house advertisement's picture in the reference layout: its side and its centre's height.</summary>
    public const float PictureSide = 330, PictureCentreY = 330;

    /// <summary>No text of the host's is drawn smaller than this, so a small window stays readable.</summary>
    public const float MinTextSize = 14;

    private readonly IFontSource fonts = fonts ?? new DefaultFontSource();
    private readonly TextureCache pictures = new();
    private bool drawnBefore;

    /// <summary>Window pixels per reference pixel, as the UI's layout fits the reference in the window.</summary>
    public static float Scale(int width, int height)
    {
        var reference = Engine.Canvas.DefaultReference;
        return MathF.Max(1e-3f, MathF.Min(width / reference.X, height / reference.Y));
    }

    /// <summary>The banner scales as the UI does, so it covers the same strip of the layout (where no
    /// screen puts a button) at every window size.</summary>
    public static int BannerHeight(int width, int height) =>
        Math.Max(MinBannerHeight, (int)MathF.Round(ReferenceBannerHeight * Scale(width, height)));

    /// <summary>Where the close control sits in a window of the given size.</summary>
    public static Rectangle CloseRect(int width, int height)
    {
        float s = Math.Clamp(Scale(width, height), MinCloseHeight / CloseHeight, 1f);
        float w = CloseWidth * s, h = CloseHeight * s, margin = CloseMargin * Scale(width, height);
        return new Rectangle(width - margin - w, margin, w, h);
    }

    /// <summary>Where the house advertisement's picture sits in a window of the given size.</summary>
    public static Rectangle PictureRect(int width, int height)
    {
        float s = Scale(width, height), side = PictureSide * s;
        return new Rectangle(width / 2f - side / 2, height / 2f + (PictureCentreY - 360) * s - side / 2, side, side);
    }

    /// <summary>Handles the player's click or key before the frame runs: the picture opens the promoted
    /// game's page; the close control, Enter or Escape (pad A or B) close the overlay. True when it closed one.
    /// A click is a press and its release on the same control, the press begun once the overlay
    /// <see cref="HostOverlay.TakesPresses"/>: a press held from before it appeared, or made in its
    /// first moments, is the covered screen's and does nothing here; so is a key pressed then.</summary>
    public static bool HandleInput(SimulatedHostActivity host, OverlayInput input, int width, int height)
    {
        if (host.Overlay is not { } o) return false;
        Vector2? click = null;
        if (input.Pressed && input.Down) o.PressedAt = o.TakesPresses ? input.Pointer : null;
        else if (input.Pressed) click = o.TakesPresses ? input.Pointer : null;   // pressed and let go between two frames
        else if (!input.Down && o.PressedAt is { } from)
        {
            o.PressedAt = null;
            if (Target(from, o, width, height) == Target(input.Pointer, o, width, height)) click = input.Pointer;
        }
        var target = click is { } at ? Target(at, o, width, height) : OverlayTarget.None;
        if (target == OverlayTarget.Picture)
        {
            host.OpenPromotion();
            return false;
        }
        if (!o.CanClose) return false;
        return (target == OverlayTarget.Close || (input.Confirm && o.TakesPresses)) && host.Close();
    }

    private enum OverlayTarget { None, Picture, Close }

    private static OverlayTarget Target(Vector2 at, HostOverlay o, int width, int height) =>
        o.Promotion != null && CheckCollisionPointRec(at, PictureRect(width, height)) ? OverlayTarget.Picture
            : CheckCollisionPointRec(at, CloseRect(width, height)) ? OverlayTarget.Close : OverlayTarget.None;

    public static bool HandleInput(SimulatedHostActivity host, OverlayInput input) => HandleInput(host, input, GetScreenWidth(), GetScreenHeight());

    public void Draw(SimulatedHostActivity host, int width, int height)
    {
        var texts = HostTexts.For(host.LanguageCode);
        float s = Scale(width, height);
        int banner = host.BannerShown ? BannerHeight(width, height) : 0;
        if (host.BannerShown)
        {
            DrawRectangle(0, height - banner, width, banner, new Color(32, 36, 44, 235));
            DrawRectangleLines(0, height - banner, width, banner, new Color(255, 200, 60, 255));
            Centered(texts.Banner, width / 2f, height - banner / 2f, banner * 24f / ReferenceBannerHeight, new Color(230, 230, 230, 255));
        }

        if (host.Overlay is { } o) DrawOverlay(o, texts, host.LanguageCode, width, height);
        // The next house advertisement's picture is loaded while nothing covers the game, so showing it
        // loads nothing; not in the window's first frame, which the start waits for.
        else if (drawnBefore && host.NextPicturePath is { } next) pictures.GetFile(next);
        drawnBefore = true;
        // Toasts stand above everything the host shows, as on a phone.
        float size = TextSize(28, s);
        float y = height - BannerHeight(width, height) - 70 * s;
        for (int i = host.Toasts.Count - 1; i >= 0; i--)
        {
            var toast = host.Toasts[i];
            byte a = (byte)(toast.Opacity * 255);
            fonts.Prepare(toast.Text);
            var m = MeasureTextEx(Font(size), toast.Text, size, fonts.Spacing(size));
            var box = new Rectangle(width / 2f - m.X / 2 - 24 * s, y - size * 0.93f, m.X + 48 * s, size * 1.86f);
            DrawRectangleRounded(box, 0.5f, 8, new Color((byte)20, (byte)20, (byte)20, (byte)(a * 0.85f)));
            Centered(toast.Text, width / 2f, y, size, new Color((byte)255, (byte)255, (byte)255, a));
            y -= size * 2.3f;
        }
    }

    private void DrawOverlay(HostOverlay o, HostTexts texts, int language, int width, int height)
    {
        float s = Scale(width, height);
        float cx = width / 2f, cy = height / 2f;
        // Opaque, as a phone's advertisement activity covers the game entirely.
        DrawRectangle(0, 0, width, height, new Color(8, 10, 14, 255));
        if (o.Promotion is { } promotion)
        {
            // A house advertisement: a small "Advertisement" tag, the game's picture and name.
            Left(texts.InterstitialTitle, 32 * s, 46 * s, TextSize(26, s), new Color(255, 200, 60, 255));
            var pic = PictureRect(width, height);
            if (o.PicturePath is { } path && pictures.GetFile(path) is Texture2D t)
                DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), pic, Vector2.Zero, 0, Color.White);
            else DrawRectangleRec(pic, new Color(60, 66, 78, 255));
            DrawRectangleLinesEx(pic, MathF.Max(2, 3 * s), new Color(255, 200, 60, 255));
            Centered(promotion.NameIn(language), cx, pic.Y + pic.Height + 44 * s, 46 * s, Color.White);
            Centered(texts.HouseCaption, cx, pic.Y + pic.Height + 96 * s, TextSize(26, s), new Color(200, 200, 200, 255));
        }
        else
        {
            bool isVideo = o.Kind == HostOverlayKind.Video;
            string title = o.Kind switch { HostOverlayKind.Video => texts.VideoTitle, HostOverlayKind.GameCentre => texts.GameCentreTitle, _ => texts.InterstitialTitle };
            Centered(title, cx, cy - 40 * s, 56 * s, new Color(255, 200, 60, 255));
            Centered(texts.ShownBy, cx, cy + 24 * s, TextSize(26, s), new Color(200, 200, 200, 255));
            if (isVideo)
                Centered(o.Finished ? texts.VideoWatched : texts.VideoEndsIn(o.CountdownShown), cx, cy + 90 * s, 40 * s, Color.White);
        }
        var close = CloseRect(width, height);
        float k = close.Height / CloseHeight;   // the close control's own scale
        float bx = close.X + close.Width / 2, by = close.Y + close.Height / 2;
        if (o.Finished)
        {
            DrawRectangleRec(close, new Color(240, 240, 240, 255));
            Centered(texts.Close, bx, by, 28 * k, new Color(20, 20, 20, 255));
        }
        else if (o.Kind == HostOverlayKind.Video)
        {
            DrawRectangleLinesEx(close, 2, new Color(220, 220, 220, 255));
            Centered(texts.CloseEarly, bx, by, 28 * k, new Color(220, 220, 220, 255));
        }
        else
        {
            DrawRectangleLinesEx(close, 2, new Color(160, 160, 160, 255));
            Centered(texts.CloseIn(o.CountdownShown), bx, by, 26 * k, new Color(200, 200, 200, 255));
        }
    }

    private static float TextSize(float reference, float scale) => MathF.Max(MinTextSize, reference * scale);

    private Font Font(float size) => fonts.Get(null, size);

    private void Centered(string text, float cx, float cy, float size, Color color) => Text(text, cx, cy, size, color, 0.5f);

    private void Left(string text, float x, float cy, float size, Color color) => Text(text, x, cy, size, color, 0f);

    /// <summary>One line, its middle at <paramref name="cy"/>; <paramref name="anchor"/> of its width stands left of <paramref name="x"/>.</summary>
    private void Text(string text, float x, float cy, float size, Color color, float anchor)
    {
        fonts.Prepare(text);
        var font = Font(size);
        float spacing = fonts.Spacing(size);
        var m = MeasureTextEx(font, text, size, spacing);
        DrawTextEx(font, text, new Vector2(x - m.X * anchor, cy - m.Y / 2), size, spacing, color);
    }

    // The font source is the window's, shared with the UI: it closes it.
    public void Dispose() => pictures.Dispose();
}
