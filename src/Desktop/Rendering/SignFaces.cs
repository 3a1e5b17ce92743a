using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// The faces of the world's <see cref="SignBoard"/>s: each board's lines written once into a
/// picture of its own with the UI's font (so Chinese place names read as well as English ones),
/// then drawn as one textured quad on the board a frame. Boards with the same words share a picture.
/// </summary>
public sealed class SignFaces : IDisposable
{
    /// <summary>Beyond this distance a board's words are not drawn: under a few pixels high.</summary>
    public const float Distance = 120f;

    private const int Width = 512;

    /// <summary>How far beyond <see cref="Distance"/> a board's picture is painted ahead of need, one a frame.</summary>
    public const float Lead = 60f;

    /// <summary>Frames a picture no board near enough has used is kept before it is freed.</summary>
    public const int KeepFrames = 600;

    // Room up front, so a board coming near mid-drive grows none of them.
    private readonly Dictionary<string, (Texture2D picture, long used)> pictures = new(Room);
    private readonly List<(SignBoard board, Texture2D picture)> shown = new(Room);
    private readonly List<string> unused = new(Room);
    private readonly List<SignBoard> gone = new(Room);
    private const int Room = 128;
    private long frame;

    /// <summary>The font the words are written with; raylib's own when the window has none. Given
    /// one, it makes its atlas for the signs' words ahead, while the first level still loads.</summary>
    public IFontSource? Fonts
    {
        get => fonts;
        set
        {
            fonts = value;
            fonts?.Warm(WordPixels);
        }
    }

    private IFontSource? fonts;

    /// <summary>The words' size on a picture: one line fills half a board's height, two lines a
    /// quarter each, so about 60 to 115 pixels, all from the font's largest atlas.</summary>
    private const float WordPixels = 100f;

    /// <summary>Pictures painted and kept now.</summary>
    public int PictureCount => pictures.Count;

    /// <summary>Pictures painted so far.</summary>
    internal int Painted { get; private set; }

    /// <summary>Makes the pictures the boards near <paramref name="eye"/> need; outside any 3D mode.
    /// Only boards within <see cref="Distance"/> show their words, so only theirs are painted at once
    /// (a level's first frame no longer paints every board of the level), those a little further
    /// one a frame as they come near; a picture no near board has used for a while is freed, so the
    /// boards of a level left behind hold nothing.</summary>
    public void Prepare(List<SignBoard> boards, Vector3 eye)
    {
        frame++;
        shown.Clear();
        bool paintedAhead = false;
        foreach (var b in boards)
        {
            // Every board's key, near or not: the first frame of a level makes them all, none is made mid-drive.
            var (key, words) = Key(b);
            float d = Vector3.Distance(Vector3.Transform(b.center, b.Transform.LocalToWorld), eye);
            if (d > Distance + Lead) continue;
            if (pictures.TryGetValue(key, out var p)) pictures[key] = (p.picture, frame);
            else
            {
                if (d > Distance && paintedAhead) continue;
                paintedAhead |= d > Distance;
                pictures[key] = p = (Paint(b, words), frame);
            }
            if (d <= Distance) shown.Add((b, p.picture));
        }
        if (frame % 60 == 0) DropUnused(boards);
    }

    /// <summary>Paints <paramref name="b"/>'s picture now, if it has none, for a level about to go on:
    /// a board within reach of where its view starts is then not painted in its first frame.</summary>
    public void PaintAhead(SignBoard b)
    {
        var (key, words) = Key(b);
        if (!pictures.ContainsKey(key)) pictures[key] = (Paint(b, words), frame);
    }

    /// <summary>Uploads the font's atlas the words are written from (a step of its own: it is large).</summary>
    public void PrepareFont() => Font(WordPixels);

    /// <summary>Software GL sets up drawing words into a picture and making the mipmaps of one whose
    /// sides are not powers of two on their first use, about 50 ms: one such picture made and let go
    /// at the window's opening pays that there rather than in a level's loading frame.</summary>
    public void Warm()
    {
        int height = PictureHeight(new Vector2(2.2f, 1f));
        var rt = PictureTarget(Width, height);
        BeginTextureMode(rt);
        ClearBackground(RColor.DarkGreen);
        DrawRectangleLinesEx(new Rectangle(8, 8, Width - 16, height - 16), 6, RColor.White);
        // From the atlas the UI has already made: the signs' own is uploaded as a level loads.
        DrawTextEx(Font(24), "Warm", new Vector2(32, 32), 24, Spacing(24), RColor.White);
        EndTextureMode();
        Rlgl.UnloadFramebuffer(rt.Id);
        var texture = rt.Texture;
        GenTextureMipmaps(ref texture);
        UnloadTexture(texture);
    }

    private void DropUnused(List<SignBoard> boards)
    {
        foreach (var (key, p) in pictures)
            if (frame - p.used > KeepFrames) unused.Add(key);
        FreeUnused();
        ForgetAllBut(boards);
    }

    /// <summary>Frees every picture none of <paramref name="boards"/> shows (a level is replaced by
    /// theirs) and forgets the keys of every other board.</summary>
    public void KeepOnly(List<SignBoard> boards)
    {
        var wanted = new HashSet<string>();
        foreach (var b in boards) wanted.Add(Key(b).key);
        foreach (var key in pictures.Keys)
            if (!wanted.Contains(key)) unused.Add(key);
        FreeUnused();
        ForgetAllBut(boards);
    }

    private void FreeUnused()
    {
        foreach (var key in unused)
        {
            UnloadTexture(pictures[key].picture);
            pictures.Remove(key);
        }
        unused.Clear();
    }

    /// <summary>Boards that left the scene are not held by their keys.</summary>
    private void ForgetAllBut(List<SignBoard> boards)
    {
        foreach (var b in keys.Keys)
            if (!boards.Contains(b)) gone.Add(b);
        foreach (var b in gone) keys.Remove(b);
        gone.Clear();
    }

    // Asked for every board every frame: the lines are joined only when they changed.
    private readonly Dictionary<SignBoard, (string[] lines, string key, string[] words)> keys = new(Room, ReferenceEqualityComparer.Instance);

    /// <summary>The board's picture's key and the words of each line (its arrow taken off).</summary>
    private (string key, string[] words) Key(SignBoard b)
    {
        if (keys.TryGetValue(b, out var k) && ReferenceEquals(k.lines, b.lines)) return (k.key, k.words);
        string key = $"{string.Join('\n', b.lines)}|{b.size.X / b.size.Y:F2}|{b.background}|{b.textColor}";
        var words = Array.ConvertAll(b.lines, Words);
        keys[b] = (b.lines, key, words);
        return (key, words);
    }

    private Texture2D Paint(SignBoard b, string[] lineWords)
    {
        Painted++;
        int height = PictureHeight(b.size);
        var rt = PictureTarget(Width, height);
        var ink = RendererColor(b.textColor);
        BeginTextureMode(rt);
        ClearBackground(RendererColor(b.background));
        float rim = height * 0.05f;
        // A rim thick enough to stay a line when the picture is seen small.
        DrawRectangleLinesEx(new Rectangle(rim, rim, Width - 2 * rim, height - 2 * rim), MathF.Max(3f, rim * 0.8f), ink);
        int n = Math.Max(1, b.lines.Length);
        float row = (height - 4 * rim) / n, size = row * 0.62f;
        // One size for every line: the largest at which the widest fits beside its arrow.
        for (int i = 0; i < b.lines.Length; i++)
        {
            string line = b.lines[i], words = lineWords[i];
            Fonts?.Prepare(words);   // first: it may remake the font's atlases
            float w = Measure(words, size);
            float room = (Width - 7 * rim - (words.Length != line.Length ? size * 1.5f : 0)) * 0.92f;   // a margin: the atlas measures a little narrow
            if (w > room) size *= room / w;
        }
        for (int i = 0; i < b.lines.Length; i++)
        {
            string line = b.lines[i], words = lineWords[i];
            float mid = 2 * rim + row * (i + 0.5f);
            float x = 3 * rim;
            if (words.Length != line.Length) { Arrow(line[0], new Vector2(x + size * 0.55f, mid), size * 0.8f, ink); x += size * 1.5f; }
            DrawTextEx(Font(size), words, new Vector2(x, mid - size * 0.55f), size, Spacing(size), ink);
        }
        EndTextureMode();
        // Painted, the picture needs its framebuffer no more.
        Rlgl.UnloadFramebuffer(rt.Id);
        // Mipmapped, so the words stay smooth on a board in the distance.
        var texture = rt.Texture;
        GenTextureMipmaps(ref texture);
        // The software GL draws the mip levels one by one, a scene of its own each, and keeps every
        // scene it ever used with the last drawing in it. Waiting for them here, the frame's own
        // drawing goes on into the scenes it always uses rather than into one more, which would
        // hold a whole frame's drawing (about 25 MB) for the rest of the level.
        GlCalls.Finish();
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>A framebuffer with a colour picture alone: the words need no depth, which raylib's
    /// render texture would give every picture too (half a MB each, held by the software GL).</summary>
    private static unsafe RenderTexture2D PictureTarget(int width, int height)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        rt.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return rt;
    }

    private static int PictureHeight(Vector2 boardSize) => Math.Clamp((int)(Width * boardSize.Y / MathF.Max(boardSize.X, 0.01f)), 16, 1024);

    private static string Words(string line) => line.Length > 0 && line[0] is '<' or '>' or '^' ? line[1..] : line;

    private Raylib_cs.Font Font(float size) => Fonts?.Get(null, size) ?? GetFontDefault();

    private float Spacing(float size) => Fonts?.Spacing(size) ?? size / 10f;

    private float Measure(string words, float size) => MeasureTextEx(Font(size), words, size, Spacing(size)).X;

    /// <summary>An arrow of <paramref name="size"/> pixels round <paramref name="c"/>, pointing left, right or up.</summary>
    private static void Arrow(char kind, Vector2 c, float size, RColor ink)
    {
        var d = kind switch { '<' => new Vector2(-1, 0), '>' => new Vector2(1, 0), _ => new Vector2(0, -1) };
        var n = new Vector2(-d.Y, d.X);
        float h = size / 2;
        var tip = c + d * h;
        var back = c - d * h;
        var neck = c + d * (h * 0.1f);
        // The shaft, then the head; both windings, so neither is culled.
        var s0 = back + n * (h * 0.22f); var s1 = neck + n * (h * 0.22f); var s2 = neck - n * (h * 0.22f); var s3 = back - n * (h * 0.22f);
        Both(s0, s1, s2, ink);
        Both(s0, s2, s3, ink);
        Both(tip, neck + n * (h * 0.75f), neck - n * (h * 0.75f), ink);
    }

    private static void Both(Vector2 a, Vector2 b, Vector2 c, RColor ink)
    {
        DrawTriangle(a, b, c, ink);
        DrawTriangle(a, c, b, ink);
    }

    private static RColor RendererColor(Engine.Color c) => new(c.R8, c.G8, c.B8, (byte)255);

    /// <summary>Draws the faces prepared this frame that are near and in view; inside the 3D mode. Answers the quads drawn.</summary>
    public int Draw(Vector3 eye, in Frustum frustum)
    {
        int drawn = 0;
        foreach (var (b, picture) in shown)
        {
            var m = b.Transform.LocalToWorld;
            var c = Vector3.Transform(b.center, m);
            if (Vector3.DistanceSquared(c, eye) > Distance * Distance || !frustum.SphereVisible(c, b.size.X)) continue;
            // Seen from behind, a board shows only its back (part of its mesh): no draw.
            var face = Vector3.TransformNormal(-Vector3.UnitZ, m);
            if (Vector3.Dot(face, eye - c) <= 0) continue;
            // Seen from the face's side (-Z), the reader's left is the board's +X.
            float hx = b.size.X / 2, hy = b.size.Y / 2;
            var tl = Vector3.Transform(b.center + new Vector3(hx, hy, 0), m);
            var tr = Vector3.Transform(b.center + new Vector3(-hx, hy, 0), m);
            var br = Vector3.Transform(b.center + new Vector3(-hx, -hy, 0), m);
            var bl = Vector3.Transform(b.center + new Vector3(hx, -hy, 0), m);
            Rlgl.SetTexture(picture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // A drawn-into picture lies upside down: its top is at v = 1.
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(br.X, br.Y, br.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
            drawn++;
        }
        return drawn;
    }

    public void Dispose()
    {
        foreach (var p in pictures.Values) UnloadTexture(p.picture);
        pictures.Clear();
        shown.Clear();
        keys.Clear();
    }
}
