using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Desktop;

/// <summary>
/// Gives the window the game's icon (drawn by the art tool) in the sizes desktops pick from for
/// the title bar, the task bar and the window switcher. A missing picture only leaves that size out.
/// </summary>
public static class WindowIcon
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    public static string File(string contentRoot, int size) => Path.Combine(contentRoot, "icons", $"icon-{size}.png");

    /// <summary>Sets the icons on the open window; answers how many sizes it set.</summary>
    public static unsafe int Apply(string contentRoot, Log log)
    {
        var images = new List<Image>();
        foreach (int size in Sizes)
        {
            var file = File(contentRoot, size);
            if (!System.IO.File.Exists(file)) continue;
            var image = LoadImage(file);
            if (image.Width != size || image.Height != size)
            {
                UnloadImage(image);
                continue;
            }
            // The desktop takes 8-bit RGBA only.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0) log.Warning($"Window: no icon pictures in {Path.Combine(contentRoot, "icons")}; the window has the system's icon.");
        else
        {
            var all = images.ToArray();
            fixed (Image* first = all) SetWindowIcons(first, all.Length);
        }
        foreach (var image in images) UnloadImage(image);
        return images.Count;
    }
}
