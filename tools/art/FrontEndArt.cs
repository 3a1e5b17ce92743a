/*
 * Draws the front end's pictures from raylib shapes and hands each one to GpuCanvas.Picture as a
 * path, a size and a drawing callback. Make opens one canvas and passes it to the helpers that
 * produce several pictures. Coordinates are pixels from the top left of the picture being drawn.
 * Shapes are painted back to front: a dark shape goes down first and a slightly smaller coloured
 * one over it, which leaves the outline. Panel, Lock and Truck only issue draw calls, so they
 * belong inside a Picture callback. ChineseArt calls Logo with its own path and word.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Art;

/// <summary>The front end's pictures: the logo, button faces in their states, the padlock, the
/// truck that crosses the splash screen and the promoted apps' pictures.</summary>
public sealed class FrontEndArt : IArtSet
{
    /// <summary>
    /// Must stay a constant, because Logo's default path is built from it and a default argument
    /// has to be known at compile time.
    /// </summary>
    public const string Folder = "ui/frontend";

    public string Name => "frontend";

    /// <summary>
    /// The outline colour: it is drawn first and slightly larger, and shows wherever the coloured
    /// shape above it stops short.
    /// </summary>
    private static readonly Color Ink = new(24, 28, 36, 255);
    private static readonly Color Orange = new(240, 138, 24, 255);
    private static readonly Color Steel = new(58, 92, 128, 255);
    /// <summary>
    /// Besides the button ring, this colours the padlock's face and the dashes on the logo's road,
    /// so a change here shows in all three.
    /// </summary>
    private static readonly Color Focus = new(255, 236, 120, 255);

    public void Make(ArtContext context)
    {
        using var art = GpuCanvas.Open(context.ContentRoot);
        Logo(art);
        foreach (var (name, colour) in new[] { ("primary", Orange), ("secondary", Steel), ("danger", new Color(190, 58, 48, 255)) })
            ButtonFaces(art, name, colour);
        // The size is given twice, once for the picture and once for the drawing, and the two must
        // agree or the panel is cut off or leaves a gap.
        art.Picture($"{Folder}/panel.png", 720, 460, () => Panel(720, 460));
        // Lock reaches 42 px above and below its centre and 34 px to each side, so at (48, 50) it
        // covers y 8 to 92 and x 14 to 82 of the 96 px square.
        art.Picture($"{Folder}/lock.png", 96, 96, () => Lock(new Vector2(48, 50), 1f));
        // At scale 1 the truck spans x 10 to 190 and y 12 to 98 here, so a larger scale needs a
        // larger picture.
        art.Picture($"{Folder}/truck.png", 200, 110, () => Truck(new Vector2(100, 60), 1f, Orange));
        art.Picture($"{Folder}/bar_frame.png", 820, 56, () =>
        {
            DrawRectangleRounded(new Rectangle(2, 2, 816, 52), 0.5f, 12, new Color(10, 12, 16, 220));
            DrawRectangleRoundedLinesEx(new Rectangle(2, 2, 816, 52), 0.5f, 12, 3, new Color(230, 230, 230, 255));
        });
        // 20 px smaller than the frame both ways, which leaves a 10 px border when it is centred
        // in it.
        art.Picture($"{Folder}/bar_fill.png", 800, 36, () =>
        {
            DrawRectangleGradientV(0, 0, 800, 36, new Color(255, 200, 80, 255), new Color(225, 120, 20, 255));
            // Faint slanted marks, one every 40 px: each is a triangle 20 px wide at the top that
            // narrows to a point at the bottom.
            for (int x = -40; x < 800; x += 40) Tri(new Vector2(x + 20, 36), new Vector2(x + 40, 0), new Vector2(x + 20, 0), new Color(255, 255, 255, 40));
        });
        PromotedApps(art);
    }

    /// <summary>The logo with its word: the game's name, in English here and in Chinese for the alternative art.</summary>
    public static void Logo(GpuCanvas art, string path = $"{Folder}/logo.png", string word = "TRUCK GAME")
    {
        art.Picture(path, 900, 320, () =>
        {
            // Snowy peaks behind the word, a road under it and the truck climbing it.
            Tri(new Vector2(180, 200), new Vector2(420, 20), new Vector2(620, 200), Ink);
            Tri(new Vector2(470, 200), new Vector2(640, 60), new Vector2(800, 200), Ink);
            // The same peaks a few pixels smaller: the left tip is at y 28 over an Ink tip at y
            // 20, which leaves the dark rim.
            Tri(new Vector2(186, 196), new Vector2(420, 28), new Vector2(614, 196), Steel);
            Tri(new Vector2(476, 196), new Vector2(640, 68), new Vector2(794, 196), new Color(82, 120, 156, 255));
            // Each snow cap shares its tip with the coloured peak, so moving a peak means moving
            // its cap too.
            Tri(new Vector2(372, 62), new Vector2(420, 28), new Vector2(466, 60), Color.White);
            Tri(new Vector2(606, 92), new Vector2(640, 68), new Vector2(672, 92), Color.White);
            Outlined(art, word, new Vector2(450, 205), 150, Orange);
            DrawRectangleRounded(new Rectangle(120, 282, 660, 20), 0.5f, 8, Ink);
            DrawRectangleRounded(new Rectangle(126, 286, 648, 12), 0.5f, 8, new Color(70, 70, 76, 255));
            for (int x = 150; x < 760; x += 60) DrawRectangle(x, 290, 30, 4, Focus);
        });
    }

    private static void Outlined(GpuCanvas art, string text, Vector2 centre, float size, Color fill)
    {
        // The outline is the word stamped 25 times in Ink, at offsets of -6 to 6 px in steps of 3.
        // The extra 4 px downwards makes it run from 2 px above to 10 px below, so it is heavier
        // underneath, like a shadow.
        for (int dx = -6; dx <= 6; dx += 3)
            for (int dy = -6; dy <= 6; dy += 3)
                art.TextCentred(text, centre + new Vector2(dx, dy + 4), size, Ink, 6);
        art.TextCentred(text, centre, size, fill, 6);
        // A translucent pale copy 2 px higher lightens the letters and leaves a thin strip of the
        // plain fill along their lower edges.
        art.TextCentred(text, centre - new Vector2(0, 2), size, new Color(255, 235, 190, 90), 6);
    }

    /// <summary>Normal, focused (light face, bright ring), pressed (darker) and disabled (grey) faces.</summary>
    private static void ButtonFaces(GpuCanvas art, string name, Color colour)
    {
        const int w = 420, h = 112;
        art.Picture($"{Folder}/button_{name}.png", w, h, () => Face(w, h, colour, null));
        art.Picture($"{Folder}/button_{name}_focus.png", w, h, () => Face(w, h, Lighter(colour, 0.25f), Focus));
        // Pressed keeps the focus ring and only the face darkens; the normal and disabled faces
        // pass null, for which Face draws no ring.
        art.Picture($"{Folder}/button_{name}_pressed.png", w, h, () => Face(w, h, Darker(colour, 0.3f), Focus));
        art.Picture($"{Folder}/button_{name}_disabled.png", w, h, () => Face(w, h, new Color(110, 110, 116, 255), null));
    }

    private static void Face(int w, int h, Color colour, Color? ring)
    {
        var outer = new Rectangle(4, 4, w - 8, h - 8);
        // The shadow is the outer shape moved down 6 px. At h = 112 the outer shape ends at y 108,
        // so the shadow shows in the last 4 rows.
        DrawRectangleRounded(outer with { Y = 10 }, 0.45f, 16, new Color(0, 0, 0, 90));
        DrawRectangleRounded(outer, 0.45f, 16, Darker(colour, 0.35f));
        // Inset 6 px at the top but 10 px at the bottom, so the darker shape behind it shows as a
        // thicker lower edge and the button looks raised.
        var inner = new Rectangle(10, 10, w - 20, h - 24);
        DrawRectangleRounded(inner, 0.45f, 16, colour);
        DrawRectangleRounded(new Rectangle(18, 14, w - 36, (h - 24) * 0.42f), 0.6f, 16, new Color(255, 255, 255, 55));
        if (ring is Color r) DrawRectangleRoundedLinesEx(new Rectangle(3, 3, w - 6, h - 6), 0.45f, 16, 6, r);
    }

    public static void Panel(int w, int h)
    {
        // The shadow ends 2 px above the picture's lower edge and the panel 8 px above it, so 6 px
        // of shadow show below the panel.
        DrawRectangleRounded(new Rectangle(6, 10, w - 12, h - 12), 0.08f, 12, new Color(0, 0, 0, 110));
        DrawRectangleRounded(new Rectangle(4, 4, w - 8, h - 12), 0.08f, 12, new Color(22, 30, 42, 245));
        DrawRectangleRoundedLinesEx(new Rectangle(4, 4, w - 8, h - 12), 0.08f, 12, 4, new Color(245, 150, 30, 255));
        DrawRectangleRounded(new Rectangle(14, 14, w - 28, 10), 0.5f, 8, new Color(255, 255, 255, 25));
    }

    /// <summary>A padlock of about 80 px at scale 1, centred on <paramref name="c"/>.</summary>
    public static void Lock(Vector2 c, float scale)
    {
        float s = scale;
        // Angles run clockwise on screen because y points down, so 180 to 360 is the upper half of
        // the ring: the shackle's arch.
        DrawRing(c + new Vector2(0, -14 * s), 18 * s, 28 * s, 180, 360, 24, Ink);
        DrawRing(c + new Vector2(0, -14 * s), 21 * s, 25 * s, 180, 360, 24, new Color(200, 200, 208, 255));
        // Two short legs carry the arch down to the body. They end 2 px below the body's top edge
        // at scale 1, so no gap opens between them.
        DrawRectangle((int)(c.X - 28 * s), (int)(c.Y - 16 * s), (int)(7 * s), (int)(8 * s), Ink);
        DrawRectangle((int)(c.X + 21 * s), (int)(c.Y - 16 * s), (int)(7 * s), (int)(8 * s), Ink);
        var body = new Rectangle(c.X - 34 * s, c.Y - 10 * s, 68 * s, 52 * s);
        DrawRectangleRounded(body, 0.25f, 8, Ink);
        DrawRectangleRounded(new Rectangle(body.X + 4 * s, body.Y + 4 * s, body.Width - 8 * s, body.Height - 8 * s), 0.25f, 8, Focus);
        DrawCircleV(c + new Vector2(0, 10 * s), 7 * s, Ink);
        DrawRectangle((int)(c.X - 3 * s), (int)(c.Y + 12 * s), (int)(6 * s), (int)(16 * s), Ink);
    }

    /// <summary>A side view of a truck about 180 px long at scale 1, centred on <paramref name="c"/>.</summary>
    public static void Truck(Vector2 c, float s, Color body)
    {
        // Maps the truck's own coordinates, measured from its centre at scale 1, to the picture.
        // With c = (170, 200) and s = 1.05, P(-90, 8) is (75.5, 208.4). Sizes are only multiplied
        // by s, since the offset must not be added to them.
        Vector2 P(float x, float y) => c + new Vector2(x, y) * s;
        DrawRectangleRounded(new Rectangle(P(-86, -40), new Vector2(112, 50) * s), 0.15f, 6, Ink);
        DrawRectangleRounded(new Rectangle(P(-82, -36), new Vector2(104, 42) * s), 0.15f, 6, new Color(200, 120, 40, 255));
        for (int i = 0; i < 4; i++) DrawRectangle((int)P(-74 + i * 24, -30).X, (int)P(0, -30).Y, (int)(4 * s), (int)(30 * s), new Color(150, 82, 26, 255));
        DrawRectangleRounded(new Rectangle(P(28, -48), new Vector2(58, 58) * s), 0.25f, 6, Ink);
        // The body colour goes to the cab only; the load box keeps its fixed browns.
        DrawRectangleRounded(new Rectangle(P(32, -44), new Vector2(50, 50) * s), 0.25f, 6, body);
        DrawRectangleRounded(new Rectangle(P(50, -38), new Vector2(26, 20) * s), 0.2f, 6, new Color(170, 215, 240, 255));
        DrawRectangle((int)P(-90, 8).X, (int)P(0, 8).Y, (int)(180 * s), (int)(8 * s), Ink);
        // Two axles under the load box and one under the cab, so the truck faces right. The wheels
        // come after the chassis bar and cover it.
        foreach (float x in new[] { -60f, -32f, 56f })
        {
            DrawCircleV(P(x, 22), 16 * s, Ink);
            DrawCircleV(P(x, 22), 8 * s, new Color(160, 160, 168, 255));
        }
    }

    private static void PromotedApps(GpuCanvas art)
    {
        // Pictures only: the dialog's caption is a text of its own.
        art.Picture($"{Folder}/app_bus.png", 320, 320, () =>
        {
            // AppTile fills the whole tile, so it has to come first in each of these callbacks or
            // it would paint over the drawing.
            AppTile(new Color(60, 150, 210, 255));
            DrawRectangleRounded(new Rectangle(50, 110, 220, 110), 0.2f, 8, Ink);
            DrawRectangleRounded(new Rectangle(56, 116, 208, 98), 0.2f, 8, new Color(250, 200, 40, 255));
            for (int i = 0; i < 4; i++) DrawRectangleRounded(new Rectangle(68 + i * 48, 128, 38, 34), 0.2f, 4, new Color(170, 215, 240, 255));
            foreach (int x in new[] { 95, 225 }) { DrawCircle(x, 224, 22, Ink); DrawCircle(x, 224, 10, Color.LightGray); }
        });
        art.Picture($"{Folder}/app_tractor.png", 320, 320, () =>
        {
            AppTile(new Color(90, 170, 70, 255));
            DrawRectangleRounded(new Rectangle(70, 130, 150, 70), 0.2f, 8, new Color(200, 40, 40, 255));
            DrawRectangleRounded(new Rectangle(150, 80, 70, 70), 0.2f, 8, new Color(200, 40, 40, 255));
            DrawRectangleRounded(new Rectangle(160, 90, 50, 40), 0.2f, 8, new Color(170, 215, 240, 255));
            DrawCircle(190, 215, 50, Ink); DrawCircle(190, 215, 22, Color.LightGray);
            DrawCircle(90, 228, 30, Ink); DrawCircle(90, 228, 13, Color.LightGray);
        });
        art.Picture($"{Folder}/app_snowplough.png", 320, 320, () =>
        {
            AppTile(new Color(150, 180, 220, 255));
            Tri(new Vector2(20, 240), new Vector2(160, 70), new Vector2(300, 240), Color.White);
            Truck(new Vector2(170, 200), 1.05f, new Color(240, 120, 20, 255));
            // The blade starts at x 264, where the chassis bar ends: 170 + 90 * 1.05 = 264.5.
            // Moving or scaling the truck means moving the blade as well.
            Tri(new Vector2(264, 170), new Vector2(264, 236), new Vector2(300, 236), Ink);
        });
    }

    private static void AppTile(Color colour)
    {
        DrawRectangleRounded(new Rectangle(4, 4, 312, 312), 0.18f, 12, Ink);
        DrawRectangleRounded(new Rectangle(10, 10, 300, 300), 0.18f, 12, colour);
        // Runs from clear to faint black over the lower half, so the tile darkens towards its foot
        // whatever its colour.
        DrawRectangleGradientV(10, 160, 300, 150, new Color(255, 255, 255, 0), new Color(0, 0, 0, 60));
    }

    // raylib draws a triangle only when its corners run one way round; either order will do here.
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        // Only one of the two calls leaves pixels, so a translucent colour isn't blended twice.
        DrawTriangle(a, b, c, colour);
        DrawTriangle(a, c, b, colour);
    }

    /// <summary>
    /// Moves each channel the fraction f of its way to 255 and keeps the alpha. At f = 0.25 a
    /// channel of 24 becomes 24 + 231 * 0.25 = 81.75, cut to 81. With f from 0 to 1 the result
    /// stays within a byte.
    /// </summary>
    private static Color Lighter(Color c, float f) => new((byte)(c.R + (255 - c.R) * f), (byte)(c.G + (255 - c.G) * f), (byte)(c.B + (255 - c.B) * f), c.A);

    /// <summary>
    /// Scales each channel towards 0 and keeps the alpha: at f = 0.3 a channel of 138 becomes 96.6,
    /// cut to 96.
    /// </summary>
    private static Color Darker(Color c, float f) => new((byte)(c.R * (1 - f)), (byte)(c.G * (1 - f)), (byte)(c.B * (1 - f)), c.A);
}
