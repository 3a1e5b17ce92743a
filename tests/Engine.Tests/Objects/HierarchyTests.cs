/*
 * Checks the object tree: component searches down and up, moves between parents and scene roots,
 * persistence across scene loads, and lookups by name, path, tag and type. Most tests start from
 * Tree, whose markers carry their object's name, so that a search result can be compared as plain
 * text. Results are expected in tree order, an object before its children and a child's whole
 * branch before the next sibling. Two tests guard the frequent lookups in particular: they must
 * allocate nothing once warmed up, and a repeated tag lookup must still be right after the tree
 * changes.
 */
using Engine;

namespace Engine.Tests.Objects;

/// <summary>
/// Shares its xUnit collection with other classes so that they do not run in parallel with the
/// allocation count below.
/// </summary>
[Collection(AllocationCount.Name)]
public class HierarchyTests
{
    private sealed class Marker : Behaviour
    {
        public string Id = "";
        /// <summary>
        /// Makes a failed list comparison print marker names instead of a type name.
        /// </summary>
        public override string ToString() => Id;
    }

    /// <summary>Root > Mid > Leaf, each with a marker, and a second child Side of Root.</summary>
    private static (GameEngine engine, GameObject root, GameObject mid, GameObject leaf, GameObject side) Tree()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var root = engine.CreateObject("Root");
        var mid = engine.CreateObject("Mid", root.Transform);
        var leaf = engine.CreateObject("Leaf", mid.Transform);
        var side = engine.CreateObject("Side", root.Transform);
        foreach (var o in new[] { root, mid, leaf, side }) o.AddComponent<Marker>().Id = o.Name;
        return (engine, root, mid, leaf, side);
    }

    /// <summary>
    /// Turns "no marker found" into null, so the test data can state a miss as null.
    /// </summary>
    private static string? Id(Marker? m) => m?.Id;

    [Theory]
    // object made inactive, includeInactive, marker found from Mid, markers collected from Root
    [InlineData("", false, "Mid", "Root Mid Leaf Side")]
    [InlineData("Mid", false, null, "Root Side")]
    [InlineData("Mid", true, "Mid", "Root Mid Leaf Side")]
    [InlineData("Root", false, null, "")]
    [InlineData("Root", true, "Mid", "Root Mid Leaf Side")]
    public void GetComponentInChildren_SkipsInactiveObjectsUnlessAsked(string inactive, bool includeInactive, string? fromMid, string fromRoot)
    {
        var (engine, root, mid, _, _) = Tree();
        // Looked up with the variant that includes inactive objects, then switched off. With Mid
        // off, Leaf is inactive through its parent although its own flag is still on, so the
        // search from Mid finds nothing and the one from Root gives "Root Side".
        if (inactive.Length > 0) engine.FindIncludingInactive(inactive)!.SetActive(false);
        Assert.Equal(fromMid, Id(mid.GetComponentInChildren<Marker>(includeInactive)));
        Assert.Equal(fromRoot, string.Join(' ', root.GetComponentsInChildren<Marker>(includeInactive).Select(m => m.Id)));
    }

    [Fact]
    public void GetComponentInChildren_InactiveSelf_FindsActiveLeafOnlyWhenAsked()
    {
        var (_, _, mid, leaf, _) = Tree();
        mid.GetComponent<Marker>()!.Enabled = false;    // disabled still counts: only inactive objects are skipped
        Assert.Equal("Mid", Id(mid.GetComponentInChildren<Marker>()));
        leaf.SetActive(false);
        mid.GetComponent<Marker>()!.GameObject.SetActive(false);
        // The search begins at the object itself, and Leaf has no children, so its own inactive
        // state decides the answer.
        Assert.Null(leaf.GetComponentInChildren<Marker>());
        Assert.Equal("Leaf", Id(leaf.GetComponentInChildren<Marker>(includeInactive: true)));
    }

    [Theory]
    // object made inactive, includeInactive, marker found from Leaf upwards
    [InlineData("", false, "Leaf")]
    [InlineData("Leaf", false, "Mid")]        // inactive objects are passed over, the walk goes on up
    [InlineData("Leaf", true, "Leaf")]
    [InlineData("Mid", false, "Root")]
    [InlineData("Mid", true, "Leaf")]
    public void GetComponentInParent_SkipsInactiveObjectsUnlessAsked(string inactive, bool includeInactive, string? expected)
    {
        var (engine, _, _, leaf, _) = Tree();
        // Switching Mid off makes Leaf inactive too, so the walk up from Leaf passes both and ends
        // at Root. When inactive objects are included, it stops at Leaf straight away.
        if (inactive.Length > 0) engine.FindIncludingInactive(inactive)!.SetActive(false);
        Assert.Equal(expected, Id(leaf.GetComponentInParent<Marker>(includeInactive)));
    }

    [Fact]
    public void GetComponentInParent_ClimbsPastObjectsWithoutOne()
    {
        var (engine, _, mid, leaf, _) = Tree();
        // Removes the markers but leaves the objects active, so the climb to Root is due to the
        // missing component and not to an inactive object.
        engine.DestroyImmediate(leaf.GetComponent<Marker>()!);
        engine.DestroyImmediate(mid.GetComponent<Marker>()!);
        Assert.Equal("Root", Id(leaf.GetComponentInParent<Marker>()));
    }

    [Fact]
    public void SetParent_RootBecomesChildAndBack_LeavesAndRejoinsTheSceneRoots()
    {
        var (engine, root, _, _, _) = Tree();
        var other = engine.CreateObject("Other");
        other.Transform.SetParent(root.Transform);
        Assert.Equal(["Root"], engine.Scenes.ActiveScene.RootObjects.Select(r => r.Name));
        Assert.Equal(5, engine.AllObjects().Count());        // listed once, as a child
        Assert.Same(other, engine.Find("Root/Other"));

        other.Transform.SetParent(null);
        // Once unparented, the object stands after the existing root and is found by its bare name
        // again.
        Assert.Equal(["Root", "Other"], engine.Scenes.ActiveScene.RootObjects.Select(r => r.Name));
        Assert.Equal(5, engine.AllObjects().Count());
        Assert.Same(other, engine.Find("Other"));
    }

    [Fact]
    public void SetParent_UnderPersistentObject_SurvivesASceneLoad_AndBackUnderTheSceneDoesNot()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        // The first scene registered gets index 0, which LoadSceneNow(0) loads below. It builds
        // nothing, so whatever is listed afterwards has survived the load.
        engine.Scenes.Register(new CodeScene("Empty", _ => { }));
        var keeper = engine.CreateObject("Keeper");
        engine.DontDestroyOnLoad(keeper);
        var moved = engine.CreateObject("Moved");
        var back = engine.CreateObject("Back", keeper.Transform);
        var sceneRoot = engine.CreateObject("SceneRoot");

        // The two moves cross: a scene object goes under the persistent keeper and a child of the
        // keeper goes under a scene object. Persistence must follow the new parent in both
        // directions before the load.
        moved.Transform.SetParent(keeper.Transform);
        back.Transform.SetParent(sceneRoot.Transform);
        engine.Scenes.LoadSceneNow(0);

        Assert.False(moved.IsDestroyed);
        Assert.True(moved.IsPersistent);
        Assert.True(back.IsDestroyed);
        Assert.Equal(["Keeper", "Moved"], engine.AllObjects().Select(o => o.Name));
    }

    [Fact]
    public void SetParent_PersistentChildToRoot_StaysPersistent()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        engine.Scenes.Register(new CodeScene("Empty", _ => { }));
        var keeper = engine.CreateObject("Keeper");
        engine.DontDestroyOnLoad(keeper);
        var child = engine.CreateObject("Child", keeper.Transform);
        // Becoming a root does not hand the child back to the scene: it keeps the persistence it
        // had under the keeper.
        child.Transform.SetParent(null);
        engine.Scenes.LoadSceneNow(0);
        Assert.False(child.IsDestroyed);
        Assert.Same(child, engine.Find("Child"));
    }

    [Fact]
    public void Add_UnderPersistentParent_MakesThePersistentSet()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var keeper = engine.CreateObject("Keeper");
        engine.DontDestroyOnLoad(keeper);
        // The object is made outside the engine and takes its persistence from the parent on being
        // added. A persistent object has no scene, hence the null below.
        var added = engine.Add(new GameObject("Added"), keeper.Transform);
        Assert.True(added.IsPersistent);
        Assert.Null(added.Scene);
    }

    [Fact]
    public void DontDestroyOnLoad_OnAChild_IsRefusedWithAWarning()
    {
        var (engine, _, mid, _, _) = Tree();
        engine.DontDestroyOnLoad(mid);
        Assert.False(mid.IsPersistent);
        // The refusal shows as a log line and not as an exception; the check covers just the start
        // of the text, so the rest may change.
        Assert.Contains(engine.Log.Lines, l => l.StartsWith("DontDestroyOnLoad only works on root objects", StringComparison.Ordinal));
    }

    [Fact]
    public void FindByNameAndTag_SeeOnlyActiveObjects_InSceneOrder()
    {
        var (engine, _, mid, leaf, side) = Tree();
        leaf.Tag = side.Tag = "Pick";
        // Leaf comes before Side because Mid's branch is walked to its end before Root's next
        // child.
        Assert.Equal([leaf, side], engine.FindGameObjectsWithTag("Pick"));
        Assert.Same(leaf, engine.FindWithTag("Pick"));
        mid.SetActive(false);
        Assert.Same(side, engine.FindWithTag("Pick"));
        // Leaf's own flag is untouched; its inactive parent hides it from the search by name and
        // by path alike.
        Assert.Null(engine.Find("Leaf"));
        Assert.Null(engine.Find("Root/Mid/Leaf"));
        Assert.Equal(["Root", "Side"], engine.FindObjectsOfType<Marker>().Select(m => m.Id));
    }

    [Fact]
    public void FindersOfEveryFrameAllocateNothing()
    {
        var (engine, root, _, leaf, _) = Tree();
        leaf.Tag = "Pick";
        engine.DontDestroyOnLoad(engine.CreateObject("Kept"));
        var markers = new List<Marker>();
        var found = new List<Marker>();
        var tagged = new List<GameObject>();
        // Mixes hits with a miss ("Nothing") and a persistent object ("Kept"), and hands in lists
        // kept from call to call, since returning a new list would allocate.
        void All()
        {
            engine.FindWithTag("Pick");
            engine.FindGameObjectsWithTag("Pick", tagged);
            engine.FindWithTag("Nothing");
            engine.Find("Side");
            engine.FindIncludingInactive("Kept");
            engine.FindObjectOfType<Marker>();
            engine.FindObjectsOfType(markers);
            root.GetComponentsInChildren(found);
        }
        All();   // compiled and lists grown
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) All();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // After 101 rounds the lists still hold four markers, so a search replaces a list's
        // content and does not append to it.
        Assert.Equal(["Root", "Mid", "Leaf", "Side"], markers.Select(m => m.Id));
        Assert.Equal(markers, found);
    }

    /// <summary>
    /// These texts select the cases of the switch below and must match them word for word. A text
    /// without a case would change nothing, and the test would fail at its NotEqual check.
    /// </summary>
    public static TheoryData<string> TagChanges =>
        ["tag an earlier object", "untag the found one", "deactivate the found one", "activate an earlier one",
         "destroy the found one", "move a later one first", "reparent under an earlier root"];

    [Theory]
    [MemberData(nameof(TagChanges))]
    public void FindWithTag_AnswersAfterEachChangeAsAFreshWalkWould(string change)
    {
        var (engine, root, mid, leaf, side) = Tree();
        // A second root after Root, which makes the tagged objects Leaf, Side, Extra in tree
        // order.
        var extra = engine.CreateObject("Extra");
        leaf.Tag = side.Tag = extra.Tag = "Pick";
        // Has to happen before the first lookup, so that Side is the answer remembered and Leaf
        // can later come in ahead of it.
        if (change == "activate an earlier one") leaf.SetActive(false);
        var first = engine.FindWithTag("Pick");   // remembered from here on
        var all = engine.FindGameObjectsWithTag("Pick");
        switch (change)
        {
            case "tag an earlier object": mid.Tag = "Pick"; break;
            case "untag the found one": first!.Tag = "Other"; break;
            case "deactivate the found one": first!.SetActive(false); break;
            case "activate an earlier one": leaf.SetActive(true); break;
            case "destroy the found one": engine.DestroyImmediate(first!); break;
            case "move a later one first": side.Transform.SetSiblingIndex(0); break;
            // Untagging Leaf and Side leaves Extra as the one match, now first under Root, so the
            // answer goes from Leaf to Extra.
            case "reparent under an earlier root": extra.Transform.SetParent(root.Transform); extra.Transform.SetSiblingIndex(0); leaf.Tag = side.Tag = "Other"; break;
        }
        // The reference answer: a plain walk over the tree with the same two conditions,
        // independent of the tag lookups.
        var walked = engine.AllObjects().Where(o => o.ActiveInHierarchy && o.Tag == "Pick").ToList();
        Assert.Equal(walked, engine.FindGameObjectsWithTag("Pick"));
        // Proves that the change really altered the result; otherwise a stale answer would pass
        // unnoticed.
        Assert.NotEqual(all, walked);
        Assert.Same(walked.FirstOrDefault(), engine.FindWithTag("Pick"));
        Assert.NotSame(first, engine.FindWithTag("Pick"));
    }
}
