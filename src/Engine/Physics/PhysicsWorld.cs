using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// The engine's physics: one Jitter2 world, made on demand by the first collider or rigid body
/// (<see cref="Of"/>). It runs in the engine's fixed step, after the behaviours' FixedUpdate:
/// <list type="number">
/// <item>take in new, changed and removed bodies, colliders and joints (they are only queued
///       when components enable or disable, so any order of Awake/OnEnable works);</item>
/// <item>move bodies whose Transform game code has moved since the last step;</item>
/// <item>call the step listeners (vehicles), then apply forces and impulses added since the last step;</item>
/// <item>step the world (<see cref="SolveMode.Deterministic"/>, single-threaded unless <see cref="MultiThreaded"/>);</item>
/// <item>break joints over their limit, work out trigger and collision changes;</item>
/// <item>write the bodies' poses to their Transforms, parents before children;</item>
/// <item>deliver the events: OnJointBreak, OnTriggerExit, OnTriggerEnter, OnCollisionEnter.</item>
/// </list>
/// Queries (<see cref="RayCast"/>) take in pending changes first, so a body made this frame is
/// found, and the first query after a step or a frame start also takes in moved Transforms.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    public const int AllLayers = ~0;

    private readonly GameEngine engine;
    private World world = null!;
    private readonly uint[] layerMasks = new uint[32];

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        Array.Fill(layerMasks, uint.MaxValue);
        preFilter = RayPreFilter;
        postFilter = RayPostFilter;
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
        CreateWorld();
    }

    /// <summary>The physics world of <paramref name="engine"/>.</summary>
    public static PhysicsWorld Of(GameEngine engine) => engine.Physics;

    /// <summary>The Jitter world itself, for what this class does not wrap. Replaced by a reset and by a
    /// scene load that leaves no body behind.</summary>
    public World JitterWorld => world;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Steps on Jitter's thread pool. Off by default: our scenes are small, and event order
    /// is only reproducible single-threaded.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>How many steps a trigger or contact pair may go unseen before it counts as left
    /// (Jitter's narrow phase can drop a grazing contact for a step).</summary>
    public int ExitGraceSteps { get; set; } = 2;

    /// <summary>Fraction of the way from the previous step's poses to the last ones, for drawing.</summary>
    public float Alpha => engine.Time.FixedStepAlpha;

    public int BodyCount => bodies.Count;

    private void CreateWorld() => UseWorld(NewJitterWorld());

    /// <summary>A Jitter world set up as ours are; touches nothing shared, so a worker may make one.</summary>
    internal static World NewJitterWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
        };
        w.DynamicTree.Filter = KeepPair;
        JitterRoom.Reserve(w);
        return w;
    }

    // Two static bodies never touch, but their shapes still overlap (a road over the ground, the
    // ground tiles' edges): in the one step after a load where the ground is awake, those ~100k
    // pairs filled the broad phase's pair set, which then took two seconds of 5-30 ms steps to prune.
    private static bool KeepPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb
            && sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static)
            return false;
        return World.DefaultDynamicTreeFilter(a, b);
    }

    private void UseWorld(World w)
    {
        world = w;
        patchPool = new GroundPatchPool();
        narrowFilter = new NarrowFilter(this, world.NarrowPhaseFilter);
        world.NarrowPhaseFilter = narrowFilter;
        world.BroadPhaseFilter = new BroadFilter(this);
    }

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide (0 to 31; all do by default).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a); CheckLayer(b);
        if (collide) { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
        else { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
    }

    internal bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    private static void CheckLayer(int l)
    {
        if ((uint)l > 31) throw new ArgumentOutOfRangeException(nameof(l), $"layer {l} is outside 0..31");
    }

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    // Game code may have moved objects since the last step: the frame's first query looks.
    void IEngineSystem.FrameStart() => transformsStale = true;

    /// <summary>One physics step of <paramref name="dt"/> seconds (the engine calls it each fixed step).</summary>
    /// <summary>Why the physics stopped: the physics engine threw. Null while it runs.</summary>
    public string? Failure { get; private set; }

    public void Step(float dt)
    {
        if (dt <= 0 || Failure != null) return;
        try
        {
            SyncRegistrations();
            SyncTransforms();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Stop(e); return; }
        for (int i = 0; i < stepListeners.Count; i++)
        {
            var l = stepListeners[i];
            try
            {
                l.OnPhysicsStep(dt);
                if (l is Component c) c.Stepped = true;
            }
            catch (Exception e) { engine.ReportException(l, "OnPhysicsStep", e); }
        }
        try
        {
            SyncRegistrations();
            ApplyPendingForces(dt);
            FollowBodies(dt);
            JitterRoom.ReserveThread();
            inStep = true;
            try { world.Step(dt, MultiThreaded); }
            finally { inStep = false; }
            StepCount++;
            CheckJoints(dt);
            UpdateTriggers();
            UpdateContacts();
            WriteTransforms();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Stop(e); return; }
        transformsStale = true;
        DeliverEvents();
    }

    /// <summary>The physics engine threw: its world may be half updated, so nothing more is stepped,
    /// and the run ends as a failure with one line instead of a crash.</summary>
    private void Stop(Exception e)
    {
        inStep = false;
        Failure = $"the physics engine failed ({e.GetType().Name}: {e.Message})";
        engine.Log.Error($"Physics: {Failure}; the physics stops and the run ends.");
        engine.Application.Fail("physics: " + Failure);
    }

    void IEngineSystem.Reset()
    {
        Failure = null;
        world.Dispose();
        ClearRegistry();
        StepCount = 0;
        Array.Fill(layerMasks, uint.MaxValue);
        CreateWorld();
    }

    public void Dispose() => world.Dispose();

    // ---------------- step listeners ----------------

    private readonly List<IPhysicsStepListener> stepListeners = new();

    public void AddStepListener(IPhysicsStepListener listener)
    {
        if (!stepListeners.Contains(listener)) stepListeners.Add(listener);
    }

    public void RemoveStepListener(IPhysicsStepListener listener) => stepListeners.Remove(listener);
}
