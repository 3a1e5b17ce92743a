/*
 * Checks what happens when a scene or an object made in code carries a value the engine cannot
 * work with. The table-driven test builds a one-object scene from a row, writes it to a
 * TestContent, loads it as "V" and compares the place and wording of the load error. Its
 * counterpart loads values lying exactly on the limits. The last two tests skip scene files and
 * step frames on a GameEngine, where a physics failure has to end as a log line, a failure reason
 * and a quit request instead of an exception.
 */
using System.Text.RegularExpressions;

namespace Engine.Tests.Scenes;

/// <summary>Values a file may give: what makes no sense, or would hang the game or break the physics,
/// is a load error naming the place; nothing the physics engine throws escapes a frame.</summary>
public class ValueLimitTests
{
    private const string Scene = "scenes/V.json";

    /// <summary>
    /// Gives the loader one field per kind of limit: a range, an item count, a number with no
    /// attribute (held to the general -1e9 to 1e9), and a rule between two fields. Tests must
    /// register it before loading a scene that names it.
    /// </summary>
    public sealed class Limited : Behaviour, ILoadCheck
    {
        [ValueRange(1, 5)] public int Count = 1;
        [MaxCount(2)] public float[] Few = [];
        public float Free;
        public int Min, Max;

        /// <summary>
        /// Null means the fields agree. Equal values pass; Min 3 with Max 2 gives a text that the
        /// loader reports against the component, not against one field.
        /// </summary>
        public string? LoadProblem() => Min > Max ? $"Min {Min} is above Max {Max}" : null;
    }

    /// <summary>
    /// The fields argument is a complete JSON object, spliced in unquoted. The scene has one object
    /// with one component, which is why F fits these rows.
    /// </summary>
    private static string C(string type, string fields) =>
        "{'objects': [{'name': 'Root', 'components': [{'type': '" + type + "', 'fields': " + fields + "}]}]}";

    private static string O(string obj) => "{'objects': [" + obj + "]}";

    private const string F = "$.objects[0].components[0]";

    // scene, JSON path, what the message must say
    public static TheoryData<string, string, string> Cases => new()
    {
        // placement
        { O("{'layer': 32}"), "$.objects[0].layer", "expected an integer layer from 0 to 31, got the number 32" },
        { O("{'layer': -1}"), "$.objects[0].layer", "from 0 to 31" },
        { O("{'position': [3e38, 0, 0]}"), "$.objects[0].position", "[3e38, 0, 0] is out of range; expected each of x, y, z from -1000000 to 1000000" },
        { O("{'scale': 0}"), "$.objects[0].scale", "0 is out of range; expected each of x, y, z from 0.0001 to 10000" },
        { O("{'scale': [1, -1, 1]}"), "$.objects[0].scale", "out of range" },
        { O("{'scale': 1e20}"), "$.objects[0].scale", "out of range" },
        // engine components
        { C("BoxCollider", "{'size': [1e15, 1, 1]}"), F + ".fields.size[0]", "1e+15 is out of range; expected a number from 0.001 to 10000" },
        { C("BoxCollider", "{'size': [1, 0, 1]}"), F + ".fields.size[1]", "0 is out of range" },
        { C("SphereCollider", "{'radius': -1}"), F + ".fields.radius", "out of range" },
        { C("Rigidbody", "{'mass': 0}"), F + ".fields.mass", "0 is out of range; expected a number from 0.01 to 1e+7" },
        { C("Rigidbody", "{'mass': -5}"), F + ".fields.mass", "out of range" },
        { C("Rigidbody", "{'mass': 1e-45}"), F + ".fields.mass", "out of range" },
        { C("FixedJoint", "{'breakForce': -1}"), F + ".fields.breakForce", "out of range" },
        { C("Camera", "{'fieldOfView': -10}"), F + ".fields.fieldOfView", "expected a number from 1 to 179" },
        { C("Terrain", "{'width': 1}"), F + ".fields.width", "1 is out of range; expected a number from 2 to 4097" },
        { C("Terrain", "{'depth': -3}"), F + ".fields.depth", "out of range" },
        { C("Terrain", "{'spacing': 0}"), F + ".fields.spacing", "out of range" },
        { C("Terrain", "{'hillHeight': 1e30}"), F + ".fields.hillHeight", "out of range" },
        { C("Terrain", "{'width': 2, 'depth': 2, 'heights': [1, 2, 3]}"), F, "Terrain: heights has 3 values; expected none (noise fill) or width x depth = 4" },
        // any number without a range of its own, counts, rules between fields
        { C("Limited", "{'Free': 1e30}"), F + ".fields.Free", "1e+30 is out of range; expected a number from -1e+9 to 1e+9" },
        { C("Limited", "{'Count': 100000}"), F + ".fields.Count", "100000 is out of range; expected a number from 1 to 5" },
        { C("Limited", "{'Few': [1, 2, 3]}"), F + ".fields.Few", "3 items are too many; expected at most 2" },
        { C("Limited", "{'Min': 3, 'Max': 2}"), F, "Limited: Min 3 is above Max 2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ValueOutOfBounds_IsALoadErrorNamingTheFileAndPlace_AndNothingLoads(string scene, string path, string expected)
    {
        using var c = new TestContent();
        c.Engine.ComponentTypes.Register(typeof(Limited));
        c.Engine.Scenes.Register(new SceneFile(Scene));
        c.Write(Scene, scene);

        var e = Assert.Throws<SceneLoadException>(() => c.Engine.Scenes.LoadSceneNow("V"));

        // The path holds $, dots and brackets, so it is escaped. The colon or semicolon demanded
        // after it stops a row that expects the component itself from passing on a longer path
        // such as one ending in .fields.mass.
        Assert.Matches("^" + Regex.Escape($"{Scene}: {path}") + "[:;] ", e.Message);
        Assert.Contains(expected, e.Message);
        // A refused load must leave no half-built scene behind: no loaded scene is active and no
        // object exists.
        Assert.Equal(-1, c.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Empty(c.Engine.AllObjects());
    }

    [Fact]
    public void ValuesWithinBounds_Load()
    {
        using var c = new TestContent();
        c.Engine.ComponentTypes.Register(typeof(Limited));
        // Every value sits on its limit, so this fails if a bound becomes exclusive: 5 of 5, two
        // items of two, the lowest free number, and Min equal to Max.
        c.Scene("V", C("Limited", "{'Count': 5, 'Few': [1, 2], 'Free': -1e9, 'Min': 2, 'Max': 2}"));
        c.Engine.Scenes.LoadSceneNow("V");
        Assert.Equal(5, c.Obj("Root").GetComponent<Limited>()!.Count);
    }

    [Fact]
    public void PhysicsEngineThrowing_StopsThePhysicsWithOneLine_AndEndsTheRunAsAFailure_WithoutEscapingTheFrame()
    {
        var engine = new GameEngine();
        // Made in code, past the file checks: a box no physics engine takes.
        var box = engine.CreateObject("Huge");
        box.AddComponent<Rigidbody>();
        // The one-argument constructor sets x, y and z alike. A scene file could not bring this
        // in, since the loader stops sizes at 10000.
        box.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(1e15f);
        var ground = engine.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(10, 1, 10);

        // Reaching the next line is part of the test, as an exception from Frame would end it
        // here. Ten frames also show that the failure is logged once, not once a frame.
        for (int i = 0; i < 10; i++) engine.Frame(1f / 60f);

        var physics = PhysicsWorld.Of(engine);
        Assert.NotNull(physics.Failure);
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Physics: the physics engine failed", StringComparison.Ordinal));
        Assert.True(engine.Application.QuitRequested);
        Assert.StartsWith("physics: the physics engine failed", engine.Application.FailureReason);
        // Reset must clear the failure on both sides, in the application and in the same physics
        // object fetched above.
        engine.Reset();
        Assert.Null(engine.Application.FailureReason);
        Assert.Null(physics.Failure);
    }

    [Fact]
    public void BodyThrownOutOfTheWorld_StopsThePhysicsWithOneLineNamingIt()
    {
        // Forces that blow up (a vehicle's springs on a body of the wrong mass) throw a body
        // thousands of kilometres in a step: its place is no longer one anything can use.
        var engine = new GameEngine();
        var body = engine.CreateObject("Thrown").AddComponent<Rigidbody>();
        body.GameObject.AddComponent<BoxCollider>();
        engine.Frame(1f / 60f);
        // At 1e9 m/s a step of 1/60 s covers about 16,700,000 m, well past the 1,000,000 m limit.
        body.Velocity = new System.Numerics.Vector3(0, 0, 1e9f);

        for (int i = 0; i < 3; i++) engine.Frame(1f / 60f);

        Assert.Single(engine.Log.Lines, l => l.StartsWith("Physics: the physics engine failed", StringComparison.Ordinal));
        // Only the position between the angle brackets is left open; the rest, including the
        // object's name, is matched from start to end.
        Assert.Matches(@"^physics: the physics engine failed \(InvalidOperationException: 'Thrown' was thrown to <.*>, beyond the world's 1000000 m: its forces blew up\)$",
            engine.Application.FailureReason);
    }
}
