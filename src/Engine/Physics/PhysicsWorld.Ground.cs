using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Static bodies whose height grid is in the tree patch by patch (<see cref="GroundPatches"/>).</summary>
    private readonly List<PhysicsBody> patchedGrounds = new();
    private GroundPatchPool patchPool = new();

    /// <summary>How far round a body (metres) the ground is put in beyond what its speed can cover in two steps.</summary>
    private const float GroundReach = 0.5f;

    /// <summary>Ground patches in the physics library's tree now, over every height grid.</summary>
    internal int GroundPatchesPlaced
    {
        get
        {
            int n = 0;
            foreach (var g in patchedGrounds) n += g.Patches!.PlacedCount;
            return n;
        }
    }

    /// <summary>Ground patches made in this world so far (most as its grounds were built).</summary>
    internal int GroundPatchesMade => patchPool.MadeCount;

    /// <summary>Before a step: the ground under and around each dynamic body goes in, the ground no
    /// body has been near for a while comes out.</summary>
    private void FollowBodies(float dt)
    {
        if (patchedGrounds.Count == 0) return;
        long step = StepCount;
        var list = BodiesWithRigidbody();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            var jb = b.Body;
            if (jb.MotionType != MotionType.Dynamic || b.Shapes.Count == 0) continue;
            var box = b.Shapes[0].WorldBoundingBox;
            for (int k = 1; k < b.Shapes.Count; k++) box = JBoundingBox.CreateMerged(box, b.Shapes[k].WorldBoundingBox);
            float radius = 0.5f * (box.Max - box.Min).Length();
            float reach = GroundReach + 2 * dt * (((Vector3)jb.Velocity).Length() + ((Vector3)jb.AngularVelocity).Length() * radius);
            var grow = new JVector(reach);
            box.Min -= grow;
            box.Max += grow;
            var own = OwnBoxOf(b);
            var turn = (Quaternion)jb.Orientation;
            var reached = new BodyReach(
                (Vector3)jb.Position + Vector3.Transform(((Vector3)own.Min + (Vector3)own.Max) / 2, turn),
                Vector3.Transform(Vector3.UnitX, turn), Vector3.Transform(Vector3.UnitY, turn), Vector3.Transform(Vector3.UnitZ, turn),
                ((Vector3)own.Max - (Vector3)own.Min) / 2 + new Vector3(reach));
            for (int g = 0; g < patchedGrounds.Count; g++) patchedGrounds[g].Patches!.Need(box, reached, step);
        }
        for (int g = 0; g < patchedGrounds.Count; g++) patchedGrounds[g].Patches!.Release(step);
    }

    private static JBoundingBox OwnBoxOf(PhysicsBody b)
    {
        if (b.OwnBoxKnown) return b.OwnBox;
        b.Shapes[0].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var own);
        for (int k = 1; k < b.Shapes.Count; k++)
        {
            b.Shapes[k].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var more);
            own = JBoundingBox.CreateMerged(own, more);
        }
        b.OwnBox = own;
        b.OwnBoxKnown = true;
        return own;
    }

    /// <summary>Puts a static body's height grid in patch by patch, from where its body now stands.</summary>
    private void StartPatches(PhysicsBody body, HeightGround grid)
    {
        var jb = body.Body;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(jb.Orientation) * Matrix4x4.CreateTranslation(jb.Position), out var toBody);
        body.Patches = new GroundPatches(grid, jb, toBody, patchPool);
        // The first ground of a world also makes the tree's room for what the patches will need.
        body.Patches.Reserve(makeTreeRoom: patchedGrounds.Count == 0);
        patchedGrounds.Add(body);
    }

    private void DropPatches(PhysicsBody body)
    {
        if (body.Patches is null) return;
        body.Patches.Clear();
        body.Patches = null;
        patchedGrounds.Remove(body);
    }
}
