using System.Globalization;
using System.Numerics;
using Engine;
using Vehicles;

/// <summary>
/// The player races their own best: each fixed step of a running level the player's vehicle's pose
/// is recorded into arrays made at the start (no allocation while driving); a finished run faster
/// than the level's ghost (or the first) becomes its ghost, one file a level in the data folder
/// ("ghost-levelN.bin", written whole so a kill leaves the old or the new). On the next try the
/// ghost, a translucent copy of the vehicle's body named "Ghost", drives that run step by step
/// while the option says so (on by default) and leaves when its run ends. A ghost file that cannot
/// be used is dropped with one log line; the level goes on without it.
/// </summary>
public sealed class Ghosts : Behaviour
{
    public const string GhostName = "Ghost";
    public static readonly Color Tint = new(0.3f, 0.85f, 1f, 0.5f);

    /// <summary>Poses made room for at the start when the level has no countdown.</summary>
    private const float UntimedSeconds = 300f;
    /// <summary>Past this a run is not recorded further (and not kept as a ghost).</summary>
    private const float LongestSeconds = 3600f;
    private const long LargestFile = 16L << 20;

    private LevelManager? level;
    private GameObject? car;
    private Vector3[] positions = [];
    private Quaternion[] rotations = [];
    private int count;
    private bool tooLong, decided;
    private GhostRun? best;
    private GameObject? ghost;
    private int step;
    private bool ready;

    /// <summary>The ghost on the level, or null.</summary>
    public GameObject? Ghost => ghost;

    /// <summary>The run the ghost drives (the level's best recorded run), or null.</summary>
    public GhostRun? Best => best;

    public static string FileName(int level) => "ghost-level" + level.ToString(CultureInfo.InvariantCulture) + ".bin";

    /// <summary>The level's ghost file in the data folder; null without one (a store kept in memory).</summary>
    public static string? PathOf(GameEngine engine, int level) =>
        engine.Settings.FilePath is { } settings && Path.GetDirectoryName(settings) is { Length: > 0 } dir ? Path.Combine(dir, FileName(level)) : null;

    // Made on the first frame, once the level controller has started and knows its level.
    private void Init()
    {
        ready = true;
        level = GetComponent<LevelManager>();
        if (level is null || level.Current < 1) return;
        float seconds = level.isTimerEnabled && level.LevelTime > 0 ? level.LevelTime + 30f : UntimedSeconds;
        int capacity = (int)MathF.Ceiling(seconds / Time.FixedDeltaTime) + 1;
        positions = new Vector3[capacity];
        rotations = new Quaternion[capacity];
        best = Load(Engine, level.Current, Time.FixedDeltaTime);
    }

    /// <summary>The level's ghost from its file, or null (none, or one that cannot be used: told in one line).</summary>
    public static GhostRun? Load(GameEngine engine, int level, float step)
    {
        var path = PathOf(engine, level);
        if (path is null || !File.Exists(path)) return null;
        try
        {
            // An hour of poses is under 4 MiB: a bigger file is none of the game's.
            long size = new FileInfo(path).Length;
            if (size > LargestFile) throw new GhostFileException($"{size} bytes, more than a ghost's {LargestFile}");
            return GhostRun.Decode(File.ReadAllBytes(path), level, step);
        }
        catch (Exception e) when (e is GhostFileException or IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Ghost: {path} dropped: {e.Message}");
            return null;
        }
    }

    private bool Running => level is { Objectives: >= 1 } && positions.Length > 0 && GameManager.Instance.GameStatus is null;

    protected override void Update()
    {
        if (!ready) Init();
        if (level is null) return;
        if (!decided && level.Objectives <= 0 && GameManager.Instance.GameStatus != LevelManager.LooseStatus)
        {
            decided = true;
            Keep();
        }
        if (ghost is null && best != null && step < best.Count && GameSettings.GhostShown && Player() is { } player)
        {
            ghost = Build(player);
            Place(Math.Min(step, best.Count - 1));
        }
    }

    protected override void FixedUpdate()
    {
        if (!ready) Init();
        if (!Running || Player() is not { } player) return;
        if (!tooLong)
        {
            if (count == positions.Length) Grow();
            if (!tooLong)
            {
                positions[count] = player.Transform.Position;
                rotations[count] = player.Transform.Rotation;
                count++;
            }
        }
        if (ghost != null)
        {
            // A pose is recorded as a step begins: the next one is where the run was once this step is done.
            if (step + 1 < best!.Count) Place(step + 1);
            else if (ghost.ActiveSelf) ghost.SetActive(false);
        }
        step++;
    }

    private void Grow()
    {
        int longest = (int)(LongestSeconds / Time.FixedDeltaTime);
        if (positions.Length >= longest)
        {
            tooLong = true;
            return;
        }
        int size = Math.Min(longest, positions.Length * 2);
        Array.Resize(ref positions, size);
        Array.Resize(ref rotations, size);
    }

    private GameObject? Player()
    {
        // The controller's own vehicle before the tag finder has it (the frame it was made in).
        if (car is null || car.IsDestroyed || !car.ActiveInHierarchy) car = Engine.FindWithTag(VehicleTags.Player) ?? level?.PlayerMain;
        return car;
    }

    private void Place(int i)
    {
        ghost!.Transform.Position = best!.Positions[i];
        ghost.Transform.Rotation = best.Rotations[i];
    }

    /// <summary>A body of translucent boxes in the place of the vehicle's own box colliders, and its wheels.</summary>
    private GameObject Build(GameObject player)
    {
        var root = new GameObject(GhostName);
        int n = 0;
        foreach (var box in player.GetComponents<BoxCollider>())
        {
            var part = new GameObject("Body" + n++.ToString(CultureInfo.InvariantCulture));
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            var r = part.AddComponent<MeshRenderer>();
            r.shape = PrimitiveShape.Box;
            r.size = box.size;
            r.offset = box.center;
            r.color = Tint;
            r.castShadows = false;
        }
        // Its wheels where they stand at rest, half the suspension's travel down.
        if (player.GetComponent<VehicleController>() is { } controller)
            foreach (var wheel in controller.wheels)
            {
                var part = new GameObject("Wheel" + n++.ToString(CultureInfo.InvariantCulture));
                part.Transform.SetParent(root.Transform, worldPositionStays: false);
                part.Transform.LocalPosition = wheel.position - new Vector3(0, controller.suspensionTravel * 0.5f, 0);
                part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                var r = part.AddComponent<MeshRenderer>();
                r.shape = PrimitiveShape.Cylinder;
                r.size = new Vector3(wheel.radius * 2, 0.3f, wheel.radius * 2);
                r.color = Tint;
                r.castShadows = false;
            }
        Engine.Add(root);
        return root;
    }

    /// <summary>The finished run becomes the level's ghost when it is faster than the one there.</summary>
    private void Keep()
    {
        int ms = (int)MathF.Round(level!.DriveTime * 1000f);
        if (tooLong || count == 0 || ms <= 0 || (best != null && best.Milliseconds <= ms)) return;
        var path = PathOf(Engine, level.Current);
        if (path is null) return;
        var run = new GhostRun(level.Current, Time.FixedDeltaTime, ms, positions, rotations, count);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, run.Encode());
            Log.Info($"Ghost: level {level.Current}'s run of {BestTimes.Format(ms)} kept ({count} poses)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Ghost: could not write {path}: {e.Message}");
        }
    }
}
