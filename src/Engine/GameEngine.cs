using System.Reflection;

namespace Engine;

/// <summary>
/// The engine: the objects of the current scene and of the persistent set, their lifecycle, the
/// clocks, timed calls, input and services. Its caller drives it a frame at a time with
/// <see cref="Frame"/>, giving the real delta, so tests and headless runs are exact.
///
/// One frame, in order:
/// 1. the clocks advance, input sources write the frame's input, systems' frame start (UI events);
/// 2. pending Start calls;
/// 3. each due fixed step: FixedUpdate, the systems' fixed step (physics and its events), sequences waiting for it;
/// 4. pending Start calls (of objects made during the fixed steps);
/// 5. Update;
/// 6. due timed calls by name, then due timed sequences;
/// 7. LateUpdate;
/// 8. the systems' frame end;
/// 9. destroys that are due, then a requested scene load, then one piece of a background load.
/// In each of steps 1, 3 and 8 the systems run in the order of <see cref="SystemSlot"/>: physics,
/// UI, the host bridge, the host, then any others in the order they were added. Physics and UI are
/// made with the engine; the game adds its bridge and the player its host.
/// Structural changes made while iterating (new objects, destroyed ones) take effect at defined
/// points: new behaviours join the update lists for the next phase, destroys at step 9.
/// </summary>
public sealed partial class GameEngine
{
    private readonly List<IEngineSystem> systems = new();
    private readonly List<SystemSlot> slots = new();
    private readonly List<Action> resetHooks = new();
    // Each slot's copy in a box of its own at the slot's index: read every frame by the game's
    // shared records (the bindings, the touch controls), so a read takes no lock.
    private object?[] slotBoxes = new object?[64];
    private readonly object slotLock = new();

    private static int slotsMade;

    private sealed class SlotBox<T>(T value)
    {
        public T Value = value;
    }

    internal static int NewSlotIndex() => Interlocked.Increment(ref slotsMade) - 1;

    // Per flow of work, not per thread: a test's awaits and the workers an engine starts follow it.
    private static readonly AsyncLocal<GameEngine?> current = new();

    public GameEngine()
    {
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        AddSystem(Physics, SystemSlot.Physics);
        AddSystem(Ui, SystemSlot.Ui);
        Settings = SettingsStore.InMemory(Log);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Templates = new Templates(this);
    }

    public GameClock Time { get; } = new();
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public Log Log { get; } = new();
    public InputState Input { get; } = new();
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public AudioSystem Audio { get; } = new();
    public AppServices Application { get; } = new();
    public RandomSource Random { get; } = new();
    public ResourceStore Resources { get; } = new();

    /// <summary>The component classes scene and template files may name; the host registers its assemblies here.</summary>
    public ComponentTypes ComponentTypes { get; } = new();

    /// <summary>Object templates from content/templates, built once and copied on instantiation.</summary>
    public Templates Templates { get; }

    /// <summary>The persistent key-value settings; an in-memory store until the host gives it a file.</summary>
    public SettingsStore Settings { get; set; }

    /// <summary>When true, an exception thrown by a component is re-thrown after it is logged (tests).</summary>
    public bool RethrowComponentExceptions { get; set; }

    public IReadOnlyList<IEngineSystem> Systems => systems;

    /// <summary>Adds <paramref name="system"/> after every system of its slot and before those of later slots.</summary>
    public void AddSystem(IEngineSystem system, SystemSlot slot = SystemSlot.Other)
    {
        int at = slots.FindLastIndex(s => s <= slot) + 1;
        systems.Insert(at, system);
        slots.Insert(at, slot);
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Runs on <see cref="Reset"/>, after the <see cref="RunSlot{T}"/> copies went back to their first values.</summary>
    public void AddResetHook(Action hook) => resetHooks.Add(hook);

    /// <summary>
    /// The engine on this flow of work (the calling code, its awaits and the tasks it starts): the
    /// one whose <see cref="Frame"/> ran last here, or that <see cref="MakeCurrent"/> named since.
    /// Null where no engine ran. <see cref="RunSlot{T}"/> values are this engine's.
    /// </summary>
    public static GameEngine? Current => current.Value;

    /// <summary>The current engine, or an error saying that none runs here.</summary>
    public static GameEngine Running => current.Value
        ?? throw new InvalidOperationException("no engine runs here: a per-run value was used before any engine ran or was made current on this flow of work");

    /// <summary>Makes this the <see cref="Current"/> engine for the calling flow of work.</summary>
    public void MakeCurrent() => current.Value = this;

    internal T SlotValue<T>(RunSlot<T> slot, Func<T> first) => BoxOf(slot, first).Value;

    internal void SetSlotValue<T>(RunSlot<T> slot, T value)
    {
        if (Find<T>(Volatile.Read(ref slotBoxes), slot.Index) is { } box) box.Value = value;
        else lock (slotLock) MakeBox(slot, value).Value = value;
    }

    private SlotBox<T> BoxOf<T>(RunSlot<T> slot, Func<T> first)
    {
        if (Find<T>(Volatile.Read(ref slotBoxes), slot.Index) is { } box) return box;
        lock (slotLock) return Find<T>(slotBoxes, slot.Index) ?? MakeBox(slot, first());
    }

    // Under the lock. The first value may itself read other slots, which may grow the array meanwhile.
    private SlotBox<T> MakeBox<T>(RunSlot<T> slot, T value)
    {
        var boxes = slotBoxes;
        if (Find<T>(boxes, slot.Index) is { } there) return there;
        var box = new SlotBox<T>(value);
        if (slot.Index >= boxes.Length)
        {
            Array.Resize(ref boxes, Math.Max(slot.Index + 1, boxes.Length * 2));
            Volatile.Write(ref slotBoxes, boxes);
        }
        boxes[slot.Index] = box;
        return box;
    }

    private static SlotBox<T>? Find<T>(object?[] boxes, int index) =>
        (uint)index < (uint)boxes.Length ? boxes[index] as SlotBox<T> : null;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        int steps = Time.BeginFrame(realDelta);
        Input.BeginFrame(Time);
        foreach (var s in systems) s.FrameStart();
        CompactLists();
        RunStarts();

        for (int i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            try
            {
                RunPhase(fixedList, Phase.Fixed);
                foreach (var s in systems) s.FixedStep(Time.FixedDeltaTime);
                Scheduler.RunSequences(fixedStep: true);
            }
            finally
            {
                Time.AdvanceFixed();
                Time.InFixedStep = false;
            }
        }

        RunStarts();
        RunPhase(updateList, Phase.Update);
        Scheduler.RunTimedCalls();
        Scheduler.RunSequences(fixedStep: false);
        RunPhase(lateList, Phase.Late);
        foreach (var s in systems) s.FrameEnd();
        EndOfFrame();
        Input.EndFrame();
    }

    /// <summary>
    /// Whether a view shows the frames (a window draws them). False in a headless run: the
    /// <see cref="PresentationAttribute"/> behaviours then do no work a frame. True unless the host says otherwise.
    /// </summary>
    public bool FramesShown { get; set; } = true;

    /// <summary>Brings what the <see cref="PresentationAttribute"/> behaviours show up to date (their
    /// Update, then their LateUpdate), for a reader of it in a run whose frames no view shows.</summary>
    public void Present()
    {
        if (FramesShown) return;
        MakeCurrent();
        FramesShown = true;
        try
        {
            RunPhase(updateList, Phase.Update, presenting: true);
            RunPhase(lateList, Phase.Late, presenting: true);
        }
        finally { FramesShown = false; }
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void RunFrames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(double seconds, float dt = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-9);
        RunFrames(frames, dt);
    }

    /// <summary>
    /// Back to the state of a fresh process: every object destroyed (persistent ones too), the
    /// clocks, timed calls, input, log and application requests cleared, the random source back
    /// to its first seed, systems reset, the per-run slots emptied, and the reset hooks run.
    /// </summary>
    public void Reset()
    {
        foreach (var root in AllRoots().ToList()) DestroyImmediate(root);
        Scenes.Reset();
        TouchStructure();
        Templates.Clear();
        Scheduler.Clear();
        Time.Reset();
        Input.Reset();
        Audio.Reset();
        Application.Reset();
        Random.Seed(RandomSource.DefaultSeed);
        Log.Reset();
        faultStreaks.Clear();
        delayedDestroys.Clear();
        pendingDestroys.Clear();
        foreach (var s in systems) s.Reset();
        lock (slotLock) Volatile.Write(ref slotBoxes, new object?[slotBoxes.Length]);
        foreach (var hook in resetHooks) hook();
    }

    /// <summary>Calls a method found by name (a timed call or a button's operation) and logs what it throws.</summary>
    internal void SafeCall(object target, string name, MethodInfo method, object?[]? args = null)
    {
        try { method.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ReportException(target, name, e.InnerException);
        }
    }

    /// <summary>Frames in a row the same exception from the same place makes a broken scene, not a sound run.</summary>
    public const int RepeatedFaultFrames = 60;

    private readonly Dictionary<(object target, string where, Type type), (long frame, int frames)> faultStreaks = new();

    internal void ReportException(object target, string where, Exception e)
    {
        var line = $"{e.GetType().Name} in {target}.{where}: {e.Message}";
        Log.Error(line);
        // A component that fails as it starts (its Awake, its Start, its first physics step) leaves
        // its scene half made, and one that fails every frame never plays it: the run ends as a
        // failure with that one line, never as a run that looked sound.
        bool starting = where is "Awake" or "Start" || (where is "FixedUpdate" or "OnPhysicsStep" && target is Component { Stepped: false });
        if (starting) FailScene($"{line} (as it started)");
        else if (CountsAsRepeated(target, where, e)) FailScene($"{line} (in {RepeatedFaultFrames} frames in a row)");
        if (RethrowComponentExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }

    private bool CountsAsRepeated(object target, string where, Exception e)
    {
        long frame = Time.FrameCount;
        var key = (target, where, e.GetType());
        // Places that failed once and stopped are forgotten now and then; a streak is never long enough to be.
        if (faultStreaks.Count > 256) faultStreaks.Clear();
        var (last, frames) = faultStreaks.GetValueOrDefault(key, (-2, 0));
        if (last == frame) return false;
        frames = last == frame - 1 ? frames + 1 : 1;
        faultStreaks[key] = (frame, frames);
        return frames == RepeatedFaultFrames;
    }

    private void FailScene(string reason)
    {
        var scene = Scenes.ActiveScene.Name;
        Application.Fail(scene.Length > 0 ? $"scene '{scene}': {reason}" : reason);
    }
}
