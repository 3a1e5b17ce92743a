/*
 * Builds the whole gameplay scene as objects in memory and hands the top-level ones over through
 * build.Roots. Build creates the controller first, because the later parts are stored in its
 * fields and the buttons are bound to its object. Course makes one inactive course per row of
 * LevelTable, Sounds makes the audio objects, and Screen makes the canvas and returns the panels
 * the controller works with. Buttons reach their targets through component and method names, so
 * the wiring depends on the names and on the object each call is given.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The gameplay scene (build index 3), built in code until scene files land: the level controller
/// on the object tagged "GameController", a placeholder course per level (ground, finish zone and
/// route), the spawn points, the sounds, the follow camera, the host bridge's object and the
/// level's screen: timer, buttons and panels, each object named after the field that holds it.
/// </summary>
public sealed class GameplayScene : ISceneSource
{
    public const string SceneName = "Gameplay";

    public string Name => SceneName;

    /// <summary>
    /// An iterator: nothing is built until the caller steps it, and each new enumeration builds a
    /// fresh set of objects into the given build.
    /// </summary>
    public IEnumerable<float> Build(SceneBuild build)
    {
        var engine = build.Engine;
        build.Roots.Add(ADManagerTemplate.Build());

        // The tag is how other code reaches the level: AutoPlay looks up "GameController" and
        // expects the LevelManager on that same object.
        var controllerObj = new GameObject("GameController") { Tag = "GameController" };
        var level = controllerObj.AddComponent<LevelManager>();
        build.Roots.Add(controllerObj);

        var camera = new GameObject("Main Camera") { Tag = "TarvoCamera" };
        camera.AddComponent<StandInFollowCamera>();
        // Courses run from the origin towards negative Z, so a Z of 9 puts the camera behind the
        // spawn point, 4 units up.
        camera.Transform.LocalPosition = new Vector3(0, 4, 9);
        build.Roots.Add(camera);

        // The four templates are kept only in the controller's fields here; unlike the other
        // objects, they are not added to the roots.
        level.towTruck = StandInVehicles.Template("towTruck");
        level.flatbed = StandInVehicles.Template("flatbed");
        level.passied = StandInVehicles.Template("passied");
        level.suv = StandInVehicles.Template("suv");

        var courses = new GameObject("Levels");
        var spawns = new GameObject("SpawnPoints");
        build.Roots.Add(courses);
        build.Roots.Add(spawns);
        var records = new List<Level_Data>();
        // Row i becomes the course "Level" plus i + 1 and the record at index i. This order must
        // hold, since level numbers count from 1 and AutoPlay reads Levels[Current - 1].
        for (int i = 0; i < LevelTable.Levels.Count; i++)
        {
            var entry = LevelTable.Levels[i];
            var course = Course(courses, i + 1, entry.FinishDistance);
            var spawn = GameplayUi.Node(spawns, $"SpawnPoint{i + 1}");
            spawn.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            records.Add(new Level_Data
            {
                LevelObject = course,
                SpawnPoint = spawn.Transform,
                Objective = 1,
                isTimeBased = entry.Timed,
                LevelTime = entry.Time,
                Instruction = entry.Instruction,
            });
        }
        level.Levels = records.ToArray();

        var idle = new GameObject("flatbedIdlePos");
        // Off to one side of the start and 25 units along the course, still on the ground, which
        // is 40 wide.
        idle.Transform.LocalPosition = new Vector3(7, 0.5f, -25);
        idle.Transform.LocalEulerAngles = new Vector3(0, 20, 0);
        level.flatbedIdlePos = idle;
        build.Roots.Add(idle);

        level.SFX_Elements = Sounds(engine, build);
        level.Game_Elements = Screen(build, controllerObj);
        // The only yield, so everything above runs in the caller's first step and the build is not
        // spread over several frames.
        yield return 1f;
    }

    /// <summary>
    /// Builds one straight course of the given length from the origin along negative Z. The names
    /// "Finish" and "Route" are looked up by AutoPlay, so they must stay direct children of the
    /// course under these names.
    /// </summary>
    private static GameObject Course(GameObject parent, int number, float length)
    {
        var course = GameplayUi.Node(parent, $"Level{number}");
        var ground = GameplayUi.Node(course, "Ground");
        // The ground is centred halfway to the finish and made 40 longer than the course, leaving
        // 20 spare at both ends. For a length of 200 the centre is at -100 and the size 240, so it
        // spans Z from 20 to -220. Its top lies at height 0.
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, -length / 2);
        ground.Transform.LocalScale = new Vector3(40, 1, length + 40);

        var finish = GameplayUi.Node(course, "Finish");
        // ArrowDirection finds its target by this tag.
        finish.Tag = "Indicator";
        finish.Transform.LocalPosition = new Vector3(0, 1, -length);
        finish.AddComponent<IndicatorLevelComplete>();
        finish.AddComponent<StandInTriggerZone>().size = new Vector3(10, 6, 8);

        // AutoPlay drives through the children of this node in order. With no CourseRoute on it,
        // the driver falls back to a speed of 12. The single waypoint has the finish's Z, so the
        // drive ends inside the finish zone.
        var route = GameplayUi.Node(course, "Route");
        var end = GameplayUi.Node(route, "Waypoint1");
        end.Transform.LocalPosition = new Vector3(0, 0.5f, -length);
        // All courses share the same space around the origin; left active together, their grounds
        // and finish zones would overlap.
        course.SetActive(false);
        return course;
    }

    private static SFX_Objects Sounds(GameEngine engine, SceneBuild build)
    {
        var music = new GameObject("Background_SFX");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.clip = Clip(engine, "sounds/music_level", 60f);
        musicSource.loop = true;
        musicSource.volume = 0.5f;
        build.Roots.Add(music);

        var fx = new GameObject("FXAudioSource");
        var fxSource = fx.AddComponent<AudioSource>();
        // This source has no clip of its own; it is there for one-off sounds, so it must not start
        // by itself.
        fxSource.playOnAwake = false;
        build.Roots.Add(fx);

        var countdown = new GameObject("CoundDownSFX");
        var beep = countdown.AddComponent<AudioSource>();
        beep.clip = Clip(engine, "sounds/countdown", 1f);
        beep.loop = true;
        // The beep loops, so its object starts inactive to keep it silent until the countdown
        // switches it on.
        countdown.SetActive(false);
        build.Roots.Add(countdown);

        return new SFX_Objects
        {
            Background_SFX = music,
            FXAudioSource = fxSource,
            LevelCompleteSFX = Clip(engine, "sounds/level_complete", 2.5f),
            LevelFailedSFX = Clip(engine, "sounds/level_failed", 2.5f),
            CoundDownSFX = countdown,
        };
    }

    // A clip from the content folder; without the file, a named clip the audio backend skips.
    private static AudioClip Clip(GameEngine engine, string path, float length) =>
        engine.Resources.Load<AudioClip>(path) ?? new AudioClip { Name = Path.GetFileName(path), Path = path + ".wav", Length = length };

    /// <summary>
    /// Builds the canvas with the driving controls and all panels, and returns the references the
    /// controller needs. The pause panel is not among them: Game_Dialogues has no field for it, so
    /// only the PanelSwitch opens and closes it.
    /// </summary>
    private static Game_Dialogues Screen(SceneBuild build, GameObject controller)
    {
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>().Stretch();
        build.Roots.Add(canvasObj);
        var d = new Game_Dialogues();
        // Binds a button to a LevelManager method on the controller object. Using nameof at the
        // call sites keeps the stored names in step when a method is renamed.
        ButtonCall Level(string op) => GameplayUi.Call(controller, nameof(LevelManager), op);
        // Anchors are fractions of the parent with Y counted downwards: a Y of 0 is the top edge,
        // and a larger Y offset lies lower.
        var top = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);

        // The driving screen.
        var hud = GameplayUi.Node(canvasObj, "HUD");
        hud.AddComponent<RectTransform>().Stretch();
        d.Timer = GameplayUi.Node(hud, "Timer");
        GameplayUi.Place(d.Timer, top, new Vector2(0, 50), new Vector2(220, 70));
        d.Timer.AddComponent<Image>().color = GameplayUi.PanelShade;
        // A child of the Timer object, so hiding the timer in untimed levels hides the text with
        // it.
        d.Timer_txt = GameplayUi.Label(d.Timer, "Timer_txt", "00:00", centre, Vector2.Zero, new Vector2(210, 64), 44);
        var right = new Vector2(1f, 0f);
        var pausePanel = GameplayUi.Panel(canvasObj, "PausePanel", "Paused");
        // The switch sits on the controller and serves both Pause, which calls Open, and Resume,
        // which calls Close. Calls name the component by type, so a second PanelSwitch on this
        // object could not be told apart by that name.
        var pauseSwitch = controller.AddComponent<PanelSwitch>();
        pauseSwitch.panel = pausePanel;
        // Two calls on one press: the first pauses the game, the second shows the panel.
        GameplayUi.Button(hud, "PauseButton", "Pause", right, new Vector2(-140, 50), Level(nameof(LevelManager.PauseGame)),
            GameplayUi.Call(controller, nameof(PanelSwitch), nameof(PanelSwitch.Open)));
        GameplayUi.Button(hud, "RespawnButton", "Respawn", right, new Vector2(-140, 140), Level(nameof(LevelManager.respawnVehicle)));
        GameplayUi.Button(hud, "CameraButton", "Camera", right, new Vector2(-140, 230), Level(nameof(LevelManager.changeCamera)));
        GameplayUi.Button(hud, "AdsButton", "Ad", new Vector2(0f, 0f), new Vector2(140, 50), Level(nameof(LevelManager.ShowAds)));

        // Pause panel: resume closes it again.
        var resume = GameplayUi.Button(pausePanel, "ResumeButton", "Resume", centre, new Vector2(0, -40), Level(nameof(LevelManager.ResumeGame)),
            GameplayUi.Call(controller, nameof(PanelSwitch), nameof(PanelSwitch.Close)));
        GameplayUi.Button(pausePanel, "RetryButton", "Retry", centre, new Vector2(0, 50), Level(nameof(LevelManager.RetryLevel)));
        GameplayUi.Button(pausePanel, "MenuButton", "Main Menu", centre, new Vector2(0, 140), Level(nameof(LevelManager.MainMenu)));
        GameplayUi.FocusOn(pausePanel, resume);

        // The level's instruction, shown with the game frozen.
        d.Instruction_Panel = GameplayUi.Panel(canvasObj, "Instruction_Panel", "Your Task");
        // Starts empty because the wording differs per level and is kept in each record's
        // Instruction.
        d.InstructionText = GameplayUi.Label(d.Instruction_Panel, "InstructionText", "", centre, new Vector2(0, -40), new Vector2(820, 220), 32);
        // AutoPlay presses this button by searching the panel for one bound to HideInstruction;
        // bound to another method, a headless run would stay at the instruction.
        var ok = GameplayUi.Button(d.Instruction_Panel, "OkButton", "Start", centre, new Vector2(0, 150), Level(nameof(LevelManager.HideInstruction)));
        GameplayUi.FocusOn(d.Instruction_Panel, ok);

        d.LevelComplete = GameplayUi.Panel(canvasObj, "LevelComplete", "Level Complete");
        var next = GameplayUi.Button(d.LevelComplete, "NextButton", "Next Level", centre, new Vector2(0, -40), Level(nameof(LevelManager.NextLevel)));
        GameplayUi.Button(d.LevelComplete, "RetryButton", "Retry", centre, new Vector2(0, 50), Level(nameof(LevelManager.RetryLevel)));
        GameplayUi.Button(d.LevelComplete, "MenuButton", "Main Menu", centre, new Vector2(0, 140), Level(nameof(LevelManager.MainMenu)));
        GameplayUi.FocusOn(d.LevelComplete, next);

        d.FinalComplete = GameplayUi.Panel(canvasObj, "FinalComplete", "All Levels Complete");
        // After the last level there is nothing to go on to, so this panel has no next button and
        // the menu takes the focus.
        var menu = GameplayUi.Button(d.FinalComplete, "MenuButton", "Main Menu", centre, new Vector2(0, -40), Level(nameof(LevelManager.MainMenu)));
        GameplayUi.Button(d.FinalComplete, "RetryButton", "Retry", centre, new Vector2(0, 50), Level(nameof(LevelManager.RetryLevel)));
        GameplayUi.FocusOn(d.FinalComplete, menu);

        d.LevelFailed = GameplayUi.Panel(canvasObj, "LevelFailed", "Level Failed");
        var retry = GameplayUi.Button(d.LevelFailed, "RetryButton", "Retry", centre, new Vector2(0, -40), Level(nameof(LevelManager.RetryLevel)));
        GameplayUi.Button(d.LevelFailed, "MenuButton", "Main Menu", centre, new Vector2(0, 50), Level(nameof(LevelManager.MainMenu)));
        GameplayUi.FocusOn(d.LevelFailed, retry);

        // Opened by the back key over a running level; "no" only closes it.
        d.GameExit = GameplayUi.Panel(canvasObj, "GameExit", "Leave this level?");
        // Here the switch sits on the panel it closes, which keeps it apart from the pause switch
        // on the controller.
        d.GameExit.AddComponent<PanelSwitch>().panel = d.GameExit;
        var stay = GameplayUi.Button(d.GameExit, "NoButton", "No", centre, new Vector2(-140, 40),
            GameplayUi.Call(d.GameExit, nameof(PanelSwitch), nameof(PanelSwitch.Close)));
        GameplayUi.Button(d.GameExit, "YesButton", "Yes", centre, new Vector2(140, 40), Level(nameof(LevelManager.MainMenu)));
        // Focus starts on "No", so confirming without choosing keeps the player in the level.
        GameplayUi.FocusOn(d.GameExit, stay);

        d.LoadingScreen = GameplayUi.Panel(canvasObj, "LoadingScreen", null);
        // Relies on Panel having added an Image; without one this line throws. Full opacity hides
        // the scene behind the loading text.
        d.LoadingScreen.GetComponent<Image>()!.color = new Color(0, 0, 0, 1);
        GameplayUi.Label(d.LoadingScreen, "Text", "Loading...", centre, Vector2.Zero, new Vector2(600, 80), 44);
        return d;
    }
}
