using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Low-poly bodies for the vehicle templates, built from each part's own collider boxes (so a
/// template with other sizes gets a body of its size): the off-road car with roof bars and a spare
/// wheel, the tow truck's cab, deck, boom and hook, the flatbed's cab, bed and ramp, small cars
/// (also the towed one), and the loads (a crate). Brake and reverse lights are built apart so the
/// renderer can light them.
/// </summary>
public static class VehicleBodies
{
    public enum Kind { OffRoad, TowTruck, Flatbed, SmallCar, Load, Ramp, TowFrame, Other }

    /// <summary>The three meshes of one rigid part: painted body, brake lights, reverse lights (empty builders when a part has none).</summary>
    public sealed record Parts(MeshBuilder Body, MeshBuilder Brake, MeshBuilder Reverse);

    public static readonly RColor Glass = C(38, 52, 68), Trim = C(42, 44, 48), Chrome = C(170, 172, 176);
    public static readonly RColor HeadLight = C(255, 248, 214), BrakeOff = C(110, 18, 16), ReverseOff = C(150, 150, 146);

    /// <summary>Which body a part gets, from the vehicle's name and the part's own name.</summary>
    public static Kind KindOf(string vehicleName, string partName)
    {
        static bool Has(string s, string w) => s.Contains(w, StringComparison.OrdinalIgnoreCase);
        if (Has(partName, "Load") || Has(partName, "Crate") || Has(partName, "Cargo")) return Kind.Load;
        if (Has(partName, "Ramp")) return Kind.Ramp;
        if (Has(partName, "TowFrame")) return Kind.TowFrame;
        if (Has(partName, "TowedCar")) return Kind.SmallCar;
        if (Has(vehicleName, "suv")) return Kind.OffRoad;
        if (Has(vehicleName, "tow") || Has(vehicleName, "truck")) return Kind.TowTruck;
        if (Has(vehicleName, "flatbed")) return Kind.Flatbed;
        if (Has(vehicleName, "passied") || Has(vehicleName, "car")) return Kind.SmallCar;
        return Kind.Other;
    }

    public static RColor PaintOf(Kind kind, string vehicleName, string partName) => kind switch
    {
        // A rival is painted apart from the player's own.
        _ when vehicleName.Contains("Rival", StringComparison.OrdinalIgnoreCase) && kind != Kind.Load => C(128, 64, 170),
        Kind.OffRoad => C(196, 44, 34),
        Kind.TowTruck => C(240, 170, 30),
        Kind.Flatbed => C(46, 104, 186),
        Kind.SmallCar => partName.Contains("Towed", StringComparison.OrdinalIgnoreCase) ? C(222, 224, 226) : C(52, 150, 92),
        Kind.Load => C(168, 122, 70),
        _ => C(150, 150, 150),
    };

    /// <summary>Builds a part from its boxes (centre, size in the part's own space; the biggest first is the main body).</summary>
    public static Parts Build(Kind kind, IReadOnlyList<(Vector3 c, Vector3 s)> boxes, RColor paint)
    {
        var p = new Parts(new MeshBuilder(), new MeshBuilder(), new MeshBuilder());
        if (boxes.Count == 0) return p;
        var sorted = boxes.OrderBy(b => b.c.Y).ToList();
        switch (kind)
        {
            case Kind.OffRoad:
            case Kind.SmallCar:
                Car(p, sorted[0], sorted.Count > 1 ? sorted[^1] : null, paint, kind == Kind.OffRoad);
                break;
            case Kind.TowTruck:
            case Kind.Flatbed:
                Truck(p, boxes, paint, kind == Kind.TowTruck);
                break;
            case Kind.Load: foreach (var b in boxes) Crate(p.Body, b.c, b.s); break;
            case Kind.Ramp: foreach (var b in boxes) Ramp(p.Body, b.c, b.s); break;
            case Kind.TowFrame: foreach (var b in boxes) TowFrame(p.Body, b.c, b.s); break;
            default: foreach (var b in boxes) p.Body.Box(b.c, b.s, paint); break;
        }
        return p;
    }

    /// <summary>A car from its lower body and its cabin boxes, facing -Z.</summary>
    private static void Car(Parts p, (Vector3 c, Vector3 s) low, (Vector3 c, Vector3 s)? cabin, RColor paint, bool offRoad)
    {
        var b = p.Body;
        var (c, s) = low;
        float bottom = c.Y - s.Y / 2, top = c.Y + s.Y / 2, front = c.Z - s.Z / 2, back = c.Z + s.Z / 2, hw = s.X / 2;
        // Body: the lower half full size, the upper half drawn in at the sides and the nose.
        Slab(b, new Vector3(c.X, bottom + s.Y * 0.3f, c.Z), new Vector3(s.X, s.Y * 0.6f, s.Z), 0, 0, 0, paint);
        Slab(b, new Vector3(c.X, top - s.Y * 0.2f, c.Z), new Vector3(s.X, s.Y * 0.4f, s.Z), s.X * 0.04f, s.Z * 0.05f, s.Z * 0.02f, paint);
        if (cabin is { } cab)
        {
            var (cc, cs) = cab;
            float cb = top - 0.02f, ct = cc.Y + cs.Y / 2;
            var gc = new Vector3(cc.X, (cb + ct) / 2, cc.Z);
            var gs = new Vector3(cs.X, ct - cb, cs.Z);
            Slab(b, gc, gs, cs.X * 0.08f, cs.Z * 0.22f, cs.Z * 0.1f, Glass);
            // Roof and pillars in paint over the glass.
            Slab(b, new Vector3(cc.X, ct - 0.03f, cc.Z + cs.Z * 0.06f), new Vector3(cs.X * 0.86f, 0.07f, cs.Z * 0.72f), 0, 0, 0, paint);
            float pz0 = cc.Z - cs.Z / 2 + cs.Z * 0.11f, pz1 = cc.Z + cs.Z / 2 - cs.Z * 0.05f;
            foreach (float sx in new[] { -1f, 1f })
            {
                b.Box(new Vector3(cc.X + sx * cs.X * 0.44f, gc.Y, cc.Z + cs.Z * 0.05f), new Vector3(0.07f, gs.Y * 0.9f, 0.1f), paint);
                b.Box(new Vector3(cc.X + sx * cs.X * 0.45f, gc.Y, pz1), new Vector3(0.06f, gs.Y * 0.9f, 0.14f), paint);
                b.Box(new Vector3(cc.X + sx * cs.X * 0.43f, gc.Y, pz0), new Vector3(0.06f, gs.Y * 0.8f, 0.1f), paint);
            }
            if (offRoad)
            {
                // Roof bars and a spare wheel on the tailgate.
                foreach (float sx in new[] { -0.32f, 0.32f })
                    b.Box(new Vector3(cc.X + sx * cs.X, ct + 0.07f, cc.Z + cs.Z * 0.06f), new Vector3(0.06f, 0.08f, cs.Z * 0.8f), Trim);
                foreach (float fz in new[] { -0.25f, 0.35f })
                    b.Box(new Vector3(cc.X, ct + 0.13f, cc.Z + fz * cs.Z), new Vector3(cs.X * 0.72f, 0.05f, 0.06f), Trim);
                b.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(c.X, top - s.Y * 0.1f, back + 0.04f);
                float r = MathF.Min(s.Y * 0.48f, 0.42f);
                b.Cylinder(r, r, 0, 0.24f, 10, Trim);
                b.Cylinder(r * 0.5f, r * 0.5f, 0.241f, 0.25f, 8, Chrome);
                b.Placement = Matrix4x4.Identity;
            }
        }
        Ends(p, c.X, bottom, top, front, back, hw, s.Y);
        if (offRoad)
        {
            // Side steps and arch trims: it sits high.
            foreach (float sx in new[] { -1f, 1f })
                b.Box(new Vector3(c.X + sx * (hw + 0.02f), bottom + 0.06f, c.Z), new Vector3(0.1f, 0.08f, s.Z * 0.5f), Trim);
        }
    }

    /// <summary>Bumpers, grille and lights of a body ending at <paramref name="front"/> and <paramref name="back"/>.</summary>
    private static void Ends(Parts p, float x, float bottom, float top, float front, float back, float hw, float height)
    {
        var b = p.Body;
        float by = bottom + MathF.Min(0.14f, height * 0.2f);
        b.Box(new Vector3(x, by, front - 0.05f), new Vector3(hw * 2.02f, 0.18f, 0.14f), Trim);
        b.Box(new Vector3(x, by, back + 0.05f), new Vector3(hw * 2.02f, 0.18f, 0.14f), Trim);
        float ly = top - height * 0.3f;
        b.Box(new Vector3(x, ly, front - 0.01f), new Vector3(hw * 0.8f, height * 0.22f, 0.04f), Trim);   // grille
        foreach (float sx in new[] { -1f, 1f })
        {
            b.Box(new Vector3(x + sx * hw * 0.72f, ly, front - 0.015f), new Vector3(hw * 0.36f, height * 0.2f, 0.05f), HeadLight);
            p.Brake.Box(new Vector3(x + sx * hw * 0.78f, ly, back + 0.015f), new Vector3(hw * 0.3f, height * 0.2f, 0.05f), BrakeOff);
            p.Reverse.Box(new Vector3(x + sx * hw * 0.5f, ly, back + 0.015f), new Vector3(hw * 0.16f, height * 0.14f, 0.05f), ReverseOff);
        }
    }

    /// <summary>A truck: the lowest box is the chassis, the tallest-standing one the cab, a thin wide one the bed.</summary>
    private static void Truck(Parts p, IReadOnlyList<(Vector3 c, Vector3 s)> boxes, RColor paint, bool tow)
    {
        var b = p.Body;
        var chassis = boxes.OrderByDescending(x => x.s.X * x.s.Y * x.s.Z).First();
        var cab = boxes.Where(x => x != chassis).OrderByDescending(x => x.c.Y + x.s.Y / 2).FirstOrDefault();
        var bed = boxes.Where(x => x != chassis && x != cab).OrderBy(x => x.s.Y).FirstOrDefault();
        var (c, s) = chassis;
        float bottom = c.Y - s.Y / 2, top = c.Y + s.Y / 2, front = c.Z - s.Z / 2, back = c.Z + s.Z / 2, hw = s.X / 2;
        // Frame rails below, a painted deck above.
        b.Box(new Vector3(c.X, bottom + s.Y * 0.25f, c.Z), new Vector3(s.X * 0.7f, s.Y * 0.5f, s.Z * 0.98f), Trim);
        b.Box(new Vector3(c.X, top - s.Y * 0.25f, c.Z), new Vector3(s.X, s.Y * 0.5f, s.Z), tow ? Trim : paint);
        float frontEnd = front;
        if (cab.s != Vector3.Zero)
        {
            var (cc, cs) = cab;
            float cb = cc.Y - cs.Y / 2, ct = cc.Y + cs.Y / 2, cf = cc.Z - cs.Z / 2;
            frontEnd = MathF.Min(front, cf);
            // Cab body and its hood down to the chassis, the glass in its upper half.
            Slab(b, new Vector3(cc.X, cb + cs.Y * 0.3f, cc.Z), new Vector3(cs.X, cs.Y * 0.6f, cs.Z), 0, 0, 0, paint);
            Slab(b, new Vector3(cc.X, ct - cs.Y * 0.2f, cc.Z), new Vector3(cs.X, cs.Y * 0.4f, cs.Z), cs.X * 0.03f, cs.Z * 0.12f, 0, paint);
            float gy = ct - cs.Y * 0.22f, gh = cs.Y * 0.3f;
            b.Quad(new Vector3(cc.X + cs.X * 0.42f, gy - gh / 2, cf - 0.012f), new Vector3(cc.X - cs.X * 0.42f, gy - gh / 2, cf - 0.012f),
                   new Vector3(cc.X - cs.X * 0.4f, gy + gh / 2, cf + cs.Z * 0.12f - 0.012f), new Vector3(cc.X + cs.X * 0.4f, gy + gh / 2, cf + cs.Z * 0.12f - 0.012f), Glass);
            foreach (float sx in new[] { -1f, 1f })
            {
                float xs = cc.X + sx * (cs.X / 2 - cs.X * 0.03f * 0.5f + 0.012f);
                var a0 = new Vector3(xs, gy - gh / 2, cf + cs.Z * 0.16f);
                var a1 = new Vector3(xs, gy - gh / 2, cf + cs.Z * 0.62f);
                var a2 = new Vector3(xs, gy + gh / 2, cf + cs.Z * 0.62f);
                var a3 = new Vector3(xs, gy + gh / 2, cf + cs.Z * 0.2f);
                if (sx > 0) b.Quad(a1, a0, a3, a2, Glass); else b.Quad(a0, a1, a2, a3, Glass);
            }
            // Rear window, roof lights (amber beacon on the tow truck).
            b.Box(new Vector3(cc.X, gy, cc.Z + cs.Z / 2 + 0.012f), new Vector3(cs.X * 0.6f, gh * 0.7f, 0.02f), Glass);
            if (tow) b.Box(new Vector3(cc.X, ct + 0.09f, cc.Z), new Vector3(cs.X * 0.5f, 0.16f, 0.22f), C(255, 150, 20));
            // Exhaust stack behind the cab.
            b.Placement = Matrix4x4.CreateTranslation(cc.X + cs.X * 0.42f, top, cc.Z + cs.Z / 2 + 0.12f);
            b.Cylinder(0.07f, 0.07f, 0, ct - top + 0.3f, 6, Chrome);
            b.Placement = Matrix4x4.Identity;
        }
        if (bed.s != Vector3.Zero && bed.s.Y < 0.5f)
        {
            var (bc, bs) = bed;
            float bt = bc.Y + bs.Y / 2;
            b.Box(bc, bs, C(118, 96, 70));   // wooden deck
            for (int i = 0; i < 6; i++)
                b.Box(new Vector3(bc.X, bt + 0.005f, bc.Z - bs.Z / 2 + (i + 0.5f) * bs.Z / 6), new Vector3(bs.X * 0.98f, 0.01f, 0.03f), C(84, 66, 48));
            // Edge trim flush with the deck: the sides are open, as the loads find out.
            foreach (float sx in new[] { -1f, 1f })
                b.Box(new Vector3(bc.X + sx * (bs.X / 2 - 0.03f), bc.Y, bc.Z), new Vector3(0.07f, bs.Y + 0.02f, bs.Z + 0.02f), paint);
            // Headboard rack behind the cab.
            b.Box(new Vector3(bc.X, bt + 0.45f, bc.Z - bs.Z / 2 + 0.05f), new Vector3(bs.X * 0.96f, 0.9f, 0.08f), Trim);
            // The stake rail round the tail: whatever stands on the bed beside the deck, as posts and boards.
            foreach (var (rc, rs) in boxes)
                if ((rc, rs) != chassis && (rc, rs) != cab && (rc, rs) != bed && rc.Y - rs.Y / 2 >= bt - 0.01f) StakeRail(b, rc, rs, paint);
        }
        if (tow)
        {
            // Boom from the deck up and back over the tail, a cable and a hook.
            float baseZ = back - s.Z * 0.3f, tipZ = back - 0.1f, tipY = top + 1.5f;
            var dir = new Vector3(0, tipY - top, tipZ - baseZ);
            float len = dir.Length();
            float angle = MathF.Atan2(dir.Z, dir.Y);
            b.Placement = Matrix4x4.CreateTranslation(0, len / 2, 0) * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(c.X, top, baseZ);
            b.Box(Vector3.Zero, new Vector3(0.32f, len, 0.32f), paint);
            b.Placement = Matrix4x4.Identity;
            b.Box(new Vector3(c.X, top + 0.3f, baseZ), new Vector3(0.7f, 0.6f, 0.6f), Trim);
            b.Box(new Vector3(c.X, (tipY + top + 0.45f) / 2, tipZ), new Vector3(0.04f, tipY - top - 0.45f, 0.04f), Trim);
            b.Box(new Vector3(c.X, top + 0.42f, tipZ), new Vector3(0.1f, 0.16f, 0.08f), Chrome);
            b.Box(new Vector3(c.X, top + 0.32f, tipZ + 0.05f), new Vector3(0.1f, 0.06f, 0.16f), Chrome);
        }
        Ends(p, c.X, bottom, cab.s != Vector3.Zero ? MathF.Max(top, cab.c.Y - cab.s.Y * 0.1f) : top, frontEnd, back, hw, MathF.Max(s.Y, 0.8f));
    }

    /// <summary>A rail of stakes along the long side of <paramref name="s"/>, with two boards between them.</summary>
    private static void StakeRail(MeshBuilder b, Vector3 c, Vector3 s, RColor paint)
    {
        bool across = s.X >= s.Z;
        float length = across ? s.X : s.Z, thick = across ? s.Z : s.X;
        int posts = Math.Max(2, (int)MathF.Round(length / 0.6f) + 1);
        Vector3 Along(float t) => across ? new Vector3(t, 0, 0) : new Vector3(0, 0, t);
        var post = across ? new Vector3(0.08f, s.Y, thick * 1.2f) : new Vector3(thick * 1.2f, s.Y, 0.08f);
        for (int i = 0; i < posts; i++)
            b.Box(c + Along(-length / 2 + 0.04f + i * (length - 0.08f) / (posts - 1)), post, Trim);
        var board = across ? new Vector3(length, s.Y * 0.22f, thick * 0.8f) : new Vector3(thick * 0.8f, s.Y * 0.22f, length);
        foreach (float y in new[] { -0.25f, 0.28f })
            b.Box(c + new Vector3(0, y * s.Y, 0), board, paint);
    }

    /// <summary>A wooden crate: boards with a darker frame on each edge.</summary>
    private static void Crate(MeshBuilder b, Vector3 c, Vector3 s)
    {
        b.Box(c, s * 0.98f, C(176, 128, 74));
        var frame = C(112, 78, 44);
        float t = MathF.Min(MathF.Min(s.X, s.Y), s.Z) * 0.1f;
        foreach (float y in new[] { -1f, 1f })
            foreach (float z in new[] { -1f, 1f })
                b.Box(c + new Vector3(0, y * (s.Y - t) / 2, z * (s.Z - t) / 2), new Vector3(s.X, t, t), frame);
        foreach (float x in new[] { -1f, 1f })
        {
            foreach (float z in new[] { -1f, 1f }) b.Box(c + new Vector3(x * (s.X - t) / 2, 0, z * (s.Z - t) / 2), new Vector3(t, s.Y, t), frame);
            foreach (float y in new[] { -1f, 1f }) b.Box(c + new Vector3(x * (s.X - t) / 2, y * (s.Y - t) / 2, 0), new Vector3(t, t, s.Z), frame);
        }
        // A diagonal brace on the two long sides.
        foreach (float x in new[] { -1f, 1f })
        {
            b.Placement = Matrix4x4.CreateRotationX(MathF.Atan2(s.Y, s.Z)) * Matrix4x4.CreateTranslation(c + new Vector3(x * (s.X / 2 + 0.005f), 0, 0));
            b.Box(Vector3.Zero, new Vector3(t * 0.6f, t, MathF.Sqrt(s.Y * s.Y + s.Z * s.Z) * 0.92f), frame);
            b.Placement = Matrix4x4.Identity;
        }
    }

    private static void Ramp(MeshBuilder b, Vector3 c, Vector3 s)
    {
        b.Box(c, s, C(120, 124, 130));
        for (int i = 0; i < 8; i++)
            b.Box(c + new Vector3(0, s.Y / 2 + 0.015f, -s.Z / 2 + (i + 0.5f) * s.Z / 8), new Vector3(s.X * 0.9f, 0.03f, 0.05f), C(90, 92, 96));
        foreach (float sx in new[] { -1f, 1f })
            b.Box(c + new Vector3(sx * (s.X / 2 - 0.05f), s.Y / 2 + 0.04f, 0), new Vector3(0.08f, 0.08f, s.Z), C(240, 180, 30));
    }

    private static void TowFrame(MeshBuilder b, Vector3 c, Vector3 s)
    {
        b.Box(c, new Vector3(s.X, s.Y * 0.5f, s.Z * 0.4f), Trim);
        foreach (float sx in new[] { -0.35f, 0.35f })
            b.Box(c + new Vector3(sx * s.X, 0, 0), new Vector3(0.12f, s.Y * 0.6f, s.Z), Trim);
        b.Box(c + new Vector3(0, 0, s.Z / 2), new Vector3(s.X * 1.02f, s.Y * 0.7f, 0.1f), C(230, 60, 40));
    }

    /// <summary>A box whose top is drawn in by <paramref name="side"/> on X, <paramref name="nose"/> at -Z and <paramref name="tail"/> at +Z.</summary>
    public static void Slab(MeshBuilder b, Vector3 c, Vector3 s, float side, float nose, float tail, RColor col)
    {
        var h = s / 2;
        Vector3 B(float x, float z) => c + new Vector3(x * h.X, -h.Y, z * h.Z);
        Vector3 T(float x, float z) => c + new Vector3(x * (h.X - side), h.Y, z < 0 ? -h.Z + nose : h.Z - tail);
        b.Quad(B(-1, 1), B(1, 1), T(1, 1), T(-1, 1), col);      // back (+Z)
        b.Quad(B(1, -1), B(-1, -1), T(-1, -1), T(1, -1), col);  // front (-Z)
        b.Quad(B(1, 1), B(1, -1), T(1, -1), T(1, 1), col);      // right
        b.Quad(B(-1, -1), B(-1, 1), T(-1, 1), T(-1, -1), col);  // left
        b.Quad(T(-1, 1), T(1, 1), T(1, -1), T(-1, -1), col);    // top
        b.Quad(B(-1, -1), B(1, -1), B(1, 1), B(-1, 1), col);    // bottom
    }

    private static RColor C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, (byte)255);
}
