using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// What the window shows the moment it opens, before fonts, sounds, shaders or the first scene are
/// read: the splash's backdrop over the whole window. The splash draws the same picture under its
/// logo a few frames later, so the start looks like one screen coming together, not a black window.
/// </summary>
public static class FirstPicture
{
    /// <summary>The splash's backdrop, as the UI names it (content path with its extension).</summary>
    public const string Backdrop = "ui/frontend/backdrop.png";

    /// <summary>The backdrop's own sky, shown where there is no picture to show.</summary>
    public static readonly Color Sky = new(116, 160, 222, 255);

    /// <summary>Draws and shows the picture; answers its texture (kept for the UI), or null if the file is missing or unreadable.</summary>
    public static Texture2D? Show(string contentRoot)
    {
        Texture2D? picture = null;
        var file = Path.Combine(contentRoot, Backdrop);
        if (File.Exists(file))
        {
            var tex = LoadTexture(file);
            if (IsTextureValid(tex))
            {
                SetTextureFilter(tex, TextureFilter.Bilinear);
                picture = tex;
            }
        }
        BeginDrawing();
        ClearBackground(Sky);
        if (picture is Texture2D t)
            DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), default, 0, Color.White);
        EndDrawing();
        return picture;
    }
}
