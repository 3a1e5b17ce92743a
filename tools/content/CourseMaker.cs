using static ContentTools.Course;

namespace ContentTools;

/// <summary>
/// Writes the mountain world and the eight level courses into content/scenes/Gameplay.json: the
/// root objects "World", "Levels", "SpawnPoints" and "flatbedIdlePos", and the course data of the
/// level records (course object, spawn point, objective, countdown, instruction). Everything else
/// in the scene file is left as it is. Positions along the roads come from the curve the game
/// carves; heights do not: objects carry OnGround and the game puts them on its ground at load.
/// </summary>
public sealed class CourseMaker
{
    public const string Scene = "content/scenes/Gameplay.json";

    private static readonly Num[] Gravel = [0.46, 0.41, 0.33];
    private static readonly Num[] Dirt = [0.43, 0.34, 0.25];
    private static readonly (Num X, Num Z) Summit = (-85, -60);
    private const double RivalSpeed = 10.5;

    /// <summary>Each timed level's countdown, seconds: about 1.4 times the keyboard driver's time (--autodrive keys),
    /// so a person at the keys has a fifth to a third of it to spare; measured again whenever a course changes.</summary>
    private static readonly Dictionary<int, int> LevelTime = new() { [2] = 56, [3] = 64, [5] = 70, [6] = 110, [7] = 67, [8] = 136 };

    private static readonly Dictionary<string, (Num X, Num Z)[]> Controls = new()
    {
        ["MainRoad"] = [(0, 192), (0, 150), (8, 100), (22, 50), (34, 0), (30, -50), (24, -110), (42, -165), (95, -188), (150, -180)],
        ["FarmRoad"] = [(30, -50), (65, -52), (110, -58), (145, -55)],
        // Its bends by the river keep back from the water by the width of their wide verge.
        ["EastRoad"] = [(2, 184), (60, 178), (115, 160), (145, 115), (148, 60), (147, 10), (145, -50)],
        // Level 1's climb: off the pass road, round the summit's south-east flank in two hairpins, up onto the top.
        ["SummitTrack"] = [(-78, 99.4), (-65.2, 80.6), (-49.9, 75.5), (-35.5, 68.8), (-22.2, 60.6), (-10.1, 51.1), (-4, 43.3), (-3.6, 33.4), (-9.2, 25.2), (-18.5, 21.8),
                           (-28, 24.6), (-41.6, 30.9), (-55.9, 35.2), (-70.5, 37.2), (-85, 37), (-97.7, 31.7), (-103, 19), (-97.7, 6.3), (-85, 1), (-70.5, -2),
                           (-57.5, -8.3), (-47, -17), (-40.5, -27.5), (-41, -38.5), (-49, -45.5), (-60, -51), (-71, -55.5), (-81.1, -59.3)],
        ["PassRoad"] = [(4, 120), (-40, 110), (-90, 96), (-130, 80), (-165, 40), (-172, 0), (-160, -40), (-135, -95), (-95, -125), (-50, -120), (-10, -112), (24, -110)],
        ["QuarryRoad"] = [(1, 186), (-40, 175), (-80, 165), (-118, 158), (-146, 150)],
    };

    private readonly TextTables texts;
    private readonly CourseRoads roads = new(Controls);
    private readonly List<Map> levels = [], spawns = [];
    private readonly List<object?> records = [];

    public CourseMaker(TextTables texts) => this.texts = texts;

    /// <summary>The scene text <paramref name="scene"/> with the generated parts made afresh.</summary>
    public string Apply(string scene)
    {
        if (SceneText.HasComments(Scene, scene)) throw new ContentException($"{Scene}: has comments; the course maker writes the scene without them");
        try
        {
            return Generate(scene);
        }
        catch (FormatException e)
        {
            throw new ContentException($"{Scene}: {e.Message}");
        }
    }

    private string Generate(string scene)
    {
        levels.Clear();
        spawns.Clear();
        records.Clear();
        var world = World();
        Levels();
        var (ip, id) = roads.At("QuarryRoad", -22, 6);
        var idle = Obj("flatbedIdlePos", pos: [ip.X, 0, ip.Z], rot: [0, YawTo(-id.X, -id.Z), 0], comps: [Ground(0.3)]);
        foreach (var (name, block) in new[] { ("World", world), ("Levels", Obj("Levels", children: levels)), ("SpawnPoints", Obj("SpawnPoints", children: spawns)), ("flatbedIdlePos", idle) })
            scene = SceneText.ReplaceRootObject(scene, name, JsonLayout.Format(block, 2), before: name == "World" ? "Levels" : null);
        return SceneText.ReplaceLevelRecords(scene, JsonLayout.Format(records, 6));
    }

    // ---------------------------------------------------------------- world
    private Map Road(string name, Num width, Num? grade = null, Num? smoothing = null, Num? verge = null, Num? reach = null,
        Num[]? color = null, Num[]? line = null, (Num From, Num To)? dropoff = null, string start = "", string end = "")
    {
        var f = new List<(string, object?)> { ("points", Controls[name].Select(p => (object?)List(p.X, 0, p.Z)).ToList()), ("width", width) };
        if (color != null) f.Add(("color", List(color)));
        if (line != null) f.Add(("lineColor", List(line)));
        var bed = new List<(string, object?)> { ("maxGrade", grade ?? 0.08), ("smoothing", smoothing ?? 50), ("verge", verge ?? 3), ("bankReach", reach ?? 60) };
        if (dropoff is { } d) bed.AddRange([("dropOffFrom", d.From), ("dropOffTo", d.To)]);
        var where = Comp("RoadPlaces", ("towardStart", start), ("towardEnd", end),
            ("towardStartChinese", texts.Places.GetValueOrDefault(start, "")), ("towardEndChinese", texts.Places.GetValueOrDefault(end, "")));
        return Obj(name, comps: [Comp("Road", [.. f]), Comp("RoadBed", [.. bed]), where]);
    }

    private static Map Feature(string kind, (Num X, Num Z) c, Num r, Num h, Num? flat = null, Num? facing = null, Num? arc = null, Num? run = null)
    {
        var d = new Map { ["kind"] = kind, ["center"] = List(c.X, c.Z), ["radius"] = r, ["height"] = h };
        if (flat is { } fl) d["flatRadius"] = fl;
        if (arc is { } a)
        {
            d["cliffFacing"] = facing ?? 0;
            d["cliffArc"] = a;
            d["cliffRun"] = run ?? 5;
        }
        return d;
    }

    private static Map Water(string name, Num[] pos, Num[] size) =>
        Obj(name, pos: pos, comps: [Comp("Water", ("size", List(size)))],
            children: [Obj(name + "Zone", pos: [0, -2.3, 0], tag: "Water", comps: [Trigger([size[0], 4, size[1]])])]);

    private static (double X, double Z) Polar((Num X, Num Z) c, double deg, double d)
    {
        double a = Radians(deg);
        return (c.X + d * Math.Sin(a), c.Z - d * Math.Cos(a));
    }

    /// <summary>A place the dressing furnishes where the courses pass (see the Landmark component),
    /// heard round about when it has a looped sound that falls off with distance.</summary>
    private static Map Place(string name, string kind, Num x, Num z, (string Clip, Num Volume)? sound = null, params (string, object?)[] fields)
    {
        var comps = new List<Map> { Comp("Landmark", [("kind", kind), .. fields]) };
        if (sound is { } s) comps.Add(Comp("AudioSource", ("clip", "sounds/" + s.Clip), ("loop", true), ("spatialBlend", 1), ("volume", s.Volume)));
        return Obj(name, pos: [x, 0, z], comps: comps);
    }

    private Map World()
    {
        var roadObjects = new[]
        {
            Road("MainRoad", 10, end: "Garage"),
            Road("FarmRoad", 8, end: "Farm"),
            // A wide verge along the river: a flatbed run wide in the bend above the water keeps its outer
            // wheels on flat ground and turns back, where the bank beside a narrow one slid it down towards the river.
            Road("EastRoad", 8, verge: 5, color: Gravel, line: Gravel, end: "Farm"),
            Road("SummitTrack", 7, grade: 0.17, smoothing: 30, verge: 2, color: Dirt, line: Dirt, end: "Summit"),
            Road("PassRoad", 8, grade: 0.09, smoothing: 120, dropoff: (5, 7), start: "Village", end: "Village"),
            Road("QuarryRoad", 7, color: Gravel, line: Gravel, end: "Quarry"),
        };
        var features = new List<object?>
        {
            Feature("Plateau", Summit, 150, 22, flat: 26, facing: 20, arc: 110, run: 6),
            Feature("Mound", (-205, 20), 90, 30),
            Feature("Hollow", (-160, -40), 40, 16),
            Feature("Mound", (110, 95), 85, 22),
            Feature("Mound", (-45, 150), 24, 12),
            Feature("Mound", (-75, 205), 50, 24),
            Feature("Hollow", (-150, 150), 35, 8),
        };
        var cliffs = new List<Map>();
        // The air beyond the summit's cliff, from its foot up past the top, so a vehicle going over is caught
        // in its fall however fast it left the edge; the pass road below runs further out.
        int[] bearings = [-22, 8, 38, 66];
        for (int i = 0; i < bearings.Length; i++)
        {
            var (x, z) = Polar(Summit, bearings[i], 44);
            cliffs.Add(Obj($"SummitCliff{i + 1}", pos: [x, 0, z], tag: "Cliff", rot: [0, -bearings[i], 0], comps: [Trigger([24, 30, 24]), Ground(15.5)]));
        }
        // The ravine under the causeway: a zone on each side, below the road.
        (int X, int Z)[] ravine = [(-181, -30), (-140, -52), (-178, -58), (-147, -18)];
        for (int i = 0; i < ravine.Length; i++)
            cliffs.Add(Obj($"RavineDrop{i + 1}", pos: [ravine[i].X, 0, ravine[i].Z], tag: "Cliff", comps: [Trigger([16, 6, 16]), Ground(3)]));
        var places = new[]
        {
            Place("Farm", "farm", 122, -32, sound: ("birds", 0.6)),
            Place("Fields", "fields", 75, -30, ("birds", 0.5), ("radius", 16)),
            Place("Paddock", "fields", 45, 148, ("birds", 0.5), ("radius", 18)),
            Place("Quarry", "quarry", -160, 160),
            Place("Village", "village", -165, 40, ("birds", 0.4), ("radius", 40)),
            Place("Garage", "garage", 128, -162),
            Place("SummitEdge", "cliff", Summit.X, Summit.Z, null, ("radius", 28), ("fromBearing", -30), ("toBearing", 70)),
            Place("Ravine", "ravine", -160, -38, null, ("radius", 24)),
        };
        var terrain = new[] { "Terrain_x0_y0", "Terrain_x1_y0", "Terrain_x0_y1", "Terrain_x1_y1" }
            .Select(n => Obj(n, comps: [Comp("Terrain"), Comp("TerrainCollider")]));
        int[] streams = [-60, 8, 76];
        return Obj("World",
            comps: [Comp("WorldDressing"), Comp("MountainWorld", ("seed", 7), ("tileSamples", 129), ("spacing", 2), ("hillHeight", 8), ("hillSize", 130),
                ("rimHeight", 70), ("rimStart", 185), ("rimWidth", 65), ("features", features))],
            children: [.. terrain,
                Obj("Sun", rot: [-50, 35, 0], comps: [Comp("Light")]),
                Obj("Roads", children: roadObjects),
                Water("Lake", [100, -1, -110], [110, 70]),
                // The river's west bank keeps clear of the east road's bends: a truck run wide there stops on dry ground.
                Water("River", [170, -1, 8], [12, 206]),
                Obj("RiverSounds", children: streams.Select((z, i) => Obj($"Stream{i + 1}", pos: [170, 0, z],
                    comps: [Comp("AudioSource", ("clip", "sounds/stream"), ("loop", true), ("spatialBlend", 1), ("volume", 0.7))]))),
                Obj("Cliffs", children: cliffs),
                Obj("Places", children: places)]);
    }

    // ---------------------------------------------------------------- course pieces
    private static Map Finish(Num x, Num z, Num[]? size = null, Num? yaw = null)
    {
        size ??= [12, 5, 10];
        return Obj("Finish", pos: [x, 0, z], tag: "Indicator", rot: [0, yaw ?? 0, 0],
            comps: [Comp("IndicatorLevelComplete"), Trigger(size), Ground(2.5)],
            children: [
                Obj("Flag", pos: [size[0].Value / 2 + 0.5, -2.5, 0], comps: [MeshRenderer(("shape", "Mesh"), ("mesh", "flag"), ("size", List(1.6, 4, 0.1)), ("color", List(0.2, 0.8, 0.3)))]),
                Obj("Glow", comps: [MeshRenderer(("shape", "Box"), ("size", List(size)), ("color", List(0.2, 0.9, 0.3, 0.25)), ("castShadows", false))]),
                // Seen from afar: a chequered arch over the road and a tall green beacon.
                Obj("Arch", pos: [0, -2.5, 0], comps: [MeshRenderer(("shape", "Mesh"), ("mesh", "arch"), ("size", List(size[0] + 1, 6, 0.6)))]),
                Obj("Beacon", pos: [0, 27.5, 0], comps: [MeshRenderer(("shape", "Cylinder"), ("size", List(2.2, 60, 2.2)), ("color", List(0.3, 1, 0.45, 0.3)), ("castShadows", false))])]);
    }

    private static Map Route((Num X, Num Z)[] via, Num speed, Num? offset = null, string name = "Route", string[]? roads = null)
    {
        var f = new List<(string, object?)> { ("via", via.Select(p => (object?)List(p.X, p.Z)).ToList()), ("speed", speed) };
        if (offset is { } o && o.Value != 0) f.Add(("offset", o));
        if (roads != null) f.Add(("roads", roads.Select(r => (object?)r).ToList()));
        return Obj(name, comps: [Comp("CourseRoute", [.. f])]);
    }

    private static Map Arrows(params (Num X, Num Z)[] points) =>
        Obj("Arrows", children: points.Select((p, i) => Obj($"Arrow{i + 1}", pos: [p.X, 0, p.Z], comps: [Comp("ArrowDirection"), Ground(3.2),
            MeshRenderer(("shape", "Mesh"), ("mesh", "arrow"), ("size", List(1.6, 0.25, 2.4)), ("color", List(1, 0.75, 0.1)), ("castShadows", false))])));

    /// <summary>Each stands across its road, so the whole width of the road passes through it.</summary>
    private static Map Checkpoints(params (Num X, Num Z, Num Yaw)[] points) =>
        Obj("Checkpoints", children: points.Select((p, i) => Obj($"Checkpoint{i + 1}", pos: [p.X, 0, p.Z], rot: [0, p.Yaw, 0], tag: "checkpoint",
            comps: [Trigger([9, 4, 3]), Ground(2), MeshRenderer(("shape", "Box"), ("size", List(9, 4, 0.3)), ("color", List(1, 0.9, 0.1, 0.35)), ("castShadows", false))],
            children: [Beacon([1, 0.85, 0.1, 0.3])])));

    private static Map Beacon(Num[] color) =>
        Obj("Beacon", pos: [0, 20, 0], comps: [MeshRenderer(("shape", "Cylinder"), ("size", List(1.4, 40, 1.4)), ("color", List(color)), ("castShadows", false))]);

    /// <summary>The finish opens only once the course's checkpoints are collected: no way round the course's task.</summary>
    private static Map Gated(Map finish, int level)
    {
        finish.ListAt("components").Add(Comp("FinishGate", ("checkpoints", Ref($"Levels/Level{level}/Checkpoints"))));
        return finish;
    }

    private static Map Barriers(IEnumerable<(Num X, Num Z, Num Yaw)> items) =>
        Obj("Barriers", children: items.Select((b, i) => Obj($"Barrier{i + 1}", pos: [b.X, 0, b.Z], rot: [0, b.Yaw, 0],
            comps: [Comp("BoxCollider", ("size", List(3, 1.2, 0.7)), ("center", List(0, 0.6, 0))), Comp("BlockedPath"), Ground(0),
                MeshRenderer(("shape", "Mesh"), ("mesh", "barrier"), ("size", List(3, 0.8, 0.6)))])));

    /// <summary>A rockfall zone on road <paramref name="road"/> at <paramref name="s"/> metres along, its
    /// rocks starting at the markers (name, metres along, metres to the right, height above ground).
    /// Kept square to the world, so the markers' offsets are plain world offsets.</summary>
    private Map RockZone(string road, string name, double s, int level, params (string Name, double S, Num Side, Num Height)[] markers)
    {
        var (c, _) = roads.At(road, s);
        var kids = new List<Map>();
        var rocks = new List<(string, object?)> { ("rock", new Map { ["template"] = "rock" }) };
        foreach (var m in markers)
        {
            var (p, _) = roads.At(road, m.S, m.Side);
            kids.Add(Obj(m.Name, pos: [p.X - c.X, 0, p.Z - c.Z], comps: [Ground(m.Height)]));
            rocks.Add((m.Name, Ref($"Levels/Level{level}/Rocks/{name}/{m.Name}")));
        }
        return Obj(name, pos: [c.X, 0, c.Z], comps: [Trigger([12, 5, 12]), Ground(2.5), Comp("Rocks1", [.. rocks])], children: kids);
    }

    private static Map Rect(Num[] pos, Num[] size, Num[]? amin = null, Num[]? amax = null) =>
        Comp("RectTransform", ("anchorMin", List(amin ?? [0.5, 0])), ("anchorMax", List(amax ?? [0.5, 0])), ("anchoredPosition", List(pos)), ("sizeDelta", List(size)));

    private static Map Record(int n, int objective, bool timed, int time, string text) => new()
    {
        ["LevelObject"] = Ref($"Levels/Level{n}"), ["SpawnPoint"] = Ref($"SpawnPoints/SpawnPoint{n}"),
        ["Objective"] = objective, ["isTimeBased"] = timed, ["LevelTime"] = time, ["Instruction"] = text,
    };

    /// <summary>A level: its course, then its own light and weather, and what a wet or snowy road means for the driver.</summary>
    private void Level(int n, IEnumerable<Map> children, (Num X, Num Z) spawn, Num spawnYaw, int objective, bool timed)
    {
        var text = texts.Instructions.Count >= n ? texts.Instructions[n - 1].English
            : throw new ContentException($"tools/content/data/texts.json: no instruction for level {n}");
        if (LevelWeathers.Precipitation(n) is { } fall)
            text += " " + (texts.WeatherNotes.TryGetValue(fall, out var note) ? note.English
                : throw new ContentException($"tools/content/data/texts.json: no weather note for {fall}"));
        var weather = LevelWeathers.Of(n);
        var fields = new List<(string, object?)> { ("rainClip", "sounds/rain") };
        fields.AddRange(weather.Select(e => (e.Key, e.Value)));
        levels.Add(Obj($"Level{n}", active: false, children: [.. children, Obj("Weather", comps: [Comp("LevelWeather", [.. fields])])]));
        spawns.Add(Obj($"SpawnPoint{n}", pos: [spawn.X, 0, spawn.Z], rot: [0, spawnYaw, 0], comps: [Ground(0.3)]));
        records.Add(Record(n, objective, timed, timed ? LevelTime[n] : 0, text));
    }

    // ---------------------------------------------------------------- levels
    private void Levels()
    {
        var r = roads;
        double mainJunction = r.AlongOf("MainRoad", 4, 120);
        double farmJunction = r.AlongOf("MainRoad", 30, -50);
        var summitStart = Controls["SummitTrack"][0];

        // Level 1: the first course. The off-road car leaves the quarry along its road, turns left onto the
        // main road and left again onto the pass road, then right up the dirt track that climbs the summit's
        // flank in two hairpins to the finish on the top. Each wrong turn is barred.
        var (spawn1, dir1) = r.At("QuarryRoad", -6);
        double jPass = r.AlongOf("PassRoad", summitStart.X, summitStart.Z);
        var (fin1, finDir1) = r.At("SummitTrack", -8);
        var (top, topDir) = r.At("SummitTrack", -1);
        // A rail across the top beyond the finish: past it the summit ends in a cliff.
        var rail = Enumerable.Range(0, 8).Select(k => (
            (Num)Num.RoundTo(top.X + topDir.X * 10 + topDir.Z * 3.05 * (k - 3.5), 2),
            (Num)Num.RoundTo(top.Z + topDir.Z * 10 - topDir.X * 3.05 * (k - 3.5), 2),
            (Num)Num.RoundTo(Degrees(Math.Atan2(topDir.X, topDir.Z)), 1)));
        Level(1, [
            Finish(fin1.X, fin1.Z, [10, 5, 10], YawTo(finDir1.X, finDir1.Z)),
            Route([spawn1, (1, 186), (4, 120), summitStart, fin1], 11, roads: ["QuarryRoad", "MainRoad", "PassRoad", "SummitTrack"]),
            Checkpoints(r.Gate("PassRoad", 30), r.Gate("SummitTrack", 150)),
            Arrows(r.At("QuarryRoad", 20, -6).At, r.At("MainRoad", mainJunction - 14, -8).At, r.At("PassRoad", jPass - 14, -7).At,
                r.At("SummitTrack", 70, -6.5).At, r.At("SummitTrack", 130, 6.5).At, r.At("SummitTrack", 215, -6.5).At),
            Barriers([.. r.Across("EastRoad", 16, 8), .. r.Across("MainRoad", mainJunction + 16, 10), .. r.Across("PassRoad", jPass + 16, 8), .. rail]),
            new TutorialPanel(texts).Build(),
        ], spawn1, YawTo(-dir1.X, -dir1.Z), objective: 2, timed: false);   // objectives: the finish and the tutorial

        // Level 2: race the rival tow truck to the garage by the lake.
        var rival = Obj("RivalTruck", template: "towTruck", tag: "AICar", pos: [2.5, 0, 175],
            comps: [new Map { ["type"] = "CarController", ["enabled"] = false }, Comp("AICarController"),
                Comp("WaypointDriver", ("path", Ref("Levels/Level2/RivalRoute")), ("targetSpeed", RivalSpeed)), Ground(0.3)]);
        var garage = r.At("MainRoad", -6).At;
        Level(2, [
            Finish(garage.X, garage.Z, [14, 5, 12], 70),
            Route([(-2.5, 175), (150, -180)], 13, offset: -2.5, roads: ["MainRoad"]),
            Route([(2.5, 175), (150, -180)], RivalSpeed, offset: 2.5, name: "RivalRoute", roads: ["MainRoad"]),
            rival,
            Arrows(r.At("MainRoad", 60, -8).At, r.At("MainRoad", 200, -8).At, r.At("MainRoad", 380, -8).At),
            Barriers([.. r.Across("FarmRoad", 16, 8), .. r.Across("PassRoad", 16, 8)]),
        ], (-2.5, 175), 0, objective: 1, timed: true);

        // Level 3: tow the broken-down car from the farm to the garage.
        Level(3, [
            Finish(garage.X, garage.Z, [14, 5, 12], 70),
            Route([(140, -55), (30, -50), (150, -180)], 8.5, roads: ["FarmRoad", "MainRoad"]),
            Arrows(r.At("FarmRoad", 30, 7).At, r.At("MainRoad", farmJunction - 40, 8).At, r.At("MainRoad", 400, 8).At),
            Barriers([.. r.Across("EastRoad", -14, 8), .. r.Across("MainRoad", farmJunction - 14, 10)]),
        ], (140, -55), YawTo(-1, 0), objective: 1, timed: true);

        // Level 4: hay crates on the flatbed, from the depot to the farm along the river.
        var (spawn4, dir4) = r.At("EastRoad", 14);
        var yaw4 = YawTo(dir4.X, dir4.Z);
        double a4 = Radians(yaw4);
        double[] crateZ = [0.1, 2.1];
        var crates = crateZ.Select((lz, i) => Obj($"Crate{i + 1}",
            // A point on the bed of a vehicle at the spawn point facing its way.
            pos: [spawn4.X + 0 * Math.Cos(a4) + lz * Math.Sin(a4), 0, spawn4.Z - 0 * Math.Sin(a4) + lz * Math.Cos(a4)], rot: [0, yaw4, 0], layer: CargoLayer,
            comps: [Ground(0.3 + 1.5 + 0.45 + 0.05), Comp("Rigidbody", ("mass", 180)), Comp("BoxCollider", ("size", List(1.8, 0.9, 1.6)), ("friction", 0.4)),
                Comp("LoadedCarFall", ("fallSound", "sounds/load_fall"), ("creakSound", "sounds/creak")),
                MeshRenderer(("shape", "Mesh"), ("mesh", "haybale"), ("size", List(1.8, 0.9, 1.6)), ("offset", List(0, -0.45, 0)), ("color", List(1, 1, 1)))]));
        var farm = r.At("EastRoad", -8).At;
        Level(4, [
            Finish(farm.X, farm.Z, [12, 5, 12]),
            Route([spawn4, farm], 8, roads: ["EastRoad"]),
            Obj("Cargo", children: crates),
            Checkpoints(r.Gate("EastRoad", 200)),
            Arrows(r.At("EastRoad", 70, 7).At, r.At("EastRoad", 160, -7).At, r.At("EastRoad", 280, -7).At),
        ], spawn4, yaw4, objective: 1, timed: false);

        // Level 5: the car drives out of the quarry through the rockfall, past the parked flatbed.
        var (spawn5, dir5) = r.At("QuarryRoad", -10);
        double qLen = r.Length("QuarryRoad");
        var zone2 = RockZone("QuarryRoad", "RockActivator2", qLen - 70, 5, ("pos3", qLen - 76, 0, 14), ("pos4", qLen - 80, -4, 13), ("pos5", qLen - 110, 5, 15));
        // The mechanic waits on the lake side of the main road, a little before the farm road turns off; he
        // sits among the checkpoints, so the finish opens only once he is aboard.
        double mechS = farmJunction - 60;
        var mechP = r.At("MainRoad", mechS, 6.5).At;
        var mechC = r.At("MainRoad", mechS).At;
        var mechanic = Obj("Mechanic", pos: [mechP.X, 0, mechP.Z], tag: "checkpoint", rot: [0, YawTo(mechC.X - mechP.X, mechC.Z - mechP.Z), 0],
            comps: [Ground(0), Comp("MechanicPickup", ("hudLine", Ref("Levels/Level5/MechanicHud/MechanicPanel/MechanicLine"))),
                MeshRenderer(("shape", "Mesh"), ("mesh", "mechanic"), ("size", List(0.95, 1.98, 0.34)))],
            children: [Beacon([0.3, 0.6, 1, 0.3])]);
        var checkpoints5 = Checkpoints(r.Gate("MainRoad", 14), r.Gate("MainRoad", farmJunction - 12), r.Gate("FarmRoad", 12));
        checkpoints5.ListAt("children").Insert(1, mechanic);
        // Below the countdown: what the mechanic waits for, then that he is aboard.
        var mechanicHud = Obj("MechanicHud", comps: [Comp("Canvas", ("sortingOrder", -1)), Rect([0, 0], [0, 0], [0, 0], [1, 1])], children: [
            Obj("MechanicPanel", comps: [Rect([60, 114], [400, 40]), Comp("Image", ("sprite", "ui/hud/panel_speed.png"), ("color", List(1, 1, 1, 1)), ("raycastTarget", false))], children: [
                Obj("MechanicLine", comps: [Rect([0, 0], [-16, 0], [0, 0], [1, 1]), Comp("Text", ("text", ""), ("fontSize", 20), ("color", List(1, 1, 1, 1)))])])]);
        var farmEnd = r.At("FarmRoad", -8).At;
        Level(5, [
            Gated(Finish(farmEnd.X, farmEnd.Z, [12, 5, 12]), 5),
            // Out of the quarry, down the main road and along the lake: not across the valley.
            checkpoints5,
            mechanicHud,
            Route([spawn5, (1, 186), (30, -50), farmEnd], 12, roads: ["QuarryRoad", "MainRoad", "FarmRoad"]),
            Obj("Rocks", children: [zone2]),
            Arrows(r.At("QuarryRoad", 60, 6).At, r.At("MainRoad", 30, 8).At, r.At("FarmRoad", 20, -7).At),
            Barriers([.. r.Across("EastRoad", 16, 8), .. r.Across("PassRoad", 16, 8)]),
        ], spawn5, YawTo(-dir5.X, -dir5.Z), objective: 1, timed: true);

        // Level 6: the crate on the flatbed over the mountain pass, under the cliff and across the ravine.
        double cliffS = r.AlongOf("PassRoad", -70, -122);
        var zone3 = RockZone("PassRoad", "RockActivator3", cliffS + 10, 6, ("pos6", cliffS + 4, 3, 13), ("pos7", cliffS - 6, -3, 14), ("pos8", cliffS - 40, 5, 15));
        double villageS = r.AlongOf("PassRoad", -165, 40);
        var village = r.At("PassRoad", villageS).At;
        double ravineS = r.AlongOf("PassRoad", -172, 0);
        Level(6, [
            Finish(village.X, village.Z, [12, 5, 12], 30),
            Route([(140, -181), (24, -110), village], 7, roads: ["MainRoad", "PassRoad"]),
            Obj("Rocks", children: [zone3]),
            Arrows(r.At("MainRoad", -150, 8).At, r.At("PassRoad", cliffS - 60, 7).At, r.At("PassRoad", ravineS, 7).At),
            Barriers(r.Across("MainRoad", r.AlongOf("MainRoad", 24, -110) - 16, 10)),
        ], (140, -181), YawTo(-1, -0.1), objective: 1, timed: true);

        // Level 7: time trial round the valley with the off-road car. A lap: the finish near the start
        // counts only once every checkpoint round the valley is collected.
        var (spawn7, dir7) = r.At("EastRoad", 12);
        var finish7 = r.At("MainRoad", 30).At;
        Level(7, [
            Gated(Finish(finish7.X, finish7.Z, [14, 5, 8]), 7),
            Route([spawn7, (145, -50), (30, -50), finish7], 17, roads: ["EastRoad", "FarmRoad", "MainRoad"]),
            Checkpoints(r.Gate("EastRoad", 100), r.Gate("EastRoad", 230), r.Gate("FarmRoad", 60), r.Gate("MainRoad", 160)),
            Arrows(r.At("EastRoad", 60, -7).At, r.At("FarmRoad", 20, -7).At, r.At("MainRoad", 120, 8).At),
            Barriers([.. r.Across("PassRoad", 16, 8), .. r.Across("QuarryRoad", 16, 7)]),
        ], spawn7, YawTo(dir7.X, dir7.Z), objective: 1, timed: true);

        // Level 8: tow the car the long way over the pass to the garage.
        var zone4 = RockZone("PassRoad", "RockActivator4", cliffS - 20, 8, ("pos9", cliffS - 26, 3, 14), ("pos10", cliffS - 48, -4, 15));
        var zone1 = RockZone("PassRoad", "RockActivator1", villageS - 30, 8, ("pos1", villageS - 36, 3, 13), ("pos2", villageS - 60, -3, 14));
        Level(8, [
            Gated(Finish(garage.X, garage.Z, [14, 5, 12], 70), 8),
            // On the pass, so driving round the barrier and down the main road does not finish.
            Checkpoints(r.Gate("PassRoad", r.AlongOf("PassRoad", -40, 110)), r.Gate("PassRoad", ravineS), r.Gate("PassRoad", r.AlongOf("PassRoad", -95, -125))),
            Route([(0, 168), (4, 120), (24, -110), (150, -180)], 8.5, roads: ["MainRoad", "PassRoad", "MainRoad"]),
            Obj("Rocks", children: [zone1, zone4]),
            Arrows(r.At("PassRoad", 14, 7).At, r.At("PassRoad", ravineS, 7).At, r.At("PassRoad", -60, 7).At, r.At("MainRoad", -100, 8).At),
            Barriers([.. r.Across("MainRoad", mainJunction + 16, 10), .. r.Across("QuarryRoad", 16, 7)]),
        ], (0, 168), 0, objective: 1, timed: true);
    }
}
