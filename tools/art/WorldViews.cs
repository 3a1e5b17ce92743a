/*
 * Loads the gameplay scene once per level in an in-process engine and photographs it from
 * viewpoints worked out from the level's spawn point and finish. Make runs the whole job: Open
 * puts the engine into a level, Shoot renders one picture through a temporary camera, and Backdrop
 * picks the viewpoint for the start-up image. One engine, renderer and canvas serve all the shots,
 * so Open has to come before any lookup of level objects and before Shoot, which draws whatever
 * scene is loaded.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Engine.Camera;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Art;

/// <summary>
/// Views of the mountain world drawn by the game's own renderer: the start-up screens' backdrop,
/// and a picture of each level's course (from behind its spawn point, looking on towards its
/// finish) for the level buttons, with the focused and locked faces made from it.
/// </summary>
public sealed class WorldViews : IArtSet
{
    public const string Folder = "ui/levels";

    public string Name => "worldviews";
    public const int ThumbWidth = 384, ThumbHeight = 216;

    public void Make(ArtContext context)
    {
        // The canvas is opened first because its Content folder becomes the engine's resource
        // root. The using declarations are disposed in reverse, so the renderer goes before the
        // canvas.
        using var art = GpuCanvas.Open(context.ContentRoot);
        var engine = new GameEngine();
        engine.Resources.Root = art.Content;
        GameBootstrap.Install(engine);
        HostActivityClass.Install(GameServices.Android, HostActivityContract.DefaultClassPath, new SilentHostActivity());
        using var renderer = new Desktop.WorldRenderer();
        for (int level = 1; level <= GameBootstrap.LevelCount; level++)
        {
            Open(engine, level);
            var record = engine.FindWithTag("GameController")!.GetComponent<LevelManager>()!.Levels[level - 1];
            var spawn = record.SpawnPoint!.Position;
            // Inactive children are searched too. A level without a finish indicator gets a
            // made-up finish 60 units ahead of its spawn.
            var finish = record.LevelObject!.GetComponentInChildren<IndicatorLevelComplete>(includeInactive: true)?.Transform.Position
                         ?? spawn + record.SpawnPoint.Forward * 60;
            var along = finish - spawn;
            along.Y = 0;
            // Height is dropped so the view follows the ground plan. A finish within one unit of
            // the spawn gives no usable direction (normalising zero yields NaN), so the spawn's
            // own facing is used.
            var dir = along.LengthSquared() > 1 ? Vector3.Normalize(along) : record.SpawnPoint.Forward;
            var eye = spawn - dir * 22 + Vector3.UnitY * 16;
            // Looks at the halfway point but at most 70 units ahead: a finish 100 away gives 50,
            // one 200 away gives 70.
            var target = spawn + dir * MathF.Min(along.Length() * 0.5f, 70f);
            var shot = Shoot(engine, renderer, eye, target, 55f);
            ImageResize(ref shot, ThumbWidth, ThumbHeight);
            var name = $"{Folder}/level{level}.png";
            art.Save(shot, name);
            // Both button faces below are drawn from this texture, so it is released only after
            // them; the image in main memory can go as soon as it is uploaded.
            var texture = LoadTextureFromImage(shot);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            UnloadImage(shot);
            var full = new Rectangle(0, 0, ThumbWidth, ThumbHeight);
            art.Picture($"{Folder}/level{level}_focus.png", ThumbWidth, ThumbHeight, () =>
            {
                DrawTexturePro(texture, full, full, Vector2.Zero, 0, Color.White);
                DrawRectangle(0, 0, ThumbWidth, ThumbHeight, new Color(255, 255, 255, 30));
                DrawRectangleLinesEx(full, 10, new Color(255, 236, 120, 255));
            });
            art.Picture($"{Folder}/level{level}_locked.png", ThumbWidth, ThumbHeight, () =>
            {
                // The tint multiplies the picture down to about 43 % (110 / 255) before the dark
                // veil goes over it.
                DrawTexturePro(texture, full, full, Vector2.Zero, 0, new Color(110, 110, 120, 255));
                DrawRectangle(0, 0, ThumbWidth, ThumbHeight, new Color(10, 14, 20, 120));
                FrontEndArt.Lock(new Vector2(ThumbWidth / 2f, ThumbHeight / 2f - 6), 1.3f);
            });
            UnloadTexture(texture);
        }

        // The backdrop: along level 5's road towards the mountains round the world's edge.
        var (eyeB, targetB) = Backdrop(engine);
        var backdrop = Shoot(engine, renderer, eyeB, targetB, 62f);
        art.Save(backdrop, FrontEndArt.Folder + "/backdrop.png");
        UnloadImage(backdrop);
    }

    private static (Vector3 eye, Vector3 target) Backdrop(GameEngine engine)
    {
        // An unset or non-numeric variable gives 5. The number counts from 1, as the list is
        // indexed with level - 1.
        int level = int.TryParse(Environment.GetEnvironmentVariable("ART_BACKDROP_LEVEL"), out var l) ? l : 5;
        Open(engine, level);
        var spawn = engine.FindWithTag("GameController")!.GetComponent<LevelManager>()!.Levels[level - 1].SpawnPoint!;
        var dir = spawn.Forward with { Y = 0 };
        dir = Vector3.Normalize(dir);
        return (spawn.Position - dir * 30 + Vector3.UnitY * 26, spawn.Position + dir * 160 + Vector3.UnitY * 12);
    }

    private static void Open(GameEngine engine, int level)
    {
        // Set before the load, so the number is already in place while the scene starts up.
        GameManager.Instance.CurrentLevel = level;
        engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
        for (int i = 0; i < 3; i++) engine.Frame(1 / 60f);
        // The picture is of the world, not of the level's screens.
        foreach (var canvas in engine.FindObjectsOfType<Canvas>()) canvas.GameObject.SetActive(false);
    }

    /// <summary>
    /// The caller owns the returned image and must unload it.
    /// </summary>
    private static Image Shoot(GameEngine engine, Desktop.WorldRenderer renderer, Vector3 eye, Vector3 target, float fov)
    {
        var cam = engine.CreateObject("ArtCamera");
        var c = cam.AddComponent<Camera>();
        c.depth = -1000;
        c.fieldOfView = fov;
        c.farClipPlane = 900;
        cam.Transform.Position = eye;
        cam.Transform.LookAt(target);
        engine.Frame(1 / 60f);
        Image image = default;
        // The renderer builds its meshes over the first frames; the last of a few is the picture.
        for (int i = 0; i < 4; i++)
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            renderer.Draw(engine, GetScreenWidth(), GetScreenHeight());
            // Flushes raylib's queued geometry so the screenshot contains it; the read also has to
            // happen before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            if (i == 3) image = LoadImageFromScreen();
            EndDrawing();
        }
        engine.Destroy(cam);
        return image;
    }
}
