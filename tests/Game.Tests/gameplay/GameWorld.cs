using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests;

/// <summary>A fresh engine with the game installed and a recording host, as a new process would have it.</summary>
public sealed class GameWorld
{
    public const float Dt = 1f / 60f;

    public GameWorld(SettingsStore? settings = null, int policy = 1, bool mountains = true)
    {
        Engine = new GameEngine { RethrowComponentExceptions = true };
        if (!mountains) Engine.Resources.Root = NoMountains.Value;
        if (settings != null) Engine.Settings = settings;
        GameBootstrap.Install(Engine);
        Host = new RecordingHost(Engine) { Policy = policy };
        HostActivityClass.Install(GameServices.Android, HostActivityContract.DefaultClassPath, Host);
    }

    /// <summary>
    /// The game's content with a gameplay scene that has everything but the mountain world (terrain,
    /// roads, water, cliffs), which becomes one flat tile: the level controller, its records, panels,
    /// sounds and spawn points stay. The timer, outcome and unlock rules need no mountains; without
    /// them a level loads and runs many times faster.
    /// </summary>
    private static readonly Lazy<string> NoMountains = new(() =>
    {
        var real = Path.Combine(AppContext.BaseDirectory, "content");
        var root = Directory.CreateTempSubdirectory("truckgame-nomountains-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(root, true); } catch (IOException) { } };
        foreach (var entry in Directory.EnumerateFileSystemEntries(real))
            if (Path.GetFileName(entry) != "scenes") File.CreateSymbolicLink(Path.Combine(root, Path.GetFileName(entry)), entry);
        var scenes = Directory.CreateDirectory(Path.Combine(root, "scenes")).FullName;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(real, "scenes")))
            if (Path.GetFileName(file) != "Gameplay.json") File.CreateSymbolicLink(Path.Combine(scenes, Path.GetFileName(file)), file);
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(real, "scenes", "Gameplay.json")))!;
        var objects = scene["objects"]!.AsArray();
        // The world becomes one flat tile (the other three tiny, beside it) at height 0.
        var world = objects.Single(o => (string?)o!["name"] == "World")!;
        var tiles = new JsonArray();
        for (int i = 0; i < 4; i++)
        {
            tiles.Add(new JsonObject
            {
                ["name"] = $"Terrain_x{i % 2}_y{i / 2}",
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "Terrain", ["fields"] = new JsonObject { ["width"] = 2, ["depth"] = 2, ["spacing"] = i == 0 ? 800 : 1, ["origin"] = new JsonArray(i == 0 ? -400 : 400 + i, 0, i == 0 ? -400 : 400) } },
                    new JsonObject { ["type"] = "TerrainCollider" }),
            });
        }
        objects[objects.IndexOf(world)] = new JsonObject { ["name"] = "World", ["children"] = tiles };
        File.WriteAllText(Path.Combine(scenes, "Gameplay.json"), scene.ToJsonString());
        return root;
    });

    public GameEngine Engine { get; }
    public RecordingHost Host { get; }

    public LevelManager Level => Engine.FindWithTag("GameController")!.GetComponent<LevelManager>()!;

    /// <summary>Opens the gameplay scene on <paramref name="level"/> and runs its first frame;
    /// <paramref name="setUp"/> may change the scene's data before the level controller starts.</summary>
    public LevelManager StartLevel(int level, Action<LevelManager>? setUp = null)
    {
        GameManager.Instance.CurrentLevel = level;
        Engine.Scenes.LoadSceneNow(GameBootstrap.GameplayScene);
        setUp?.Invoke(Level);
        Engine.Frame(Dt);
        return Level;
    }

    /// <summary>What the finish zone does when the player's vehicle arrives.</summary>
    public void Complete()
    {
        Level.Objectives -= 1;
        Level.OnLevelCheck();
    }

    /// <summary>What a water or cliff zone does.</summary>
    public void Lose()
    {
        GameManager.Instance.GameStatus = "Loose";
        Level.OnLevelCheck();
    }

    public int OneShots(string clip) => Engine.Audio.History.Count(h => h.e == AudioEvent.OneShot && h.clip == clip);

    public void Seconds(double s) => Engine.RunSeconds(s, Dt);

    public void Frames(int n) => Engine.RunFrames(n, Dt);

    /// <summary>Presses a key for a frame and lets it go for the next.</summary>
    public void Tap(Key key)
    {
        Engine.Input.SetKey(key, true);
        Frames(1);
        Engine.Input.SetKey(key, false);
        Frames(1);
    }

    /// <summary>Presses a pad button for a frame and lets it go for the next.</summary>
    public void Tap(GamepadButton button)
    {
        Engine.Input.SetButton(button, true);
        Frames(1);
        Engine.Input.SetButton(button, false);
        Frames(1);
    }

    public bool Active(string name) => Engine.FindIncludingInactive(name)?.ActiveInHierarchy ?? false;

    public void Press(string buttonNameOrText)
    {
        var b = UiSystem.For(Engine).FindButton(buttonNameOrText) ?? throw new InvalidOperationException($"no button '{buttonNameOrText}'");
        b.Press();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of real time.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds, string what)
    {
        int frames = (int)(maxSeconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return;
            Engine.Frame(Dt);
        }
        Assert.Fail($"{what} did not happen within {maxSeconds} s");
    }
}
