/*
 * Drives the scene manager through whole loads and checks what is in play before, during and after
 * the switch. The scenes are small JSON files written through TestContent, or are built in code.
 * Loads go in by four ways: at once, at the end of the frame, in the background with an operation
 * to watch, and built ahead for a later immediate load. Fixture components and a noting host
 * record what was done to them, and the tests read those records. Keeper.Instance and the
 * semaphores of SteppingPreparer are static, so they outlive a single test and must be left as
 * they were found.
 */
using System.Numerics;
using static Engine.Tests.Scenes.SceneFixtures;

namespace Engine.Tests.Scenes;

public class SceneLoadingTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Positions pass through float transforms, so they are compared by distance and not for
    /// equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value: (0, 0, 1, 0)
    /// against (0, 0, -1, 0) gives -1 and still passes. For unit quaternions the limit allows about
    /// half a degree.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Fact]
    public void Load_ByIndexAndByName_BuildsTheFileAndReplacesTheScene()
    {
        using var c = new TestContent();
        // The order in which scenes are written gives their build index: Menu is 0 and Play is 1.
        // The file uses short and long forms on purpose: a single scale number for all three axes,
        // three rotation numbers as degrees, and a quaternion of length 2 that must come out
        // normalised.
        c.Scene("Menu", """
            { 'name': 'Menu', 'objects': [
              { 'name': 'Root', 'tag': 'GameController', 'layer': 5, 'position': [1, 2, 3], 'rotation': [0, 90, 0], 'scale': 2,
                'components': [ { 'type': 'Probe', 'enabled': false, 'fields': { 'Label': 'root' } } ],
                'children': [
                  { 'name': 'Child', 'active': false, 'position': [0, 0, -1], 'rotation': { 'quaternion': [0, 0, 2, 0] }, 'scale': [1, 2, 3] }
                ] },
              { 'name': 'Second' }
            ] }
            """);
        c.Scene("Play", "{ 'objects': [ { 'name': 'Player', 'components': [ { 'type': 'Probe' } ] } ] }");
        var scenes = c.Engine.Scenes;

        scenes.LoadSceneNow(0);
        Assert.Equal((0, "Menu"), (scenes.ActiveScene.BuildIndex, scenes.ActiveScene.Name));
        // RootObjects lists top-level objects in file order; Child belongs to Root and must not
        // appear.
        Assert.Equal(["Root", "Second"], scenes.ActiveScene.RootObjects.Select(o => o.Name));
        var root = c.Obj("Root");
        Assert.Equal(("GameController", 5), (root.Tag, root.Layer));
        Near(new Vector3(1, 2, 3), root.Transform.Position);
        Near(MathUtil.FromEulerDegrees(0, 90, 0), root.Transform.Rotation);
        Near(new Vector3(2, 2, 2), root.Transform.LocalScale);
        var probe = root.GetComponent<Probe>()!;
        // The probe is disabled in the file and still got its Awake: the flag on the component
        // does not hold that call back while its object is active.
        Assert.Equal(("root", false, 1), (probe.Label, probe.Enabled, probe.Awakes));
        var child = c.Obj("Root/Child");
        Assert.False(child.ActiveSelf);
        Near(new Vector3(0, 0, -1), child.Transform.LocalPosition);
        Near(new Quaternion(0, 0, 1, 0), child.Transform.LocalRotation);
        Near(new Vector3(1, 2, 3), child.Transform.LocalScale);

        scenes.LoadSceneNow("Play");
        Assert.Equal((1, "Play"), (scenes.ActiveScene.BuildIndex, scenes.ActiveScene.Name));
        // The variable still refers to the old object after the switch, so its own flag tells that
        // it was destroyed.
        Assert.True(root.IsDestroyed);
        Assert.NotNull(c.Engine.Find("Player"));

        scenes.LoadScene("Menu");           // by name, at the end of the frame
        // LoadScene only asks for the switch; until the frame has run, the old scene is still the
        // active one.
        Assert.Equal("Play", scenes.ActiveScene.Name);
        c.Engine.Frame(Dt);
        Assert.Equal("Menu", scenes.ActiveScene.Name);
        Assert.Null(c.Engine.Find("Player"));
    }

    [Fact]
    public void Fields_EveryKind_AreBoundByExactCodeName()
    {
        using var c = new TestContent();
        // The asset files are empty, as the checks below look at paths and object identity and not
        // at content.
        foreach (var f in new[] { "sounds/win.wav", "ui/icon.png", "fonts/main.ttf", "tex/sky.png" }) c.Write(f, "");
        c.Template("Crate", "{ 'name': 'Crate', 'components': [ { 'type': 'Probe' } ] }");
        // References point by id ('level1') or by path ('Levels/L1/Spawn'), and 'Other' stands
        // after the Controller that refers to it, so a reference can only be settled once the
        // later objects are known. The field's type decides what a reference to an object yields:
        // the object itself, its Transform or its Probe.
        c.Scene("All", """
            { 'objects': [
              { 'name': 'Levels', 'children': [
                  { 'name': 'L1', 'id': 'level1', 'active': false, 'children': [ { 'name': 'Spawn', 'position': [4, 0, 0] } ] },
                  { 'name': 'L2', 'active': false } ] },
              { 'name': 'Controller', 'components': [ { 'type': 'Holder', 'fields': {
                  'Levels': [
                    { 'LevelObject': { 'ref': 'level1' }, 'SpawnPoint': { 'ref': 'Levels/L1/Spawn' }, 'Objective': 2,
                      'isTimeBased': true, 'LevelTime': 90, 'Instruction': 'Go' },
                    { 'LevelObject': { 'ref': 'Levels/L2' }, 'SpawnPoint': null, 'Objective': 1 } ],
                  'Numbers': [3, 1, 2],
                  'Big': 9000000000, 'Precise': 0.125, 'Small': 255, 'mood': 'Angry',
                  'v2': [1, 2], 'v3': [1, 2, 3], 'v4': [1, 2, 3, 4], 'q': [90, 0, 0],
                  'tint': '#FF000080', 'area': [1, 2, 3, 4], 'maybe': null,
                  'Target': { 'ref': 'Other' }, 'Template': { 'template': 'Crate' },
                  'Spot': { 'ref': 'Other' }, 'ProbeRef': { 'ref': 'Other' }, 'Probes': [ { 'ref': 'Other' }, { 'ref': 'Other' } ],
                  'sfx': { 'Win': 'sounds/win.wav', 'Source': { 'ref': 'Other' } },
                  'Icon': 'ui/icon', 'Face': 'fonts/main.ttf', 'Tex': 'tex/sky.png', 'secret': 's3'
                } } ] },
              { 'name': 'Other', 'components': [ { 'type': 'Probe', 'fields': { 'Label': 'other' } } ] }
            ] }
            """);
        c.Engine.Scenes.LoadSceneNow("All");

        var h = c.Obj("Controller").GetComponent<Holder>()!;
        var other = c.Obj("Other");
        Assert.Equal(2, h.Levels.Length);
        Assert.Same(c.Obj("Levels/L1"), h.Levels[0].LevelObject);
        Assert.Same(c.Obj("Levels/L1/Spawn").Transform, h.Levels[0].SpawnPoint);
        Assert.Equal((2, true, 90f, "Go"), (h.Levels[0].Objective, h.Levels[0].isTimeBased, h.Levels[0].LevelTime, h.Levels[0].Instruction));
        Assert.Same(c.Obj("Levels/L2"), h.Levels[1].LevelObject);
        Assert.Null(h.Levels[1].SpawnPoint);
        // The second record leaves these three out of the file, so they keep the defaults of a new
        // LevelRecord.
        Assert.Equal((false, 0f, (string?)null), (h.Levels[1].isTimeBased, h.Levels[1].LevelTime, h.Levels[1].Instruction));
        Assert.Equal([3, 1, 2], h.Numbers);
        // 9000000000 does not fit an int and 255 is the largest byte, so a binder that went
        // through a narrower type would show here.
        Assert.Equal((9000000000L, 0.125, (byte)255, Mood.Angry), (h.Big, h.Precise, h.Small, h.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (h.v2, h.v3, h.v4));
        Near(MathUtil.FromEulerDegrees(90, 0, 0), h.q);
        // The colour text ends in the alpha: hex 80 is 128, so alpha is 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), h.tint);
        Assert.Equal(new Rect(1, 2, 3, 4), h.area);
        // The field starts at 5 in code, so null here proves that the file's null was written and
        // not skipped.
        Assert.Null(h.maybe);
        Assert.Same(other, h.Target);
        Assert.Same(c.Engine.Templates.Get("Crate"), h.Template);
        Assert.Null(h.Template!.Engine);   // a template stays detached
        Assert.Same(other.Transform, h.Spot);
        Assert.Same(other.GetComponent<Probe>(), h.ProbeRef);
        Assert.Equal([h.ProbeRef!, h.ProbeRef!], h.Probes);
        // Loading the same path again gives the same instance, so the field and a direct load
        // share one clip.
        Assert.Same(c.Engine.Resources.Load<AudioClip>("sounds/win.wav"), h.sfx.Win);
        Assert.Same(h.ProbeRef, h.sfx.Source);
        Assert.Equal(7, h.sfx.Volume);
        // The file says 'ui/icon' without an extension, and the sprite's path shows which file it
        // was resolved to.
        Assert.Equal("ui/icon.png", h.Icon!.Path);
        // secret is a private field marked SerializeField; it is set from the file like the public
        // ones.
        Assert.Equal(("fonts/main.ttf", "tex/sky.png", "s3"), (h.Face!.Path, h.Tex!.Path, h.Secret));
    }

    [Fact]
    public void LoadAsync_ProgressRisesOverFramesAndHoldsAtNinetyPercentUntilActivationAllowed()
    {
        using var c = new TestContent();
        c.Scene("Start", "{ 'objects': [ { 'name': 'Old', 'components': [ { 'type': 'Probe' } ] } ] }");
        c.Scene("Big", "{ 'objects': [ {'name': 'A'}, {'name': 'B'}, {'name': 'C'}, {'name': 'D', 'components': [ { 'type': 'Probe' } ] } ] }");
        c.Engine.Scenes.LoadSceneNow("Start");
        var op = c.Engine.Scenes.LoadSceneAsync("Big");
        // Set before the first frame, so the load cannot switch scenes before the test has seen it
        // wait.
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;

        var seen = new List<float>();
        for (int i = 0; i < 14; i++)
        {
            c.Engine.Frame(Dt);
            seen.Add(op.Progress);
        }
        // IndexOf gives -1 when 0.9 was never reached, which fails the next check too. A result of
        // 5 or more means at least five frames showed a lower value first.
        int rising = seen.IndexOf(0.9f);
        Assert.True(rising >= 5, $"progress should take several frames: {string.Join(", ", seen)}");
        for (int i = 1; i <= rising; i++) Assert.True(seen[i] > seen[i - 1], $"not rising: {string.Join(", ", seen)}");
        // From the first 0.9 on, the remaining frames must show exactly that value: a held load
        // neither creeps on nor falls back.
        Assert.All(seen.Skip(rising), p => Assert.Equal(0.9f, p));
        Assert.False(op.IsDone);
        Assert.Equal("Start", c.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(c.Engine.Find("Old"));
        // The new objects are already made at this point, but the engine must not find them before
        // the switch.
        Assert.Null(c.Engine.Find("D"));

        op.AllowSceneActivation = true;
        // One frame is enough once activation is allowed, since the rest of the work is done.
        c.Engine.Frame(Dt);
        Assert.True(op.IsDone);
        Assert.Equal((1f, 1, (string?)null), (op.Progress, completed, op.Error));
        Assert.Equal("Big", c.Engine.Scenes.ActiveScene.Name);
        Assert.Null(c.Engine.Find("Old"));
        Assert.Equal(1, c.Obj("D").GetComponent<Probe>()!.Awakes);
    }

    /// <summary>Frames until the load is done (a worker may take a few), each frame's progress, scene and uploads so far.</summary>
    private static List<(float progress, string scene, int uploads)> FramesOf(TestContent c, SceneLoadOperation op, NotingHost host)
    {
        var seen = new List<(float, string, int)>();
        // The bound turns a load that never ends into a failed check in the caller instead of a
        // test that hangs.
        for (int i = 0; i < 100_000 && !op.IsDone; i++)
        {
            c.Engine.Frame(Dt);
            seen.Add((op.Progress, c.Engine.Scenes.ActiveScene.Name, host.UploadThreads.Count));
        }
        return seen;
    }

    /// <summary>
    /// Three cases: a background load with a working host, a background load whose host throws
    /// while preparing, and an immediate load. A failing host costs a warning and its product, but
    /// the scene is still put on.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Load_TheHostPreparesTheSceneAndWhatIsAddedLater_UploadsOnTheMainThread_TakesItsProductAtTheSwitch(bool background, bool failing)
    {
        using var c = new TestContent();
        c.Scene("Start", "{ 'objects': [ { 'name': 'Old' } ] }");
        c.Scene("Big", "{ 'objects': [ {'name': 'A'}, {'name': 'B'}, {'name': 'W', 'components': [ { 'type': 'Preparer' } ] } ] }");
        c.Engine.Scenes.LoadSceneNow("Start");
        var warnings = new List<string>();
        // The sink is added after the Start scene is on, so it collects only what the load under
        // test warns about.
        c.Engine.Log.AddSink((level, msg) => { if (level == LogLevel.Warning) warnings.Add(msg); });
        var host = new NotingHost(failing);
        c.Engine.Scenes.Host = host;
        int main = Environment.CurrentManagedThreadId;
        if (!background)
        {
            c.Engine.Scenes.LoadSceneNow("Big");
            // 'Made' is not in the file: the Preparer on W announces it through AddsLater. Its
            // place in the list shows that preparers run before the host, which then sees their
            // additions as well.
            Assert.Equal(["A", "B", "W", "Made"], host.Given);
            Assert.True(host.AtOnce);   // the host may let go of the scene in play before its uploads
            // Three entries, one for each planned upload, and each one ran on the thread that
            // called the load.
            Assert.Equal([main, main, main], host.UploadThreads);
            // What the host kept during Prepare is the very object it is handed at Activate.
            Assert.Same(host.Made.Single(), host.Taken);
            return;
        }
        var op = c.Engine.Scenes.LoadSceneAsync("Big");
        var seen = FramesOf(c, op, host);
        string all = string.Join(", ", seen);
        Assert.True(op.IsDone, all);
        Assert.Equal(["A", "B", "W", "Made"], host.Given);
        Assert.False(host.AtOnce);   // the scene in play is drawn on while it loads
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i].progress >= seen[i - 1].progress, $"the bar fell back: {all}");
        // Every frame but the last still shows the old scene; the loop in FramesOf stops on the
        // frame that switches.
        Assert.All(seen.SkipLast(1), s => Assert.Equal("Start", s.scene));
        Assert.Equal((1f, "Big"), (seen[^1].progress, seen[^1].scene));
        if (failing)
        {
            Assert.Contains(warnings, w => w.Contains("no GPU", StringComparison.Ordinal));
            // The host threw before it made a product, so there was nothing to take.
            Assert.Null(host.Taken);
            return;
        }
        // A step a frame on the main thread; the last one's frame shows the bar full before the scene appears.
        Assert.Equal([0, 1, 2, 3, 3], seen.TakeLast(5).Select(s => s.uploads));
        // Counted from the end, the third last frame has two uploads done and is still below 0.9;
        // the second last has all three and shows exactly 0.9 with the old scene on; the last one
        // switches.
        Assert.True(seen[^3].progress < 0.9f, all);
        Assert.Equal((0.9f, "Start"), (seen[^2].progress, seen[^2].scene));
        Assert.Equal([main, main, main], host.UploadThreads);
        Assert.Same(host.Made.Single(), host.Taken);
        // Once taken, the product belongs to the host, so a finished load must not dispose it.
        Assert.False(host.Taken!.Disposed);
    }

    [Fact]
    public void LoadAsync_APreparersOwnSteps_MoveTheBarWhileItWorksOnTheWorker()
    {
        using var c = new TestContent();
        c.Scene("Start", "{ 'objects': [ { 'name': 'Old' } ] }");
        c.Scene("Big", "{ 'objects': [ { 'name': 'W', 'components': [ { 'type': 'SteppingPreparer' } ] } ] }");
        c.Engine.Scenes.LoadSceneNow("Start");
        c.Engine.Scenes.Host = new NotingHost();
        var op = c.Engine.Scenes.LoadSceneAsync("Big");
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            bool told = false;
            // Wait(0) only polls, so frames keep running while the worker gets to its next step;
            // blocking here would stop the frames that move the load along. The assignment inside
            // the condition keeps the answer for the check after the loop.
            for (int f = 0; f < 100_000 && !(told = SteppingPreparer.Told.Wait(0)); f++) c.Engine.Frame(Dt);
            Assert.True(told, $"the preparer's step {i + 1} never came");
            // One more frame carries the step over to the operation. The worker is held at GoOn
            // meanwhile, so the value read is that of exactly this step.
            c.Engine.Frame(Dt);
            seen.Add(op.Progress);
            SteppingPreparer.GoOn.Release();
        }
        // Three steps must give three different values, all below the 0.9 that stands for a load
        // ready to switch.
        Assert.True(seen[0] < seen[1] && seen[1] < seen[2] && seen[2] < 0.9f, string.Join(", ", seen));
        // No frame has run since the last release, so the operation still reports the stage the
        // preparer worked in.
        Assert.Equal(LoadStage.Prepare, op.Stage);
        for (int i = 0; i < 100_000 && !op.IsDone; i++) c.Engine.Frame(Dt);
        Assert.Equal("Big", c.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void LoadAsync_SupersededWhileUploading_WhatItMadeIsDisposed_TheNextLoadsIsTaken()
    {
        using var c = new TestContent();
        c.Scene("Start", "{ 'objects': [ { 'name': 'Old' } ] }");
        c.Scene("Big", "{ 'objects': [ {'name': 'A'}, {'name': 'W', 'components': [ { 'type': 'Preparer' } ] } ] }");
        c.Engine.Scenes.LoadSceneNow("Start");
        var host = new NotingHost();
        c.Engine.Scenes.Host = host;
        var first = c.Engine.Scenes.LoadSceneAsync("Big");
        // The host's budget lets one upload through per frame, so the loop ends with one of three
        // done: the load is caught in the middle of its uploads.
        for (int i = 0; i < 100_000 && host.UploadThreads.Count == 0; i++) c.Engine.Frame(Dt);
        Assert.Equal(LoadStage.Upload, first.Stage);

        var second = c.Engine.Scenes.LoadSceneAsync("Big");
        // Checked with no frame in between: the call that starts the second load is what ends the
        // first and disposes the product it had kept.
        Assert.True(first.Superseded && host.Made[0].Disposed);
        FramesOf(c, second, host);
        // Two products were made in all, one for each load, and the second load ran to its end.
        Assert.Equal((LoadStage.Activated, 2), (second.Stage, host.Made.Count));
        Assert.Same(host.Made[1], host.Taken);
        Assert.False(host.Made[1].Disposed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Load_APreparerFaults_ItIsALoadError_NamingTheObject_ThePreviousSceneStays(bool background)
    {
        using var c = new TestContent();
        c.Scene("Good", "{ 'objects': [ { 'name': 'Alive', 'components': [ { 'type': 'Probe' } ] } ] }");
        c.Scene("World", "{ 'objects': [ { 'name': 'Ground', 'children': [ { 'name': 'Hills', 'components': [ { 'type': 'FailingPreparer' } ] } ] } ] }");
        c.Engine.Scenes.LoadSceneNow("Good");
        // The text names the scene, the path of the object whose preparer threw, and the
        // exception's type and message. Both ways of loading must give it word for word.
        const string fault = "scene 'World': Ground/Hills could not be prepared: InvalidOperationException: a road needs two points";
        if (background)
        {
            var op = c.Engine.Scenes.LoadSceneAsync("World");
            c.Engine.RunFrames(10);
            // A background load has no caller to throw to, so the fault ends up in the operation's
            // stage and error.
            Assert.Equal((LoadStage.Failed, fault), (op.Stage, op.Error));
        }
        else Assert.Equal(fault, Assert.Throws<SceneLoadException>(() => c.Engine.Scenes.LoadSceneNow("World")).Message);
        // Preparation comes before the switch, so a fault there must leave the active scene and
        // its objects untouched.
        Assert.Equal("Good", c.Engine.Scenes.ActiveScene.Name);
        Assert.Null(c.Engine.Find("Ground"));
        Assert.False(c.Obj("Alive").IsDestroyed);
    }

    [Fact]
    public void LoadAsync_ASecondLoadWhileTheFirstIsPending_SupersedesIt_TheSceneActivatesOnce()
    {
        using var c = new TestContent();
        c.Scene("Start", "{ 'objects': [ { 'name': 'Old' } ] }");
        c.Scene("Big", "{ 'objects': [ {'name': 'A'}, {'name': 'B'}, {'name': 'D', 'components': [ { 'type': 'Probe' } ] } ] }");
        c.Engine.Scenes.LoadSceneNow("Start");
        int loaded = 0;
        // Subscribed after Start is on, so only activations of Big are counted.
        c.Engine.Scenes.SceneLoaded += _ => loaded++;
        var first = c.Engine.Scenes.LoadSceneAsync("Big");
        // Two frames get the first load under way without finishing it; the checks below need it
        // still pending.
        c.Engine.RunFrames(2);
        var second = c.Engine.Scenes.LoadSceneAsync("Big");

        // A superseded load counts as done at once, with no frame in between, so code waiting on
        // IsDone is let go. Superseded tells it apart from a load that succeeded.
        Assert.True(first.IsDone && first.Superseded);
        Assert.Equal(0, loaded);
        c.Engine.RunFrames(20);
        Assert.True(second.IsDone && !second.Superseded);
        Assert.Equal(1f, second.Progress);
        // The dropped operation keeps the progress it had and must not jump to 1 when the second
        // load finishes.
        Assert.True(first.Progress < 0.9f);
        Assert.Equal(1, loaded);
        // A single probe, woken once, shows that the first load left no second copy of D behind.
        Assert.Equal(1, Assert.Single(c.Engine.FindObjectsOfType<Probe>()).Awakes);
    }

    [Fact]
    public void LoadAsync_ADirectLoadWhileItIsPending_SupersedesIt_TheDirectSceneStays()
    {
        using var c = new TestContent();
        c.Scene("Start", "{ 'objects': [ { 'name': 'Old' } ] }");
        c.Scene("Menu", "{ 'objects': [ { 'name': 'M' } ] }");
        c.Scene("Big", "{ 'objects': [ {'name': 'A'}, {'name': 'B'}, {'name': 'D', 'components': [ { 'type': 'Probe' } ] } ] }");
        c.Engine.Scenes.LoadSceneNow("Start");
        var op = c.Engine.Scenes.LoadSceneAsync("Big");
        c.Engine.RunFrames(2);
        c.Engine.Scenes.LoadScene("Menu");
        // The direct load takes effect at the end of this frame and ends the background load that
        // was pending.
        c.Engine.RunFrames(1);
        Assert.True(op.IsDone && op.Superseded);

        // Ample frames for the dropped load to finish if it were still running; Menu must stay on
        // through them.
        c.Engine.RunFrames(20);
        Assert.Equal("Menu", c.Engine.Scenes.ActiveScene.Name);
        // Only Big holds a probe, so an empty result means nothing of it came in.
        Assert.Empty(c.Engine.FindObjectsOfType<Probe>());
        // A load asked for after the direct one goes ahead as usual.
        var next = c.Engine.Scenes.LoadSceneAsync("Big");
        c.Engine.RunFrames(20);
        Assert.True(next.IsDone && !next.Superseded);
        Assert.Equal("Big", c.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Reload_BuildsFreshObjectsFromTheFile()
    {
        using var c = new TestContent();
        c.Scene("Level", "{ 'objects': [ { 'name': 'P', 'components': [ { 'type': 'Probe', 'fields': { 'Label': 'file' } } ] } ] }");
        c.Engine.Scenes.LoadSceneNow(0);
        c.Engine.Frame(Dt);
        var first = c.Obj("P").GetComponent<Probe>()!;
        // Changed on the living object only; after the reload the label must be the file's again.
        first.Label = "changed";

        c.Engine.Scenes.ReloadScene();
        c.Engine.Frame(Dt);     // replaced at the end of this frame
        c.Engine.Frame(Dt);     // and started in the next
        var second = c.Obj("P").GetComponent<Probe>()!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // The new probe has the file's label and one call each of Awake and Start, so none of the
        // old one's state was carried over.
        Assert.Equal(("file", 1, 1), (second.Label, second.Awakes, second.Starts));
        Assert.Equal(0, c.Engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Survivors_PersistentObjectsStayAndALaterSingletonCopyRemovesItselfBeforeStarting()
    {
        // The field is static: a keeper left there by an engine that is gone would make this
        // test's first copy remove itself.
        Keeper.Instance = null;
        using var c = new TestContent();
        const string withKeeper = "{ 'objects': [ { 'name': 'Bridge', 'components': [ { 'type': 'Keeper' } ] }, { 'name': 'Local' } ] }";
        c.Scene("One", withKeeper);
        c.Scene("Two", withKeeper);
        c.Engine.Scenes.LoadSceneNow("One");
        var keeper = Keeper.Instance!;
        // Made in code and kept by a call from outside, while Keeper asks for its own survival in
        // Awake; both ways must work.
        var kept = c.Engine.CreateObject("Kept");
        c.Engine.DontDestroyOnLoad(kept);
        c.Engine.Frame(Dt);

        // Another scene, back to the first, and then the scene that is already on: a reload must
        // spare the survivors just as a change does.
        foreach (var next in new[] { "Two", "One", "One" })
        {
            // Fetched before the load, so this is the old scene's object and not the one that
            // replaces it.
            var local = c.Obj("Local");
            c.Engine.Scenes.LoadScene(next);
            c.Engine.Frame(Dt);
            Assert.True(local.IsDestroyed);
            // Each load brings in a new Bridge whose Keeper finds Instance taken and destroys its
            // object in Awake. After one frame only the first may be left.
            Assert.Same(keeper, Assert.Single(c.Engine.FindObjectsOfType<Keeper>()));
            Assert.Single(c.Engine.AllObjects(), o => o.Name == "Bridge");
            Assert.False(kept.IsDestroyed);
            // The survivor is carried over and not started again.
            Assert.Equal(1, keeper.Starts);
        }
        // Survivors no longer belong to the scene and the later Bridge is gone, so Local is the
        // only root.
        Assert.Equal(["Local"], c.Engine.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
        // Cleared again so that no later user of Keeper meets this one.
        Keeper.Instance = null;
    }

    /// <summary>Prepared before the scene wakes, as a background load prepares it.</summary>
    private sealed class PrepareMark : Behaviour, IScenePreparer
    {
        /// <summary>
        /// Awake copies the first flag into the second, so the second stays false if Prepare came
        /// too late or not at all.
        /// </summary>
        public bool Prepared, PreparedBeforeAwake;
        public void Prepare(SceneLoadContext load) => Prepared = true;
        protected internal override void Awake() => PreparedBeforeAwake = Prepared;
    }

    [Fact]
    public void BuildAhead_ReadsAndPreparesTheScene_LoadSceneNowThenPutsItOn()
    {
        var engine = new GameEngine();
        // Registration order gives the index: Menu is 0 and Level is 1, the number used below.
        engine.Scenes.Register(new CodeScene("Menu", b => b.Roots.Add(new GameObject("MenuRoot"))));
        engine.Scenes.Register(new CodeScene("Level", b =>
        {
            var o = new GameObject("LevelRoot");
            o.AddComponent<PrepareMark>();
            b.Roots.Add(o);
        }));
        engine.Scenes.LoadSceneNow("Menu");
        var ahead = engine.Scenes.BuildAhead(1);
        Assert.NotNull(engine.Find("MenuRoot"));   // nothing of it is on before the load
        // The scene built ahead is handed over together with its index, and the switch happens
        // within this call.
        engine.Scenes.LoadSceneNow(1, ahead);

        Assert.Equal("Level", engine.Scenes.ActiveScene.Name);
        Assert.Null(engine.Find("MenuRoot"));
        Assert.True(engine.Find("LevelRoot")!.GetComponent<PrepareMark>()!.PreparedBeforeAwake);
    }

    /// <summary>
    /// The four ways into a load, each of which reports a fault differently.
    /// </summary>
    public enum LoadMode { Now, EndOfFrame, Background, Ahead }

    [Theory]
    [InlineData(LoadMode.Now)]
    [InlineData(LoadMode.EndOfFrame)]
    [InlineData(LoadMode.Background)]
    [InlineData(LoadMode.Ahead)]
    public void BrokenLoad_LeavesThePreviousSceneIntactAndNothingOfTheBrokenOne(LoadMode mode)
    {
        using var c = new TestContent();
        c.Scene("Good", "{ 'objects': [ { 'name': 'Alive', 'components': [ { 'type': 'Probe' } ], 'children': [ { 'name': 'Kid' } ] } ] }");
        // The fault is in the last object's fields, so the other objects are already made when it shows.
        c.Scene("Bad", """
            { 'objects': [ { 'name': 'BadA', 'components': [ { 'type': 'Probe' } ] }, { 'name': 'BadB' },
                           { 'name': 'BadC', 'components': [ { 'type': 'Holder', 'fields': { 'Target': { 'ref': 'Nowhere' } } } ] } ] }
            """);
        c.Engine.Scenes.LoadSceneNow("Good");
        c.Engine.Frame(Dt);
        var probe = c.Obj("Alive").GetComponent<Probe>()!;
        // The message gives the file and the place in it, counted from zero: objects[2] is BadC,
        // the third object.
        const string fault = "scenes/Bad.json: $.objects[2].components[0].fields.Target: no object with id or path 'Nowhere'";

        // An immediate load throws, a load at the end of the frame writes to the log, and a
        // background load puts the fault in its operation.
        switch (mode)
        {
            case LoadMode.Now:
                Assert.StartsWith(fault, Assert.Throws<SceneLoadException>(() => c.Engine.Scenes.LoadSceneNow("Bad")).Message);
                break;
            case LoadMode.EndOfFrame:
                c.Engine.Scenes.LoadScene("Bad");
                c.Engine.Frame(Dt);
                Assert.Contains(c.Engine.Log.Lines, l => l.Contains(fault));
                break;
            case LoadMode.Background:
                var op = c.Engine.Scenes.LoadSceneAsync("Bad");
                c.Engine.RunFrames(10);
                Assert.True(op.IsDone);
                Assert.StartsWith(fault, op.Error);
                break;
            case LoadMode.Ahead:
                int bad = c.Engine.Scenes.IndexOf("Bad");
                // Building ahead does not throw here, as this call is outside the Throws check;
                // the fault comes out when the result is put on.
                var ahead = c.Engine.Scenes.BuildAhead(bad);
                Assert.StartsWith(fault, Assert.Throws<SceneLoadException>(() => c.Engine.Scenes.LoadSceneNow(bad, ahead)).Message);
                break;
        }

        Assert.Equal("Good", c.Engine.Scenes.ActiveScene.Name);
        // Apart from Alive, only its child may exist. BadA and BadB were made before the fault
        // showed and must not be found here.
        Assert.Equal(["Alive/Kid"], c.Engine.AllObjects().Where(o => o.Name != "Alive").Select(o => o.Transform.Path));
        Assert.False(probe.IsDestroyed);
        // The cases above run different numbers of frames, so the count is read first and must
        // then grow by exactly one: the old scene is still updating.
        int updates = probe.Updates;
        c.Engine.Frame(Dt);
        Assert.Equal(updates + 1, probe.Updates);
        // Still one Awake, so the old scene was left alone and not taken down and built again.
        Assert.Equal(1, probe.Awakes);
    }
}
