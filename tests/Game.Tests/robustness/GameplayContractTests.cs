/*
 * Damages one content file at a time and checks that loading the gameplay scene is refused with a
 * one-line message naming that file. An entry of Cases edits the parsed JSON in memory; the test
 * writes the result into a ContentCopy, points a new GameWorld at that folder and loads. The
 * helpers find the place to break by object name and component type, and throw if the shipped file
 * no longer has it.
 */
using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests;

/// <summary>A gameplay scene or vehicle template missing what the levels need is a clear load
/// error, never a scene that loads half and drives over nothing.</summary>
public class GameplayContractTests
{
    private const string Scene = "scenes/Gameplay.json";

    /// <summary>
    /// Searches the top-level objects only, not their children. It returns the live node, so an
    /// edit by a case lands in the tree that is written out later.
    /// </summary>
    private static JsonObject Object(JsonNode scene, string name) =>
        scene["objects"]!.AsArray().Select(o => o!.AsObject()).First(o => (string?)o["name"] == name);

    private static JsonObject Component(JsonObject obj, string type) =>
        obj["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);

    /// <summary>
    /// Combines the two lookups above. A case that removes or sets a key here changes the
    /// component's serialised fields.
    /// </summary>
    private static JsonObject Fields(JsonNode scene, string obj, string type) => Component(Object(scene, obj), type)["fields"]!.AsObject();

    // file to change, the change, the file named in the error, what the error says
    public static TheoryData<string, Action<JsonNode>, string, string> Cases => new()
    {
        { Scene, s => Fields(s, "GameController", "LevelManager")["Levels"] = new JsonArray(), Scene, "LevelManager.Levels is empty" },
        { Scene, s => Fields(s, "GameController", "LevelManager")["Levels"]![2]!.AsObject().Remove("SpawnPoint"), Scene, "LevelManager.Levels[2] has no SpawnPoint" },
        { Scene, s => Fields(s, "GameController", "LevelManager")["Levels"]![0]!.AsObject().Remove("LevelObject"), Scene, "LevelManager.Levels[0] has no LevelObject" },
        { Scene, s => Fields(s, "GameController", "LevelManager").Remove("suv"), Scene, "level 1 spawns the vehicle LevelManager.suv, which is not set" },
        { Scene, s => Fields(s, "GameController", "LevelManager")["Levels"]![1]!["LevelTime"] = -5, Scene, "LevelTime: -5 is out of range" },
        { Scene, s => Object(s, "World")["children"]!.AsArray().RemoveAt(0), Scene, "MountainWorld: no child 'Terrain_x0_y0' with a Terrain" },
        { Scene, s => { var w = Object(s, "World"); w.Remove("children"); w["components"]!.AsArray().RemoveAt(1); }, Scene, "no ground; expected a MountainWorld or the terrain tiles" },
        { Scene, s => Fields(s, "World", "MountainWorld")["tileSamples"] = 20000, Scene, "tileSamples: 20000 is out of range; expected a number from 3 to 1025" },
        { Scene, s => Fields(s, "World", "MountainWorld")["tileSamples"] = 1, Scene, "tileSamples: 1 is out of range" },
        { Scene, s => Fields(s, "World", "MountainWorld")["spacing"] = -2, Scene, "spacing: -2 is out of range" },
        { Scene, s => Fields(s, "World", "MountainWorld")["hillHeight"] = 1e30, Scene, "hillHeight: 1e+30 is out of range" },
        { "templates/suv.json", t => t["components"]!.AsArray().Remove(t["components"]!.AsArray().First(c => (string?)c!["type"] == "Rigidbody")), "templates/suv.json", "a vehicle needs a Rigidbody (its body)" },
        { "templates/suv.json", t => Wheels(t).Add(Wheels(t)[0]!.DeepClone()), "templates/suv.json", "65 items are too many; expected at most 64" },
        { "templates/suv.json", t => Body(t)["mass"] = 1e-45, "templates/suv.json", "mass: 1e-45 is out of range" },
        { "templates/towTruck.json", t => Body(t)["mass"] = 0, "templates/towTruck.json", "mass: 0 is out of range" },
    };

    /// <summary>
    /// A template keeps its components at the root, with no "objects" list, so the scene helpers
    /// above do not fit it.
    /// </summary>
    private static JsonObject Body(JsonNode t) => t["components"]!.AsArray().First(c => (string?)c!["type"] == "Rigidbody")!["fields"]!.AsObject();

    // The test caps the wheels to the template's own count plus one: the real cap is far above any vehicle.
    private static JsonArray Wheels(JsonNode t)
    {
        var fields = t["components"]!.AsArray().First(c => (string?)c!["type"] == "VehicleController")!["fields"]!.AsObject();
        // The loop fills the list to 64, the most the loader accepts, and the case then adds one
        // more to get the refused 65. Clones are needed because a JsonNode can have only one
        // parent.
        var wheels = fields["wheels"]!.AsArray();
        while (wheels.Count < 64) wheels.Add(wheels[0]!.DeepClone());
        return wheels;
    }

    /// <summary>
    /// The named file is where the error must point, even when the fault sits in a vehicle template
    /// that is reached by loading the gameplay scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenGameplayContent_IsAClearErrorAndTheSceneStaysAsItWas(string file, Action<JsonNode> change, string named, string expected)
    {
        using var content = new ContentCopy();
        var json = content.OriginalJson(file);
        change(json);
        content.Write(file, json);
        var w = new GameWorld();
        // Has to come before the load, or the undamaged shipped files would be read.
        w.Engine.Resources.Root = content.Root;

        var e = Assert.Throws<SceneLoadException>(() => w.Engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene));

        // The file name must open the message, so whoever edits content sees at once which file to
        // mend.
        Assert.StartsWith(named + ": ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The new world has loaded no scene yet, so an index still at -1 shows that the failed
        // load put nothing in place.
        Assert.Equal(-1, w.Engine.Scenes.ActiveScene.BuildIndex);
    }
}
