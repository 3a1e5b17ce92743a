using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// The window's last screen after a fault that ends the game: what happened and where the report
/// is, in the game's language, until the player presses Enter, Escape, Space, clicks, presses a pad
/// button or closes the window (a minute at most; a second in a run given --frames or --seconds).
/// </summary>
public static class FaultScreen
{
    /// <summary>Presses in the first moments are the driving that was going on, not an answer.</summary>
    private const double DeafSeconds = 0.8;

    public static void Show(IFontSource fonts, CrashReport report, bool chinese, LaunchOptions options)
    {
        var texts = Texts(report, chinese);
        foreach (var t in texts) fonts.Prepare(t);
        double limit = options.Frames != null || options.Seconds != null ? 1.0 : 60.0;
        SetTargetFPS(30);
        while (GetKeyPressed() != 0) { }
        var clock = Stopwatch.StartNew();
        while (!WindowShouldClose() && clock.Elapsed.TotalSeconds < limit)
        {
            bool answered = Answered();
            if (answered && clock.Elapsed.TotalSeconds > DeafSeconds) break;
            BeginDrawing();
            Draw(fonts, texts, GetScreenWidth(), GetScreenHeight());
            EndDrawing();
        }
        if (options.ScreenshotFile is string file)
        {
            BeginDrawing();
            Draw(fonts, texts, GetScreenWidth(), GetScreenHeight());
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            ExportImage(image, Path.GetFullPath(file));
            UnloadImage(image);
            EndDrawing();
        }
    }

    private static bool Answered() =>
        IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.Escape) || IsKeyPressed(KeyboardKey.Space)
        || IsKeyPressed(KeyboardKey.KpEnter) || IsMouseButtonPressed(MouseButton.Left)
        || (IsGamepadAvailable(0) && (IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) || IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)));

    /// <summary>Title, the report's place (or why there is none), what to do with it, how to close.</summary>
    public static string[] Texts(CrashReport report, bool chinese)
    {
        string where = report.File ?? report.Told ?? "";
        return chinese
            ? ["游戏发生意外，已经停下。", report.File != null ? "说明已保存到：" : "", where, report.File != null ? "请把它发给我们。" : "", "按回车键或点击关闭。"]
            : ["The game stopped on a fault it could not recover from.", report.File != null ? "A report was saved to:" : "", where,
                report.File != null ? "Please send it with your fault report." : "", "Press Enter or click to close."];
    }

    private static void Draw(IFontSource fonts, string[] texts, int w, int h)
    {
        float scale = MathF.Min(w / 1280f, h / 720f);
        ClearBackground(new Color(18, 22, 30, 255));
        float margin = 60 * scale, width = w - 2 * margin;
        float y = h * 0.18f;
        float[] sizes = [40, 28, 26, 28, 28];
        Color[] colours = [new(255, 196, 80, 255), Color.White, new(170, 220, 255, 255), Color.White, new(200, 200, 200, 255)];
        for (int i = 0; i < texts.Length; i++)
        {
            if (texts[i].Length == 0) continue;
            float size = MathF.Max(12, sizes[i] * scale);
            var font = fonts.Get(null, size);
            float spacing = fonts.Spacing(size);
            foreach (var line in Wrap(texts[i], font, size, spacing, width))
            {
                var m = MeasureTextEx(font, line, size, spacing);
                DrawTextEx(font, line, new Vector2((w - m.X) / 2, y), size, spacing, colours[i]);
                y += size * 1.3f;
            }
            y += size * (i == 0 ? 1.2f : 0.5f);
        }
    }

    /// <summary>Breaks at spaces, and inside a word (a long path) where it has to.</summary>
    private static List<string> Wrap(string text, Font font, float size, float spacing, float width)
    {
        var lines = new List<string>();
        string current = "";
        foreach (var word in text.Split(' '))
        {
            string tried = current.Length == 0 ? word : current + " " + word;
            if (MeasureTextEx(font, tried, size, spacing).X <= width) { current = tried; continue; }
            if (current.Length > 0) lines.Add(current);
            current = word;
            while (current.Length > 1 && MeasureTextEx(font, current, size, spacing).X > width)
            {
                int n = current.Length - 1;
                while (n > 1 && MeasureTextEx(font, current[..n], size, spacing).X > width) n--;
                lines.Add(current[..n]);
                current = current[n..];
            }
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }
}
