/*
 * Checks what engine.Instantiate copies, rewires and shares when it clones a tree of game objects.
 * Template builds a detached Truck > Body > Wheel tree whose Rig holds references of several
 * kinds: to its own object, deeper into the tree, to an object outside it and to an asset. The
 * tests clone that tree under a parent, at a world pose, with no parent and from a live object,
 * then compare the clone with its source. The source must come through unchanged, so several
 * checks look at the template as well as the copy.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Objects;

public class InstantiateTests
{
    /// <summary>
    /// A plain serializable class, not a component, so a clone must get its own instance with the
    /// values carried over. Target shows that references nested inside such data are rewired into
    /// the copy too.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public int Level;
        public GameObject? Target;
    }

    private sealed class Wheel : Behaviour
    {
        public float radius;
    }

    private sealed class Rig : Behaviour
    {
        public GameObject? self;
        public Transform? body;
        public Wheel? frontWheel;
        public List<Wheel> wheels = new();
        public Wheel[] spare = [];
        public GameObject? outside;
        public AudioClip? clip;
        public Settings settings = new();
        /// <summary>
        /// Private, but marked SerializeField, so the copy must carry it: the 42 set in Template
        /// has to turn up in the clone.
        /// </summary>
        [SerializeField] private int secret;
        /// <summary>
        /// The template overwrites this 7 with 99. A clone that shows 7 therefore ran its own
        /// initializer and did not take the template's value.
        /// </summary>
        private int notSerialized = 7;
        /// <summary>
        /// Counts Awake calls, which tells a woken clone (1) from a template that was never added
        /// to an engine (0).
        /// </summary>
        public int woke;

        public int Secret { get => secret; set => secret = value; }
        public int NotSerialized { get => notSerialized; set => notSerialized = value; }
        protected internal override void Awake() => woke++;
    }

    /// <summary>A detached template: Truck > Body > Wheel, with a Rig on the root that points into it and out of it.</summary>
    private static (GameObject template, Rig rig, GameObject outside, AudioClip clip) Template(GameEngine engine)
    {
        // Made by the engine and not parented under the truck, so it lies outside the tree being
        // cloned and the copy must keep pointing at this same object.
        var outside = engine.CreateObject("Outside");
        var clip = new AudioClip { Name = "horn" };
        var truck = new GameObject("Truck") { Tag = "Vehicle", Layer = 3 };
        // Position, rotation and scale all differ from their identity values, so a copy that drops
        // one of them is noticed.
        truck.Transform.LocalPosition = new Vector3(1, 2, 3);
        truck.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 30, 0);
        truck.Transform.LocalScale = new Vector3(2, 2, 2);
        var body = new GameObject("Body");
        body.Transform.SetParent(truck.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var wheelObj = new GameObject("Wheel");
        wheelObj.Transform.SetParent(body.Transform);
        // The object is inactive and, below, its component is disabled. These are two separate
        // flags, and the clone has to carry both.
        wheelObj.SetActive(false);
        var wheel = wheelObj.AddComponent<Wheel>();
        wheel.radius = 0.4f;
        wheel.Enabled = false;
        var rig = truck.AddComponent<Rig>();
        rig.self = truck;
        rig.body = body.Transform;
        rig.frontWheel = wheel;
        rig.wheels.Add(wheel);
        rig.spare = [wheel];
        rig.outside = outside;
        rig.clip = clip;
        rig.settings = new Settings { Level = 4, Target = body };
        rig.Secret = 42;
        rig.NotSerialized = 99;
        return (truck, rig, outside, clip);
    }

    [Fact]
    public void Instantiate_UnderAParent_KeepsTheTemplatesLocalPlacement()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var (template, _, _, _) = Template(engine);
        var parent = engine.CreateObject("Parent").Transform;
        // With the parent moved and turned, a copy that kept the template's world placement would
        // end up with other local values and fail the checks below.
        parent.Position = new Vector3(100, 0, 0);
        parent.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);

        var copy = engine.Instantiate(template, parent);

        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(template.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(template.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.Equal(template.Transform.LocalScale, copy.Transform.LocalScale);
        // A quarter turn about Y takes the local (1, 2, 3) to (3, 2, -1), so the copy stands at
        // about (103, 2, -1) in the world.
        Assert.True(Vector3.Distance(parent.TransformPoint(new Vector3(1, 2, 3)), copy.Transform.Position) < 1e-4f);
        Assert.Equal("Truck(Clone)", copy.Name);
        Assert.Equal(("Vehicle", 3), (copy.Tag, copy.Layer));
        Assert.Equal(["Body"], copy.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Null(template.Engine);            // the template stays detached and inert
    }

    [Fact]
    public void Instantiate_AtPositionAndRotation_PlacesTheCopyInWorldSpace()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var (template, _, _, _) = Template(engine);
        var parent = engine.CreateObject("Parent").Transform;
        // Moved and turned so that world and local placement differ: (1, 2, 3) read as a local
        // position would land near (7.8, 2, 1.4).
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = MathUtil.FromEulerDegrees(0, 45, 0);
        var rotation = MathUtil.FromEulerDegrees(0, 10, 0);

        var copy = engine.Instantiate(template, new Vector3(1, 2, 3), rotation, parent);

        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.Transform.Position) < 1e-4f);
        // A quaternion and its negation are the same turn, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, copy.Transform.Rotation)) > 1 - 1e-5f);
    }

    [Fact]
    public void Instantiate_RewiresReferencesIntoTheCopy_AndSharesTheRest()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var (template, rig, outside, clip) = Template(engine);

        var copy = engine.Instantiate(template);
        var c = copy.GetComponent<Rig>()!;
        var body = copy.Transform.Find("Body")!;
        // The wheel object is inactive in the copy as well; the path lookup still has to reach it.
        var wheel = copy.Transform.Find("Body/Wheel")!.GameObject.GetComponent<Wheel>()!;

        Assert.NotSame(rig, c);
        Assert.Same(copy, c.self);
        Assert.Same(body, c.body);
        Assert.Same(wheel, c.frontWheel);
        Assert.Equal([wheel], c.wheels);
        Assert.Equal([wheel], c.spare);
        // The list checks above compare elements only. The list itself must also be a new one, or
        // adding a wheel to the copy would change the template.
        Assert.NotSame(rig.wheels, c.wheels);
        Assert.Same(outside, c.outside);         // outside the copied tree: shared
        Assert.Same(clip, c.clip);               // assets are never copied
        Assert.NotSame(rig.settings, c.settings);
        Assert.Equal(4, c.settings.Level);
        Assert.Same(body.GameObject, c.settings.Target);
        Assert.Equal(42, c.Secret);
        Assert.Equal(7, c.NotSerialized);        // not serialized: starts from its own default
        Assert.Equal(0.4f, wheel.radius);
        Assert.False(wheel.Enabled);
        Assert.False(wheel.GameObject.ActiveSelf);
        // No frame has run, so the one Awake came from within Instantiate.
        Assert.Equal(1, c.woke);
        Assert.Equal(0, rig.woke);
    }

    [Fact]
    public void Instantiate_OfALiveObject_CopiesItsCurrentStateAndRewiresIntoTheCopy()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        var (template, _, _, _) = Template(engine);
        var live = engine.Add(template);
        engine.Frame(1f / 60);
        // Changed after the object went live: a copy showing 5 and not 42 was taken from the
        // current state.
        live.GetComponent<Rig>()!.Secret = 5;

        var copy = engine.Instantiate(live);
        var c = copy.GetComponent<Rig>()!;

        Assert.Equal(5, c.Secret);
        Assert.Same(copy, c.self);
        Assert.Same(copy.Transform.Find("Body"), c.body);
        // Rewiring must touch the copy only; the source still refers to itself.
        Assert.Same(live, live.GetComponent<Rig>()!.self);
        // The prefix matches both "Truck" and "Truck(Clone)", so the count covers the source and
        // its copy as two roots of the scene.
        Assert.Equal(2, engine.Scenes.ActiveScene.RootObjects.Count(r => r.Name.StartsWith("Truck", StringComparison.Ordinal)));
    }
}
