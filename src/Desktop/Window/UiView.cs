using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Engine.Color;
using Font = Raylib_cs.Font;
using Image = Engine.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Desktop;

/// <summary>
/// Draws the scene's UI over the 3D view, back to front as the UI system orders it, each element
/// in its canvas rectangle scaled to window pixels (the UI system's mapping, so what is drawn is
/// what clicks hit): images (sprite, sprite-swap state, filled fraction, kept aspect, or a plain
/// colour), raw images with their UV window, and texts wrapped and aligned in their rectangle;
/// then a frame round the keyboard/gamepad focus.
/// </summary>
public sealed class UiView(IFontSource? fonts = null) : IDisposable
{
    private readonly IFontSource fonts = fonts ?? new DefaultFontSource();
    private readonly TextureCache textures = new();
    private readonly List<UiDrawItem> items = new();

    /// <summary>Takes a picture already loaded (the window's first) as the one for that content path.</summary>
    public void Keep(string path, Texture2D texture) => textures.Keep(path, texture);

    public static Raylib_cs.Color ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Draw(GameEngine engine, int screenWidth, int screenHeight)
    {
        var ui = engine.GetSystem<UiSystem>();
        if (ui is null) return;
        ui.BuildDrawList(items);
        if (engine.Scenes.ActiveScene != layoutScene || layouts.Count > 1024)
        {
            layouts.Clear();   // the last scene's texts are gone
            layoutScene = engine.Scenes.ActiveScene;
        }
        float scale = ui.Scale;
        var focused = ui.Focused?.GameObject;
        Rectangle? focusRect = null;
        foreach (var item in items)
        {
            var r = ui.CanvasToScreen(item.Rect);
            var dest = new Rectangle(r.x, r.y, r.width, r.height);
            if (focusRect is null && item.Graphic.GameObject == focused) focusRect = dest;
            switch (item.Graphic)
            {
                case Image image: DrawImage(engine, image, dest); break;
                case RawImage raw: DrawRaw(engine, raw, dest); break;
                case Text text: DrawText(text, dest, scale * ui.TextScale); break;
                case VectorGraphic vector: DrawVector(vector, dest, scale); break;
            }
        }
        if (focusRect is { } f) DrawFocus(f, scale);
    }

    /// <summary>
    /// In a scene load's prepare stage (off the main thread for a background load): plans, as the
    /// load's upload steps, loading the pictures its UI shows (every state of its buttons, hidden
    /// panels too, and those components pick from code: <see cref="IShownPictures"/>) and the glyphs
    /// of its texts, so its first frame does not read them from disk.
    /// </summary>
    public void PrepareLoad(SceneLoadContext load)
    {
        var engine = load.Engine;
        var contents = load.Contents;
        var (assets, shown) = PicturesOf(contents);
        // The pictures only the scene in play shows go as the new one takes its place: before its
        // own are loaded when the load is done at once, at the switch when the scene in play is
        // drawn on meanwhile. Persistent objects' pictures stay.
        IReadOnlySet<string> Wanted()
        {
            var (still, stillShown) = PicturesOf(engine.PersistentRoots);
            return assets.Concat(still).Select(a => a.Path)
                .Concat(shown.Concat(stillShown).Select(p => engine.Resources.Load<Sprite>(p)?.Path).OfType<string>()).ToHashSet(StringComparer.Ordinal);
        }
        if (load.AtOnce) load.Upload(() => textures.KeepOnly(engine, Wanted()));
        else load.Keep(new ScenePictures(Wanted));
        var texts = contents.SelectMany(r => r.GetComponentsInChildren<Text>(includeInactive: true)).Select(t => t.text).Where(t => !string.IsNullOrEmpty(t)).ToList();
        foreach (var a in assets) load.Upload(() => textures.Get(engine, a));
        // Loaded on the main thread, in the upload, as the scene's other assets were when it was read.
        foreach (var path in shown)
            load.Upload(() => textures.Get(engine, engine.Resources.Load<Sprite>(path)));
        if (texts.Count > 0) load.Upload(() => { foreach (var t in texts) fonts.Prepare(t); });
    }

    /// <summary>As a scene loaded in the background takes the place of the one in play: the pictures the old one alone showed go.</summary>
    public void Activate(SceneLoadContext load)
    {
        if (load.Take<ScenePictures>() is { } pictures) textures.KeepOnly(load.Engine, pictures.Wanted());
    }

    /// <summary>The content paths of the pictures a loaded scene shows, worked out at its switch.</summary>
    private sealed record ScenePictures(Func<IReadOnlySet<string>> Wanted);

    /// <summary>Every picture the trees may show, hidden panels too (they are shown later without a
    /// load): images, raw images, their buttons' other states; and the content paths of those their
    /// components pick from code.</summary>
    private static (HashSet<Asset> assets, List<string> shown) PicturesOf(IEnumerable<GameObject> roots)
    {
        List<T> All<T>() where T : class => roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true)).ToList();
        var assets = new HashSet<Asset>();
        foreach (var i in All<Image>()) if (i.sprite != null) assets.Add(i.sprite);
        foreach (var r in All<RawImage>()) if (r.texture != null) assets.Add(r.texture);
        foreach (var s in All<Selectable>())
            foreach (var state in new[] { s.highlightedSprite, s.pressedSprite, s.selectedSprite, s.disabledSprite })
                if (state != null) assets.Add(state);
        return (assets, All<IShownPictures>().SelectMany(p => p.PicturePaths).ToList());
    }

    /// <summary>The keyboard/gamepad focus: a bright frame with a dark edge, seen on any colour of button.</summary>
    private static void DrawFocus(Rectangle r, float scale)
    {
        float t = MathF.Max(3f, 5f * scale);
        var outer = new Rectangle(r.X - 2 * t, r.Y - 2 * t, r.Width + 4 * t, r.Height + 4 * t);
        DrawRectangleLinesEx(outer, t, new Raylib_cs.Color(20, 20, 20, 230));
        DrawRectangleLinesEx(new Rectangle(r.X - t, r.Y - t, r.Width + 2 * t, r.Height + 2 * t), t, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private void DrawImage(GameEngine engine, Image image, Rectangle dest)
    {
        var sprite = image.sprite;
        var owner = image.GetComponent<Selectable>();
        if (owner != null && owner.targetGraphic == image) sprite = owner.CurrentSprite(sprite);
        var tint = ToRaylib(image.color);
        float fill = image.type == ImageType.Filled ? Math.Clamp(image.fillAmount, 0f, 1f) : 1f;
        var tex = textures.Get(engine, sprite);
        if (tex is not Texture2D t)
        {
            if (sprite != null || image.color.a > 0) DrawRectangleRec(dest with { Width = dest.Width * fill }, tint);
            return;
        }
        if (image.preserveAspect && t.Height > 0 && dest.Height > 0)
        {
            float aspect = t.Width / (float)t.Height;
            float w = MathF.Min(dest.Width, dest.Height * aspect), h = w / aspect;
            dest = new Rectangle(dest.X + (dest.Width - w) / 2, dest.Y + (dest.Height - h) / 2, w, h);
        }
        var src = new Rectangle(0, 0, t.Width * fill, t.Height);
        DrawTexturePro(t, src, dest with { Width = dest.Width * fill }, Vector2.Zero, 0, tint);
    }

    /// <summary>A vector graphic's lines (round joins) and marks, clipped to its rectangle.</summary>
    private static void DrawVector(VectorGraphic g, Rectangle dest, float scale)
    {
        if (g.StrokeCount == 0 && g.MarkCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        BeginScissorMode((int)dest.X, (int)dest.Y, (int)MathF.Ceiling(dest.Width), (int)MathF.Ceiling(dest.Height));
        var at = new Vector2(dest.X, dest.Y);
        var extent = new Vector2(dest.Width, dest.Height);
        var points = g.Points;
        // Every line and join in one run of triangles. raylib's own line and circle calls switch
        // its batch's mode at each, and so send a draw call apiece; the software GL keeps a copy
        // of its drawing state for every draw call until the next frame (30 MB for a map of 240 points).
        Rlgl.Begin(DrawMode.Triangles);
        foreach (ref readonly var s in g.Strokes)
        {
            float w = MathF.Max(1f, s.Width * scale);
            var col = ToRaylib(s.Color);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int i = s.First; i < s.First + s.Count; i++)
            {
                var p = at + points[i] * extent;
                if (i > s.First) Segment(at + points[i - 1] * extent, p, w);
                if (w >= 3f) Disc(p, w / 2);
            }
        }
        Rlgl.End();
        foreach (ref readonly var m in g.Marks)
        {
            var c = at + m.At * extent;
            var size = m.Size * scale;
            var col = ToRaylib(m.Color);
            switch (m.Shape)
            {
                case MarkShape.Dot: DrawCircleV(c, size.X / 2, col); break;
                case MarkShape.Ring: DrawRing(c, size.X / 2 - MathF.Max(1.5f, size.X * 0.12f), size.X / 2, 0, 360, 24, col); break;
                case MarkShape.Square:
                case MarkShape.Box:
                    DrawRectanglePro(new Rectangle(c.X, c.Y, size.X, size.Y), size / 2, m.Turn * 180f / MathF.PI, col);
                    break;
                case MarkShape.Arrow:
                {
                    var (sin, cos) = MathF.SinCos(m.Turn);
                    Vector2 R(float x, float y) => c + new Vector2(x * cos - y * sin, x * sin + y * cos);
                    var tip = R(0, -size.Y / 2);
                    var notch = R(0, size.Y * 0.2f);
                    Triangle(tip, R(-size.X / 2, size.Y / 2), notch, col);
                    Triangle(tip, notch, R(size.X / 2, size.Y / 2), col);
                    break;
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        EndScissorMode();
    }

    /// <summary>A line <paramref name="width"/> wide from <paramref name="a"/> to <paramref name="b"/>, as raylib's DrawLineEx makes it, into the triangles begun.</summary>
    private static void Segment(Vector2 a, Vector2 b, float width)
    {
        var d = b - a;
        float length = d.Length();
        if (length <= 0) return;
        var r = new Vector2(-d.Y, d.X) * (width / (2 * length));
        Rlgl.CheckRenderBatchLimit(6);
        Corner(b - r); Corner(a - r); Corner(a + r);
        Corner(b + r); Corner(b - r); Corner(a + r);
    }

    private const int DiscSegments = 36;

    /// <summary>A filled circle as raylib's DrawCircleV makes it (36 slices), into the triangles begun.</summary>
    private static void Disc(Vector2 c, float radius)
    {
        const float step = MathF.Tau / DiscSegments;
        Rlgl.CheckRenderBatchLimit(3 * DiscSegments);
        for (int i = 0; i < DiscSegments; i++)
        {
            var (s0, c0) = MathF.SinCos(i * step);
            var (s1, c1) = MathF.SinCos((i + 1) * step);
            Corner(c);
            Corner(c + new Vector2(c1, s1) * radius);
            Corner(c + new Vector2(c0, s0) * radius);
        }
    }

    private static void Corner(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    /// <summary>A filled triangle whatever the order of its corners (raylib draws only one winding).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color col)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) DrawTriangle(a, c, b, col);
        else DrawTriangle(a, b, c, col);
    }

    private void DrawRaw(GameEngine engine, RawImage raw, Rectangle dest)
    {
        var tint = ToRaylib(raw.color);
        if (textures.Get(engine, raw.texture) is not Texture2D t)
        {
            DrawRectangleRec(dest, tint);
            return;
        }
        var uv = raw.uvRect;
        var src = new Rectangle(uv.x * t.Width, uv.y * t.Height, uv.width * t.Width, uv.height * t.Height);
        DrawTexturePro(t, src, dest, Vector2.Zero, 0, tint);
    }

    /// <summary>A text's lines and size as last laid out; made again when the text, its box, its size
    /// or the font's atlas changes, so a steady frame lays out (and allocates) nothing.</summary>
    private sealed class Layout
    {
        public string? Source;
        public bool Wrap;
        public float Width, Height, StartSize;
        public uint FontId;
        public Font Font;
        public float Size, Spacing, LineHeight, Block;
        public List<string> Lines = new();
    }

    private readonly Dictionary<Text, Layout> layouts = new();
    private Scene? layoutScene;

    private void DrawText(Text text, Rectangle dest, float scale)
    {
        if (string.IsNullOrEmpty(text.text) || text.color.a <= 0) return;
        float size = MathF.Max(1f, text.fontSize * scale);
        fonts.Prepare(text.text);
        var l = LayoutOf(text, dest, size);
        int a = (int)text.alignment;
        int col = a % 3, row = a / 3;
        float y = dest.Y + row switch { 0 => 0, 1 => (dest.Height - l.Block) / 2, _ => dest.Height - l.Block };
        var colour = ToRaylib(text.color);
        foreach (var line in l.Lines)
        {
            float w = MeasureTextEx(l.Font, line, l.Size, l.Spacing).X;
            float x = dest.X + col switch { 0 => 0, 1 => (dest.Width - w) / 2, _ => dest.Width - w };
            DrawTextEx(l.Font, line, new Vector2(MathF.Round(x), MathF.Round(y)), l.Size, l.Spacing, colour);
            y += l.LineHeight;
        }
    }

    /// <summary>The size, in window pixels, <paramref name="text"/> is drawn at in <paramref name="dest"/>
    /// (after any shrinking to fit) at the UI's <paramref name="scale"/>.</summary>
    internal float DrawnSize(Text text, Rectangle dest, float scale)
    {
        float size = MathF.Max(1f, text.fontSize * scale);
        fonts.Prepare(text.text);
        return LayoutOf(text, dest, size).Size;
    }

    private Layout LayoutOf(Text text, Rectangle dest, float size)
    {
        if (!layouts.TryGetValue(text, out var l)) layouts[text] = l = new Layout();
        uint fontId = fonts.Get(text.font, size).Texture.Id;
        if (ReferenceEquals(l.Source, text.text) && l.Wrap == text.wrap && l.Width == dest.Width && l.Height == dest.Height
            && l.StartSize == size && l.FontId == fontId) return l;
        (l.Source, l.Wrap, l.Width, l.Height, l.StartSize, l.FontId) = (text.text, text.wrap, dest.Width, dest.Height, size, fontId);

        // A text that would not fit its box (a small window, a longer translation) is drawn
        // smaller rather than cut off or spilled over its neighbours.
        while (true)
        {
            var font = fonts.Get(text.font, size);
            float spacing = fonts.Spacing(size);
            l.Lines.Clear();
            var t = text.text;
            // A one-line text that fits is its own wrap (the timer and speed change often; no garbage for them).
            bool oneLine = !t.Contains('\n') && t[0] != ' ' && t[^1] != ' ' && MeasureTextEx(font, t, size, spacing).X <= dest.Width;
            if (text.wrap && !oneLine) Wrap(t, dest.Width, font, size, spacing, l.Lines);
            else if (text.text.Contains('\n')) l.Lines.AddRange(text.text.Replace("\r\n", "\n").Split('\n'));
            else l.Lines.Add(text.text);
            (l.Font, l.Size, l.Spacing, l.LineHeight) = (font, size, spacing, size * 1.15f);
            l.Block = l.Lines.Count * l.LineHeight - (l.LineHeight - size);
            bool fits = l.Block <= dest.Height + 0.5f;
            if (fits && !text.wrap)
                foreach (var line in l.Lines)
                    fits &= MeasureTextEx(font, line, size, spacing).X <= dest.Width + 0.5f;
            if (fits || size <= MinTextSize) return l;
            size = MathF.Max(MinTextSize, size * 0.9f);
        }
    }

    // Apart from the layout loop: a lambda there would allocate its captures on every pass.
    private static void Wrap(string text, float width, Font font, float size, float spacing, List<string> into) =>
        into.AddRange(TextLayout.Wrap(text, width, s => MeasureTextEx(font, s, size, spacing).X));

    /// <summary>Smallest size, in window pixels, a text is shrunk to so that it fits its box.</summary>
    public const float MinTextSize = 8f;

    // The font source is the window's, shared with the host's overlay: it closes it.
    public void Dispose() => textures.Dispose();
}
