using System.Buffers.Binary;
using System.Numerics;
using static Art.Picture;

namespace Art;

/// <summary>
/// The game's icon, under content/icons/: an orange truck with a load before snowy peaks on a
/// rounded square of sky, drawn at every size each system asks for rather than scaled, so the
/// small ones stay crisp. PNGs from 16 to 1024 pixels (the window's and Linux's), a Windows .ico
/// and a macOS .icns holding the same pictures.
/// </summary>
public sealed class IconArt : IArtSet
{
    public const string Folder = "icons";

    /// <summary>The square sizes written as PNG files, icon-N.png.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    public string Name => "icon";

    private static readonly Vector4 Ink = Rgba(0.09f, 0.11f, 0.14f);
    private static readonly Vector4 Orange = Rgba(0.94f, 0.54f, 0.09f);
    private static readonly Vector4 DeepOrange = Rgba(0.78f, 0.40f, 0.06f);

    public void Make(ArtContext art)
    {
        var png = new Dictionary<int, byte[]>();
        foreach (int size in Sizes)
        {
            var picture = Draw(size);
            picture.Save(art, $"{Folder}/icon-{size}.png");
            png[size] = picture.EncodePng();
        }
        art.SaveBytes($"{Folder}/truckgame.ico", Ico([16, 24, 32, 48, 64, 256], png));
        art.SaveBytes($"{Folder}/truckgame.icns", Icns(png));
    }

    /// <summary>The icon at <paramref name="size"/> pixels, laid out on a 256-unit square.</summary>
    public static Picture Draw(int size)
    {
        var p = new Picture(size, size);
        float k = size / 256f;
        Vector2 P(float x, float y) => new(x * k, y * k);
        Func<Vector2, float> Box(float x, float y, float hw, float hh, float r) => RoundRect(P(x, y), P(hw, hh), r * k);

        var tile = Box(128, 128, 118, 118, 50);
        p.Fill(Grow(tile, 2 * k), Rgba(0, 0, 0, 0.35f));
        p.FillGradient(tile, Rgba(0.45f, 0.66f, 0.88f), Rgba(0.25f, 0.42f, 0.64f), 10 * k, 200 * k);
        // Peaks, cut to the tile, with their snow.
        p.Fill(Intersect(tile, Polygon(P(-10, 180), P(88, 52), P(186, 180))), Rgba(0.23f, 0.36f, 0.50f));
        p.Fill(Intersect(tile, Polygon(P(104, 180), P(182, 82), P(270, 180))), Rgba(0.32f, 0.47f, 0.62f));
        p.Fill(Polygon(P(68, 78), P(88, 52), P(108, 78), P(96, 72), P(88, 82), P(80, 72)), Rgba(1, 1, 1));
        p.Fill(Polygon(P(166, 102), P(182, 82), P(198, 102), P(188, 97), P(182, 105), P(175, 97)), Rgba(1, 1, 1));
        // The ground and the road the truck stands on.
        p.Fill(Intersect(tile, Box(128, 226, 140, 52, 0)), Rgba(0.27f, 0.52f, 0.25f));
        p.Fill(Intersect(tile, Box(128, 212, 140, 12, 0)), Rgba(0.22f, 0.23f, 0.25f));
        // The truck: flatbed with a crate behind, the cab in front, all with a dark rim.
        var crate = Box(86, 134, 38, 26, 5);
        var bed = Box(98, 166, 62, 10, 4);
        var cab = Union(Box(184, 146, 34, 38, 12), Box(206, 166, 18, 18, 6));
        var chassis = Box(130, 180, 96, 8, 4);
        var body = Union(crate, bed, cab, chassis);
        p.Fill(Grow(body, 5 * k), Ink);
        p.Fill(crate, Rgba(0.80f, 0.58f, 0.32f));
        p.Fill(Segment(P(54, 134), P(118, 134), 4 * k), Rgba(0.58f, 0.39f, 0.19f));
        p.Fill(chassis, Ink);
        p.Fill(bed, DeepOrange);
        p.Fill(cab, Orange);
        p.Fill(Box(190, 132, 18, 14, 4), Rgba(0.72f, 0.88f, 0.98f));
        foreach (float x in new[] { 76f, 188f })
        {
            p.Fill(Circle(P(x, 196), 24 * k), Ink);
            p.Fill(Circle(P(x, 196), 10 * k), Rgba(0.70f, 0.72f, 0.76f));
        }
        return p;
    }

    /// <summary>A Windows icon: a directory of the given sizes, each a PNG (read since Windows Vista).</summary>
    private static byte[] Ico(int[] sizes, Dictionary<int, byte[]> png)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Length);
        int offset = 6 + 16 * sizes.Length;
        foreach (int size in sizes)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);   // no palette
            w.Write((byte)0);
            w.Write((ushort)1);   // planes
            w.Write((ushort)32);   // bits a pixel
            w.Write(png[size].Length);
            w.Write(offset);
            offset += png[size].Length;
        }
        foreach (int size in sizes) w.Write(png[size]);
        w.Flush();
        return s.ToArray();
    }

    /// <summary>A macOS icon family: each entry a four-letter type, its length (big-endian) and a PNG.</summary>
    private static byte[] Icns(Dictionary<int, byte[]> png)
    {
        (string type, int size)[] entries =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
        ];
        using var s = new MemoryStream();
        var head = new byte[8];
        s.Write(head);
        foreach (var (type, size) in entries)
        {
            var data = png[size];
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), data.Length + 8);
            s.Write(head);
            s.Write(data);
        }
        var all = s.ToArray();
        System.Text.Encoding.ASCII.GetBytes("icns", all);
        BinaryPrimitives.WriteInt32BigEndian(all.AsSpan(4), all.Length);
        return all;
    }
}
