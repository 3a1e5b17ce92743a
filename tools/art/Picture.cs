using System.Numerics;
using SkiaSharp;

namespace Art;

/// <summary>
/// An RGBA picture painted with shapes given as signed distances in pixels (negative inside),
/// each laid over what is there with a one-pixel soft edge, so icons come out smooth at any size.
/// Coordinates are pixels, origin top-left, y down.
/// </summary>
public sealed class Picture(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    private readonly Vector4[] px = new Vector4[width * height];   // straight (not premultiplied) colour

    /// <summary>Paints <paramref name="colour"/> (r, g, b, a in 0..1) where <paramref name="shape"/> is inside.</summary>
    public void Fill(Func<Vector2, float> shape, Vector4 colour)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = shape(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0) continue;
                Over(ref px[y * Width + x], colour with { W = colour.W * cover });
            }
    }

    /// <summary>Paints a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> inside the shape.</summary>
    public void FillGradient(Func<Vector2, float> shape, Vector4 top, Vector4 bottom, float y0, float y1)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Vector4.Lerp(top, bottom, Math.Clamp((y + 0.5f - y0) / MathF.Max(y1 - y0, 1e-3f), 0f, 1f));
            for (int x = 0; x < Width; x++)
            {
                float cover = Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover > 0) Over(ref px[y * Width + x], c with { W = c.W * cover });
            }
        }
    }

    private static void Over(ref Vector4 dst, Vector4 src)
    {
        float a = src.W + dst.W * (1 - src.W);
        if (a <= 1e-6f) { dst = Vector4.Zero; return; }
        var rgb = (new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - src.W)) / a;
        dst = new Vector4(rgb, a);
    }

    /// <summary>Writes the picture as a PNG under the content folder, through the tool's own writer.</summary>
    public void Save(ArtContext art, string relativePath)
    {
        using var bitmap = Bitmap();
        art.Save(relativePath, Width, Height, canvas => canvas.DrawBitmap(bitmap, 0, 0));
    }

    /// <summary>The picture as PNG bytes, for files that hold pictures inside (icon containers).</summary>
    public byte[] EncodePng()
    {
        using var bitmap = Bitmap();
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private SKBitmap Bitmap()
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = Vector4.Clamp(px[y * Width + x], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
                bitmap.SetPixel(x, y, new SKColor((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W));
            }
        return bitmap;
    }

    // --- signed distances (pixels; negative inside)

    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Func<Vector2, float> Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2;

    /// <summary>A rectangle of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static Func<Vector2, float> RoundRect(Vector2 c, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    /// <summary>A stroke from a to b with round ends.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float width) => p =>
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
        return Vector2.Distance(p, a + ab * t) - width / 2;
    };

    /// <summary>A convex or concave polygon (points in either winding).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    /// <summary>A thick arc of a circle from angle a0 to a1 (radians, clockwise on screen from +X).</summary>
    public static Func<Vector2, float> Arc(Vector2 c, float r, float thickness, float a0, float a1) => p =>
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X);
        if (a < a0) a += MathF.Tau;
        if (a >= a0 && a <= a1) return MathF.Abs(d.Length() - r) - thickness / 2;
        var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
        var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - thickness / 2;
    };

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));

    public static Func<Vector2, float> Subtract(Func<Vector2, float> from, Func<Vector2, float> cut) => p => MathF.Max(from(p), -cut(p));

    /// <summary>The shape grown by <paramref name="by"/> pixels (an outline when painted under it).</summary>
    public static Func<Vector2, float> Grow(Func<Vector2, float> s, float by) => p => s(p) - by;

    public static Vector4 Rgba(float r, float g, float b, float a = 1f) => new(r, g, b, a);
}
