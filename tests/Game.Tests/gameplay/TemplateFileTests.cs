/*
 * Tests each vehicle template file in two ways: against what the code builder makes for the same
 * name, and by spawning it above a ground box and letting it come to rest. Both theories take
 * their names from VehicleTemplates.Names, so a name added there is tested with no change here.
 * Both load through EngineOnContent, which reads the repository's own content folder.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Vehicles;

namespace Game.Tests;

public class TemplateFileTests
{
    /// <summary>The repository's content folder, found from the test's output folder.</summary>
    private static string ContentRoot()
    {
        // Climbs from the test output folder to the first ancestor holding the solution file, so
        // the depth of the output path does not matter; past the drive's root the parent is null
        // and the loop ends in the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TruckGame.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no TruckGame.slnx above " + AppContext.BaseDirectory);
    }

    private static GameEngine EngineOnContent()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        engine.Resources.Root = ContentRoot();
        engine.ComponentTypes.Register(typeof(VehicleController).Assembly);
        engine.ComponentTypes.Register(typeof(CarController).Assembly);   // the game's extras in the files
        return engine;
    }

    public static TheoryData<string> Names => new(VehicleTemplates.Names);

    /// <summary>The template tool (dotnet run --project tools/content -- templates) brings the files up to the code builders.</summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void TemplateFile_HoldsEverythingTheCodeBuilderMakes(string name)
    {
        var expected = TemplateJson.Write(VehicleTemplates.Build(name));
        var engine = EngineOnContent();
        var loaded = TemplateJson.Write(engine.Templates.Get(name));
        // The comparison runs one way: null means nothing the builder writes is missing from the
        // loaded template.
        Assert.Null(TemplateJson.Missing(expected, loaded, name));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void TemplateFile_InstantiatedUnderASpawnPoint_IsATaggedVehicleThatSettles(string name)
    {
        var engine = EngineOnContent();
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        // The box is 1 high, so its centre at -0.5 puts the top at y = 0, 0.6 below the spawn
        // point.
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        engine.Add(ground);
        var spawn = engine.CreateObject("Spawn");
        spawn.Transform.Position = new Vector3(5, 0.6f, -3);
        var car = engine.Templates.Instantiate(name, spawn.Transform);
        Assert.Equal("MyCar", car.Tag);
        var v = car.GetComponent<VehicleController>()!;
        engine.RunSeconds(3);
        Assert.Equal(4, v.GroundedWheels);
        Assert.True(v.Body!.Velocity.Length() < 0.05f);
        // Rounded to one decimal, x must still be the spawn point's 5.
        Assert.Equal(5f, car.Transform.Position.X, 1);
    }
}
