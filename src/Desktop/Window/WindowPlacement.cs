namespace Desktop;

/// <summary>
/// Where the window opens: the stored size and place brought inside the screen. A size is kept
/// between 640x360 and the screen's own; a place that would leave part of the window off the screen
/// (a screen that got smaller, a monitor unplugged) is moved back onto it; no stored place centres it.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    /// <summary>The stored placement (<paramref name="x"/>, <paramref name="y"/> null when none is
    /// stored) fitted to a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>
    /// whose top-left corner is at (<paramref name="screenX"/>, <paramref name="screenY"/>).</summary>
    public static WindowPlacement Fit(int? x, int? y, int width, int height, int screenX, int screenY, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return new WindowPlacement(x ?? 0, y ?? 0, Math.Max(MinWidth, width), Math.Max(MinHeight, height));
        int w = Math.Clamp(width, Math.Min(MinWidth, screenWidth), screenWidth);
        int h = Math.Clamp(height, Math.Min(MinHeight, screenHeight), screenHeight);
        int px = x is int sx ? Math.Clamp(sx, screenX, screenX + screenWidth - w) : screenX + (screenWidth - w) / 2;
        int py = y is int sy ? Math.Clamp(sy, screenY, screenY + screenHeight - h) : screenY + (screenHeight - h) / 2;
        return new WindowPlacement(px, py, w, h);
    }
}
