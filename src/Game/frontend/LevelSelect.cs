/*
 * PlayLevel stores the chosen number in the shared GameManager before LevelStart begins the
 * background load, so the choice survives the change of scene. LevelStart hands the running load
 * to the async field, and from then on Update copies its progress into the bar each frame. Start
 * empties the bar and runs LevelStatus to lock the buttons.
 */
using System.Collections;
using Engine;

/// <summary>The level selection screen: locks the levels beyond the saved progress, and a level button
/// stores its level and loads the gameplay scene in the background behind a progress bar.</summary>
public sealed class LevelSelect : Behaviour
{
    public GameObject? Load_Screen;
    public bool Locked = true;
    public List<Button> LevelButtons = new();
    [NonSerialized] public SceneLoadOperation? async;
    public Slider? FillBar;

    protected override void Start()
    {
        FillBar!.Value = 0;
        LevelStatus();
        ADManager._instance!.insertdelay1 = 1;
    }

    protected override void Update()
    {
        if (Engine.Application.Platform == RuntimePlatform.Android && Input.GetKey(Key.Escape))
        {
            Engine.Scenes.LoadScene(GameBootstrap.MainMenuScene);
            ADManager._instance!.insertdelay1 = 1;
        }
        if (async != null)
        {
            FillBar!.Value = async.Progress;
            // From 0.9 the bar shows full, even while the load is still finishing.
            if (async.Progress >= 0.9f) FillBar.Value = 1;
        }
    }

    public void LevelStatus()
    {
        // With a saved Level of 3, indexes 0 to 2 keep their state and 3 onwards are disabled;
        // with Locked false none is touched.
        for (int i = 0; i < LevelButtons.Count; i++)
            if (i >= Preferences.Instance.Level && Locked) LevelButtons[i].interactable = false;
    }

    public void PlayLevel(int level)
    {
        GameManager.Instance.CurrentLevel = level;
        Load_Screen!.SetActive(true);
        StartCoroutine(LevelStart());
    }

    public IEnumerator LevelStart()
    {
        var load = Engine.Scenes.LoadSceneAsync(GameBootstrap.GameplayScene);
        async = load;
        Load_Screen!.SetActive(true);
        yield return new WaitUntil(() => load.IsDone);
    }

    public void BackBtn()
    {
        Engine.Scenes.LoadScene(GameBootstrap.MainMenuScene);
        ADManager._instance!.insertdelay1 = 1;
    }

    public void GameQuit() => ADManager._instance!.exitGame();
}
