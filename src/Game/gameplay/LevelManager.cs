using System.Collections;
using System.Globalization;
using Engine;
using Vehicles;

/// <summary>
/// Runs one level of the gameplay scene: creates the level's vehicle at its spawn point, shows the
/// instruction with the game frozen, counts a timed level down once a second of game time, and when
/// a trigger reports an outcome through <see cref="OnLevelCheck"/> plays its sound and, two seconds
/// later, shows the result panel, stores the unlocked level and freezes the game. The other public
/// operations are bound to the level's buttons. Its object carries the tag "GameController".
/// </summary>
public sealed class LevelManager : Behaviour, IScenePreparer
{
    // Spelling kept on purpose: scene files and callers use this name.
    public const string LooseStatus = "Loose";
    public const int MainMenuScene = 1;

    public GameObject? PlayerMain;
    public Game_Dialogues Game_Elements = new();
    public SFX_Objects SFX_Elements = new();
    public Level_Data[] Levels = [];
    /// <summary>
    /// Counts from 1, so level 1 is Levels[0]. Start sets it before anything reads Record.
    /// </summary>
    public int Current;
    public bool isTimerEnabled;
    public GameObject? towTruck;
    public GameObject? flatbed;
    // Spelling kept on purpose: scene files and callers use this name.
    public GameObject? passied;
    public GameObject? suv;
    public GameObject? flatbedIdle;
    public GameObject? flatbedIdlePos;
    /// <summary>
    /// Seconds left, copied from the record and lowered by GameTimer. It must be a whole number,
    /// since the loss is tested with an exact comparison to 0.
    /// </summary>
    public float LevelTime;
    /// <summary>
    /// Objectives still to reach. OutcomeReport.Complete lowers it by one, and 0 or less means the
    /// level is completed.
    /// </summary>
    public int Objectives;
    public AudioSource[] allAudioSource = [];

    /// <summary>Game seconds driven so far: fixed steps while the level runs undecided (the instruction,
    /// a pause and the result sequence stand still). Once finished, the finishing time.</summary>
    [NonSerialized] public float DriveTime;
    /// <summary>Whether the finishing time beat the level's best (or was its first).</summary>
    [NonSerialized] public bool NewBest;

    /// <summary>What lost the level, from the report that decided it (<see cref="LossReason.None"/> while undecided or won).</summary>
    [NonSerialized] public LossReason Reason;

    /// <summary>The countdown's seconds left as the HUD shows them (it stops once the level is decided); null on an untimed level.</summary>
    public int? TimeLeft => isTimerEnabled ? (int)LevelTime : null;

    private Level_Data Record => Levels[Current - 1];

    // The level's view starts at its spawn point: the window paints the signs near it ahead.
    void IScenePreparer.Prepare(SceneLoadContext load)
    {
        int level = GameManager.Instance.CurrentLevel;
        if (level >= 1 && level <= Levels.Length && Levels[level - 1].SpawnPoint is { } spawn) load.ViewStart = spawn.Position;
    }

    protected override void Start()
    {
        var game = GameManager.Instance;
        // GameStatus lives on GameManager, not here. A "Loose" left from an earlier attempt would
        // hold the countdown still and show the failed panel after a win.
        game.GameStatus = null;
        Current = game.CurrentLevel;
        // A level number without a record would stop the level half set up; play the first one instead.
        if (Current < 1 || Current > Levels.Length)
        {
            Log.Error($"LevelManager on '{Transform.Path}': level {Current} has no record (levels 1 to {Levels.Length}); playing level 1.");
            // GameManager is corrected as well because SpawnPlayer picks the vehicle from its
            // CurrentLevel, while the spawn point comes from Current.
            Current = game.CurrentLevel = 1;
        }
        isTimerEnabled = Record.isTimeBased;
        Game_Elements.Timer?.SetActive(isTimerEnabled);
        SpawnPlayer();
        ActivateLevel();
        ShowInstruction();
        if (isTimerEnabled) InvokeRepeating(nameof(GameTimer), 0f, 1f);
        var mediation = GameServices.Mediation;
        mediation.HideBanner();
        mediation.LogScreen("Current Level" + Current.ToString(CultureInfo.InvariantCulture));
    }

    protected override void FixedUpdate()
    {
        if (Objectives >= 1 && GameManager.Instance.GameStatus is null) DriveTime += Time.FixedDeltaTime;
    }

    protected override void Update()
    {
        if (Engine.Application.Platform == RuntimePlatform.Android && Input.GetKey(Key.Escape))
            Game_Elements.GameExit?.SetActive(true);
    }

    /// <summary>
    /// Picks the vehicle by level number, not from the record. GameplaySceneContract.VehiclesOf
    /// repeats this mapping, so change both together. A number without a branch here leaves
    /// PlayerMain unset, and Need then throws.
    /// </summary>
    public void SpawnPlayer()
    {
        var spawn = Record.SpawnPoint;
        int level = GameManager.Instance.CurrentLevel;
        if (level == 1) PlayerMain = Create(suv);
        if (level is 2 or 3 or 8) PlayerMain = Create(towTruck);
        if (level is 3 or 8)
        {
            Child(PlayerMain, 0)?.SetActive(true);
            Child(PlayerMain, 1)?.SetActive(true);
        }
        if (level is 4 or 6) PlayerMain = Create(flatbed);
        if (level == 5)
        {
            // Level 5 makes two vehicles: this flatbed, parked with its controller disabled, and
            // the passied that becomes PlayerMain.
            flatbedIdle = Engine.Instantiate(Template(flatbed, nameof(flatbed)), Need(flatbedIdlePos, nameof(flatbedIdlePos)).Transform);
            flatbedIdle.Tag = "Player";
            var controller = VehiclePackage.Controller(flatbedIdle);
            if (controller != null) controller.Enabled = false;
            else Log.Error($"LevelManager: the parked '{flatbedIdle.Name}' has no vehicle controller to disable.");
            Child(flatbedIdle, 1)?.SetActive(true);
            PlayerMain = Create(passied);
        }
        if (level == 6) Child(PlayerMain, 0)?.SetActive(true);
        if (level == 7) PlayerMain = Create(suv);
        var player = Need(PlayerMain, nameof(PlayerMain));
        var at = Need(spawn, "SpawnPoint of level " + Current);
        // Sets the world pose after creation, so an offset stored in the template does not shift
        // the start.
        player.Transform.Position = at.Position;
        player.Transform.Rotation = at.Rotation;

        GameObject Create(GameObject? template) =>
            Engine.Instantiate(Template(template, "vehicle template"), Need(spawn, "SpawnPoint of level " + Current));
    }

    public void ActivateLevel()
    {
        var record = Record;
        record.LevelObject?.SetActive(true);
        Objectives = record.Objective;
        LevelTime = record.LevelTime;
        HudNumbers.WarmClock((int)LevelTime);
        HudNumbers.WarmDrive();
    }

    public void ShowInstruction()
    {
        Engine.Audio.ListenerPaused = true;
        if (Game_Elements.InstructionText != null) Game_Elements.InstructionText.text = SpeedInText.InChosenUnit(Record.Instruction);
        Game_Elements.Instruction_Panel?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void HideInstruction()
    {
        Engine.Audio.ListenerPaused = false;
        Time.TimeScale = 1f;
        Game_Elements.Instruction_Panel?.SetActive(false);
    }

    public void GameTimer()
    {
        string? status = GameManager.Instance.GameStatus;
        if (LevelTime >= 0 && status != LooseStatus && Objectives >= 1) LevelTime -= 1;
        int s = (int)LevelTime;
        var text = Game_Elements.Timer_txt;
        if (text != null) text.text = HudNumbers.Clock(s);
        if (LevelTime > 0 && LevelTime <= 15)
        {
            if (text != null) text.color = new Color(1, 0, 0, 1);
            SFX_Elements.CoundDownSFX?.SetActive(true);
        }
        else if (LevelTime == 0 && GameManager.Instance.GameStatus != LooseStatus && Objectives >= 1)
        {
            GameManager.Instance.GameStatus = LooseStatus;
            Reason = LossReason.TimeUp;
            SFX_Elements.CoundDownSFX?.SetActive(false);
            OnLevelCheck();
        }
    }

    /// <summary>
    /// Called after every report, decided or not. With two objectives, the first completion leaves
    /// 1 and no status, so it returns and play goes on.
    /// </summary>
    public void OnLevelCheck()
    {
        AudioClip? clip;
        if (Objectives <= 0) clip = SFX_Elements.LevelCompleteSFX;
        else if (GameManager.Instance.GameStatus == LooseStatus) clip = SFX_Elements.LevelFailedSFX;
        else return;
        SFX_Elements.Background_SFX?.SetActive(false);
        // Has to come before PlayOneShot: it disables every source found and then turns only the
        // effects source back on for the result sound.
        StopAllSounds();
        SFX_Elements.FXAudioSource?.PlayOneShot(clip);
        StartCoroutine(OnLevelStatus());
    }

    public void StopAllSounds()
    {
        allAudioSource = Engine.Audio.FindAllSources(Engine).ToArray();
        foreach (var source in allAudioSource) source.Enabled = false;
        if (SFX_Elements.FXAudioSource != null) SFX_Elements.FXAudioSource.Enabled = true;
    }

    public IEnumerator OnLevelStatus()
    {
        yield return new WaitForSeconds(2f);
        CancelInvoke();
        SFX_Elements.CoundDownSFX?.SetActive(false);
        if (GameManager.Instance.GameStatus == LooseStatus)
        {
            Game_Elements.LevelFailed?.GetComponent<ResultPanel>()?.ShowLoss(Reason);
            Game_Elements.LevelFailed?.SetActive(true);
        }
        else
        {
            int ms = (int)MathF.Round(DriveTime * 1000f);
            NewBest = BestTimes.Offer(Current, ms);
            Log.Info($"Level {Current} finished in {BestTimes.Format(ms)}{(NewBest ? ", a new best" : "")}");
            // One write for the unlocked level and the best time; a failed one is told by SaveFailureNotice.
            UpdateLevel();
            if (NewBest && Engine.Settings.HasUnsavedChanges) Engine.Settings.Save();
            var panel = Current == Levels.Length ? Game_Elements.FinalComplete : Game_Elements.LevelComplete;
            panel?.GetComponent<ResultPanel>()?.ShowTimes(ms, TimeLeft);
            panel?.SetActive(true);
        }
        Bridge.insertdelay1 = 1f;
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// Raises the stored level only when the furthest unlocked one was just played. With 3 stored,
    /// finishing level 3 stores 4, while replaying level 2 changes nothing. The last level never
    /// raises it.
    /// </summary>
    public void UpdateLevel()
    {
        var progress = Preferences.Instance;
        if (Current == progress.Level && Current < Levels.Length) progress.Level += 1;
    }

    public void ShowAds() => Bridge.showInsert();

    public void PauseGame()
    {
        Bridge.insertdelay1 = 1f;
        Time.TimeScale = 0f;
        Engine.Audio.ListenerPaused = true;
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        Engine.Audio.ListenerPaused = false;
    }

    /// <summary>
    /// CurrentLevel stays as it is, so the reloaded scene's Start sets up the same level.
    /// </summary>
    public void RetryLevel()
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);
    }

    public void NextLevel()
    {
        if (Current == Levels.Length) return;
        // Raises GameManager's number rather than Current, because Start of the reloaded scene
        // reads it from there.
        GameManager.Instance.CurrentLevel += 1;
        Game_Elements.LoadingScreen?.SetActive(true);
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);
    }

    public void MainMenu()
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        Engine.Scenes.LoadScene(MainMenuScene);
    }

    public void respawnVehicle()
    {
        var car = Engine.FindWithTag(VehicleTags.Player);
        var controller = car is null ? null : VehiclePackage.Controller(car);
        if (controller is null)
        {
            Log.Error($"respawnVehicle: no active object tagged \"MyCar\" with a vehicle controller.");
            return;
        }
        // A loose load still on the bed goes up with the truck: a respawn must not drop it.
        var riders = new List<Rigidbody>();
        foreach (var load in Engine.FindObjectsOfType<LoadedCarFall>())
            if (load.GetComponent<Rigidbody>() is { } b && System.Numerics.Vector3.Distance(b.Transform.Position, car!.Transform.Position) < RiderReach) riders.Add(b);
        VehiclePackage.Lift(controller, riders, OntoRoad(car!.Transform.Position));
    }

    /// <summary>How far from the vehicle's centre a load counts as riding on it when it is lifted (a flatbed's bed reaches about 3.5 m back).</summary>
    private const float RiderReach = 6f;

    /// <summary>How far from a road a respawn still puts the vehicle back on it, metres.</summary>
    public const float RespawnRoadReach = 60f;

    /// <summary>The move that puts a vehicle off the road back on the nearest road's middle, on its bed: lifted
    /// where it stands, one caught on a tree's trunk, a stone or a wall would fall back onto it. On a road, or
    /// further than <see cref="RespawnRoadReach"/> from any, nothing.</summary>
    private System.Numerics.Vector3 OntoRoad(System.Numerics.Vector3 at)
    {
        var world = Engine.FindObjectOfType<MountainWorld>();
        if (world?.Grid is null) return default;
        var p = new System.Numerics.Vector2(at.X, at.Z);
        RoadLine? road = null;
        (float distance, float height, float along, int index) nearest = (float.MaxValue, 0, 0, 0);
        foreach (var r in world.Roads)
            if (r.Nearest(p) is var n && n.distance < nearest.distance) (nearest, road) = (n, r);
        if (road is null || nearest.distance <= road.HalfWidth || nearest.distance > RespawnRoadReach) return default;
        var (_, height, _, i) = nearest;
        var (_, t) = RoadLine.SegmentDistance(p, road.Points[i], road.Points[i + 1]);
        var middle = System.Numerics.Vector2.Lerp(road.Points[i], road.Points[i + 1], t);
        return new System.Numerics.Vector3(middle.X - at.X, height - world.Height(at), middle.Y - at.Z);
    }

    public void changeCamera()
    {
        var cam = Engine.FindWithTag(VehicleTags.Camera);
        var camera = cam is null ? null : VehiclePackage.Camera(cam);
        if (camera is null)
        {
            Log.Error("changeCamera: no active object tagged \"TarvoCamera\" with a follow camera.");
            return;
        }
        VehiclePackage.NextView(camera);
    }

    /// <summary>
    /// PauseGame and OnLevelStatus use this before they stop time, so the ADManager object must
    /// have woken by then or they throw first.
    /// </summary>
    private static ADManager Bridge =>
        ADManager._instance ?? throw new InvalidOperationException("no host bridge: the scene object \"ADManager\" has not woken");

    /// <summary>
    /// Gives null for a missing parent or too few children, so the callers' "?." skips a vehicle
    /// part that is not there.
    /// </summary>
    private static GameObject? Child(GameObject? parent, int index) =>
        parent != null && parent.Transform.ChildCount > index ? parent.Transform.GetChild(index).GameObject : null;

    private GameObject Template(GameObject? template, string what) =>
        template ?? throw new InvalidOperationException($"LevelManager on '{Transform.Path}': {what} for level {Current} is not set");

    private T Need<T>(T? value, string what) where T : class =>
        value ?? throw new InvalidOperationException($"LevelManager on '{Transform.Path}': {what} is not set");
}
