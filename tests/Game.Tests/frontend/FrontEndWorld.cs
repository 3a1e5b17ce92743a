using Engine;

namespace Game.Tests;

/// <summary>
/// A fresh game with the host bridge running and the scene list swapped for small scenes made in
/// code under the real names and indices, so a front-end component's scene changes can be watched
/// without loading the mountain world.
/// </summary>
public sealed class FrontEndWorld
{
    private readonly Dictionary<string, Action<SceneBuild>> contents = new();

    public FrontEndWorld(int policy = 1, bool isads = false, SettingsStore? settings = null)
    {
        World = new GameWorld(settings, policy);
        var scenes = Engine.Scenes;
        scenes.Clear();
        foreach (var name in new[] { "Splash", "MainMenu", "LevelSelect", "Gameplay", GameBootstrap.TapToPlayScene })
        {
            string n = name;
            scenes.Register(new Stepped(n, this));
        }
        var bridgeObject = BridgeFixture.Build();
        bridgeObject.GetComponent<ADManager>()!.isads = isads;
        Engine.Add(bridgeObject);
        World.Frames(1);
        Bridge = ADManager._instance!;
    }

    public GameWorld World { get; }
    public GameEngine Engine => World.Engine;
    public ADManager Bridge { get; }
    public RecordingHost Host => World.Host;
    public string Scene => Engine.Scenes.ActiveScene.Name;

    /// <summary>What the scene named <paramref name="scene"/> holds when it is next loaded.</summary>
    public void Fill(string scene, Action<SceneBuild> fill) => contents[scene] = fill;

    /// <summary>Opens <paramref name="scene"/> now with one object carrying <typeparamref name="T"/>, and runs its first frame.</summary>
    public T Open<T>(string scene, Action<GameObject>? setUp = null) where T : Behaviour, new()
    {
        T? made = null;
        Fill(scene, b =>
        {
            var o = new GameObject(typeof(T).Name);
            made = o.AddComponent<T>();
            setUp?.Invoke(o);
            b.Roots.Add(o);
        });
        Engine.Scenes.LoadSceneNow(scene);
        World.Frames(1);
        return made!;
    }

    public void Seconds(double s) => World.Seconds(s);
    public void Frames(int n) => World.Frames(n);

    /// <summary>The progress values the gameplay scene's build passes through, one a frame in a background load.</summary>
    public float[] GameplaySteps { get; set; } = [1f];

    private sealed class Stepped(string name, FrontEndWorld world) : ISceneSource
    {
        public string Name => name;

        public IEnumerable<float> Build(SceneBuild b)
        {
            if (world.contents.TryGetValue(name, out var fill)) fill(b);
            if (name != "Gameplay") { yield return 1f; yield break; }
            foreach (var p in world.GameplaySteps) yield return p;
        }
    }

    public IEnumerable<double> Interstitials => Host.TimesOf(HostActivityContract.ShowInsert);
}
