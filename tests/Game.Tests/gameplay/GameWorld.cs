using Engine;

namespace Game.Tests;

/// <summary>A fresh engine with the game installed and a recording host, as a new process would have it.</summary>
public sealed class GameWorld
{
    public const float Dt = 1f / 60f;

    public GameWorld(SettingsStore? settings = null, int policy = 1)
    {
        Engine = new GameEngine { RethrowComponentExceptions = true };
        if (settings != null) Engine.Settings = settings;
        GameBootstrap.Install(Engine);
        Host = new RecordingHost(Engine) { Policy = policy };
        HostActivityClass.Install(GameServices.Android, HostActivityContract.DefaultClassPath, Host);
    }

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
