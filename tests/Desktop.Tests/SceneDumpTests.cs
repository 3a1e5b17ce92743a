/*
 * Runs small scenes in a GameEngine without a window, turns the engine's state into JSON with
 * SceneDump.ToJson and reads it back with JsonDocument. Parsing the text, rather than comparing
 * strings, also proves that it is valid JSON and leaves its layout free. The first test fixes the
 * field names, the object order and the time values; the second covers numbers that JSON cannot
 * hold.
 */
using System.Numerics;
using System.Text.Json;
using Desktop;
using Engine;

namespace Desktop.Tests;

public class SceneDumpTests
{
    [Fact]
    public void Dump_SmallScene_ListsEveryObjectWithItsFields()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        // Registered first only to take index 0, so that the index of 1 expected for Yard cannot
        // be mistaken for a default value.
        engine.Scenes.Register(new CodeScene("Empty", _ => { }));
        engine.Scenes.Register(new CodeScene("Yard", b =>
        {
            var root = new GameObject("Yard") { Tag = "Level" };
            root.Transform.LocalPosition = new Vector3(10, 0, 0);
            var gate = new GameObject("Gate");
            gate.Transform.SetParent(root.Transform);
            gate.Transform.LocalPosition = new Vector3(1, 2, 3);
            var hidden = new GameObject("Hidden");
            hidden.Transform.SetParent(root.Transform);
            var under = new GameObject("Under");
            under.Transform.SetParent(hidden.Transform);
            // Only Hidden is switched off. Under keeps its own setting, so its expected false
            // below shows that the dump reports the state inherited from the parents.
            hidden.SetActive(false);
            b.Roots.Add(root);
        }));
        engine.Scenes.LoadSceneNow("Yard");
        var keeper = engine.CreateObject("Keeper");
        engine.DontDestroyOnLoad(keeper);
        // Three frames of 0.5 s make 1.5 s of real time, but 3 * 0.1 = 0.3 s of game time.
        engine.RunFrames(3, 0.5f);

        using var doc = JsonDocument.Parse(SceneDump.ToJson(engine));
        var r = doc.RootElement;
        Assert.Equal(1, r.GetProperty("index").GetInt32());
        Assert.Equal("Yard", r.GetProperty("name").GetString());
        Assert.Equal(1.5, r.GetProperty("time").GetProperty("real").GetDouble());
        Assert.Equal(0.3, r.GetProperty("time").GetProperty("game").GetDouble()); // game delta is capped at 0.1 a frame
        Assert.Equal(3, r.GetProperty("time").GetProperty("frames").GetInt32());

        var objects = r.GetProperty("objects").EnumerateArray().ToList();
        // The order is part of the check: parents come before their children, siblings keep the
        // order in which they were attached, and the persistent object follows the scene's own.
        Assert.Equal(["Yard", "Gate", "Hidden", "Under", "Keeper"], objects.Select(o => o.GetProperty("name").GetString()));
        var byName = objects.ToDictionary(o => o.GetProperty("name").GetString()!);
        Assert.Equal(["Gate", "Hidden"], byName["Yard"].GetProperty("children").EnumerateArray().Select(c => c.GetString()));
        Assert.Equal(["Level"], byName["Yard"].GetProperty("tags").EnumerateArray().Select(c => c.GetString()));
        // The dumped position is in world space: the root's 10 plus the local 1 gives 11 on x.
        Assert.Equal([11f, 2f, 3f], byName["Gate"].GetProperty("position").EnumerateArray().Select(c => c.GetSingle()));
        Assert.Equal("Yard/Hidden/Under", byName["Under"].GetProperty("path").GetString());
        Assert.False(byName["Hidden"].GetProperty("active").GetBoolean());
        Assert.False(byName["Under"].GetProperty("active").GetBoolean());
        Assert.True(byName["Gate"].GetProperty("active").GetBoolean());
        Assert.True(byName["Keeper"].GetProperty("persistent").GetBoolean());
        // An object without text has no such property at all, rather than one set to null.
        Assert.False(byName["Gate"].TryGetProperty("text", out _));
    }

    [Fact]
    public void Dump_NonFinitePosition_WritesNullInsteadOfFailing()
    {
        var engine = new GameEngine();
        engine.CreateObject("Lost").Transform.LocalPosition = new Vector3(float.NaN, 1, float.PositiveInfinity);
        using var doc = JsonDocument.Parse(SceneDump.ToJson(engine));
        var pos = doc.RootElement.GetProperty("objects")[0].GetProperty("position");
        // JSON has no NaN or infinity, so those components become null one by one and the finite y
        // between them survives.
        Assert.Equal(JsonValueKind.Null, pos[0].ValueKind);
        Assert.Equal(1f, pos[1].GetSingle());
        Assert.Equal(JsonValueKind.Null, pos[2].ValueKind);
    }
}
