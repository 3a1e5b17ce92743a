using System.Numerics;
using static Art.Picture;

namespace Art;

/// <summary>
/// The level selection's medals under content/ui/medals/: a disc on a short ribbon in bronze,
/// silver and gold, with a star stamped in its middle, drawn at twice its 56-pixel size on screen.
/// </summary>
public sealed class MedalArt : IArtSet
{
    public const string Folder = "ui/medals";

    public string Name => "medals";

    public void Make(ArtContext art)
    {
        Medal(Rgba(0.80f, 0.50f, 0.26f), Rgba(0.55f, 0.31f, 0.14f), Rgba(0.80f, 0.22f, 0.18f)).Save(art, $"{Folder}/bronze.png");
        Medal(Rgba(0.86f, 0.88f, 0.92f), Rgba(0.55f, 0.58f, 0.64f), Rgba(0.22f, 0.42f, 0.80f)).Save(art, $"{Folder}/silver.png");
        Medal(Rgba(1.00f, 0.82f, 0.25f), Rgba(0.78f, 0.55f, 0.08f), Rgba(0.85f, 0.20f, 0.20f)).Save(art, $"{Folder}/gold.png");
    }

    private static Picture Medal(Vector4 face, Vector4 rim, Vector4 ribbon)
    {
        var p = new Picture(112, 112);
        // The ribbon: two tails behind the disc.
        p.Fill(Polygon(new(30, 4), new(50, 4), new(62, 52), new(44, 56)), ribbon);
        p.Fill(Polygon(new(82, 4), new(62, 4), new(50, 52), new(68, 56)), Mix(ribbon, Rgba(0, 0, 0), 0.25f));
        var c = new Vector2(56, 68);
        p.Fill(Circle(c + new Vector2(0, 3), 40), Rgba(0, 0, 0, 0.35f));
        p.Fill(Circle(c, 40), rim);
        p.FillGradient(Circle(c, 33), Mix(face, Rgba(1, 1, 1), 0.35f), face, c.Y - 33, c.Y + 33);
        p.Fill(Ring(c, 33, 2.5f), Mix(rim, Rgba(0, 0, 0), 0.2f));
        p.Fill(Star(c, 19, 8), Mix(rim, Rgba(0, 0, 0), 0.1f));
        return p;
    }

    private static Func<Vector2, float> Star(Vector2 c, float outer, float inner)
    {
        var v = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v);
    }

    private static Vector4 Mix(Vector4 a, Vector4 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W);
}
