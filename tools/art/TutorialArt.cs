/*
 * Draws fixed-size icons with Skia and saves each as its own PNG under one folder. Make drives
 * everything: it calls a helper per icon family, and the helper passes ArtContext.Save a path, a
 * pixel size and a callback that paints the canvas. Coordinates inside a callback are laid out by
 * hand for that size, with y pointing down, so a change of size means reworking them too. The
 * icons share only constant colours, so no helper depends on another having run first.
 */
using SkiaSharp;

namespace Art;

/// <summary>
/// The pictures of level 1's tutorial messages: keyboard key caps, gamepad buttons and the route
/// cues (the on-screen buttons are shown with the HUD's own pictures), so each message shows the control it names. Key caps keep
/// the keys' own labels, which read the same in every language.
/// </summary>
public sealed class TutorialArt : IArtSet
{
    public const string Folder = "ui/tutorial";

    public string Name => "tutorial";

    private static readonly SKColor Ink = new(0x22, 0x26, 0x2c);
    private static readonly SKColor White = SKColors.White;

    public void Make(ArtContext art)
    {
        // The file name takes the lower-case letter while the cap shows the capital: "W" is drawn
        // on key_w.png.
        foreach (var key in new[] { "W", "A", "S", "D", "C", "R", "P" }) KeyCap(art, "key_" + key.ToLowerInvariant(), key, 64);
        KeyCap(art, "key_space", "Space", 160);
        KeyCap(art, "key_enter", "Enter", 112);
        KeyCap(art, "key_esc", "Esc", 80);
        // Angles are clockwise degrees from straight up, matching RotateDegrees on a canvas whose
        // y points down, so 90 points right.
        foreach (var (name, angle) in new[] { ("up", 0f), ("right", 90f), ("down", 180f), ("left", 270f) }) ArrowKey(art, "key_" + name, angle);

        FaceButton(art, "pad_a", "A", new SKColor(0x3c, 0xb3, 0x4a));
        FaceButton(art, "pad_b", "B", new SKColor(0xd8, 0x3a, 0x32));
        FaceButton(art, "pad_x", "X", new SKColor(0x2f, 0x7d, 0xd8));
        FaceButton(art, "pad_y", "Y", new SKColor(0xe6, 0xb8, 0x1e));
        Trigger(art, "pad_rt", "RT");
        Trigger(art, "pad_lt", "LT");
        Stick(art, "pad_stick");
        StartButton(art, "pad_start");

        art.Save($"{Folder}/cue_arrow.png", 96, 96, RouteArrow);
        art.Save($"{Folder}/cue_finish.png", 96, 96, FinishFlag);
    }

    /// <summary>
    /// Only the width varies; the height is fixed at 64. The label sits at y 28, near the middle of
    /// the light face (6 to 52) rather than of the whole cap. One-character labels get size 30,
    /// longer ones 22. The width - 16 argument is 48 on a 64-pixel cap, just under the face's 50.
    /// </summary>
    private static void KeyCap(ArtContext art, string name, string label, int width) =>
        art.Save($"{Folder}/{name}.png", width, 64, c =>
        {
            CapBody(c, width);
            art.CentredText(c, label, width / 2f, 28, label.Length == 1 ? 30 : 22, width - 16, Ink);
        });

    private static void ArrowKey(ArtContext art, string name, float angle) =>
        art.Save($"{Folder}/{name}.png", 64, 64, c =>
        {
            CapBody(c, 64);
            c.Save();
            // The arrow is outlined around (0, 0), so moving the origin to the face's centre
            // before rotating makes it turn in place. Rotating first would swing it around the
            // canvas corner instead.
            c.Translate(32, 28);
            c.RotateDegrees(angle);
            using var path = new SKPath();
            path.MoveTo(0, -14); path.LineTo(12, 2); path.LineTo(4, 2); path.LineTo(4, 13);
            path.LineTo(-4, 13); path.LineTo(-4, 2); path.LineTo(-12, 2); path.Close();
            using var ink = ArtContext.Fill(Ink);
            c.DrawPath(path, ink);
            c.Restore();
        });

    /// <summary>A key cap seen from above: a darker skirt under a light face.</summary>
    private static void CapBody(SKCanvas c, int width)
    {
        using var skirt = ArtContext.Fill(new SKColor(0x9a, 0xa0, 0xa8));
        using var face = ArtContext.Fill(new SKColor(0xf4, 0xf5, 0xf7));
        using var edge = ArtContext.Stroke(new SKColor(0x5a, 0x60, 0x68), 2);
        // Painting order matters: the face goes last, over the skirt. It stops at y 52 while the
        // skirt runs to 62, which leaves a 10-pixel band at the bottom against 2 at the top and
        // gives the cap its depth.
        c.DrawRoundRect(new SKRect(2, 4, width - 2, 62), 10, 10, skirt);
        c.DrawRoundRect(new SKRect(2, 4, width - 2, 62), 10, 10, edge);
        c.DrawRoundRect(new SKRect(7, 6, width - 7, 52), 8, 8, face);
    }

    private static void FaceButton(ArtContext art, string name, string letter, SKColor color) =>
        art.Save($"{Folder}/{name}.png", 64, 64, c =>
        {
            using var rim = ArtContext.Fill(new SKColor(0x2a, 0x2d, 0x33));
            using var body = ArtContext.Fill(color);
            // The radii 30 and 25 leave a 5-pixel dark rim, and 2 pixels clear at the image's
            // edge.
            c.DrawCircle(32, 32, 30, rim);
            c.DrawCircle(32, 32, 25, body);
            art.CentredText(c, letter, 32, 32, 30, 40, White);
        });

    private static void Trigger(ArtContext art, string name, string label) =>
        art.Save($"{Folder}/{name}.png", 80, 64, c =>
        {
            using var body = ArtContext.Fill(new SKColor(0x3a, 0x3e, 0x46));
            using var path = new SKPath();
            // Runs clockwise from the top left. The two curves round the upper corners, and the
            // sides taper from 4..76 at y 20 to 8..72 at the foot, symmetrical about x 40.
            path.MoveTo(14, 8); path.LineTo(66, 8); path.QuadTo(76, 8, 76, 20); path.LineTo(72, 58);
            path.LineTo(8, 58); path.LineTo(4, 20); path.QuadTo(4, 8, 14, 8); path.Close();
            c.DrawPath(path, body);
            art.CentredText(c, label, 40, 34, 26, 60, White);
        });

    private static void Stick(ArtContext art, string name) =>
        art.Save($"{Folder}/{name}.png", 64, 64, c =>
        {
            using var ring = ArtContext.Fill(new SKColor(0x2a, 0x2d, 0x33));
            using var top = ArtContext.Fill(new SKColor(0x5a, 0x60, 0x6a));
            using var arrow = ArtContext.Fill(White);
            c.DrawCircle(32, 32, 30, ring);
            c.DrawCircle(32, 32, 18, top);
            // The sign mirrors one triangle about x 32: for 1 the tip is at 60 and the base at 53,
            // for -1 they are at 4 and 11. Both fit between the inner disc, which ends 18 from the
            // centre, and the outer one at 30.
            foreach (int s in new[] { -1, 1 })
            {
                using var p = new SKPath();
                p.MoveTo(32 + s * 28, 32); p.LineTo(32 + s * 21, 25); p.LineTo(32 + s * 21, 39); p.Close();
                c.DrawPath(p, arrow);
            }
            art.CentredText(c, "L", 32, 32, 20, 24, White);
        });

    private static void StartButton(ArtContext art, string name) =>
        art.Save($"{Folder}/{name}.png", 64, 64, c =>
        {
            using var body = ArtContext.Fill(new SKColor(0x3a, 0x3e, 0x46));
            using var line = ArtContext.Stroke(White, 4);
            c.DrawRoundRect(new SKRect(6, 16, 58, 48), 16, 16, body);
            // Bars at y 24, 32 and 40, centred on the body's middle at 32.
            for (int k = 0; k < 3; k++) c.DrawLine(22, 24 + 8 * k, 42, 24 + 8 * k, line);
        });







    private static void RouteArrow(SKCanvas c)
    {
        using var p = new SKPath();
        // Symmetrical about x 48, with the head spanning 12 to 84 and the shaft 34 to 62; a moved
        // point needs its mirror moved as well.
        p.MoveTo(48, 8); p.LineTo(84, 48); p.LineTo(62, 48); p.LineTo(62, 88); p.LineTo(34, 88); p.LineTo(34, 48); p.LineTo(12, 48); p.Close();
        using var fill = ArtContext.Fill(new SKColor(0xff, 0xbf, 0x1a));
        using var edge = ArtContext.Stroke(new SKColor(0x80, 0x5a, 0x00), 3);
        c.DrawPath(p, fill);
        // Stroked after the fill, which would otherwise cover the inner half of the outline.
        c.DrawPath(p, edge);
    }

    private static void FinishFlag(SKCanvas c)
    {
        // Alpha 110 of 255 lets the background show through the oval, while its edge stays opaque.
        using var zone = ArtContext.Fill(new SKColor(0x33, 0xe6, 0x4c, 110));
        using var zoneEdge = ArtContext.Stroke(new SKColor(0x33, 0xe6, 0x4c), 3);
        c.DrawOval(new SKRect(8, 62, 88, 90), zone);
        c.DrawOval(new SKRect(8, 62, 88, 90), zoneEdge);
        using var pole = ArtContext.Stroke(new SKColor(0xee, 0xee, 0xee), 4);
        // The foot at y 78 lies inside the oval (62 to 90), so the pole seems to stand in the
        // zone; it is drawn later to stay on top.
        c.DrawLine(30, 78, 30, 10, pole);
        using var flag = ArtContext.Fill(new SKColor(0x33, 0xcc, 0x4d));
        using var p = new SKPath();
        // Starts at x 32, the right edge of the 4-pixel pole centred on 30, so flag and pole touch
        // without overlapping.
        p.MoveTo(32, 12); p.LineTo(74, 24); p.LineTo(32, 38); p.Close();
        c.DrawPath(p, flag);
    }
}
