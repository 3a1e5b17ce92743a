using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>The level selection screen: locks the levels beyond the saved progress, and a level button
/// stores its level and loads the gameplay scene in the background behind a progress bar. A locked
/// tile clicked or touched shakes and <see cref="LockedNote"/> says which level opens it. On the
/// desktop, Quit asks first with the exit dialog.</summary>
public sealed class LevelSelect : Behaviour
{
    public GameObject? Load_Screen;
    public bool Locked = true;
    public List<Button> LevelButtons = new();
    [NonSerialized] public SceneLoadOperation? async;
    public Slider? FillBar;
    /// <summary>"Finish level N first", shown for <see cref="NoteSeconds"/> after a locked tile is pressed.</summary>
    public Text? LockedNote;
    /// <summary>The exit dialog the desktop's Quit opens first (the main menu's, with Stay focused).</summary>
    public GameObject? QuitQuestion;

    public const float ShakeSeconds = 0.45f, NoteSeconds = 2.5f;

    [NonSerialized] private RectTransform? shaking;
    [NonSerialized] private Vector2 shakeHome;
    [NonSerialized] private float shakeAge = -1, noteLeft;

    protected override void Start()
    {
        FillBar!.Value = 0;
        LevelStatus();
        ADManager._instance!.insertdelay1 = 1;
        LockedNote?.GameObject.SetActive(false);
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
            FillBar!.Value = async.BarValue;
        }
        if (Input.PointerPressed) PressAt(Input.PointerPosition);
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began) PressAt(touches[i].Position);
        Animate(Time.UnscaledDeltaTime);
    }

    public void LevelStatus()
    {
        // With a saved Level of 3, indexes 0 to 2 keep their state and 3 onwards are disabled;
        // with Locked false none is touched.
        for (int i = 0; i < LevelButtons.Count; i++)
            if (i >= Preferences.Instance.Level && Locked) LevelButtons[i].interactable = false;
    }

    /// <summary>A press at a point (window pixels) on a locked tile that nothing covers shakes it.</summary>
    private void PressAt(Vector2 screen)
    {
        var ui = UiSystem.For(Engine);
        var p = ui.ScreenToCanvas(screen);
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            var b = LevelButtons[i];
            if (b.interactable || !b.IsActiveAndEnabled || ui.RectOf(b.GameObject) is not { } r || !r.Contains(p)) continue;
            if (ui.IsUncovered(b)) LockedTile(i + 1);
            return;
        }
    }

    /// <summary>Shakes the tile of locked level <paramref name="level"/> and names the level that opens it.</summary>
    public void LockedTile(int level)
    {
        if (level < 1 || level > LevelButtons.Count) return;
        StopShake();
        shaking = LevelButtons[level - 1].GetComponent<RectTransform>();
        if (shaking != null) shakeHome = shaking.anchoredPosition;
        shakeAge = 0;
        if (LockedNote is null) return;
        // The level that opens it is the first one not yet finished.
        int first = Math.Clamp(Preferences.Instance.Level, 1, LevelButtons.Count);
        LockedNote.text = "Finish level " + first.ToString(CultureInfo.InvariantCulture) + " first";
        LockedNote.GameObject.SetActive(true);
        noteLeft = NoteSeconds;
    }

    private void Animate(float dt)
    {
        if (shakeAge >= 0 && shaking != null)
        {
            shakeAge += dt;
            if (shakeAge >= ShakeSeconds) StopShake();
            else
            {
                float fade = 1f - shakeAge / ShakeSeconds;
                shaking.anchoredPosition = shakeHome + new Vector2(14f * fade * MathF.Sin(shakeAge * 2f * MathF.PI * 9f), 0);
            }
        }
        if (noteLeft > 0 && (noteLeft -= dt) <= 0) LockedNote?.GameObject.SetActive(false);
    }

    private void StopShake()
    {
        if (shaking != null) shaking.anchoredPosition = shakeHome;
        shaking = null;
        shakeAge = -1;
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

    /// <summary>Quit: on the desktop it asks first; on Android the host's own exit answers at once.</summary>
    public void QuitBtn()
    {
        if (Engine.Application.Platform != RuntimePlatform.Android && QuitQuestion != null) QuitQuestion.SetActive(true);
        else GameQuit();
    }

    public void GameQuit() => ADManager._instance!.exitGame();
}
