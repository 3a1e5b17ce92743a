using Engine;

/// <summary>
/// The game's side of the program's start: binds the game to the engine, registers the scene list
/// (build indices 0 to 3 and "Sample") and applies the launch choices that concern the game (the
/// level to start, the autodrive).
/// </summary>
public static class GameBootstrap
{
    public const int SplashScene = 0;
    public const int MainMenuScene = 1;
    public const int LevelSelectScene = 2;
    public const int GameplayScene = 3;
    public const string TapToPlayScene = "Sample";

    public static int LevelCount => LevelTable.Levels.Count;

    public static void Install(GameEngine engine)
    {
        GameServices.Install(engine);
        var scenes = engine.Scenes;
        scenes.Clear();
        // The front-end screens come with their own issues; until then each is an empty scene that
        // carries the host bridge, as the start-up scenes must.
        scenes.Register(Placeholder("Splash"));
        scenes.Register(Placeholder("MainMenu"));
        scenes.Register(Placeholder("LevelSelect"));
        scenes.Register(new GameplayScene());
        scenes.Register(Placeholder(TapToPlayScene));
    }

    /// <summary>Applies the launch choices; returns a one-line error for a level without a record.</summary>
    public static string? Apply(GameEngine engine, int? level, bool autodrive)
    {
        if (level is { } n)
        {
            if (n < 1 || n > LevelCount) return $"--level: expected a level number from 1 to {LevelCount}, got {n}";
            GameManager.Instance.CurrentLevel = n;
        }
        if (autodrive)
        {
            var o = engine.CreateObject("AutoPlay");
            o.AddComponent<AutoPlay>();
            engine.DontDestroyOnLoad(o);
        }
        return null;
    }

    private static CodeScene Placeholder(string name) => new(name, b => b.Roots.Add(ADManagerTemplate.Build()));
}
