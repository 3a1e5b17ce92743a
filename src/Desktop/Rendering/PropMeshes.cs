using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Our own low-poly props, built in metres (the library rescales them to a unit extent): a few
/// hundred triangles each at most, since the software GL of our test machines pays per triangle.
/// Variants differ by seed (rock shapes, tree crowns).
/// </summary>
public static class PropMeshes
{
    public static void Build(MeshBuilder b, string name, int variant)
    {
        var rnd = new Random(1000 + variant * 7919 + name.Length);
        switch (name)
        {
            case "rock": Rock(b, rnd); break;
            case "barrier": Barrier(b); break;
            case "tree": Tree(b, rnd); break;
            case "pine": Pine(b, rnd); break;
            case "arrow": Arrow(b); break;
            case "wheel": Wheel(b); break;
            case "cabin": Cabin(b); break;
            case "post": Post(b); break;
            case "flag": Flag(b); break;
            case "bush": Bush(b, rnd); break;
            case "grass": Grass(b, rnd); break;
            case "sign": Sign(b, variant); break;
            case "roadsign": RoadSign(b); break;
            case "warning": Warning(b, variant); break;
            case "barn": Barn(b); break;
            case "silo": Silo(b); break;
            case "house": House(b, variant); break;
            case "fence": Fence(b); break;
            case "excavator": Excavator(b); break;
            case "crusher": Crusher(b); break;
            case "gravelheap": GravelHeap(b, rnd); break;
            case "workshop": Workshop(b); break;
            case "cloud": Cloud(b, rnd); break;
            case "haybale": HayBale(b); break;
            case "arch": Arch(b); break;
            case "stone": Stone(b, rnd); break;
            case "mechanic": Mechanic(b); break;
            default: throw new ArgumentException($"no generated mesh '{name}'", nameof(name));
        }
    }

    /// <summary>
    /// The prop's far form, drawn where it stands a few pixels high: its outline and colours kept,
    /// with fewer sides to round parts and without the faces and details that far away fall under
    /// a pixel or face the ground. False when the prop has none (it is drawn as it is).
    /// Normalise it with the near form's bounds, so both stand in the same place.
    /// </summary>
    public static bool BuildFar(MeshBuilder b, string name, int variant)
    {
        var rnd = new Random(1000 + variant * 7919 + name.Length);
        switch (name)
        {
            case "tree": FarTree(b, rnd); return true;
            case "pine": FarPine(b, rnd); return true;
            case "barrier": FarBarrier(b); return true;
            case "fence": FarFence(b); return true;
            case "post": FarPost(b); return true;
            case "haybale": OpenBox(b, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.9f, 1.6f), C(214, 180, 90), top: true); return true;
            case "roadsign": FarRoadSign(b); return true;
            case "house": FarHouse(b, variant); return true;
            case "barn": FarBarn(b); return true;
            case "workshop": FarWorkshop(b); return true;
            case "silo": FarSilo(b); return true;
            case "arch": FarArch(b); return true;
            case "wheel": FarWheel(b); return true;
            default: return false;
        }
    }

    /// <summary>A box's four sides and, with <paramref name="top"/>, its top: what shows of a part standing on something.</summary>
    private static void OpenBox(MeshBuilder b, Vector3 center, Vector3 size, RColor col, bool top)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), col);
        b.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), col);
        b.Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), col);
        b.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), col);
        if (top) b.Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), col);
    }

    /// <summary>The front (-Z) and back (+Z) of a thin box: a rail or a board seen from afar.</summary>
    private static void Slat(MeshBuilder b, Vector3 center, Vector3 size, RColor col)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), col);
        b.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), col);
    }

    /// <summary>The broadleaf's far form: a thinner trunk and one crown as tall as its two.</summary>
    private static void FarTree(MeshBuilder b, Random rnd)
    {
        // The same draws as the near form, so the crown keeps its colour.
        var green = rnd.Next(2) == 0 ? C(66, 112, 48) : C(82, 120, 44);
        b.Cylinder(0.22f, 0.15f, 0, 2.4f, 4, C(96, 70, 46), caps: false);
        b.Placement = Matrix4x4.CreateScale(1f, 1.1f, 1f) * Matrix4x4.CreateTranslation(0, 3.9f, 0);
        Blob(b, Vector3.Zero, 1.7f, green, rnd);
        b.Placement = Matrix4x4.Identity;
    }

    /// <summary>The conifer's far form: its three cones with five sides each.</summary>
    private static void FarPine(MeshBuilder b, Random rnd)
    {
        b.Cylinder(0.18f, 0.12f, 0, 1.4f, 4, C(90, 64, 44), caps: false);
        var green = C(44, 86, 52);
        float y = 1.0f, r = 1.9f, h = 2.6f;
        for (int i = 0; i < 3; i++)
        {
            b.Cylinder(r, 0, y, y + h, 5, Vary(green, rnd, 8), caps: false);
            y += h * 0.55f; r *= 0.72f; h *= 0.85f;
        }
    }

    /// <summary>The barrier's far form: a plain wedge under the same red and white band.</summary>
    private static void FarBarrier(MeshBuilder b)
    {
        Vector2[] prof = [new(-0.30f, 0), new(-0.09f, 0.80f), new(0.09f, 0.80f), new(0.30f, 0)];
        var concrete = C(182, 180, 172);
        float x0 = -1.5f, x1 = 1.5f;
        for (int i = 0; i < prof.Length - 1; i++)
        {
            var p = prof[i]; var q = prof[i + 1];
            b.Quad(new(x0, p.Y, p.X), new(x0, q.Y, q.X), new(x1, q.Y, q.X), new(x1, p.Y, p.X), concrete);
        }
        b.Quad(new(x0, 0, -0.3f), new(x0, 0, 0.3f), new(x0, 0.8f, 0.09f), new(x0, 0.8f, -0.09f), concrete);
        b.Quad(new(x1, 0, 0.3f), new(x1, 0, -0.3f), new(x1, 0.8f, -0.09f), new(x1, 0.8f, 0.09f), concrete);
        // The band where the near form has it, lying on the wedge's slanted faces.
        static float Face(float y) => 0.3f - 0.2625f * y + 0.004f;
        for (int k = 0; k < 6; k++)
        {
            var col = k % 2 == 0 ? C(200, 40, 36) : C(236, 236, 230);
            float a = x0 + k * 0.5f, c = a + 0.5f;
            b.Quad(new(a, 0.45f, Face(0.45f)), new(c, 0.45f, Face(0.45f)), new(c, 0.7f, Face(0.7f)), new(a, 0.7f, Face(0.7f)), col);
            b.Quad(new(c, 0.45f, -Face(0.45f)), new(a, 0.45f, -Face(0.45f)), new(a, 0.7f, -Face(0.7f)), new(c, 0.7f, -Face(0.7f)), col);
        }
    }

    private static void FarFence(MeshBuilder b)
    {
        var wood = C(132, 100, 66);
        OpenBox(b, new Vector3(-1.95f, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), wood, top: false);
        OpenBox(b, new Vector3(1.95f, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), wood, top: false);
        Slat(b, new Vector3(0, 0.95f, 0), new Vector3(4f, 0.1f, 0.05f), wood);
        Slat(b, new Vector3(0, 0.5f, 0), new Vector3(4f, 0.1f, 0.05f), wood);
    }

    private static void FarPost(MeshBuilder b)
    {
        OpenBox(b, new Vector3(0, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), C(238, 238, 232), top: true);
        b.Quad(new(0.05f, 0.95f, -0.075f), new(-0.05f, 0.95f, -0.075f), new(-0.05f, 1.15f, -0.075f), new(0.05f, 1.15f, -0.075f), C(220, 60, 30));
    }

    private static void FarRoadSign(MeshBuilder b)
    {
        var post = C(150, 150, 154);
        OpenBox(b, new Vector3(-0.85f, 1.3f, 0.06f), new Vector3(0.1f, 2.6f, 0.1f), post, top: false);
        OpenBox(b, new Vector3(0.85f, 1.3f, 0.06f), new Vector3(0.1f, 2.6f, 0.1f), post, top: false);
        OpenBox(b, new Vector3(0, 2.1f, 0), new Vector3(2.4f, 1.16f, 0.08f), C(28, 92, 52), top: true);
    }

    /// <summary>The far form of <see cref="Gabled"/>: the walls' sides, the roof's two slopes and the gables from outside.</summary>
    private static void FarGabled(MeshBuilder b, float w, float d, float h, float ridge, RColor wall, RColor roof)
    {
        OpenBox(b, new Vector3(0, h / 2, 0), new Vector3(w, h, d), wall, top: false);
        float ow = w / 2 + 0.25f, od = d / 2 + 0.35f;
        Vector3 fl = new(-ow, h, -od), fr = new(ow, h, -od), bl = new(-ow, h, od), br = new(ow, h, od), tl = new(-ow, ridge, 0), tr = new(ow, ridge, 0);
        b.Quad(fl, tl, tr, fr, roof);
        b.Quad(br, tr, tl, bl, roof);
        b.Triangle(new(-w / 2, h, -d / 2), new(-w / 2, h, d / 2), new(-w / 2, ridge - 0.2f, 0), wall);
        b.Triangle(new(w / 2, h, -d / 2), new(w / 2, ridge - 0.2f, 0), new(w / 2, h, d / 2), wall);
    }

    /// <summary>A flat patch on the front (-Z) face at depth <paramref name="z"/>: a door or window seen from afar.</summary>
    private static void FrontPatch(MeshBuilder b, Vector3 center, float width, float height, RColor col)
    {
        float x0 = center.X - width / 2, x1 = center.X + width / 2, y0 = center.Y - height / 2, y1 = center.Y + height / 2;
        b.Quad(new(x1, y0, center.Z), new(x0, y0, center.Z), new(x0, y1, center.Z), new(x1, y1, center.Z), col);
    }

    private static void FarHouse(MeshBuilder b, int variant)
    {
        RColor[] walls = [C(232, 222, 196), C(214, 200, 170), C(236, 236, 230), C(200, 178, 150), C(226, 210, 180), C(210, 214, 206)];
        RColor[] roofs = [C(160, 70, 50), C(110, 60, 44), C(80, 80, 86), C(150, 90, 60), C(130, 56, 44), C(96, 90, 84)];
        FarGabled(b, 7f, 6f, 3.2f, 5.6f, walls[variant % 6], roofs[variant % 6]);
        var glass = C(60, 80, 100);
        FrontPatch(b, new Vector3(0, 1.0f, -3.045f), 1.0f, 2.0f, C(100, 64, 40));
        FrontPatch(b, new Vector3(-2.2f, 1.7f, -3.045f), 1.1f, 0.9f, glass);
        FrontPatch(b, new Vector3(2.2f, 1.7f, -3.045f), 1.1f, 0.9f, glass);
        OpenBox(b, new Vector3(2.2f, 4.9f, 1.2f), new Vector3(0.6f, 1.6f, 0.6f), C(140, 120, 110), top: true);
    }

    private static void FarBarn(MeshBuilder b)
    {
        FarGabled(b, 10f, 8f, 4.5f, 7.5f, C(150, 48, 38), C(70, 70, 74));
        FrontPatch(b, new Vector3(0, 1.7f, -4.05f), 3.4f, 3.4f, C(226, 220, 204));
        FrontPatch(b, new Vector3(0, 1.7f, -4.07f), 3.0f, 3.0f, C(120, 40, 32));
        FrontPatch(b, new Vector3(0, 5.4f, -3.93f), 1.4f, 1.0f, C(40, 30, 26));
    }

    private static void FarWorkshop(MeshBuilder b)
    {
        FarGabled(b, 14f, 9f, 5f, 6.6f, C(206, 208, 204), C(90, 96, 104));
        foreach (float x in new[] { -3.3f, 3.3f })
            FrontPatch(b, new Vector3(x, 1.9f, -4.56f), 4.2f, 3.8f, C(150, 156, 162));
        FrontPatch(b, new Vector3(0, 4.4f, -4.56f), 12f, 0.8f, C(30, 90, 160));
    }

    private static void FarSilo(MeshBuilder b)
    {
        b.Cylinder(1.8f, 1.8f, 0, 9f, 8, C(196, 198, 196), caps: false);
        b.Cylinder(1.85f, 0.3f, 9f, 10.6f, 8, C(150, 152, 156), caps: false);
        b.Disc(10.6f, 0.3f, 4, Vector3.UnitY, C(150, 152, 156));
        OpenBox(b, new Vector3(0, 4.5f, -1.85f), new Vector3(0.3f, 9f, 0.1f), C(120, 122, 124), top: false);
    }

    /// <summary>The arch's far form: open posts, and the chequered banner's faces without its squares' sides.</summary>
    private static void FarArch(MeshBuilder b)
    {
        var post = C(230, 230, 226);
        OpenBox(b, new Vector3(-6, 3, 0), new Vector3(0.4f, 6, 0.4f), post, top: true);
        OpenBox(b, new Vector3(6, 3, 0), new Vector3(0.4f, 6, 0.4f), post, top: true);
        const int n = 12;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < 2; j++)
                Slat(b, new Vector3(-6 + (i + 0.5f) * 12f / n, 5.1f + j * 0.6f, 0), new Vector3(12f / n, 0.6f, 0.3f), (i + j) % 2 == 0 ? C(24, 24, 24) : C(245, 245, 245));
        // The banner's top and bottom as one strip each.
        b.Quad(new(-6, 5.7f + 0.3f, 0.15f), new(6, 6.0f, 0.15f), new(6, 6.0f, -0.15f), new(-6, 6.0f, -0.15f), C(24, 24, 24));
        b.Quad(new(-6, 4.8f, -0.15f), new(6, 4.8f, -0.15f), new(6, 4.8f, 0.15f), new(-6, 4.8f, 0.15f), C(24, 24, 24));
    }

    /// <summary>The wheel's far form (and its shadow): the tyre's tread and a tyre and rim disc each side, ten sides round, and the hub.</summary>
    private static void FarWheel(MeshBuilder b)
    {
        var tyre = C(34, 34, 36);
        var rim = C(180, 182, 188);
        b.Placement = Matrix4x4.CreateRotationZ(-MathF.PI / 2);
        b.Cylinder(0.5f, 0.5f, -0.19f, 0.19f, 10, tyre);
        b.Disc(0.195f, 0.32f, 10, Vector3.UnitY, rim);
        b.Disc(-0.195f, 0.32f, 10, -Vector3.UnitY, rim);
        b.Cylinder(0.12f, 0.08f, 0.195f, 0.24f, 4, C(90, 92, 98), caps: false);
        b.Placement = Matrix4x4.Identity;
    }

    private static RColor C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, (byte)255);

    private static RColor Vary(RColor c, Random rnd, int amount)
    {
        int d = rnd.Next(-amount, amount + 1);
        return new RColor((byte)Math.Clamp(c.R + d, 0, 255), (byte)Math.Clamp(c.G + d, 0, 255), (byte)Math.Clamp(c.B + d, 0, 255), (byte)255);
    }

    /// <summary>A lumpy, flat-shaded stone.</summary>
    private static void Rock(MeshBuilder b, Random rnd)
    {
        var (verts, faces) = Icosphere(1);
        var bumps = new float[verts.Count];
        for (int i = 0; i < bumps.Length; i++) bumps[i] = 0.75f + 0.45f * (float)rnd.NextDouble();
        var stretch = new Vector3(1f + 0.4f * (float)rnd.NextDouble(), 0.65f + 0.2f * (float)rnd.NextDouble(), 1f + 0.3f * (float)rnd.NextDouble());
        Vector3 P(int i)
        {
            var p = verts[i] * bumps[i] * stretch;
            if (p.Y < -0.25f) p.Y = -0.25f - (p.Y + 0.25f) * 0.2f;   // a flattish bottom that sits on the ground
            return p;
        }
        var baseColor = rnd.Next(2) == 0 ? C(128, 122, 114) : C(112, 106, 100);
        foreach (var (a, c, d) in faces) b.Triangle(P(a), P(c), P(d), Vary(baseColor, rnd, 12));
    }

    /// <summary>A concrete road barrier, 3 m along X, with a red and white band.</summary>
    private static void Barrier(MeshBuilder b)
    {
        // Profile in YZ: wide foot, slanted face, narrow top.
        Vector2[] prof = [new(-0.30f, 0), new(-0.30f, 0.08f), new(-0.12f, 0.30f), new(-0.09f, 0.80f), new(0.09f, 0.80f), new(0.12f, 0.30f), new(0.30f, 0.08f), new(0.30f, 0)];
        var concrete = C(182, 180, 172);
        float x0 = -1.5f, x1 = 1.5f;
        for (int i = 0; i < prof.Length - 1; i++)
        {
            var p = prof[i]; var q = prof[i + 1];
            // Each side strip runs along X; wound so the outside faces out.
            b.Quad(new(x0, p.Y, p.X), new(x0, q.Y, q.X), new(x1, q.Y, q.X), new(x1, p.Y, p.X), concrete);
        }
        // End caps as fans.
        for (int i = 1; i < prof.Length - 1; i++)
        {
            b.Triangle(new(x0, prof[0].Y, prof[0].X), new(x0, prof[i + 1].Y, prof[i + 1].X), new(x0, prof[i].Y, prof[i].X), concrete);
            b.Triangle(new(x1, prof[0].Y, prof[0].X), new(x1, prof[i].Y, prof[i].X), new(x1, prof[i + 1].Y, prof[i + 1].X), concrete);
        }
        // Painted band on both faces: alternating red and white blocks just off the surface.
        for (int k = 0; k < 6; k++)
        {
            var col = k % 2 == 0 ? C(200, 40, 36) : C(236, 236, 230);
            float a = x0 + k * 0.5f, c = a + 0.5f;
            b.Quad(new(a, 0.45f, 0.117f), new(c, 0.45f, 0.117f), new(c, 0.7f, 0.103f), new(a, 0.7f, 0.103f), col);
            b.Quad(new(c, 0.45f, -0.117f), new(a, 0.45f, -0.117f), new(a, 0.7f, -0.103f), new(c, 0.7f, -0.103f), col);
        }
    }

    /// <summary>A broadleaf tree: trunk and two overlapping, flat-shaded crowns (about 60 triangles).</summary>
    private static void Tree(MeshBuilder b, Random rnd)
    {
        b.Cylinder(0.22f, 0.15f, 0, 2.8f, 6, C(96, 70, 46), caps: false);
        var green = rnd.Next(2) == 0 ? C(66, 112, 48) : C(82, 120, 44);
        Blob(b, new Vector3(0, 3.6f, 0), 1.7f, green, rnd);
        Blob(b, new Vector3(0.6f * (float)(rnd.NextDouble() - 0.5), 4.7f, 0.6f * (float)(rnd.NextDouble() - 0.5)), 1.2f, Vary(green, rnd, 10), rnd);
    }

    /// <summary>A conifer: trunk and three stacked cones.</summary>
    private static void Pine(MeshBuilder b, Random rnd)
    {
        b.Cylinder(0.18f, 0.12f, 0, 1.4f, 6, C(90, 64, 44), caps: false);
        var green = C(44, 86, 52);
        float y = 1.0f, r = 1.9f, h = 2.6f;
        for (int i = 0; i < 3; i++)
        {
            b.Cylinder(r, 0, y, y + h, 7, Vary(green, rnd, 8), caps: false);   // undersides face the ground
            y += h * 0.55f; r *= 0.72f; h *= 0.85f;
        }
    }

    private static void Blob(MeshBuilder b, Vector3 c, float r, RColor col, Random rnd)
    {
        var (verts, faces) = Icosphere(0);
        var bumps = verts.Select(_ => 0.8f + 0.4f * (float)rnd.NextDouble()).ToArray();
        foreach (var (i, j, k) in faces)
            b.Triangle(c + verts[i] * r * bumps[i], c + verts[j] * r * bumps[j], c + verts[k] * r * bumps[k], Vary(col, rnd, 8));
    }

    /// <summary>A thick guide arrow lying flat and pointing along -Z, yellow with a dark rim.</summary>
    private static void Arrow(MeshBuilder b)
    {
        Vector2[] outline = [new(0, -2f), new(1.2f, -0.6f), new(0.45f, -0.6f), new(0.45f, 1.5f), new(-0.45f, 1.5f), new(-0.45f, -0.6f), new(-1.2f, -0.6f)];
        var top = C(250, 204, 40);
        var side = C(70, 60, 30);
        const float h = 0.3f;
        // Top as a fan from the middle of the head's base, from where the whole outline is in sight.
        var center = new Vector2(0, -0.6f);
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % outline.Length];
            b.Triangle(new(center.X, h, center.Y), new(q.X, h, q.Y), new(p.X, h, p.Y), top);
            b.Quad(new(p.X, 0, p.Y), new(p.X, h, p.Y), new(q.X, h, q.Y), new(q.X, 0, q.Y), side);
        }
    }

    /// <summary>
    /// A wheel with its axle along X: tyre, rim and hub, 1 m across. Only what can show is made:
    /// the rim's face and not its sides, hidden in the tyre; the inner side, towards the vehicle,
    /// one dark disc.
    /// </summary>
    private static void Wheel(MeshBuilder b)
    {
        var tyre = C(34, 34, 36);
        var rim = C(180, 182, 188);
        var hub = C(90, 92, 98);
        b.Placement = Matrix4x4.CreateRotationZ(-MathF.PI / 2);   // +Y of the cylinder becomes +X
        b.Cylinder(0.5f, 0.5f, -0.19f, 0.18f, 12, tyre, caps: false);
        b.Cylinder(0.5f, 0.32f, 0.18f, 0.19f, 12, tyre, caps: false);
        b.Disc(0.19f, 0.32f, 10, Vector3.UnitY, rim);
        b.Disc(-0.19f, 0.5f, 12, -Vector3.UnitY, tyre);
        b.Cylinder(0.12f, 0.08f, 0.19f, 0.24f, 6, hub, caps: false);
        b.Disc(0.24f, 0.08f, 6, Vector3.UnitY, hub);
        // Spokes make the spin visible: their faces and sides, the undersides lie on the rim.
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            b.Placement = Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateRotationZ(-MathF.PI / 2);
            Vector3 P(float x, float y, float z) => new(0.2f + x * 0.13f, 0.195f + y * 0.01f, z * 0.035f);
            b.Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), hub);
            b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), hub);
            b.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), hub);
        }
        b.Placement = Matrix4x4.Identity;
    }

    /// <summary>A truck cab facing -Z: body, slanted windscreen, side windows, lights.</summary>
    private static void Cabin(MeshBuilder b)
    {
        var paint = C(236, 236, 236);
        var glass = C(40, 58, 78);
        b.Box(new Vector3(0, 0.55f, 0.1f), new Vector3(2.2f, 1.1f, 1.8f), paint);
        // Upper part with a windscreen leaning back.
        Vector3 fl = new(-1.05f, 1.1f, -0.8f), fr = new(1.05f, 1.1f, -0.8f), tl = new(-1.0f, 2.0f, -0.45f), tr = new(1.0f, 2.0f, -0.45f);
        Vector3 bl = new(-1.05f, 1.1f, 1.0f), br = new(1.05f, 1.1f, 1.0f), btl = new(-1.0f, 2.0f, 1.0f), btr = new(1.0f, 2.0f, 1.0f);
        b.Quad(fr, fl, tl, tr, glass);                // windscreen
        b.Quad(tr, tl, btl, btr, paint);              // roof
        b.Quad(bl, br, btr, btl, paint);              // back
        b.Quad(br, fr, tr, btr, glass);               // right window
        b.Quad(fl, bl, btl, tl, glass);               // left window
        b.Box(new Vector3(-0.75f, 0.45f, -0.81f), new Vector3(0.35f, 0.18f, 0.04f), C(250, 246, 210));
        b.Box(new Vector3(0.75f, 0.45f, -0.81f), new Vector3(0.35f, 0.18f, 0.04f), C(250, 246, 210));
        b.Box(new Vector3(0, 0.2f, -0.82f), new Vector3(2.0f, 0.25f, 0.06f), C(60, 60, 64));   // bumper
    }

    /// <summary>A small field stone: the rock's shape with a quarter of its triangles.</summary>
    private static void Stone(MeshBuilder b, Random rnd)
    {
        var (verts, faces) = Icosphere(0);
        var bumps = verts.Select(_ => 0.75f + 0.45f * (float)rnd.NextDouble()).ToArray();
        var baseColor = rnd.Next(2) == 0 ? C(128, 122, 114) : C(112, 106, 100);
        Vector3 P(int i)
        {
            var p = verts[i] * bumps[i] * new Vector3(1.2f, 0.7f, 1f);
            if (p.Y < -0.2f) p.Y = -0.2f;
            return p;
        }
        foreach (var (a, c, d) in faces) b.Triangle(P(a), P(c), P(d), Vary(baseColor, rnd, 12));
    }

    /// <summary>A low round shrub (about 20 triangles).</summary>
    private static void Bush(MeshBuilder b, Random rnd)
    {
        var green = rnd.Next(2) == 0 ? C(70, 108, 46) : C(58, 96, 50);
        Blob(b, new Vector3(0, 0.55f, 0), 0.8f, green, rnd);
    }

    /// <summary>A tuft of grass: four crossed blades, seen from both sides.</summary>
    private static void Grass(MeshBuilder b, Random rnd)
    {
        var col = Vary(C(96, 140, 58), rnd, 14);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 4 + (float)rnd.NextDouble() * 0.4f;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.35f;
            var top = new Vector3(d.X * 0.4f, 0.6f + 0.2f * (float)rnd.NextDouble(), d.Z * 0.4f);
            b.Triangle(-d, d, top, col);
            b.Triangle(d, -d, top, col);
        }
    }

    /// <summary>A roadside sign on two posts: a bend (variant even) or a route board.</summary>
    private static void Sign(MeshBuilder b, int variant)
    {
        var post = C(150, 150, 154);
        b.Box(new Vector3(-0.5f, 0.8f, 0), new Vector3(0.08f, 1.6f, 0.08f), post);
        b.Box(new Vector3(0.5f, 0.8f, 0), new Vector3(0.08f, 1.6f, 0.08f), post);
        bool bend = variant % 2 == 0;
        b.Box(new Vector3(0, 1.75f, 0.05f), new Vector3(1.4f, 0.7f, 0.04f), bend ? C(250, 210, 40) : C(40, 120, 70));
        var mark = bend ? C(24, 24, 24) : C(240, 240, 236);
        // A chevron (bend) or an arrow stripe (route), on the face towards -Z.
        b.Quad(new(0.3f, 1.55f, -0.001f), new(-0.1f, 1.75f, -0.001f), new(-0.1f, 1.95f, -0.001f), new(0.3f, 1.75f, -0.001f), mark);
        b.Quad(new(-0.1f, 1.75f, -0.001f), new(0.3f, 1.95f, -0.001f), new(0.3f, 2.05f, -0.001f), new(-0.2f, 1.8f, -0.001f), mark);
    }

    /// <summary>A direction board on two posts, 2.4 m wide and 2.7 m high; its words are drawn on its face (towards -Z) by the renderer.</summary>
    private static void RoadSign(MeshBuilder b)
    {
        var post = C(150, 150, 154);
        b.Box(new Vector3(-0.85f, 1.3f, 0.06f), new Vector3(0.1f, 2.6f, 0.1f), post);
        b.Box(new Vector3(0.85f, 1.3f, 0.06f), new Vector3(0.1f, 2.6f, 0.1f), post);
        b.Box(new Vector3(0, 2.1f, 0), new Vector3(2.4f, 1.16f, 0.08f), C(28, 92, 52));
    }

    /// <summary>
    /// A warning triangle on a post, red-rimmed, its sign in black as a driver reads it: a bend to
    /// the left (variant 0) or right (1), a steep climb (2) or descent (3), a danger (4: a drop ahead).
    /// </summary>
    private static void Warning(MeshBuilder b, int variant)
    {
        b.Box(new Vector3(0, 0.95f, 0.05f), new Vector3(0.08f, 1.9f, 0.08f), C(150, 150, 154));
        // On the face towards -Z, x as the driver sees it (their right is -X).
        Vector3 F(float x, float y, float lift) => new(-x, y, -0.02f - lift);
        // Turned to face the driver whichever way its corners come (a mirrored sign reverses them).
        void Tri(float x0, float y0, float x1, float y1, float x2, float y2, float lift, RColor c)
        {
            if ((x1 - x0) * (y2 - y0) - (y1 - y0) * (x2 - x0) < 0) (x1, y1, x2, y2) = (x2, y2, x1, y1);
            b.Triangle(F(x0, y0, lift), F(x1, y1, lift), F(x2, y2, lift), c);
        }
        void Bar(float x0, float y0, float x1, float y1, float w, RColor c)
        {
            var d = Vector2.Normalize(new Vector2(x1 - x0, y1 - y0));
            var n = new Vector2(-d.Y, d.X) * (w / 2);
            b.Quad(F(x0 - n.X, y0 - n.Y, 0.004f), F(x1 - n.X, y1 - n.Y, 0.004f), F(x1 + n.X, y1 + n.Y, 0.004f), F(x0 + n.X, y0 + n.Y, 0.004f), c);
        }
        Tri(-0.5f, 1.5f, 0.5f, 1.5f, 0, 2.37f, 0, C(200, 30, 30));
        Tri(-0.39f, 1.57f, 0.39f, 1.57f, 0, 2.24f, 0.002f, C(246, 246, 240));
        // The back, grey.
        b.Triangle(new(-0.5f, 1.5f, 0.01f), new(0.5f, 1.5f, 0.01f), new(0, 2.37f, 0.01f), C(140, 140, 144));
        var ink = C(22, 22, 22);
        float m = variant == 1 || variant == 3 ? -1 : 1;   // right-hand ones mirror the left
        if (variant <= 1)
        {
            // Up the middle, then off to the side, with the head there.
            Bar(0.04f * m, 1.64f, 0.04f * m, 1.8f, 0.07f, ink);
            Bar(0.04f * m, 1.78f, -0.1f * m, 1.95f, 0.07f, ink);
            Tri(-0.19f * m, 2.04f, -0.02f * m, 1.99f, -0.15f * m, 1.87f, 0.004f, ink);
        }
        else if (variant <= 3)
        {
            // A slope rising to the right for a climb, to the left for a descent.
            Tri(-0.27f * m, 1.64f, 0.27f * m, 1.64f, 0.27f * m, 1.9f, 0.004f, ink);
        }
        else
        {
            // Danger: an exclamation mark.
            Bar(0, 1.76f, 0, 2.06f, 0.08f, ink);
            Bar(0, 1.64f, 0, 1.71f, 0.08f, ink);
        }
    }

    /// <summary>Walls <paramref name="w"/> by <paramref name="d"/> and <paramref name="h"/> high under a pitched roof rising to <paramref name="ridge"/>, its ridge along X; the front towards -Z.</summary>
    private static void Gabled(MeshBuilder b, float w, float d, float h, float ridge, RColor wall, RColor roof)
    {
        b.Box(new Vector3(0, h / 2, 0), new Vector3(w, h, d), wall);
        float ow = w / 2 + 0.25f, od = d / 2 + 0.35f;
        Vector3 fl = new(-ow, h, -od), fr = new(ow, h, -od), bl = new(-ow, h, od), br = new(ow, h, od), tl = new(-ow, ridge, 0), tr = new(ow, ridge, 0);
        b.Quad(fl, tl, tr, fr, roof);   // the front slope
        b.Quad(br, tr, tl, bl, roof);   // the back slope
        b.Quad(fr, tr, tl, fl, roof);   // their undersides
        b.Quad(bl, tl, tr, br, roof);
        // Gable ends, both ways round.
        Vector3 gl0 = new(-w / 2, h, -d / 2), gl1 = new(-w / 2, h, d / 2), glt = new(-w / 2, ridge - 0.2f, 0);
        Vector3 gr0 = new(w / 2, h, -d / 2), gr1 = new(w / 2, h, d / 2), grt = new(w / 2, ridge - 0.2f, 0);
        b.Triangle(gl0, gl1, glt, wall); b.Triangle(gl1, gl0, glt, wall);
        b.Triangle(gr0, grt, gr1, wall); b.Triangle(gr1, grt, gr0, wall);
    }

    /// <summary>A red barn with a big door and a hayloft opening, its front towards -Z.</summary>
    private static void Barn(MeshBuilder b)
    {
        Gabled(b, 10f, 8f, 4.5f, 7.5f, C(150, 48, 38), C(70, 70, 74));
        b.Box(new Vector3(0, 1.7f, -4.02f), new Vector3(3.4f, 3.4f, 0.06f), C(226, 220, 204));
        b.Box(new Vector3(0, 1.7f, -4.05f), new Vector3(3.0f, 3.0f, 0.04f), C(120, 40, 32));
        b.Box(new Vector3(0, 5.4f, -3.9f), new Vector3(1.4f, 1.0f, 0.06f), C(40, 30, 26));
    }

    /// <summary>A grain silo: a tall cylinder under a domed cap.</summary>
    private static void Silo(MeshBuilder b)
    {
        b.Cylinder(1.8f, 1.8f, 0, 9f, 14, C(196, 198, 196));
        b.Cylinder(1.85f, 0.3f, 9f, 10.6f, 14, C(150, 152, 156));
        b.Box(new Vector3(0, 4.5f, -1.85f), new Vector3(0.3f, 9f, 0.1f), C(120, 122, 124));
    }

    /// <summary>A village house, its door and windows towards -Z; the variant picks its colours.</summary>
    private static void House(MeshBuilder b, int variant)
    {
        RColor[] walls = [C(232, 222, 196), C(214, 200, 170), C(236, 236, 230), C(200, 178, 150), C(226, 210, 180), C(210, 214, 206)];
        RColor[] roofs = [C(160, 70, 50), C(110, 60, 44), C(80, 80, 86), C(150, 90, 60), C(130, 56, 44), C(96, 90, 84)];
        Gabled(b, 7f, 6f, 3.2f, 5.6f, walls[variant % 6], roofs[variant % 6]);
        var glass = C(60, 80, 100);
        b.Box(new Vector3(0, 1.0f, -3.02f), new Vector3(1.0f, 2.0f, 0.05f), C(100, 64, 40));
        b.Box(new Vector3(-2.2f, 1.7f, -3.02f), new Vector3(1.1f, 0.9f, 0.05f), glass);
        b.Box(new Vector3(2.2f, 1.7f, -3.02f), new Vector3(1.1f, 0.9f, 0.05f), glass);
        b.Box(new Vector3(2.2f, 4.9f, 1.2f), new Vector3(0.6f, 1.6f, 0.6f), C(140, 120, 110));   // chimney
    }

    /// <summary>A 4 m length of wooden fence along X: two posts and two rails.</summary>
    /// <summary>Two posts and two rails, without the faces nobody sees: under the posts, under the rails and their ends.</summary>
    private static void Fence(MeshBuilder b)
    {
        var wood = C(132, 100, 66);
        OpenBox(b, new Vector3(-1.95f, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), wood, top: true);
        OpenBox(b, new Vector3(1.95f, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), wood, top: true);
        foreach (float y in new[] { 0.95f, 0.5f })
        {
            Slat(b, new Vector3(0, y, 0), new Vector3(4f, 0.1f, 0.05f), wood);
            b.Quad(new(-2f, y + 0.05f, 0.025f), new(2f, y + 0.05f, 0.025f), new(2f, y + 0.05f, -0.025f), new(-2f, y + 0.05f, -0.025f), wood);
        }
    }

    /// <summary>A yellow tracked excavator, its arm reaching out along -Z with the bucket down.</summary>
    private static void Excavator(MeshBuilder b)
    {
        var yellow = C(232, 176, 30);
        var dark = C(40, 40, 42);
        b.Box(new Vector3(-1.2f, 0.45f, 0), new Vector3(0.8f, 0.9f, 4.2f), dark);   // tracks
        b.Box(new Vector3(1.2f, 0.45f, 0), new Vector3(0.8f, 0.9f, 4.2f), dark);
        b.Box(new Vector3(0, 1.5f, 0.4f), new Vector3(2.8f, 1.2f, 3.2f), yellow);   // body
        b.Box(new Vector3(-0.7f, 2.6f, -0.5f), new Vector3(1.2f, 1.2f, 1.4f), C(60, 80, 100));   // cab
        b.Box(new Vector3(0.6f, 2.6f, -2.2f), new Vector3(0.5f, 0.5f, 3.4f), yellow);   // boom, out and up
        b.Box(new Vector3(0.6f, 1.8f, -4.0f), new Vector3(0.4f, 2.2f, 0.4f), yellow);   // stick, down
        b.Box(new Vector3(0.6f, 0.5f, -4.1f), new Vector3(1.2f, 0.7f, 0.9f), dark);     // bucket
    }

    /// <summary>A stone crusher: a hopper on legs and a conveyor rising from it along +X.</summary>
    private static void Crusher(MeshBuilder b)
    {
        var steel = C(96, 104, 112);
        var rust = C(150, 90, 50);
        foreach (var (x, z) in new[] { (-1.2f, -1.2f), (1.2f, -1.2f), (-1.2f, 1.2f), (1.2f, 1.2f) })
            b.Box(new Vector3(x, 1.2f, z), new Vector3(0.25f, 2.4f, 0.25f), steel);
        b.Cylinder(1.0f, 1.8f, 2.4f, 4.2f, 8, rust);
        // The belt: a long slab leaning up towards +X, and its two legs.
        var lo = new Vector3(1.5f, 1.0f, 0); var hi = new Vector3(9f, 5.2f, 0);
        var side = new Vector3(0, 0, 0.5f);
        b.Quad(lo - side, hi - side, hi + side, lo + side, C(50, 50, 52));
        b.Quad(lo + side, hi + side, hi - side, lo - side, C(50, 50, 52));
        b.Box(new Vector3(5f, 1.5f, 0), new Vector3(0.2f, 3f, 0.8f), steel);
        b.Box(new Vector3(8.5f, 2.5f, 0), new Vector3(0.2f, 5f, 0.8f), steel);
    }

    /// <summary>A heap of crushed stone.</summary>
    private static void GravelHeap(MeshBuilder b, Random rnd)
    {
        var grey = Vary(C(150, 144, 134), rnd, 12);
        b.Cylinder(4f, 0.4f, 0, 3f, 9, grey);
    }

    /// <summary>The garage's workshop: a wide shed with two roller doors towards -Z and a sign band above them.</summary>
    private static void Workshop(MeshBuilder b)
    {
        Gabled(b, 14f, 9f, 5f, 6.6f, C(206, 208, 204), C(90, 96, 104));
        foreach (float x in new[] { -3.3f, 3.3f })
            b.Box(new Vector3(x, 1.9f, -4.53f), new Vector3(4.2f, 3.8f, 0.06f), C(150, 156, 162));
        b.Box(new Vector3(0, 4.4f, -4.53f), new Vector3(12f, 0.8f, 0.06f), C(30, 90, 160));
    }

    /// <summary>A fair-weather cloud: a few white lumps with a flat base.</summary>
    private static void Cloud(MeshBuilder b, Random rnd)
    {
        var white = C(250, 250, 252);
        for (int i = 0; i < 4; i++)
        {
            var c = new Vector3((i - 1.5f) * 2.2f, 0.6f + (float)rnd.NextDouble() * 0.8f, (float)(rnd.NextDouble() - 0.5) * 2f);
            Blob(b, c, 1.6f + (float)rnd.NextDouble(), white, rnd);
        }
    }

    /// <summary>A finish arch 12 m wide: two posts and a chequered banner across the top.</summary>
    private static void Arch(MeshBuilder b)
    {
        var post = C(230, 230, 226);
        b.Box(new Vector3(-6, 3, 0), new Vector3(0.4f, 6, 0.4f), post);
        b.Box(new Vector3(6, 3, 0), new Vector3(0.4f, 6, 0.4f), post);
        const int n = 12;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < 2; j++)
                b.Box(new Vector3(-6 + (i + 0.5f) * 12f / n, 5.1f + j * 0.6f, 0), new Vector3(12f / n, 0.6f, 0.3f), (i + j) % 2 == 0 ? C(24, 24, 24) : C(245, 245, 245));
    }

    /// <summary>A square hay bale with two twine bands.</summary>
    private static void HayBale(MeshBuilder b)
    {
        var hay = C(214, 180, 90);
        VehicleBodies.Slab(b, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.9f, 1.6f), 0.06f, 0.06f, 0.06f, hay);
        foreach (float x in new[] { -0.45f, 0.45f })
        {
            b.Box(new Vector3(x, 0.45f, 0), new Vector3(0.05f, 0.92f, 1.62f), C(150, 120, 70));
        }
    }

    /// <summary>A roadside marker post with a reflector.</summary>
    private static void Post(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), C(238, 238, 232));
        b.Box(new Vector3(0, 1.05f, -0.065f), new Vector3(0.1f, 0.2f, 0.02f), C(220, 60, 30));
        b.Box(new Vector3(0, 0.8f, 0), new Vector3(0.125f, 0.08f, 0.125f), C(30, 30, 30));
    }

    /// <summary>A mechanic in orange overalls and a cap, a toolbox at his feet and one arm up, hailing
    /// (about 1.8 m tall, facing -Z).</summary>
    private static void Mechanic(MeshBuilder b)
    {
        var overalls = C(232, 118, 30);
        var skin = C(222, 178, 140);
        var dark = C(40, 44, 52);
        foreach (float x in new[] { -0.11f, 0.11f })
        {
            b.Box(new Vector3(x, 0.42f, 0), new Vector3(0.17f, 0.84f, 0.2f), overalls);   // legs
            b.Box(new Vector3(x, 0.04f, -0.04f), new Vector3(0.18f, 0.08f, 0.28f), dark);  // boots
        }
        b.Box(new Vector3(0, 1.12f, 0), new Vector3(0.46f, 0.6f, 0.26f), overalls);         // body
        b.Box(new Vector3(0, 1.2f, -0.135f), new Vector3(0.3f, 0.08f, 0.01f), C(250, 230, 60)); // reflective band
        b.Box(new Vector3(-0.29f, 1.1f, 0), new Vector3(0.12f, 0.56f, 0.14f), overalls);    // arm down
        b.Box(new Vector3(0.3f, 1.62f, 0), new Vector3(0.12f, 0.5f, 0.14f), overalls);      // arm up
        b.Box(new Vector3(0.3f, 1.92f, 0), new Vector3(0.11f, 0.12f, 0.11f), skin);         // hand
        b.Box(new Vector3(0, 1.57f, 0), new Vector3(0.24f, 0.26f, 0.24f), skin);            // head
        b.Box(new Vector3(0, 1.72f, -0.04f), new Vector3(0.27f, 0.07f, 0.33f), C(30, 80, 170)); // cap and peak
        b.Box(new Vector3(-0.38f, 0.14f, -0.05f), new Vector3(0.42f, 0.26f, 0.2f), C(200, 40, 36)); // toolbox
        b.Box(new Vector3(-0.38f, 0.3f, -0.05f), new Vector3(0.2f, 0.04f, 0.04f), dark);
    }

    /// <summary>A chequered finish flag on a pole, the cloth in the XY plane.</summary>
    private static void Flag(MeshBuilder b)
    {
        b.Cylinder(0.05f, 0.05f, 0, 3.2f, 6, C(200, 200, 204));
        const int nx = 5, ny = 3;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
            {
                var col = (i + j) % 2 == 0 ? C(20, 20, 20) : C(245, 245, 245);
                float x = 0.05f + i * 0.3f, y = 2.2f + j * 0.3f;
                b.Quad(new(x, y, 0), new(x + 0.3f, y, 0), new(x + 0.3f, y + 0.3f, 0), new(x, y + 0.3f, 0), col);
                b.Quad(new(x + 0.3f, y, 0), new(x, y, 0), new(x, y + 0.3f, 0), new(x + 0.3f, y + 0.3f, 0), col);
            }
    }

    /// <summary>A unit icosphere: vertices on the sphere and faces wound outward.</summary>
    public static (List<Vector3> verts, List<(int, int, int)> faces) Icosphere(int subdivisions)
    {
        float t = (1 + MathF.Sqrt(5)) / 2;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var f = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var mid = new Dictionary<(int, int), int>();
            int Mid(int a, int c)
            {
                var key = a < c ? (a, c) : (c, a);
                if (mid.TryGetValue(key, out var m)) return m;
                v.Add(Vector3.Normalize((v[a] + v[c]) / 2));
                return mid[key] = v.Count - 1;
            }
            var nf = new List<(int, int, int)>();
            foreach (var (a, c, d) in f)
            {
                int ab = Mid(a, c), bc = Mid(c, d), ca = Mid(d, a);
                nf.Add((a, ab, ca)); nf.Add((c, bc, ab)); nf.Add((d, ca, bc)); nf.Add((ab, bc, ca));
            }
            f = nf;
        }
        return (v, f);
    }
}
