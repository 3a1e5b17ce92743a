using System.Numerics;
using static Art.Picture;

namespace Art;

/// <summary>
/// The driving HUD's pictures, under content/ui/hud/: round icon buttons (pause, respawn, camera,
/// advertisement), the touch pedals and steering pads, the speed and timer panels, and the
/// objective pointer in 16 directions (0 straight ahead, then clockwise in steps of 22.5 degrees).
/// Drawn at twice their usual size on a 1280x720 screen so they stay sharp on larger windows.
/// </summary>
public sealed class HudArt : IArtSet
{
    public const string Folder = "ui/hud";

    public string Name => "hud";

    private static readonly Vector4 White = Rgba(1, 1, 1);
    private static readonly Vector4 Dark = Rgba(0.07f, 0.09f, 0.12f, 0.78f);
    private static readonly Vector4 Gold = Rgba(1f, 0.76f, 0.2f);

    public void Make(ArtContext art)
    {
        Button(Pause).Save(art, $"{Folder}/pause.png");
        Button(Respawn).Save(art, $"{Folder}/respawn.png");
        Button(CameraIcon).Save(art, $"{Folder}/camera.png");
        Button(Advert).Save(art, $"{Folder}/ad.png");
        Pad(left: true).Save(art, $"{Folder}/steer_left.png");
        Pad(left: false).Save(art, $"{Folder}/steer_right.png");
        Pedal(gas: true).Save(art, $"{Folder}/pedal_gas.png");
        Pedal(gas: false).Save(art, $"{Folder}/pedal_brake.png");
        Panel(520, 120, 28).Save(art, $"{Folder}/panel_speed.png");
        Panel(440, 140, 30).Save(art, $"{Folder}/panel_timer.png");
        Panel(560, 64, 26).Save(art, $"{Folder}/panel_hint.png");
        Panel(400, 400, 40).Save(art, $"{Folder}/panel_map.png");
        for (int k = 0; k < 16; k++) Pointer(k * MathF.PI / 8).Save(art, $"{Folder}/pointer_{k:00}.png");
    }

    /// <summary>A dark disc with a light rim and the icon on it.</summary>
    private static Picture Button(Action<Picture> icon)
    {
        var p = new Picture(128, 128);
        var c = new Vector2(64, 64);
        p.Fill(Circle(c, 61), Rgba(0, 0, 0, 0.25f));
        p.Fill(Circle(c, 58), Dark);
        p.Fill(Ring(c, 56, 4), Rgba(1, 1, 1, 0.85f));
        icon(p);
        return p;
    }

    private static void Pause(Picture p)
    {
        p.Fill(RoundRect(new(51, 64), new(8, 24), 4), White);
        p.Fill(RoundRect(new(77, 64), new(8, 24), 4), White);
    }

    /// <summary>A circular arrow: start again.</summary>
    private static void Respawn(Picture p)
    {
        var c = new Vector2(64, 66);
        float r = 25, a0 = -1.1f, a1 = a0 + 5.0f;
        p.Fill(Arc(c, r, 10, a0, a1), White);
        var radial = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        var tangent = new Vector2(MathF.Sin(a0), -MathF.Cos(a0));  // towards smaller angles
        var end = c + radial * r;
        p.Fill(Polygon(end + tangent * 16, end + radial * 14 - tangent * 2, end - radial * 14 - tangent * 2), White);
    }

    private static void CameraIcon(Picture p)
    {
        var body = Union(RoundRect(new(64, 70), new(32, 22), 7), RoundRect(new(52, 46), new(11, 6), 3));
        p.Fill(Subtract(body, Circle(new(64, 70), 15)), White);
        p.Fill(Circle(new(64, 70), 8), White);
    }

    /// <summary>A screen with a play mark: watch a video.</summary>
    private static void Advert(Picture p)
    {
        p.Fill(Subtract(RoundRect(new(64, 62), new(34, 25), 6), RoundRect(new(64, 62), new(27, 18), 3)), White);
        p.Fill(Polygon(new(56, 50), new(56, 74), new(76, 62)), Gold);
        p.Fill(Segment(new(50, 94), new(78, 94), 6), White);
    }

    private static Picture Pad(bool left)
    {
        var p = new Picture(280, 220);
        var c = new Vector2(140, 110);
        p.Fill(RoundRect(c, new(132, 102), 30), Rgba(0.07f, 0.09f, 0.12f, 0.55f));
        p.Fill(Subtract(RoundRect(c, new(132, 102), 30), RoundRect(c, new(127, 97), 26)), Rgba(1, 1, 1, 0.7f));
        float s = left ? -1 : 1;
        p.Fill(Polygon(new(140 + s * 50, 110), new(140 - s * 30, 60), new(140 - s * 30, 160)), Rgba(1, 1, 1, 0.92f));
        return p;
    }

    private static Picture Pedal(bool gas)
    {
        var p = new Picture(280, 220);
        var c = new Vector2(140, 110);
        var plate = gas ? RoundRect(c, new(56, 96), 18) : RoundRect(c, new(110, 70), 18);
        p.Fill(Grow(plate, 4), Rgba(1, 1, 1, 0.7f));
        p.FillGradient(plate, Rgba(0.32f, 0.34f, 0.38f, 0.9f), Rgba(0.14f, 0.15f, 0.17f, 0.9f), 10, 210);
        var accent = gas ? Rgba(0.35f, 0.85f, 0.4f, 0.95f) : Rgba(0.95f, 0.3f, 0.25f, 0.95f);
        if (gas)
            for (int i = 0; i < 5; i++) p.Fill(RoundRect(new(140, 40 + i * 35), new(38, 5), 4), accent);
        else
            for (int i = 0; i < 3; i++) p.Fill(RoundRect(new(140, 70 + i * 40), new(86, 6), 4), accent);
        return p;
    }

    private static Picture Panel(int w, int h, float radius)
    {
        var p = new Picture(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        var shape = RoundRect(c, new(w / 2f - 3, h / 2f - 3), radius);
        p.FillGradient(shape, Rgba(0.12f, 0.15f, 0.2f, 0.82f), Rgba(0.04f, 0.05f, 0.07f, 0.82f), 0, h);
        p.Fill(Subtract(shape, RoundRect(c, new(w / 2f - 6, h / 2f - 6), radius - 3)), Rgba(1, 1, 1, 0.35f));
        return p;
    }

    /// <summary>An arrow turned <paramref name="angle"/> clockwise from straight up, white with a dark rim so it reads on sky and grass.</summary>
    private static Picture Pointer(float angle)
    {
        var p = new Picture(96, 96);
        var c = new Vector2(48, 48);
        Vector2 R(float x, float y)
        {
            float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
            return c + new Vector2(x * cs - y * sn, x * sn + y * cs);
        }
        var arrow = Polygon(R(0, -36), R(26, 4), R(10, 0), R(10, 34), R(-10, 34), R(-10, 0), R(-26, 4));
        p.Fill(Grow(arrow, 5), Rgba(0.05f, 0.06f, 0.08f, 0.9f));
        p.Fill(arrow, White);
        return p;
    }
}
