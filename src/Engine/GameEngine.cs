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

    /// <summary>Runs on <see cref="Reset"/>: the game's own static slots register here.</summary>
    public void AddResetHook(Action hook) => resetHooks.Add(hook);

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Frame(float realDelta)
    {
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
    /// to its first seed, systems reset, and the reset hooks run.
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
        delayedDestroys.Clear();
        pendingDestroys.Clear();
        foreach (var s in systems) s.Reset();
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

    internal void ReportException(object target, string where, Exception e)
    {
        Log.Error($"{e.GetType().Name} in {target}.{where}: {e.Message}");
        if (RethrowComponentExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }
}
