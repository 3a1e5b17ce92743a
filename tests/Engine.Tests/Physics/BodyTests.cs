/*
 * Runs small scenes through the engine and checks what the physics makes of them: transforms,
 * velocities, the body count and the contents of the Jitter world. A test builds its own engine,
 * adds objects through the PhysicsFixture helpers or by hand, steps with Frame, RunFrames or
 * RunSeconds, and then reads the results, so no state passes from one test to another. BodyTests
 * covers rigid bodies, forces, layers, activation and drawing; TerrainColliderTests covers terrain
 * ground, static colliders and scene loads. Where useGravity, drag or isKinematic changes on a
 * body already added, the object is switched off and on before the next step.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Runs once on a solid box and once on a triangle grid, so both kinds of ground must give the
    /// same resting height.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("grid")]
    public void Body_DroppedOnStaticGround_ComesToRestOnTop(string ground)
    {
        var engine = NewEngine();
        if (ground == "box") BoxGround(engine); else GridGround(engine);
        var box = Box(engine, new Vector3(0.3f, 3, 0.2f), new Vector3(1, 1, 1));
        engine.RunSeconds(3);
        var rb = box.GetComponent<Rigidbody>()!;
        // The ground's top is at y = 0 and the box is 1 m high, so its centre rests at 0.5; 5 cm
        // either way covers contact softness.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"v = {rb.Velocity}");
        // Compared with no tolerance: the transform has to hold exactly the position the body
        // ended its last step with.
        Assert.Equal(rb.Position, box.Transform.Position);
    }

    [Fact]
    public void Force_AddedBeforeStep_ChangesVelocityInThatStep()
    {
        var engine = NewEngine();
        var box = Box(engine, new Vector3(0, 10, 0), Vector3.One, mass: 2f);
        var rb = box.GetComponent<Rigidbody>()!;
        // With gravity and drag off, the velocity read below comes from the added forces alone.
        rb.useGravity = false;
        rb.drag = 0;
        box.SetActive(false); box.SetActive(true);      // take in the changed flags
        engine.Frame(Dt);
        rb.AddForce(new Vector3(120, 0, 0));              // 120 N on 2 kg for 1/60 s = 1 m/s
        engine.Frame(Dt);
        Assert.Equal(1f, rb.Velocity.X, 3);
        // VelocityChange leaves mass out: -3 gives -3 m/s on this 2 kg box, where an impulse of -3
        // would give -1.5.
        rb.AddForce(new Vector3(0, 0, -3), ForceMode.VelocityChange);
        engine.Frame(Dt);
        Assert.Equal(-3f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Transform_MovedByGameCode_MovesTheBodyAndKeepsItsVelocity()
    {
        var engine = NewEngine();
        var box = Box(engine, new Vector3(0, 10, 0), Vector3.One);
        var rb = box.GetComponent<Rigidbody>()!;
        // Ten frames of falling build up a speed that a single step of gravity could not, which
        // the last check relies on.
        engine.RunFrames(10);
        var v = rb.Velocity;
        box.Transform.Position = new Vector3(50, 20, 0);
        engine.Frame(Dt);
        Assert.Equal(50f, box.Transform.Position.X, 3);
        // The upper bound is the new height and the lower one leaves room for the one step the
        // body falls after the move.
        Assert.InRange(box.Transform.Position.Y, 19.5f, 20f);
        // Had the move cleared the velocity, one step of gravity would leave the box slower than
        // v, and this would fail.
        Assert.True(rb.Velocity.Y < v.Y, "still falling");
    }

    [Fact]
    public void StaticCollider_MovedThroughAnyParent_EvenANewOne_MovesItsBody_AfterQuietFrames()
    {
        var engine = NewEngine();
        var gate = new GameObject("Gate");
        var post = new GameObject("Post");
        post.Transform.LocalPosition = new Vector3(0, 1, 0);
        post.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
        engine.Add(gate);
        engine.Add(post, gate.Transform);
        var other = engine.Add(new GameObject("Cart"));
        var physics = World(engine);
        Vector3 down = -Vector3.UnitY;
        // Casts a ray from y = 10 down to y = -10 and asks whether the hit is the post, which
        // stands from y = 0 to 2. It asks the physics where the body is, not the transform.
        bool PostAt(float x, float z) => physics.RayCast(new Vector3(x, 10, z), down, 20, out var h) && h.GameObject == post;

        engine.RunFrames(30);   // quiet frames: nothing static moved
        Assert.True(PostAt(0, 0));
        // Moves the parent and not the post, so the change has to reach the post's body through
        // the hierarchy.
        gate.Transform.LocalPosition = new Vector3(10, 0, 0);
        engine.RunFrames(30);
        Assert.True(PostAt(10, 0));
        Assert.False(PostAt(0, 0));

        // Under a parent no static body stood on before: moving that parent moves it too.
        post.Transform.SetParent(other.Transform);
        engine.RunFrames(30);
        // The cart stands at the origin, yet the post is still found at x = 10: SetParent kept its
        // world position.
        Assert.True(PostAt(10, 0));
        other.Transform.LocalPosition = new Vector3(0, 0, 20);
        engine.RunFrames(30);
        // The post's offset from the cart is 10 in x, so moving the cart 20 along z puts it at
        // (10, 20).
        Assert.True(PostAt(10, 20));
        Assert.False(PostAt(10, 0));
    }

    [Fact]
    public void Body_FollowsActivationAndDestruction()
    {
        var engine = NewEngine();
        BoxGround(engine);
        var box = Box(engine, new Vector3(0, 5, 0), Vector3.One);
        var physics = World(engine);
        engine.Frame(Dt);
        // The ground and the box.
        Assert.Equal(2, physics.BodyCount);

        box.SetActive(false);
        // Read with no frame in between: the body has to leave the world within SetActive itself.
        Assert.Equal(1, physics.BodyCount);
        engine.RunFrames(60);
        // Compared to one decimal, because the frame run before the switch-off may already have
        // lowered the box by a few millimetres.
        Assert.Equal(5f, box.Transform.Position.Y, 1);   // an inactive object does not fall

        box.SetActive(true);
        // The drop to rest is 4.5 m, about one second of free fall, so two seconds also leave time
        // to settle.
        engine.RunFrames(120);
        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);

        engine.Destroy(box);
        // The count is read after a frame, unlike after SetActive(false) above, so this does not
        // require Destroy to remove the body at once.
        engine.Frame(Dt);
        Assert.Equal(1, physics.BodyCount);
    }

    [Fact]
    public void ChildColliders_JoinTheParentBody_AsOneCompound()
    {
        var engine = NewEngine();
        BoxGround(engine);
        var root = new GameObject("Truck");
        root.Transform.LocalPosition = new Vector3(0, 2, 0);
        root.AddComponent<BoxCollider>().size = new Vector3(2, 0.5f, 4);
        var cab = new GameObject("Cab");
        // The cab has a collider but no Rigidbody, so its box belongs to the nearest body above
        // it, the truck's.
        cab.Transform.SetParent(root.Transform);
        cab.Transform.LocalPosition = new Vector3(0, 0.75f, -1.5f);
        cab.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1);
        root.AddComponent<Rigidbody>().mass = 1000;    // added after the colliders: order does not matter
        engine.Add(root);
        var physics = World(engine);
        engine.RunSeconds(2);
        // One body for the ground and one for the truck; a cab with a body of its own would make
        // three.
        Assert.Equal(2, physics.BodyCount);
        // The truck's own box is 0.5 m high, so its centre rests at 0.25 when the cab's box adds
        // nothing below it.
        Assert.InRange(root.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(0.75f, cab.Transform.Position.Y - root.Transform.Position.Y, 3);
        // The child's collider must name the parent's Rigidbody, which is how game code gets from
        // a shape that was hit to its body.
        Assert.Same(root.GetComponent<Rigidbody>(), cab.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Layers_SetNotToCollide_PassThroughEachOther()
    {
        var engine = NewEngine();
        BoxGround(engine);
        var ghost = Box(engine, new Vector3(0, 2, 0), Vector3.One);
        ghost.Layer = 3;
        // Switches off collisions between layers 0 and 3 only, so the ghost passes through a
        // ground that would otherwise stop it at y = 0.5.
        World(engine).SetLayerCollision(0, 3, false);
        engine.RunSeconds(1);
        // One second of free fall is nearly 5 m, which takes the box from y = 2 well below -1.
        Assert.True(ghost.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Kinematic_MovePosition_PushesADynamicBody()
    {
        var engine = NewEngine();
        BoxGround(engine);
        var pusher = Box(engine, new Vector3(-3, 0.5f, 0), Vector3.One, name: "Pusher");
        pusher.GetComponent<Rigidbody>()!.isKinematic = true;
        // Takes in isKinematic, which was set after the fixture had added the body.
        pusher.SetActive(false); pusher.SetActive(true);
        var crate = Box(engine, new Vector3(0, 0.5f, 0), Vector3.One, name: "Crate");
        // Lets the crate settle first, so that its later movement comes from the pusher.
        engine.RunFrames(30);
        var rb = pusher.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 120; i++)
        {
            // The target is worked out from the body's current position: 3 m/s for 1/60 s is 0.05
            // m a step, and 120 steps make 6 m, from x = -3 to 3.
            rb.MovePosition(rb.Position + new Vector3(3f * Dt, 0, 0));
            engine.Frame(Dt);
        }
        Assert.InRange(pusher.Transform.Position.X, 2.9f, 3.1f);
        // The pusher's front face ends at x = 3.5, so a crate pushed ahead of it has its centre
        // near 4 or beyond; a crate that was passed through would still be near 0.
        Assert.True(crate.Transform.Position.X > 3.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void SmallFastBall_WithContinuousCollision_DoesNotTunnelThroughTheGround()
    {
        // Drops the same ball with continuous collision on or off and returns its final height, so
        // the flag is the only difference between the two runs.
        static float FinalY(bool ccd)
        {
            var engine = NewEngine();
            GridGround(engine, 21);
            var ball = Ball(engine, new Vector3(0.3f, 3, 0.2f), radius: 0.1f);
            var rb = ball.GetComponent<Rigidbody>()!;
            rb.continuousCollision = ccd;
            // At 80 m/s the ball moves about 1.33 m a step while it is 0.2 m across, so it can be
            // above the ground in one step and wholly below it in the next.
            rb.Velocity = new Vector3(0, -80, 0);
            engine.RunFrames(20);
            return ball.Transform.Position.Y;
        }
        // The control run: if the ball were stopped without continuous collision too, the check
        // after it would prove nothing.
        Assert.True(FinalY(ccd: false) < -1f, "the case shows tunnelling without CCD");
        Assert.InRange(FinalY(ccd: true), 0f, 0.5f);
    }

    [Fact]
    public void SameScene_RunTwice_GivesTheSameResultBitForBit()
    {
        // Builds a fresh engine for each call, so nothing warmed up or left over in the first run
        // can affect the second.
        static List<Vector3> Run()
        {
            var engine = NewEngine();
            GridGround(engine, 31, height: (x, z) => MathF.Sin(x * 0.3f) * 1.5f + MathF.Cos(z * 0.2f));
            var list = new List<GameObject>();
            // Boxes differ in height, row and mass so that they land at different times on uneven
            // ground. The last, i = 7, starts at (4.1, 8.9, 0) with mass 57.
            for (int i = 0; i < 8; i++)
                list.Add(Box(engine, new Vector3(i * 1.3f - 5, 4 + i * 0.7f, i % 3 - 1), new Vector3(0.8f, 0.6f, 1f), mass: 50 + i));
            engine.RunFrames(240);
            return list.Select(o => o.Transform.Position).ToList();
        }
        // The lists are compared element by element with exact float equality, so a difference in
        // the last bit of any coordinate fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void DrawMatrix_BlendsTheLastTwoSteps_WhileTheTransformKeepsTheLastOne()
    {
        var engine = NewEngine();
        var box = Box(engine, Vector3.Zero, Vector3.One);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.useGravity = false; rb.drag = 0;
        box.SetActive(false); box.SetActive(true);
        // 6 m/s for 1/60 s is 0.1 m a step, which gives the round positions 0.1 and 0.2 used
        // below.
        rb.Velocity = new Vector3(6, 0, 0);
        engine.Frame(Dt);
        engine.Frame(Dt);
        float x1 = box.Transform.Position.X;                      // after two steps: 0.2
        engine.Frame(Dt / 2);                                     // half a step: no step runs
        // Exact equality: game code must not see the blended position, which is for drawing alone.
        Assert.Equal(x1, box.Transform.Position.X);
        var drawn = World(engine).DrawMatrix(box.Transform).Translation.X;
        Assert.Equal(x1 - 0.05f, drawn, 3);                       // halfway between 0.1 and 0.2
    }
}

public class TerrainColliderTests
{
    [Fact]
    public void TerrainCollider_BallRestsOnTheTerrainsOwnSurface_AndFollowsAHeightChange()
    {
        var engine = PhysicsFixture.NewEngine();
        var ground = new GameObject("Terrain");
        ground.Transform.LocalPosition = new Vector3(-20, 3, -20);
        ground.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);   // ignored, as the terrain ignores it
        var terrain = ground.AddComponent<Terrain>();
        terrain.width = terrain.depth = 21;
        terrain.spacing = 2;
        terrain.hillHeight = 3;
        terrain.seed = 5;
        ground.AddComponent<TerrainCollider>();
        engine.Add(ground);
        var ball = PhysicsFixture.Ball(engine, new Vector3(1.3f, 12, 2.1f), radius: 0.5f);
        // Strong angular drag damps the rolling, so the ball settles on the slope instead of
        // running off down the hill.
        ball.GetComponent<Rigidbody>()!.angularDrag = 5;
        var physics = PhysicsFixture.World(engine);
        var rb = ball.GetComponent<Rigidbody>();
        // The ray starts above the ball at the same x and z, so without ignoring the ball's body
        // it would hit the ball before the ground.
        Assert.True(physics.RayCast(new Vector3(1.3f, 20, 2.1f), -Vector3.UnitY, 40, out var hit, ignore: rb));
        Assert.Equal(terrain.Height(1.3f, 2.1f), hit.Point.Y, 3);
        engine.RunSeconds(2);
        var p = ball.Transform.Position;
        // Measured straight up from the ground under the ball, where a 0.5 m radius gives 0.5 on
        // the flat and more on a slope: about 0.58 at 30 degrees.
        Assert.InRange(p.Y - terrain.Height(p.X, p.Z), 0.3f, 0.7f);

        // The heights are changed in place in the array, so MarkChanged is needed to announce the
        // edit.
        for (int i = 0; i < terrain.heights.Length; i++) terrain.heights[i] += 2f;
        terrain.MarkChanged();
        engine.RunFrames(2);
        Assert.True(physics.RayCast(new Vector3(1.3f, 20, 2.1f), -Vector3.UnitY, 40, out hit, ignore: rb));
        // Height now gives a value 2 m higher than before, so a collision surface left at the old
        // heights would fail here.
        Assert.Equal(terrain.Height(1.3f, 2.1f), hit.Point.Y, 3);
    }

    /// <summary>
    /// Turns its own ground off while the scene wakes, which in a background load comes after work
    /// on that ground may already have been done.
    /// </summary>
    private sealed class ColliderOffInAwake : Behaviour
    {
        protected internal override void Awake() => GetComponent<TerrainCollider>()!.Enabled = false;
    }

    /// <summary>A level loaded in the background behaves as one loaded at once, with no ground
    /// triangle made before its first step, and a ground the scene turns off as it wakes is not left behind.</summary>
    [Fact]
    public void BackgroundLoad_BehavesAsALoadAtOnce_NoGroundTriangleBeforeTheFirstStep_AndAnUnusedGroundLeaves()
    {
        var atOnce = BallOnHills(background: false);
        var ahead = BallOnHills(background: true);
        Assert.True(Vector3.Distance(atOnce, ahead) < 1e-3f, $"{atOnce} loaded at once, {ahead} in the background");
    }

    /// <summary>
    /// Loads the hills either way, checks the ball, the faller and the body count, and returns
    /// where the ball came to rest so that the caller can compare both ways of loading.
    /// </summary>
    private static Vector3 BallOnHills(bool background)
    {
        var engine = PhysicsFixture.NewEngine();
        GameObject Tile(string name, float x, bool turnedOff)
        {
            var g = new GameObject(name);
            g.Transform.LocalPosition = new Vector3(x, 3, -20);
            var terrain = g.AddComponent<Terrain>();
            terrain.width = terrain.depth = 21;
            terrain.spacing = 2;
            terrain.hillHeight = 3;
            terrain.seed = 5;
            g.AddComponent<TerrainCollider>();
            // The switch-off behaviour goes on the tile that must end up with no ground in the
            // physics.
            if (turnedOff) g.AddComponent<ColliderOffInAwake>();
            return g;
        }
        // An empty scene to be in first, so that the hills are loaded from a running scene in both
        // cases.
        engine.Scenes.Register(new CodeScene("Menu", _ => { }));
        engine.Scenes.Register(new CodeScene("Hills", b =>
        {
            b.Roots.Add(Tile("Ground", -20, false));
            b.Roots.Add(Tile("Off", 40, true));
            var ball = new GameObject("Ball");
            ball.Transform.LocalPosition = new Vector3(1.3f, 12, 2.1f);
            ball.AddComponent<Rigidbody>().angularDrag = 5;
            ball.AddComponent<SphereCollider>().radius = 0.5f;
            b.Roots.Add(ball);
            var faller = new GameObject("Faller");
            // The second tile starts at x = 40 and is at least 40 m wide, so this ball is above it
            // and lands there if its collider is still in.
            faller.Transform.LocalPosition = new Vector3(60, 12, 0);
            faller.AddComponent<Rigidbody>();
            faller.AddComponent<SphereCollider>().radius = 0.5f;
            b.Roots.Add(faller);
        }));
        engine.Scenes.LoadSceneNow("Menu");
        var physics = PhysicsWorld.Of(engine);
        if (background)
        {
            var op = engine.Scenes.LoadSceneAsync("Hills");
            while (!op.IsDone) engine.Frame(Dt);
            // The load is done but no ground patch has been placed; this has to be read before
            // RunSeconds, which brings patches in under the ball.
            Assert.Equal(0, physics.GroundPatchesPlaced);
        }
        else engine.Scenes.LoadSceneNow("Hills");
        engine.RunSeconds(2);

        var p = engine.Find("Ball")!.Transform.Position;
        var terrain = engine.Find("Ground")!.GetComponent<Terrain>()!;
        Assert.InRange(p.Y - terrain.Height(p.X, p.Z), 0.3f, 0.7f);
        // Two seconds of free fall are over 19 m, from y = 12 to about -7, so -5 is reached only
        // if nothing holds the ball.
        Assert.True(engine.Find("Faller")!.Transform.Position.Y < -5, "a ground turned off as the scene woke still holds a ball up");
        // The ground, the ball and the faller; the tile turned off must not be counted.
        Assert.Equal(3, physics.BodyCount);
        return p;
    }

    /// <summary>
    /// Shrinks its box during Awake, so a shape prepared from the old size would be out of date by
    /// the time the scene starts.
    /// </summary>
    private sealed class ShrinkInAwake : Behaviour
    {
        protected internal override void Awake() => GetComponent<BoxCollider>()!.size = new Vector3(1, 1, 1);
    }

    /// <summary>A level loaded in the background has its static boxes in as it starts, before any
    /// step, and a box resized as the scene wakes takes its new size.</summary>
    [Fact]
    public void BackgroundLoad_StaticBoxesInAtTheStart_AResizedOneTakesItsNewSize()
    {
        var engine = PhysicsFixture.NewEngine();
        engine.Scenes.Register(new CodeScene("Menu", _ => { }));
        engine.Scenes.Register(new CodeScene("Boxes", b =>
        {
            var floor = new GameObject("Floor");
            floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
            b.Roots.Add(floor);
            var shelf = new GameObject("Shelf");
            shelf.Transform.LocalPosition = new Vector3(0, 5, 0);
            shelf.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            shelf.AddComponent<ShrinkInAwake>();
            b.Roots.Add(shelf);
            var ball = new GameObject("Ball");
            ball.Transform.LocalPosition = new Vector3(3, 10, 3);
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<SphereCollider>().radius = 0.5f;
            b.Roots.Add(ball);
        }));
        engine.Scenes.LoadSceneNow("Menu");
        var physics = PhysicsWorld.Of(engine);
        var op = engine.Scenes.LoadSceneAsync("Boxes");
        while (!op.IsDone) engine.Frame(Dt);
        // Looks in the Jitter world itself, before RunSeconds, for a body whose single shape is
        // the 40 m floor box.
        Assert.Contains(physics.JitterWorld.RigidBodies, jb => jb.Shapes.Count == 1 && jb.Shapes[0] is Jitter2.Collision.Shapes.BoxShape { Size.X: 40 });
        // The floor's top is at 0.5, so the ball's centre comes to rest at 1; on the shelf's old
        // 10 m box it would stop at 6.
        engine.RunSeconds(2);
        // Over the shelf's old extent, outside its new one: down to the floor.
        Assert.InRange(engine.Find("Ball")!.Transform.Position.Y, 0.9f, 1.1f);
        // The floor, the shelf and the ball: resizing the shelf must not leave a second body for
        // it.
        Assert.Equal(3, physics.BodyCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SceneLoad_TakesTheOldBodiesOut_StaticGroundSleepsAtOnce_AndAKeptBodyLandsOnTheNewGround(bool keepOne)
    {
        var engine = NewEngine();
        // The only scene this test registers, loaded below by its index 0. Its ground has its top
        // at y = -5, below the first ground, so a body that lands there has truly left the old
        // one.
        engine.Scenes.Register(new CodeScene("Lower", b =>
        {
            var g = new GameObject("LowGround");
            g.Transform.LocalPosition = new Vector3(0, -5.5f, 0);
            g.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
            b.Roots.Add(g);
        }));
        var ground = GridGround(engine);
        Ball(engine, new Vector3(0, 3, 0));
        var kept = keepOne ? Ball(engine, new Vector3(5, 3, 0), name: "Kept") : null;
        if (kept != null) engine.DontDestroyOnLoad(kept);
        var physics = PhysicsWorld.Of(engine);
        engine.Frame(Dt);
        ground.Transform.Position = new Vector3(0, 0.01f, 0);   // a static body moved: Jitter wakes it
        engine.Frame(Dt);
        // Only the balls' shapes are refitted each step, not the ground's 3200 triangles.
        Assert.Equal(keepOne ? 2 : 1, physics.JitterWorld.DynamicTree.Proxies.ActiveCount);
        engine.RunSeconds(1);

        // Kept to tell afterwards whether the load went on with the same Jitter world or replaced
        // it.
        var before = physics.JitterWorld;
        engine.Scenes.LoadSceneNow(0);
        engine.RunSeconds(3);

        // A new Jitter world may hold bodies of its own, so their number is added before comparing
        // with the engine's count.
        int emptyWorld = new Jitter2.World().RigidBodies.Count;
        Assert.Equal(keepOne ? 2 : 1, physics.BodyCount);
        Assert.Equal(physics.BodyCount + emptyWorld, physics.JitterWorld.RigidBodies.Count);
        // With a kept body the world has to live on; without one, the load is expected to start a
        // new world.
        Assert.Equal(keepOne, ReferenceEquals(before, physics.JitterWorld));
        if (kept != null) Assert.InRange(kept.Transform.Position.Y, -4.55f, -4.45f);
    }
    [Fact]
    public void OverlappingStaticBodies_LeaveNoPairsBehind_WhileABallStillLandsOnBoth()
    {
        // A road slab lying in the ground, as on every level: in the step after a load the ground is
        // awake, and pairs of two static shapes used to fill the broad phase for seconds after.
        var engine = NewEngine();
        var ground = GridGround(engine);
        var slab = new GameObject("Road");
        // The slab's top is at -0.4 + 0.5 = 0.1, so it stands 10 cm out of the ground, and a ball
        // of radius 0.5 rests at 0.6 on it and at 0.5 beside it.
        slab.Transform.LocalPosition = new Vector3(5, -0.4f, 0);
        slab.AddComponent<BoxCollider>().size = new Vector3(4, 1, 30);
        engine.Add(slab);
        var onSlab = Ball(engine, new Vector3(5, 2, 0));
        var onGround = Ball(engine, new Vector3(-5, 2, 0), name: "Other");
        var physics = PhysicsWorld.Of(engine);
        engine.Frame(Dt);
        ground.Transform.Position = new Vector3(0, 0.001f, 0);   // a static body moved: Jitter wakes it for a step
        engine.Frame(Dt);

        // Each ball may be paired with what is under it; the ground's 3200 triangles with the slab, never.
        Assert.InRange(physics.JitterWorld.DynamicTree.HashSetInfo.Count, 0, 40);
        engine.RunSeconds(2);
        Assert.InRange(onSlab.Transform.Position.Y, 0.55f, 0.65f);
        Assert.InRange(onGround.Transform.Position.Y, 0.45f, 0.55f);
    }
}
