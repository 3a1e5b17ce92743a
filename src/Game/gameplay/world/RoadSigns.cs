using System.Numerics;

/// <summary>
/// Plans the signs that speak to a driver: at each junction a direction board on every road into
/// it, naming the places each way (from the roads' <see cref="RoadPlaces"/>) with an arrow left,
/// right or ahead; and warning triangles before sharp bends and steep grades, for each direction of
/// travel. Every sign stands on the driver's right, beyond the shoulder, out of the water and out of
/// the corners of other junctions. The same roads always give the same signs.
/// </summary>
public static class RoadSigns
{
    /// <summary>How far before a junction its direction boards stand, metres (tried in turn until one is clear of the junction's corners).</summary>
    private static readonly float[] Ahead = [28f, 36f, 44f];

    /// <summary>Where a sign's middle stands beyond the road's edge, metres.</summary>
    public const float Offset = WorldDressing.PostOffset + 1.6f;

    /// <summary>Heading change over 30 m from which a bend is sharp, degrees.</summary>
    public const float SharpBend = 50f;

    /// <summary>Grade over 40 m from which a stretch is steep (0.1 = 10 %).</summary>
    public const float SteepGrade = 0.1f;

    /// <summary>Warning kinds, the "warning" mesh's variant.</summary>
    public const int BendLeft = 0, BendRight = 1, SteepClimb = 2, SteepDescent = 3, Danger = 4;

    /// <summary>Place names of a road's two ends (English, empty for none), by the road's name.</summary>
    public readonly record struct Places(string TowardStart, string TowardEnd);

    /// <summary>The signs for <paramref name="roads"/>; <paramref name="clear"/> says whether a spot may take one (not wet, not in a junction's corner).</summary>
    public static List<WorldDressing.Piece> Plan(IReadOnlyList<RoadLine> roads, IReadOnlyDictionary<string, Places> places,
        Func<float, float, float> height, Func<Vector2, RoadLine, bool> clear)
    {
        var list = new List<WorldDressing.Piece>();
        Directions(list, roads, places, height, clear);
        foreach (var r in roads) Warnings(list, r, height, clear);
        return list;
    }

    // ---- along a road

    internal static Vector2 At(RoadLine r, float s)
    {
        s = Math.Clamp(s, 0, r.Length);
        int i = Math.Max(1, Array.FindIndex(r.Along, a => a >= s));
        float t = (s - r.Along[i - 1]) / MathF.Max(r.Along[i] - r.Along[i - 1], 1e-4f);
        return Vector2.Lerp(r.Points[i - 1], r.Points[i], t);
    }

    private static float HeightAt(RoadLine r, float s)
    {
        s = Math.Clamp(s, 0, r.Length);
        int i = Math.Max(1, Array.FindIndex(r.Along, a => a >= s));
        float t = (s - r.Along[i - 1]) / MathF.Max(r.Along[i] - r.Along[i - 1], 1e-4f);
        return r.Heights[i - 1] + t * (r.Heights[i] - r.Heights[i - 1]);
    }

    /// <summary>The way along the road at <paramref name="s"/> (towards its end).</summary>
    internal static Vector2 Tangent(RoadLine r, float s)
    {
        var d = At(r, s + 2f) - At(r, s - 2f);
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    /// <summary>The driver's right, facing <paramref name="d"/> (X east, Z south).</summary>
    internal static Vector2 Right(Vector2 d) => new(-d.Y, d.X);

    /// <summary>A sign at <paramref name="s"/> on <paramref name="r"/> for a driver going <paramref name="forward"/> (towards the end) or back; null where it may not stand.</summary>
    internal static WorldDressing.Piece? Place(RoadLine r, float s, bool forward, string mesh, Vector3 size, int variant, string? text,
        Func<float, float, float> height, Func<Vector2, RoadLine, bool> clear)
    {
        if (s < 4f || s > r.Length - 4f) return null;
        var d = Tangent(r, s) * (forward ? 1 : -1);
        var p = At(r, s) + Right(d) * (r.HalfWidth + Offset);
        if (!clear(p, r)) return null;
        // Facing the driver: the board's face (towards its -Z) looks back down the road.
        float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        return new WorldDressing.Piece(mesh, new Vector3(p.X, height(p.X, p.Y), p.Y), yaw, size, variant, Casts: true, Text: text);
    }

    // ---- direction boards

    /// <summary>An arrow for a way <paramref name="to"/> seen by a driver facing <paramref name="d"/>: "&lt;", "&gt;" or "^".</summary>
    public static char Arrow(Vector2 d, Vector2 to)
    {
        float side = Vector2.Dot(to, Right(d));
        return side > 0.35f ? '>' : side < -0.35f ? '<' : '^';
    }

    public static readonly Vector3 BoardSize = new(2.4f, 2.7f, 0.12f);

    private static void Directions(List<WorldDressing.Piece> list, IReadOnlyList<RoadLine> roads, IReadOnlyDictionary<string, Places> places,
        Func<float, float, float> height, Func<Vector2, RoadLine, bool> clear)
    {
        Places Of(RoadLine r) => places.TryGetValue(r.Name, out var p) ? p : new Places("", "");
        // Where a road's end meets another road: (the joining road, which end, the road it meets, metres along that one).
        var joins = new List<(RoadLine side, bool atEnd, RoadLine main, float along)>();
        foreach (var r in roads)
            foreach (bool atEnd in new[] { false, true })
            {
                var p = atEnd ? r.Points[^1] : r.Points[0];
                foreach (var o in roads)
                {
                    if (o == r) continue;
                    var (dist, _, along, _) = o.Nearest(p);
                    if (dist <= o.HalfWidth + 1f) { joins.Add((r, atEnd, o, along)); break; }
                }
            }

        foreach (var (side, atEnd, main, along) in joins)
        {
            // On the joining road, coming in: the places each way along the road it meets.
            var lines = new List<string>();
            float sEnd = atEnd ? side.Length : 0;
            var d = atEnd ? Tangent(side, side.Length - 6) : -Tangent(side, 6);
            var mt = Tangent(main, along);
            var mp = Of(main);
            if (mp.TowardStart != "" && along > 10f) lines.Add(Arrow(d, -mt) + mp.TowardStart);
            if (mp.TowardEnd != "" && along < main.Length - 10f) lines.Add(Arrow(d, mt) + mp.TowardEnd);
            if (lines.Count > 0) Board(list, side, sEnd, atEnd, lines, height, clear);   // coming in: forward when it ends there
        }

        // On the road met, from either side: the joining roads' far places, and the road's own place ahead.
        foreach (var main in roads)
        {
            var here = joins.Where(j => j.main == main).OrderBy(j => j.along).ToList();
            for (int g = 0; g < here.Count;)
            {
                int last = g;
                while (last + 1 < here.Count && here[last + 1].along - here[last].along < 25f) last++;
                foreach (bool forward in new[] { true, false })
                {
                    var lines = new List<string>();
                    float s = forward ? here[g].along : here[last].along;
                    var d = Tangent(main, s) * (forward ? 1 : -1);
                    for (int k = g; k <= last; k++)
                    {
                        var (side, atEnd, _, _) = here[k];
                        string name = atEnd ? Of(side).TowardStart : Of(side).TowardEnd;
                        var away = atEnd ? -Tangent(side, side.Length - 6) : Tangent(side, 6);
                        if (name != "" && !lines.Any(l => l[1..] == name)) lines.Add(Arrow(d, away) + name);
                    }
                    string onward = forward ? Of(main).TowardEnd : Of(main).TowardStart;
                    if (onward != "" && !lines.Any(l => l[1..] == onward)) lines.Add('^' + onward);
                    if (lines.Count > 1 || (lines.Count == 1 && lines[0][0] != '^')) Board(list, main, s, forward, lines, height, clear);
                }
                g = last + 1;
            }
        }
    }

    /// <summary>A board before the point <paramref name="s"/> metres along <paramref name="r"/>, for drivers coming to it (going towards the road's end when <paramref name="forward"/>).</summary>
    private static void Board(List<WorldDressing.Piece> list, RoadLine r, float s, bool forward, List<string> lines,
        Func<float, float, float> height, Func<Vector2, RoadLine, bool> clear)
    {
        // Straight on first, then the turns to the left, then those to the right.
        string text = string.Join('\n', lines.OrderBy(l => l[0] switch { '^' => 0, '<' => 1, _ => 2 }));
        foreach (float ahead in Ahead)
        {
            float at = forward ? s - ahead : s + ahead;
            if (Place(r, at, forward, "roadsign", BoardSize, lines.Count, text, height, clear) is { } piece)
            {
                list.Add(piece);
                return;
            }
        }
    }

    // ---- warnings

    public static readonly Vector3 WarningSize = new(0.9f, 2.3f, 0.1f);

    private static void Warnings(List<WorldDressing.Piece> list, RoadLine r, Func<float, float, float> height, Func<Vector2, RoadLine, bool> clear)
    {
        const float step = 5f;
        // Stretches where the road bends sharply or is steep: (from, to, how it turns or climbs going forward).
        var bends = Stretches(r, step, s =>
        {
            var a = Tangent(r, s - 15);
            var b = Tangent(r, s + 15);
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1, 1)) * 180f / MathF.PI;
            return turn < SharpBend ? 0 : Vector2.Dot(b, Right(a)) > 0 ? 1 : -1;
        });
        var grades = Stretches(r, step, s =>
        {
            float g = (HeightAt(r, s + 20) - HeightAt(r, s - 20)) / 40f;
            return MathF.Abs(g) < SteepGrade ? 0 : MathF.Sign(g);
        });
        foreach (var (from, to, way) in bends)
        {
            Add(Place(r, from - 35f, true, "warning", WarningSize, way > 0 ? BendRight : BendLeft, null, height, clear));
            Add(Place(r, to + 35f, false, "warning", WarningSize, way > 0 ? BendLeft : BendRight, null, height, clear));
        }
        foreach (var (from, to, way) in grades)
        {
            Add(Place(r, from - 25f, true, "warning", WarningSize, way > 0 ? SteepClimb : SteepDescent, null, height, clear));
            Add(Place(r, to + 25f, false, "warning", WarningSize, way > 0 ? SteepDescent : SteepClimb, null, height, clear));
        }

        void Add(WorldDressing.Piece? p)
        {
            // One sign a spot: a second close to one already there says nothing new.
            if (p is { } piece && !list.Any(q => Vector3.DistanceSquared(q.Position, piece.Position) < 8f * 8f)) list.Add(piece);
        }
    }

    /// <summary>The stretches where <paramref name="kind"/> says the same non-zero thing, those less than 40 m apart joined.</summary>
    private static List<(float from, float to, int way)> Stretches(RoadLine r, float step, Func<float, int> kind)
    {
        var found = new List<(float from, float to, int way)>();
        for (float s = 15f; s < r.Length - 15f; s += step)
        {
            int k = kind(s);
            if (k == 0) continue;
            if (found.Count > 0 && found[^1].way == k && s - found[^1].to < 40f) found[^1] = (found[^1].from, s, k);
            else found.Add((s, s, k));
        }
        return found;
    }
}
