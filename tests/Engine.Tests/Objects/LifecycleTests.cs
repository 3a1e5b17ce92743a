/*
 * Pins down which callbacks a behaviour gets, in what order and in which frame, from Awake to
 * OnDestroy. Recorder writes "Id.Callback" into a static list, and the test compares that list
 * after stepping the engine. Make starts a fresh list, sets up an object outside the engine and
 * adds it last, so its active and enabled state is settled before any callback runs. Frame length
 * matters: the expected lists have one FixedUpdate in a 1/60 s frame and none in the 0.001 s
 * frames, which are used where physics would only add noise.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Objects;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One list for the recorders and the two presentation behaviours below, because the tests
        /// check the order between components.
        /// </summary>
        public static List<string> Calls = new();
        public string Id = "";
        private void Rec(string what) => Calls.Add($"{Id}.{what}");
        protected internal override void Awake() => Rec("Awake");
        protected internal override void OnEnable() => Rec("OnEnable");
        protected internal override void Start() => Rec("Start");
        protected internal override void FixedUpdate() => Rec("FixedUpdate");
        protected internal override void Update() => Rec("Update");
        protected internal override void LateUpdate() => Rec("LateUpdate");
        protected internal override void OnDisable() => Rec("OnDisable");
        protected internal override void OnDestroy() => Rec("OnDestroy");
    }

    private static (GameEngine engine, Recorder rec) Make(bool active = true, bool enabled = true)
    {
        Recorder.Calls = new();
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var obj = new GameObject("A");
        if (!active) obj.SetActive(false);
        var rec = obj.AddComponent<Recorder>();
        // Set before the object joins the engine, as Awake runs on joining and already writes the
        // Id.
        rec.Id = "A";
        rec.Enabled = enabled;
        engine.Add(obj);
        return (engine, rec);
    }

    [Fact]
    public void Lifecycle_FullRun_CallsInDocumentedOrder()
    {
        var (engine, rec) = Make();
        engine.Frame(1f / 60f);
        engine.Destroy(rec.GameObject);
        engine.Frame(1f / 60f);
        Assert.Equal(
            ["A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate",
             "A.FixedUpdate", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"],
            Recorder.Calls);
        Assert.True(rec.GameObject.IsDestroyed);
    }

    [Presentation]
    private sealed class ShownRecorder : Behaviour
    {
        protected internal override void FixedUpdate() => Recorder.Calls.Add("S.FixedUpdate");
        protected internal override void Update() => Recorder.Calls.Add("S.Update");
        protected internal override void LateUpdate() => Recorder.Calls.Add("S.LateUpdate");
    }

    /// <summary>
    /// With EveryFrame set, LateUpdate is also called in frames that are not shown, and after the
    /// others when Present runs.
    /// </summary>
    [Presentation(EveryFrame = true)]
    private sealed class Finisher : Behaviour
    {
        protected internal override void LateUpdate() => Recorder.Calls.Add("E.LateUpdate");
    }

    /// <summary>In frames no view shows, a behaviour that only makes what is shown does no work but
    /// its physics step; a reader brings it up to date once, in its place among the others, with
    /// what finishes it (a translation) after it.</summary>
    [Fact]
    public void PresentationBehaviour_InFramesNoViewShows_SkipsUpdates_UntilPresented()
    {
        var (engine, rec) = Make();
        rec.GameObject.AddComponent<ShownRecorder>();
        // Added after the ShownRecorder, so that S has to appear between A and B and its place in
        // the order can be seen.
        rec.GameObject.AddComponent<Recorder>().Id = "B";
        rec.GameObject.AddComponent<Finisher>();
        // Drops the Awake and OnEnable calls made on adding; Start is still to come in the next
        // frame.
        Recorder.Calls.Clear();
        engine.FramesShown = false;
        engine.Frame(1f / 60f);
        Assert.Equal(["A.Start", "B.Start", "A.FixedUpdate", "S.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "E.LateUpdate"], Recorder.Calls);

        Recorder.Calls.Clear();
        engine.Present();
        engine.Present();
        // Both calls to Present do the whole work again, since frames are still not shown. A and B
        // are not called, having had their updates in the frame.
        Assert.Equal(["S.Update", "S.LateUpdate", "E.LateUpdate", "S.Update", "S.LateUpdate", "E.LateUpdate"], Recorder.Calls);
        Assert.False(engine.FramesShown);

        Recorder.Calls.Clear();
        engine.FramesShown = true;
        engine.Frame(0.001f);
        Assert.Equal(["A.Update", "S.Update", "B.Update", "A.LateUpdate", "S.LateUpdate", "B.LateUpdate", "E.LateUpdate"], Recorder.Calls);
        engine.Present();   // shown frames are up to date already
        // The seven calls are those of the frame itself; Present has added nothing.
        Assert.Equal(7, Recorder.Calls.Count);
    }

    [Fact]
    public void Lifecycle_InactiveObject_AwakesOnlyWhenActivated()
    {
        var (engine, rec) = Make(active: false);
        engine.Frame(0.001f);
        // An inactive object does not even get Awake; the frame passes it by.
        Assert.Empty(Recorder.Calls);
        rec.GameObject.SetActive(true);
        engine.Frame(0.001f);
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void Lifecycle_DisabledBehaviour_AwakesButStartsOnlyOnceEnabled()
    {
        var (engine, rec) = Make(enabled: false);
        engine.Frame(0.001f);
        Assert.Equal(["A.Awake"], Recorder.Calls);
        // OnEnable and OnDisable follow each switch at once, while Start waits for the next frame
        // and comes a single time despite the two enablings.
        rec.Enabled = true;
        rec.Enabled = false;
        rec.Enabled = true;
        engine.Frame(0.001f);
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void Deactivating_Parent_DisablesChildrenAndFindSkipsThem()
    {
        var (engine, _) = Make();
        var parent = engine.CreateObject("Parent");
        parent.Tag = "P";
        var child = new GameObject("Child") { Tag = "C" };
        child.AddComponent<Recorder>().Id = "C";
        engine.Add(child, parent.Transform);
        engine.Frame(0.001f);
        Recorder.Calls.Clear();
        parent.SetActive(false);
        // The callback comes from SetActive itself, with no frame in between.
        Assert.Equal(["C.OnDisable"], Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and stays true, which is why switching the parent
        // back on is enough to bring the child back.
        Assert.True(child.ActiveSelf);
        Assert.Null(engine.FindWithTag("C"));
        Assert.Null(engine.Find("Child"));
        Assert.Same(child, engine.FindIncludingInactive("Child"));
        parent.SetActive(true);
        Assert.Same(child, engine.FindWithTag("C"));
        Assert.Same(child, engine.Find("Parent/Child"));
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? Template;
        public GameObject? Made;
        protected internal override void Update()
        {
            // The null check limits this to one copy; without it the second frame would make
            // another and add its calls to the list.
            if (Made is null) Made = Engine.Instantiate(Template!, Transform);
        }
    }

    [Fact]
    public void ObjectMadeDuringUpdate_StartsNextFrameBeforeItsFirstUpdate()
    {
        Recorder.Calls = new();
        var engine = new GameEngine { RethrowComponentExceptions = true };
        // Never added to the engine, so the template gets no callbacks and the recorded "T" calls
        // come from the copy, which took over the Id.
        var template = new GameObject("T");
        template.AddComponent<Recorder>().Id = "T";
        var spawner = engine.CreateObject("S").AddComponent<Spawner>();
        spawner.Template = template;
        engine.Frame(0.001f);
        // The copy wakes inside the spawner's Update, but gets neither Start nor LateUpdate in
        // that frame.
        Assert.Equal(["T.Awake", "T.OnEnable"], Recorder.Calls);
        engine.Frame(0.001f);
        Assert.Equal(["T.Awake", "T.OnEnable", "T.Start", "T.Update", "T.LateUpdate"], Recorder.Calls);
        Assert.Equal(Vector3.Zero, spawner.Made!.Transform.LocalPosition);
        Assert.Same(spawner.Transform, spawner.Made.Transform.Parent);
        Assert.Null(template.Engine);
    }
}
