using Engine;

/// <summary>The main menu: undoes a level's frozen state, opens level selection, leaves through the host,
/// opens the more-games page; Android's back key opens the exit dialog.</summary>
public sealed class MainMenu : Behaviour
{
    public GameObject? RateUs;
    public GameObject? ExitDialog;

    protected override void Start()
    {
        Engine.Application.TargetFrameRate = 60;
        Time.TimeScale = 1;
        Engine.Audio.ListenerPaused = false;
        _ = Preferences.Instance;
    }

    protected override void Update()
    {
        if (Engine.Application.Platform == RuntimePlatform.Android && Input.GetKey(Key.Escape))
            ExitDialog!.SetActive(true);
    }

    public void PlayBtn()
    {
        Engine.Scenes.LoadScene(GameBootstrap.LevelSelectScene);
        ADManager._instance!.insertdelay1 = 1;
    }

    public void Exit() => ADManager._instance!.exitGame();

    public void MoreFunBtn() => Engine.Application.OpenUrl(GameServices.Mediation.MoreGamesLink);
}
