/*
 * Checks that the room JitterRoom reserves in a Jitter2 world, its bodies and a thread changes no
 * result and keeps stepping and a first collision free of managed allocations. Pile builds the
 * same scene with or without the reservation, and Run steps it with knocks at fixed steps, so two
 * runs can be compared or one measured. The byte counter covers the calling thread alone, so
 * worlds are stepped with multithreading off.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

[Collection(AllocationCount.Name)]
public class JitterRoomTests
{
    // A pile of boxes dropped in pairs on a static floor, one box knocked back up now and then:
    // contacts begin and end, islands merge and split, bodies sleep and wake.
    private static (World world, List<RigidBody> boxes) Pile(bool reserve)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        // The world is reserved before it has a body, and each box below before it has a shape.
        if (reserve) JitterRoom.Reserve(world);
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(40, 1, 40));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        var boxes = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            var b = world.CreateRigidBody();
            if (reserve) JitterRoom.Reserve(b);
            b.AddShape(new BoxShape(1));
            // Box 5, for example, starts at (-0.95, 2.2, 0.8); the floor's top is at y = 0.
            b.Position = new JVector((i % 4) * 1.05f - 2, 1 + (i / 4) * 1.2f, (i % 3) * 0.4f);
            boxes.Add(b);
        }
        return (world, boxes);
    }

    private static void Run(World world, List<RigidBody> boxes, int from, int to)
    {
        for (int step = from; step < to; step++)
        {
            // Step 45 knocks box 0, step 135 box 1, and step 1125 box 0 again.
            if (step % 90 == 45) boxes[step / 90 % boxes.Count].Velocity = new JVector(0.5f, 4, 0);
            world.Step(1f / 60f, false);
        }
    }

    [Fact]
    public void Reserve_FindsEveryField_AndLeavesTheSimulationExactlyAsItWas()
    {
        var (plain, plainBoxes) = Pile(reserve: false);
        var (roomy, roomyBoxes) = Pile(reserve: true);
        Assert.Empty(JitterRoom.Missing);
        Run(plain, plainBoxes, 0, 900);
        Run(roomy, roomyBoxes, 0, 900);
        for (int i = 0; i < plainBoxes.Count; i++)
        {
            // Compared without tolerance: both piles take the same deterministic steps.
            Assert.Equal(plainBoxes[i].Position, roomyBoxes[i].Position);
            Assert.Equal(plainBoxes[i].Orientation, roomyBoxes[i].Orientation);
        }
        plain.Dispose();
        roomy.Dispose();
    }

    [Fact]
    public void AReservedWorld_StepsWithoutAllocating_AsContactsComeAndGo()
    {
        var (world, boxes) = Pile(reserve: true);
        Run(world, boxes, 0, 300);   // the first contacts of each pair, and the runtime's tiering
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(world, boxes, 300, 1200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        world.Dispose();
    }

    [Fact]
    public void AReservedThread_TakesItsFirstGeneralCollision_WithoutAllocating()
    {
        // A thread of its own: the solver's copy is made once per thread, and this one has never collided.
        long bytes = -1;
        // bytes starts at -1, so only a finished measurement can give 0.
        var thread = new Thread(() =>
        {
            var box = Jitter2.Collision.SupportPrimitives.CreateBox(new JVector(0.5f));
            var cone = Jitter2.Collision.SupportPrimitives.CreateCone(0.5f, 1f);
            var at = new JVector(0.3f, 0.6f, 0.1f);
            JitterRoom.ReserveThread();
            // Counted from here, so making the shapes and the reservation stay out of the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Jitter2.Collision.NarrowPhase.MprEpa(box, cone, JQuaternion.Identity, at, out _, out _, out _, out _);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();
        Assert.Equal(0, bytes);
    }
}
