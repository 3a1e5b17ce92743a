using Engine;

/// <summary>
/// The game's side of the program's start: binds the game to the engine, registers the game's
/// component types and the scene list (build indices 0 to 3, then "Sample"), and applies the
/// launch choices that concern the game (the level to start, the autodrive).
/// </summary>
public static class GameBootstrap
{
    public const int SplashScene = 0;
    public const int MainMenuScene = 1;
    public const int LevelSelectScene = 2;
    public const int GameplayScene = 3;
    public const string TapToPlayScene = "Sample";

    /// <summary>The number of level records of the gameplay scene.</summary>
    public const int LevelCount = 8;

    public static void Install(GameEngine engine)
    {
        GameServices.Install(engine);
        engine.ComponentTypes.Register(typeof(LevelManager).Assembly);
        engine.ComponentTypes.Register(typeof(Vehicles.VehicleController).Assembly);
        var scenes = engine.Scenes;
        scenes.Clear();
        scenes.Register(new SceneFile("scenes/Splash.json"));
        scenes.Register(new SceneFile("scenes/MainMenu.json"));
        scenes.Register(new SceneFile("scenes/LevelSelect.json"));
        var gameplay = new SceneFile("scenes/Gameplay.json");
        scenes.Register(gameplay);
        GameplaySceneContract.Register(scenes, gameplay);
        scenes.Register(new SceneFile("scenes/Sample.json"));
        // Some writes (the rating counters) are left to the store's own schedule: a scene change is
        // one of its times, so nothing written on one screen waits for the end of the run.
        scenes.SceneLoaded += _ =>
        {
            if (engine.Settings.HasUnsavedChanges) engine.Settings.Save();
        };
        GameSettings.Follow(engine);
        ControlBindings.Follow(engine);
    }

    /// <summary>Applies the launch choices; returns a one-line error for a level without a record.</summary>
    public static string? Apply(GameEngine engine, int? level, bool autodrive, bool onKeys = false)
    {
        if (level is { } n)
        {
            if (n < 1 || n > LevelCount) return $"--level: expected a level number from 1 to {LevelCount}, got {n}";
            GameManager.Instance.CurrentLevel = n;
        }
        if (autodrive)
        {
            var o = engine.CreateObject("AutoPlay");
            o.AddComponent<AutoPlay>().onKeys = onKeys;
            engine.DontDestroyOnLoad(o);
        }
        return null;
    }
}
