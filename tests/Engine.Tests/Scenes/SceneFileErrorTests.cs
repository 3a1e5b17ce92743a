/*
 * Loads deliberately broken scene files and checks that the loader fails with one line naming the
 * file, the JSON path and what was expected there. The case table pairs a scene text with the
 * parts of its message; two helpers wrap a fragment into a whole scene, so a case shows little but
 * its fault. The theory writes fixed templates, then the case's scene, loads it by name, and
 * checks the message and that no objects remain. A separate test covers the lookup of component
 * type names.
 */
using System.Text.RegularExpressions;

namespace Engine.Tests.Scenes;

public class SceneFileErrorTests
{
    /// <summary>
    /// This path is both what gets registered and what the messages name. The scene is then loaded
    /// as 'E', the file name without folder and extension, so renaming it here means changing the
    /// load call and the cases that quote it.
    /// </summary>
    private const string Scene = "scenes/E.json";
    /// <summary>
    /// Path to the fields object that H builds: Root is object 0 and Holder its first component.
    /// Cases append to it, so an error in 'Big' is expected at
    /// $.objects[0].components[0].fields.Big. This holds only while H keeps Root first.
    /// </summary>
    private const string F = "$.objects[0].components[0].fields";

    /// <summary>A scene with one Holder whose fields are <paramref name="fields"/>.</summary>
    private static string H(string fields) =>
        "{'objects': [{'name': 'Root', 'id': 'self', 'components': [{'type': 'Holder', 'fields': " + fields + "}]}, {'name': 'Other'}]}";

    /// <summary>
    /// The text goes straight between the array brackets, so it may hold several objects parted by
    /// commas. The duplicate id case passes two, which is why its error lies under $.objects[1]
    /// while the first use is at $.objects[0].
    /// </summary>
    private static string O(string obj) => "{'objects': [" + obj + "]}";

    // scene file (null: no file), file named in the error, JSON path, what the message must say.
    public static TheoryData<string?, string, string, string> Cases => new()
    {
        // the file and its top level
        { null, Scene, "file not found", "expected it at" },
        { "{\n 'objects': [\n  {'name': x}\n ]\n}", Scene, "line 3, column 12", "bad JSON: 'x' is an invalid start of a value; expected well-formed JSON" },
        { "[]", Scene, "$", "expected a scene object" },
        { "{'name': 'E'}", Scene, "$", "missing 'objects'; expected an array" },
        { "{'objects': {}}", Scene, "$.objects", "expected an array of objects, got an object" },
        { "{'name': 'Other', 'objects': []}", Scene, "$.name", "expected 'E', the name the scene is registered under" },
        { "{'objects': [], 'extra': 1}", Scene, "$.extra", "unknown key 'extra' of a scene; expected one of name, objects" },
        // objects
        { O("{'postion': [1, 2, 3]}"), Scene, "$.objects[0].postion", "unknown key 'postion' of an object; expected one of name, id" },
        { O("{'name': 'a', 'name': 'b'}"), Scene, "$.objects[0].name", "given twice" },
        { O("{'children': [3]}"), Scene, "$.objects[0].children[0]", "expected an object, got the number 3" },
        { O("{'position': [1, 2]}"), Scene, "$.objects[0].position", "expected an array of 3 numbers [x, y, z], got an array of 2" },
        { O("{'position': [1, 'a', 3]}"), Scene, "$.objects[0].position[1]", "expected a number, got the string \"a\"" },
        { O("{'rotation': 'north'}"), Scene, "$.objects[0].rotation", "expected a rotation: [x, y, z] in Euler degrees or {\"quaternion\": [x, y, z, w]}" },
        { O("{'rotation': {'quaternion': [0, 0, 0, 0]}}"), Scene, "$.objects[0].rotation.quaternion", "expected a quaternion of non-zero length" },
        { O("{'active': 1}"), Scene, "$.objects[0].active", "expected true or false, got the number 1" },
        { O("{'id': 'x'}, {'children': [{'id': 'x'}]}"), Scene, "$.objects[1].children[0].id", "duplicate id 'x' (first at $.objects[0].id); expected ids unique" },
        // components
        { O("{'components': [{'type': 'Nope'}]}"), Scene, "$.objects[0].components[0].type", "unknown component type 'Nope'; expected the class name of a component in a registered assembly" },
        { O("{'components': [{'type': 'Twin'}]}"), Scene, "$.objects[0].components[0].type", "is ambiguous (Engine.Tests.Scenes.SceneFixtures+A+Twin, Engine.Tests.Scenes.SceneFixtures+B+Twin); expected the full name" },
        { O("{'components': [{'enabled': true}]}"), Scene, "$.objects[0].components[0]", "missing 'type'; expected the component's class name" },
        { O("{'components': [{'type': 'Plain', 'enabled': false}]}"), Scene, "$.objects[0].components[0].enabled", "Plain has no enabled flag; expected 'enabled' only on behaviours" },
        { O("{'components': [{'type': 'Throws'}]}"), Scene, "$.objects[0].components[0].type", "Throws could not be created (InvalidOperationException: no way)" },
        { O("{'components': [{'type': 'Holder', 'fields': []}]}"), Scene, F, "expected an object of field values, got an array of 0" },
        // fields
        { H("{'Nope': 1}"), Scene, F + ".Nope", "unknown field 'Nope' of Holder; expected one of its public or [SerializeField] fields (Levels, Numbers," },
        { H("{'hidden': 1}"), Scene, F + ".hidden", "unknown field 'hidden' of Holder" },
        { H("{'Big': 1, 'Big': 2}"), Scene, F + ".Big", "field 'Big' given twice" },
        { H("{'Levels': [{}, {'Objective': 'two'}]}"), Scene, F + ".Levels[1].Objective", "expected an integer in the range of Int32, got the string \"two\"" },
        { H("{'Small': 256}"), Scene, F + ".Small", "expected an integer in the range of Byte, got the number 256" },
        { H("{'Big': null}"), Scene, F + ".Big", "expected an integer in the range of Int64, got null" },
        { H("{'mood': 'Happy'}"), Scene, F + ".mood", "expected one of the Mood names Calm, Angry" },
        { H("{'tint': '#GG0000'}"), Scene, F + ".tint", "expected a colour: [r, g, b], [r, g, b, a] or \"#RRGGBB[AA]\"" },
        { H("{'Numbers': 3}"), Scene, F + ".Numbers", "expected an array (for List<Int32>), got the number 3" },
        { H("{'Numbers': [1, 'x']}"), Scene, F + ".Numbers[1]", "expected an integer in the range of Int32" },
        { H("{'sfx': [1]}"), Scene, F + ".sfx", "expected an object with fields of Sounds, got an array of 1" },
        { H("{'sfx': {'Loud': 1}}"), Scene, F + ".sfx.Loud", "unknown field 'Loud' of Sounds" },
        { H("{'Table': {}}"), Scene, F + ".Table", "a field of type Dictionary<String, Int32> cannot be set from a file; expected a number" },
        // references
        { H("{'Levels': [{}, {'SpawnPoint': {'ref': 'spawn9'}}]}"), Scene, F + ".Levels[1].SpawnPoint", "no object with id or path 'spawn9'; expected an id in scenes/E.json or a name path" },
        { H("{'Target': {'ref': 'Root/Missing'}}"), Scene, F + ".Target", "no object with id or path 'Root/Missing'" },
        { H("{'Target': 'Other'}"), Scene, F + ".Target", "expected {\"ref\": \"id or path\"} or {\"template\": \"name\"}, got the string \"Other\"" },
        { H("{'ProbeRef': {'ref': 'self'}}"), Scene, F + ".ProbeRef", "'Root' has no Probe; expected a reference to an object that has one" },
        { H("{'Spot': {'template': 'Good'}}"), Scene, F + ".Spot", "a Transform field cannot hold a template; expected {\"ref\": \"id or path\"}" },
        // templates
        { H("{'Template': {'template': 'Ghost'}}"), Scene, F + ".Template", "no template 'Ghost'; expected a file templates/Ghost.json in the content folder" },
        { O("{'template': 'Ghost'}"), Scene, "$.objects[0].template", "no template 'Ghost'" },
        { O("{'template': '../scenes/E'}"), Scene, "$.objects[0].template", "'../scenes/E' is not a template name; expected a file name under templates/" },
        { O("{'template': 'Broken'}"), "templates/Broken.json", "$.children[0].components[0].type", "unknown component type 'Nope'; expected the class name of a component in a registered assembly (Engine) (used by scenes/E.json at $.objects[0].template)" },
        { O("{'template': 'BadJson'}"), "templates/BadJson.json", "line 1, column 10", "bad JSON" },
        { O("{'template': 'Loop1'}"), "templates/Loop2.json", "$.children[0].template", "template 'Loop1' contains itself (Loop1 -> Loop2 -> Loop1); expected no cycle of templates (used by templates/Loop1.json at $.children[0].template) (used by scenes/E.json at $.objects[0].template)" },
        // assets
        { H("{'Icon': 'ui/none'}"), Scene, F + ".Icon", "missing Sprite file 'ui/none'; expected a content path of an existing file" },
        { H("{'Icon': '../../../etc/passwd'}"), Scene, F + ".Icon", "missing Sprite file '../../../etc/passwd'" },
        { H("{'Icon': 5}"), Scene, F + ".Icon", "expected a content path of a Sprite file, got the number 5" },
    };

    /// <summary>
    /// A null scene means the file is never written. The file argument differs from the scene's own
    /// path when the fault lies in a template, since the message must start with the file that
    /// holds the fault and name the scene as its user.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenFile_Load_FailsWithOneLineNamingFilePathAndExpectation(string? scene, string file, string path, string expected)
    {
        using var c = new TestContent();
        c.Template("Good", "{'name': 'Good'}");
        c.Template("Broken", "{'children': [{'components': [{'type': 'Nope'}]}]}");
        c.Template("BadJson", "{'name': }");
        c.Template("Loop1", "{'children': [{'template': 'Loop2'}]}");
        c.Template("Loop2", "{'children': [{'template': 'Loop1'}]}");
        // Registration comes before the file is written and outside the throw check, so a missing
        // file has to surface in the load, not here.
        c.Engine.Scenes.Register(new SceneFile(Scene));
        if (scene != null) c.Write(Scene, scene);

        // Assert.Throws accepts this exact exception type, so a raw JSON or I/O exception escaping
        // the loader fails the case.
        var e = Assert.Throws<SceneLoadException>(() => c.Engine.Scenes.LoadSceneNow("E"));

        // The message must begin with file and path; Escape is needed because paths hold $, dots
        // and brackets. The separator that follows pins the end of the path: an error at $.objects
        // doesn't pass for a case expecting $, as a dot comes where a colon or semicolon is due.
        Assert.Matches("^" + Regex.Escape($"{file}: {path}") + "[:;] ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // -1 shows that no registered scene has become active; the failed one, registered first,
        // would have index 0.
        Assert.Equal(-1, c.Engine.Scenes.ActiveScene.BuildIndex);
        // Objects made before the fault was met must be gone too, not left half built.
        Assert.Empty(c.Engine.AllObjects());
    }

    /// <summary>
    /// Two nested classes called Twin share a short name, so Find gives null for it and needs the
    /// full runtime name, where a plus sign parts the nested class from its outer one. The loader's
    /// 'ambiguous' case lists the same two full names.
    /// </summary>
    [Fact]
    public void ComponentTypes_FullNameSettlesAClash_AndTypesOutsideRegisteredAssembliesAreUnknown()
    {
        using var c = new TestContent();
        var types = c.Engine.ComponentTypes;
        Assert.Equal(typeof(SceneFixtures.A.Twin), types.Find("Engine.Tests.Scenes.SceneFixtures+A+Twin"));
        Assert.Null(types.Find("Twin"));
        Assert.Equal(typeof(Canvas), types.Find("Canvas"));   // the engine's own types are always known
        Assert.Null(new ComponentTypes().Find("Probe"));      // a test type only once registered
    }
}
