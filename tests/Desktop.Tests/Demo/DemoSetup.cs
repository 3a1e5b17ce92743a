/*
 * Registers a scene built in code, holding a camera, hilly ground, a light, a truck driving in a
 * circle, a rock and a small menu, and adds the showcase scene after it. The scene build makes the
 * objects and hands the root ones to the build's list; children reach the scene through their
 * parents. The truck is made before the menu because one button calls a method on it. Headless
 * tests depend on the names, texts, button places and speeds used here.
 */
using System.Numerics;
using Engine;
using FrameBench;

namespace Desktop.Tests;

/// <summary>
/// Stands in for the game until it exists: one scene made in code, a box that drives a circle
/// in front of a camera, so the window and a headless run have something to show and dump.
/// </summary>
public sealed class DemoSetup : IGameSetup
{
    public const string SceneName = "Demo";

    public void Register(GameEngine engine)
    {
        // The order matters: the demo comes first and gets build index 0, which the headless tests
        // expect to be the scene a run starts in.
        engine.Scenes.Register(new CodeScene(SceneName, Build));
        engine.Scenes.Register(ShowcaseScene.Scene());
    }

    private static void Build(SceneBuild b)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Stands 7 up and 14 back from the centre, looking at it, so the whole circle of radius 6
        // lies ahead of the camera.
        camera.Transform.LocalPosition = new Vector3(0, 7, 14);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();
        b.Roots.Add(camera);

        var ground = new GameObject("Ground");
        var terrain = ground.AddComponent<Terrain>();
        (terrain.width, terrain.depth, terrain.spacing, terrain.origin) = (65, 65, 2f, new Vector3(-64, 0, -64));
        (terrain.seed, terrain.hillHeight) = (2, 3f);
        // The heights must exist before the loop below edits them, and the size, seed and hill
        // height must be set before they are made.
        terrain.EnsureHeights();
        // The ring the truck drives stays flat.
        for (int z = 0; z < terrain.depth; z++)
            for (int x = 0; x < terrain.width; x++)
            {
                // Distance of this grid point from the world centre. The -64 and 2 repeat the
                // terrain's origin and spacing, so change them together. Point (32, 32) lies at
                // (0, 0), and point (42, 32) at (20, 0), giving d = 20.
                float d = new Vector2(-64 + 2 * x, -64 + 2 * z).Length();
                // Points nearer than 12 are set to 0, twice the truck's radius of 6, which leaves
                // room for its body.
                if (d < 12) terrain.heights[z * terrain.width + x] = 0;
                else terrain.heights[z * terrain.width + x] = MathF.Max(0, terrain.heights[z * terrain.width + x] + (d - 12) * 0.15f);
            }
        b.Roots.Add(ground);
        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-55, 30, 0);
        sun.AddComponent<Light>();
        b.Roots.Add(sun);

        var truck = new GameObject("Truck") { Tag = "Player" };
        truck.AddComponent<DemoDrive>();
        var body = truck.AddComponent<DemoBox>();
        body.Size = new Vector3(2, 1.2f, 4);
        // Size and colour are read once by Shape, so they have to be set before this call. The
        // body keeps the default colour.
        Shape(truck, body);
        var cab = new GameObject("Cab");
        // As a child of the truck, the cab moves and turns with it, and its position is relative
        // to the truck. It is therefore not added to the roots.
        cab.Transform.SetParent(truck.Transform);
        cab.Transform.LocalPosition = new Vector3(0, 1.1f, -1.2f);
        var cabBox = cab.AddComponent<DemoBox>();
        cabBox.Size = new Vector3(1.8f, 1f, 1.4f);
        cabBox.Colour = new Color(0.4f, 0.75f, 1f);
        Shape(cab, cabBox);
        b.Roots.Add(truck);

        var rock = new GameObject("Rock");
        rock.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var rockBox = rock.AddComponent<DemoBox>();
        rockBox.Size = new Vector3(1.5f, 1.5f, 1.5f);
        rockBox.Colour = Color.Gray;
        Shape(rock, rockBox);
        b.Roots.Add(rock);

        b.Roots.Add(BuildUi(truck));
    }

    /// <summary>What the renderer draws for a demo box.</summary>
    private static void Shape(GameObject o, DemoBox box)
    {
        var r = o.AddComponent<MeshRenderer>();
        (r.size, r.color) = (box.Size, box.Colour);
    }

    private static GameObject BuildUi(GameObject truck)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<DemoMenu>();

        var title = new GameObject("Title");
        var rt = title.AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.pivot) = (Vector2.Zero, Vector2.Zero, Vector2.Zero);
        (rt.anchoredPosition, rt.sizeDelta) = (new Vector2(24, 20), new Vector2(800, 40));
        var text = title.AddComponent<Engine.Text>();
        (text.text, text.fontSize, text.alignment, text.color) = ("Truck demo: Up/W and Down/S change the speed", 28, TextAnchor.UpperLeft, Color.White);
        title.Transform.SetParent(canvas.Transform);

        // Buttons find their method by component and method name at run time; nameof keeps those
        // names right when a method is renamed.
        AddButton(canvas, "Faster", new Vector2(-180, -20), new ButtonCall { target = truck, component = nameof(DemoDrive), method = nameof(DemoDrive.Faster) });
        AddButton(canvas, "Quit", new Vector2(-20, -20), new ButtonCall { target = canvas, component = nameof(DemoMenu), method = nameof(DemoMenu.Quit) });
        return canvas;
    }

    /// <summary>
    /// Anchors and pivot at (1, 1) put the button's bottom right corner at the given offset from
    /// the canvas's bottom right. On a 1280 x 720 layout (-180, -20) with size 140 x 56 covers
    /// 960..1100 x 644..700, which a headless test clicks.
    /// </summary>
    private static void AddButton(GameObject canvas, string label, Vector2 fromBottomRight, ButtonCall call)
    {
        // Input scripts can press a button by this object name or by its label, so both
        // "FasterButton" and "Faster" must keep working.
        var o = new GameObject(label + "Button");
        var rt = o.AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.pivot) = (Vector2.One, Vector2.One, Vector2.One);
        (rt.anchoredPosition, rt.sizeDelta) = (fromBottomRight, new Vector2(140, 56));
        o.AddComponent<Image>().color = new Color(0.15f, 0.2f, 0.3f, 0.85f);
        o.AddComponent<Button>().onClick.Add(call);
        var t = new GameObject("Label");
        t.AddComponent<RectTransform>().Stretch();
        var text = t.AddComponent<Engine.Text>();
        (text.text, text.fontSize) = (label, 26);
        t.Transform.SetParent(o.Transform);
        o.Transform.SetParent(canvas.Transform);
    }
}
