using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// Stands in for the game until it exists: one scene made in code, a box that drives a circle
/// in front of a camera, so the window and a headless run have something to show and dump.
/// </summary>
public sealed class DemoSetup : IGameSetup
{
    public const string SceneName = "Demo";

    public void Register(GameEngine engine)
    {
        engine.Scenes.Register(new CodeScene(SceneName, Build));
    }

    private static void Build(SceneBuild b)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0, 7, 14);
        camera.Transform.LookAt(Vector3.Zero);
        b.Roots.Add(camera);

        var truck = new GameObject("Truck") { Tag = "Player" };
        truck.AddComponent<DemoDrive>();
        var body = truck.AddComponent<DemoBox>();
        body.Size = new Vector3(2, 1.2f, 4);
        var cab = new GameObject("Cab");
        cab.Transform.SetParent(truck.Transform);
        cab.Transform.LocalPosition = new Vector3(0, 1.1f, -1.2f);
        var cabBox = cab.AddComponent<DemoBox>();
        cabBox.Size = new Vector3(1.8f, 1f, 1.4f);
        cabBox.Colour = Raylib_cs.Color.SkyBlue;
        b.Roots.Add(truck);

        var rock = new GameObject("Rock");
        rock.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var rockBox = rock.AddComponent<DemoBox>();
        rockBox.Size = new Vector3(1.5f, 1.5f, 1.5f);
        rockBox.Colour = Raylib_cs.Color.Gray;
        b.Roots.Add(rock);
    }
}
