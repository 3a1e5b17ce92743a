/*
 * Turns the JSON of one file into detached game objects and reports any fault as a
 * SceneLoadException carrying the file and JSON path. The caller runs BuildRoot for each top-level
 * object, then Bind for each group index below GroupCount, then CheckLoaded; binding earlier would
 * miss objects not yet made. The first pass fills the id table, the list of waiting field values
 * and the list of components to check, and the later steps consume them. The waiting values are
 * JsonElements, so their document must stay undisposed until binding is done. Template objects
 * start as clones that the file's own entries then change.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds the detached objects of one scene or template file in two passes: first every object
/// with its placement and components (so all ids and paths exist), then the component fields, so a
/// field may refer to any object of the file wherever it stands. Work is grouped by top-level
/// object so a scene build can report progress between groups.
/// </summary>
internal sealed class ObjectTreeBuilder
{
    /// <summary>
    /// The key lists are handed to SceneJson.CheckKeys before anything is read, so a property newly
    /// read in BuildObject or BuildComponent must be added here too.
    /// </summary>
    private static readonly string[] ObjectKeys =
        ["name", "id", "tag", "active", "layer", "position", "rotation", "scale", "components", "children", "template"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];

    /// <summary>
    /// The path beside each object is where its id was given, kept so that a duplicate can point to
    /// the first use. Ids are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, (GameObject obj, string path)> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// One inner list per BuildRoot call, holding the field values of that object's whole subtree
    /// in file order.
    /// </summary>
    private readonly List<List<(Component target, JsonElement fields, string path)>> groups = new();
    private readonly FieldBinder binder;
    /// <summary>
    /// Filled as components are read, so only those this file lists are checked here; a template
    /// component left unmentioned is not added.
    /// </summary>
    private readonly List<(ILoadCheck component, string path)> checks = new();

    /// <summary>Placement a file may give: well inside what float maths and the physics engine take.</summary>
    public const float MaxCoordinate = 1e6f, MinScale = 1e-4f, MaxScale = 1e4f;

    public ObjectTreeBuilder(GameEngine engine, string file)
    {
        Engine = engine;
        File = file;
        binder = new FieldBinder(this);
    }

    public GameEngine Engine { get; }

    /// <summary>The file's name in errors ("scenes/Menu.json").</summary>
    public string File { get; }

    public List<GameObject> Roots { get; } = new();

    public int GroupCount => groups.Count;

    public SceneLoadException Error(string path, string problem, Exception? inner = null) =>
        SceneJson.Error(File, path, problem, inner);

    public SceneLoadException Expected(string path, string expectation, JsonElement got) =>
        Error(path, $"expected {expectation}, got {SceneJson.Kind(got)}");

    /// <summary>Asks every component with rules of its own (<see cref="ILoadCheck"/>) that the file
    /// made or changed; the first problem is the load error.</summary>
    public void CheckLoaded()
    {
        // Runs after binding because the rules concern final field values. Checks go in file
        // order, so the same file reports the same first problem.
        foreach (var (c, path) in checks)
        {
            string? problem;
            // A check that throws counts as a failed check, so the error still names the
            // component's place. A SceneLoadException already has its message and passes through.
            try { problem = c.LoadProblem(); }
            catch (Exception e) when (e is not SceneLoadException)
            {
                problem = $"its check failed ({e.GetType().Name}: {e.Message})";
            }
            if (problem != null) throw Error(path, $"{c.GetType().Name}: {problem}");
        }
    }

    /// <summary>First pass for one top-level object and its subtree.</summary>
    public GameObject BuildRoot(JsonElement e, string path, string defaultName = "GameObject")
    {
        // Taken before the list is added, so it is the new list's index. The root joins Roots only
        // once its whole subtree is built.
        int group = groups.Count;
        groups.Add(new());
        var obj = BuildObject(e, path, null, group, defaultName);
        Roots.Add(obj);
        return obj;
    }

    /// <summary>Second pass for one top-level object: sets the fields its components were given.</summary>
    public void Bind(int group)
    {
        // References resolve against all the file's ids and roots, so every BuildRoot call must
        // come first. Clearing nothing, it would set the fields again if called twice.
        foreach (var (target, fields, path) in groups[group])
            binder.BindFields(target, fields, path);
    }

    /// <summary>
    /// Builds one object and recurses into its children, which share the root's group number so
    /// that one Bind call covers the subtree. With a template, each key the file leaves out keeps
    /// the clone's value.
    /// </summary>
    private GameObject BuildObject(JsonElement e, string path, GameObject? parent, int group, string defaultName)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, "an object", e);
        SceneJson.CheckKeys(e, File, path, ObjectKeys, "an object");

        GameObject obj;
        List<Component>? fromTemplate = null;
        if (e.TryGetProperty("template", out var tv))
        {
            var tpath = path + ".template";
            if (tv.ValueKind != JsonValueKind.String) throw Expected(tpath, "a template name", tv);
            // Cloned so that the changes below affect this object and not the template, which
            // others may use.
            obj = ObjectCloner.Clone(TemplateRoot(tv.GetString()!, tpath));
            // A separate copy of the list, since BuildComponent removes entries as it matches them
            // while the object's own components must stay.
            fromTemplate = obj.Components.ToList();
        }
        else obj = new GameObject(defaultName);

        if (e.TryGetProperty("name", out var v)) obj.Name = String(v, path + ".name");
        if (e.TryGetProperty("tag", out v)) obj.Tag = String(v, path + ".tag");
        if (e.TryGetProperty("layer", out v))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. A
            // fraction such as 2.5 makes it return false and ends in the same error.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var layer) || layer is < 0 or > 31)
                throw Expected(path + ".layer", "an integer layer from 0 to 31", v);
            obj.Layer = layer;
        }
        if (e.TryGetProperty("active", out v)) obj.SetActive(Bool(v, path + ".active"));
        var t = obj.Transform;
        if (e.TryGetProperty("position", out v)) t.LocalPosition = Within(Vector3Of(v, path + ".position"), -MaxCoordinate, MaxCoordinate, path + ".position", v);
        if (e.TryGetProperty("rotation", out v)) t.LocalRotation = RotationOf(v, path + ".rotation");
        // A single number scales evenly: 2 becomes (2, 2, 2). The lower limit is positive, so zero
        // and negative scales are refused.
        if (e.TryGetProperty("scale", out v))
            t.LocalScale = Within(v.ValueKind == JsonValueKind.Number ? new Vector3(Float(v, path + ".scale")) : Vector3Of(v, path + ".scale"),
                MinScale, MaxScale, path + ".scale", v);
        // Local placement is what the file says, so it is kept under the parent.
        if (parent != null) t.SetParent(parent.Transform, worldPositionStays: false);

        if (e.TryGetProperty("id", out v))
        {
            var ipath = path + ".id";
            var id = String(v, ipath);
            if (id.Length == 0) throw Expected(ipath, "a non-empty id", v);
            if (ids.TryGetValue(id, out var first))
                throw Error(ipath, $"duplicate id '{id}' (first at {first.path}); expected ids unique in the file");
            // Only objects written in this file get an entry. Those that come inside a template
            // clone can be reached by name path alone.
            ids[id] = (obj, ipath);
        }

        if (e.TryGetProperty("components", out var comps))
        {
            var cpath = path + ".components";
            if (comps.ValueKind != JsonValueKind.Array) throw Expected(cpath, "an array of components", comps);
            int i = 0;
            foreach (var c in comps.EnumerateArray())
                BuildComponent(obj, c, $"{cpath}[{i++}]", fromTemplate, group);
        }

        if (e.TryGetProperty("children", out var children))
        {
            var chpath = path + ".children";
            if (children.ValueKind != JsonValueKind.Array) throw Expected(chpath, "an array of objects", children);
            int i = 0;
            // Children are attached to this object during the recursion, by the SetParent call
            // above.
            foreach (var c in children.EnumerateArray())
                BuildObject(c, $"{chpath}[{i++}]", obj, group, "GameObject");
        }
        return obj;
    }

    /// <summary>
    /// Every part must lie in the inclusive range. The raw JSON is passed only for the message, so
    /// the user sees what the file says, for example 0 and not the vector made from it.
    /// </summary>
    private Vector3 Within(Vector3 p, float min, float max, string path, JsonElement v)
    {
        if (p.X >= min && p.X <= max && p.Y >= min && p.Y <= max && p.Z >= min && p.Z <= max) return p;
        throw Error(path, $"{v.GetRawText()} is out of range; expected each of x, y, z from {FieldBinder.Number(min)} to {FieldBinder.Number(max)}");
    }

    /// <summary>
    /// Finds or creates the component and sets its enabled flag now, but only queues its fields for
    /// the second pass.
    /// </summary>
    private void BuildComponent(GameObject obj, JsonElement e, string path, List<Component>? fromTemplate, int group)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, "a component object {\"type\": ...}", e);
        SceneJson.CheckKeys(e, File, path, ComponentKeys, "a component");
        if (!e.TryGetProperty("type", out var tv)) throw Error(path, "missing 'type'; expected the component's class name");
        var typeName = String(tv, path + ".type");
        if (!Engine.ComponentTypes.TryFind(typeName, out var type, out var problem)) throw Error(path + ".type", problem);

        // On a template copy, an entry of a type the template already has changes that component.
        Component? c = null;
        if (fromTemplate != null)
        {
            // Matches the exact class, not subclasses, and removes the match so each template
            // component is changed at most once. With two components of one class in the template,
            // the first entry changes the first, the second entry the second, and a third entry
            // adds a new one.
            int at = fromTemplate.FindIndex(x => x.GetType() == type);
            if (at >= 0) { c = fromTemplate[at]; fromTemplate.RemoveAt(at); }
        }
        if (c is null)
        {
            // A constructor that throws arrives wrapped by reflection; the inner exception is
            // shown because it holds the real reason.
            try { c = obj.AddComponent(type); }
            catch (Exception ex) when (ex is System.Reflection.TargetInvocationException or MissingMethodException)
            {
                var inner = ex.InnerException ?? ex;
                throw Error(path + ".type", $"{type.Name} could not be created ({inner.GetType().Name}: {inner.Message}); expected a component whose constructor succeeds", ex);
            }
        }

        if (c is ILoadCheck check) checks.Add((check, path));

        if (e.TryGetProperty("enabled", out var en))
        {
            var epath = path + ".enabled";
            bool on = Bool(en, epath);
            if (c is Behaviour b) b.Enabled = on;
            else throw Error(epath, $"{type.Name} has no enabled flag; expected 'enabled' only on behaviours");
        }
        if (e.TryGetProperty("fields", out var fields))
        {
            var fpath = path + ".fields";
            if (fields.ValueKind != JsonValueKind.Object) throw Expected(fpath, "an object of field values", fields);
            // Kept for later because a field may refer to an object further down the file that
            // does not exist yet.
            groups[group].Add((c, fields, fpath));
        }
    }

    /// <summary>The detached root of a template, for an object made from it or a template field.</summary>
    public GameObject TemplateRoot(string name, string path)
    {
        var templates = Engine.Templates;
        // The order of the tests matters: the name is validated before it is used for a file, and
        // the cycle test comes before Get, which would otherwise start loading a template that is
        // still being loaded. If A uses B and B uses A, the message shows A -> B -> A.
        if (!Templates.IsValidName(name))
            throw Error(path, $"'{name}' is not a template name; expected a file name under {Templates.Folder}/ without extension or '..'");
        if (templates.IsLoading(name))
            throw Error(path, $"template '{name}' contains itself ({string.Join(" -> ", templates.LoadingChain)} -> {name}); expected no cycle of templates");
        if (!templates.Exists(name))
            throw Error(path, $"no template '{name}'; expected a file {Templates.FileOf(name)} in the content folder");
        try { return templates.Get(name); }
        catch (SceneLoadException ex)
        {
            // Adds where the template was used to the message about the fault inside it. With
            // nested templates each level adds its own place, so the text leads from the fault out
            // to this file.
            throw new SceneLoadException($"{ex.Message} (used by {File} at {path})", ex);
        }
    }

    /// <summary>An object of this file by id, or else by a name path from one of its roots ("Canvas/Panel/Text").</summary>
    public GameObject ResolveObject(string reference, string path)
    {
        // An id wins over an object name spelled the same.
        if (ids.TryGetValue(reference, out var hit)) return hit.obj;
        // Splits off only the first part: Canvas/Panel/Text gives the root name Canvas and the
        // path Panel/Text to search below it.
        var parts = reference.Split('/', 2);
        foreach (var root in Roots)
        {
            if (root.Name != parts[0]) continue;
            if (parts.Length == 1) return root;
            var found = root.Transform.Find(parts[1]);
            // When the rest of the path is not found the loop goes on, since several roots may
            // share a name. For a bare name the first such root is taken.
            if (found != null) return found.GameObject;
        }
        throw Error(path, $"no object with id or path '{reference}'; expected an id in {File} or a name path from one of its root objects");
    }

    // ---------------- plain values shared with the field binder ----------------

    public string String(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Expected(path, "a string", v);

    public bool Bool(JsonElement v, string path) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected(path, "true or false", v),
    };

    public float Float(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(path, "a number", v);
        // Read as a double and then narrowed, so 1e39 becomes infinity as a float and is refused
        // below instead of entering a field.
        float f = (float)v.GetDouble();
        return float.IsFinite(f) ? f : throw Expected(path, "a number in the range of a float", v);
    }

    public float[] Floats(JsonElement v, string path, int count, string expectation)
    {
        // The kind is tested before the length because GetArrayLength throws on anything but an
        // array. The count must match exactly; callers index the result without further checks.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw Expected(path, expectation, v);
        var r = new float[count];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Expected($"{path}[{i}]", "a number", x);
            r[i] = Float(x, $"{path}[{i}]");
            i++;
        }
        return r;
    }

    public Vector3 Vector3Of(JsonElement v, string path)
    {
        var f = Floats(v, path, 3, "an array of 3 numbers [x, y, z]");
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Shared with the field binder so that rotations of objects and of fields are described alike.
    /// </summary>
    public const string RotationExpectation = "a rotation: [x, y, z] in Euler degrees or {\"quaternion\": [x, y, z, w]}";

    public Quaternion RotationOf(JsonElement v, string path)
    {
        // Three numbers are Euler degrees. A bare array of four is refused, so a quaternion must
        // be given under its own key.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            var d = Floats(v, path, 3, RotationExpectation);
            return MathUtil.FromEulerDegrees(d[0], d[1], d[2]);
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            SceneJson.CheckKeys(v, File, path, ["quaternion"], "a rotation");
            if (!v.TryGetProperty("quaternion", out var q)) throw Expected(path, RotationExpectation, v);
            var f = Floats(q, path + ".quaternion", 4, "an array of 4 numbers [x, y, z, w]");
            var r = new Quaternion(f[0], f[1], f[2], f[3]);
            // Compares the squared length, so anything shorter than about 1e-6 is refused;
            // normalising a zero quaternion would divide by zero and give NaN. Other lengths are
            // accepted and scaled: [0, 0, 0, 2] becomes [0, 0, 0, 1].
            if (r.LengthSquared() < 1e-12f) throw Expected(path + ".quaternion", "a quaternion of non-zero length", q);
            return Quaternion.Normalize(r);
        }
        throw Expected(path, RotationExpectation, v);
    }
}
