using System.Numerics;

namespace Engine.Tests.Scenes;

/// <summary>Component and data types the scene-file tests write into their tiny files.</summary>
public static class SceneFixtures
{
    public enum Mood { Calm, Angry }

    [Serializable]
    public sealed class LevelRecord
    {
        public GameObject? LevelObject;
        public Transform? SpawnPoint;
        public int Objective;
        public bool isTimeBased;
        public float LevelTime;
        public string? Instruction;
    }

    [Serializable]
    public sealed class Sounds
    {
        public AudioClip? Win;
        public Probe? Source;
        public int Volume = 7;   // a code default a file leaves alone
    }

    /// <summary>Holds one field of every kind a file can set.</summary>
    public sealed class Holder : Behaviour
    {
        public LevelRecord[] Levels = [];
        public List<int> Numbers = new();
        public long Big;
        public double Precise;
        public byte Small;
        public Mood mood;
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion q = Quaternion.Identity;
        public Color tint;
        public Rect area;
        public int? maybe = 5;
        public GameObject? Target;
        public GameObject? Template;
        public Transform? Spot;
        public Probe? ProbeRef;
        public Probe[] Probes = [];
        public Sounds sfx = new();
        public Sprite? Icon;
        public Font? Face;
        public Texture? Tex;
        public Dictionary<string, int>? Table;
        [SerializeField] private string secret = "";
#pragma warning disable CS0169, IDE0051 // present only to be refused by the loader
        private int hidden;
#pragma warning restore CS0169, IDE0051
        public string Secret => secret;
    }

    /// <summary>Makes a detached object in its load's prepare stage, to add when it starts.</summary>
    public sealed class Preparer : Behaviour, IScenePreparer
    {
        public void Prepare(SceneLoadContext load) => load.AddsLater(new GameObject("Made"));
    }

    /// <summary>Prepares in three steps of its own, each told on the load, and waits after each
    /// until the test lets it go on (the test sees the bar between steps).</summary>
    public sealed class SteppingPreparer : Behaviour, IScenePreparer
    {
        public static readonly SemaphoreSlim Told = new(0), GoOn = new(0);

        public void Prepare(SceneLoadContext load)
        {
            load.PlanSteps(3);
            for (int i = 0; i < 3; i++)
            {
                load.Stepped();
                Told.Release();
                if (!GoOn.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the test never let the preparer go on");
            }
        }
    }

    /// <summary>Its preparation fails, as a world made from impossible numbers would.</summary>
    public sealed class FailingPreparer : Behaviour, IScenePreparer
    {
        public void Prepare(SceneLoadContext load) => throw new InvalidOperationException("a road needs two points");
    }

    /// <summary>A load host that notes what it is given, plans three uploads (one a frame: its budget
    /// is nothing) and keeps a product of its own for the switch; or fails at its preparation.</summary>
    public sealed class NotingHost(bool failing = false) : ISceneLoadHost
    {
        public sealed class Product : IDisposable
        {
            public bool Disposed;
            public void Dispose() => Disposed = true;
        }

        public List<string> Given = new();
        public readonly List<Product> Made = new();
        public readonly List<int> UploadThreads = new();
        public Product? Taken;
        public bool? AtOnce;

        public double UploadBudgetMs => 0;

        public void Prepare(SceneLoadContext load)
        {
            Given = load.Contents.Select(r => r.Name).ToList();
            AtOnce = load.AtOnce;
            if (failing) throw new InvalidOperationException("no GPU");
            var made = new Product();
            lock (Made) Made.Add(made);
            load.Keep(made);
            for (int i = 0; i < 3; i++) load.Upload(() => UploadThreads.Add(Environment.CurrentManagedThreadId));
        }

        public void Activate(SceneLoadContext load) => Taken = load.Take<Product>();
    }

    /// <summary>Counts its lifecycle calls on the instance.</summary>
    public sealed class Probe : Behaviour
    {
        public string Label = "";
        public int Awakes, Starts, Updates;
        protected internal override void Awake() => Awakes++;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
    }

    /// <summary>Points into its own object tree; instantiation must rewire it.</summary>
    public sealed class Link : Behaviour
    {
        public GameObject? Other;
        public Transform? Part;
        public Probe? Sibling;
        public LevelRecord Data = new();
        public List<LevelRecord> More = new();
    }

    /// <summary>Not a behaviour: has no enabled flag.</summary>
    public sealed class Plain : Component
    {
        public int Value;
    }

    /// <summary>The game's singleton pattern: the first copy survives loads, later copies remove themselves.</summary>
    public sealed class Keeper : Behaviour
    {
        public static Keeper? Instance;
        public int Starts;
        protected internal override void Awake()
        {
            if (Instance != null && Instance != this)
            {
                Engine.Destroy(GameObject);
                return;
            }
            Instance = this;
            Engine.DontDestroyOnLoad(GameObject);
        }
        protected internal override void Start() => Starts++;
    }

    public sealed class Throws : Component
    {
        public Throws() => throw new InvalidOperationException("no way");
    }

    public static class A { public sealed class Twin : Component { } }
    public static class B { public sealed class Twin : Component { } }
}
