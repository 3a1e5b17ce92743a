/*
 * Checks the maths of placement: how local position, rotation and scale combine along a chain of
 * parents, and how setting a world value works back to a local one. It also covers reparenting,
 * child order and name paths, conversion between Euler degrees and quaternions, and LookAt, Rotate
 * and Translate. The frame is right-handed with Y up, and forward is -Z. Near and SameRotation
 * compare with a tolerance, while the test of changing chains asks for exact equality. Pair
 * supplies the moved, turned and scaled parent that several tests build on.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Objects;

public class TransformTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Compares the distance between the points and not axis by axis. A NaN in the actual value
    /// also fails, because NaN is not less than eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>Same rotation (q and -q are the same turn).</summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>A parent moved, turned a quarter about Y and scaled by 2, with a child under it.</summary>
    private static (GameEngine engine, Transform parent, Transform child) Pair()
    {
        var engine = new GameEngine();
        var parent = engine.CreateObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = MathUtil.FromEulerDegrees(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = engine.CreateObject("Child", parent).Transform;
        return (engine, parent, child);
    }

    [Fact]
    public void WorldPlacement_UnderMovedTurnedScaledParent_ComposesWithTheParent()
    {
        var (_, parent, child) = Pair();
        // Traced through the parent: (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 0, -2), then
        // moved by (10, 0, 0).
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalRotation = MathUtil.FromEulerDegrees(0, 90, 0);
        child.LocalScale = new Vector3(1, 3, 1);

        // +X turned a quarter about +Y points along -Z (right-handed, Y up).
        Near(new Vector3(10, 0, -2), child.Position);
        // The two quarter turns add up to 180 degrees, which swings forward from -Z to +Z. Scales
        // multiply axis by axis: 2 * 1, 2 * 3, 2 * 1.
        Near(new Vector3(0, 180, 0), child.EulerAngles);
        Near(new Vector3(2, 6, 2), child.LossyScale);
        Near(new Vector3(0, 0, 1), child.Forward);
        Near(child.Position, child.TransformPoint(Vector3.Zero));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));
        Near(new Vector3(1, 0, 0), parent.InverseTransformDirection(parent.TransformDirection(new Vector3(1, 0, 0))));

        // Setting a world position undoes the parent: minus (10, 0, 0) leaves (0, 4, 0), the turn
        // does not affect Y, and halving gives (0, 2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        // To stand unturned in the world, the child has to cancel its parent's 90 degrees.
        SameRotation(MathUtil.FromEulerDegrees(0, -90, 0), child.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldOrLocalPlacement(bool worldPositionStays)
    {
        var (engine, parent, _) = Pair();
        var t = engine.CreateObject("Moving").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = MathUtil.FromEulerDegrees(10, 20, 30);
        t.LocalScale = new Vector3(4, 4, 4);
        // Taken before the move, while the object is a root and its world values equal its local
        // ones.
        var (pos, rot, scale) = (t.Position, t.Rotation, t.LossyScale);

        t.SetParent(parent, worldPositionStays);

        Assert.Same(parent, t.Parent);
        if (worldPositionStays)
        {
            Near(pos, t.Position);
            SameRotation(rot, t.Rotation);
            Near(scale, t.LossyScale);
            // World scale 4 under a parent scaled by 2 needs a local scale of 2.
            Near(new Vector3(2, 2, 2), t.LocalScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), t.LocalPosition);
            SameRotation(MathUtil.FromEulerDegrees(10, 20, 30), t.LocalRotation);
            Near(new Vector3(4, 4, 4), t.LocalScale);
            // The local numbers are kept, so the object jumps to where the parent's space puts
            // them.
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), t.Position);
        }

        t.SetParent(null, worldPositionStays);
        // Back at the root, the kept local numbers (1, 2, 3) are world numbers again; in the other
        // case the world position has come through both moves unchanged.
        Near(worldPositionStays ? pos : new Vector3(1, 2, 3), t.Position);
    }

    [Fact]
    public void AChildsWorldPlacement_ReadOftenWhileItsChainChanges_IsAlwaysWhatAFreshChainGives()
    {
        var engine = new GameEngine();
        var a = engine.CreateObject("A").Transform;
        var b = engine.CreateObject("B", a).Transform;
        var c = engine.CreateObject("C", b).Transform;
        var other = engine.CreateObject("Other").Transform;
        other.LocalPosition = new Vector3(-3, 1, 2);
        other.LocalRotation = MathUtil.FromEulerDegrees(10, 0, 30);
        // The changes build on one another and their order counts: c has to be under other before
        // "other moves" can affect it, and it returns to b before b itself is moved about.
        var changes = new (string what, Action change)[]
        {
            ("a moves", () => a.LocalPosition = new Vector3(5, 1, -2)),
            ("a turns", () => a.LocalRotation = MathUtil.FromEulerDegrees(0, 40, 0)),
            ("a scales", () => a.LocalScale = new Vector3(2, 1, 3)),
            ("b moves", () => b.LocalPosition = new Vector3(0, 2, 1)),
            ("b turns", () => b.Rotation = MathUtil.FromEulerDegrees(20, 0, 0)),
            ("c moves in the world", () => c.Position = new Vector3(1, 1, 1)),
            ("c goes under other", () => c.SetParent(other)),
            ("other moves", () => other.LocalPosition = new Vector3(7, 0, 0)),
            ("c goes back under b, its local placement kept", () => c.SetParent(b, worldPositionStays: false)),
            ("b goes to the root", () => b.SetParent(null)),
            ("b goes under other", () => b.SetParent(other)),
        };
        foreach (var (what, change) in changes)
        {
            // Reading first means that any remembered world values exist and could go stale when
            // the change comes.
            _ = (c.Position, c.Rotation, c.LocalToWorld);   // read before each change
            change();
            // The same placement worked out on a chain made afresh from the local values.
            Transform? fresh = null;
            var chain = new List<Transform>();
            // Climbs from c to its root, inserting at the front, so that the list runs from the
            // root down and a parent's copy exists before its child's.
            for (var t = c; t != null; t = t.Parent) chain.Insert(0, t);
            foreach (var t in chain)
            {
                var f = engine.CreateObject("Fresh", fresh).Transform;
                f.LocalPosition = t.LocalPosition;
                f.LocalRotation = t.LocalRotation;
                f.LocalScale = t.LocalScale;
                fresh = f;
            }
            // Compared exactly, without tolerance: the same local values combined in the same
            // order must give the same floats. The text names the change that broke it.
            Assert.True(fresh!.Position == c.Position, what);
            Assert.True(fresh.Rotation == c.Rotation, what);
            Assert.True(fresh.LocalToWorld == c.LocalToWorld, what);
        }
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_IsRefused()
    {
        var (_, parent, child) = Pair();
        // The move would close a loop in the tree. It has to fail before changing anything, so
        // parent is still a root afterwards.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Null(parent.Parent);
    }

    [Fact]
    public void Children_KeepTheirOrder_AndFindWalksNamePaths()
    {
        var engine = new GameEngine();
        var root = engine.CreateObject("Root").Transform;
        var a = engine.CreateObject("A", root).Transform;
        var b = engine.CreateObject("B", root).Transform;
        var c = engine.CreateObject("C", b).Transform;
        c.GameObject.SetActive(false);
        Assert.Equal([a, b], root.Children);
        // Moving b to the front pushes a from index 0 to 1.
        b.SetSiblingIndex(0);
        Assert.Equal([b, a], root.Children);
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(c, root.Find("B/C"));            // inactive objects are found by path too
        Assert.Null(root.Find("A/C"));
        // Path begins with the root's own name, whereas the path given to Find begins below the
        // transform it is called on.
        Assert.Equal("Root/B/C", c.Path);
        Assert.True(c.IsChildOf(root));
    }

    [Theory]
    // pitch X, yaw Y, roll Z in degrees; applied Z, then X, then Y
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 190, 5)]
    [InlineData(300, 270, 359)]
    [InlineData(89, 120, 45)]
    public void EulerAngles_RoundTrip_GiveBackTheSameAnglesInZeroTo360(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.ToEulerDegrees(q);
        // Not compared modulo 360: a 0 that came back as 359.99 would fail here.
        Near(new Vector3(x, y, z), back, 1e-2f);
        Assert.All([back.X, back.Y, back.Z], a => Assert.InRange(a, 0f, 360f - 1e-4f));
    }

    /// <summary>
    /// Whole turns drop out: 720 becomes 0 and 405 becomes 45, while -30 becomes 330.
    /// </summary>
    [Theory]
    [InlineData(-30, -45, -60, 330, 315, 300)]   // negative angles come back wrapped
    [InlineData(720, 405, 0, 0, 45, 0)]
    public void EulerAngles_OutOfRange_ComeBackWrapped(float x, float y, float z, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), MathUtil.ToEulerDegrees(MathUtil.FromEulerDegrees(x, y, z)), 1e-2f);

    [Theory]
    [InlineData(90, 30, 20)]    // straight down: yaw and roll share one axis
    [InlineData(270, 30, 20)]   // straight up
    public void EulerAngles_AtGimbalLock_GiveAnEquivalentRotation(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.ToEulerDegrees(q);
        // At this pitch many yaw and roll pairs describe the same turn, so the angles need not
        // match the input. The rotation must, and the roll is expected to be exactly 0, with yaw
        // carrying the rest.
        SameRotation(q, MathUtil.FromEulerDegrees(back));
        Assert.Equal(0f, back.Z);
    }

    /// <summary>
    /// Yaw 0 faces -Z and grows counterclockwise seen from above, so -X lies at 90 degrees and +X
    /// at 270.
    /// </summary>
    [Theory]
    // target seen from the origin, forward expected, yaw expected (degrees)
    [InlineData(0, 0, -5, 0, 0, -1, 0)]
    [InlineData(5, 0, 0, 1, 0, 0, 270)]
    [InlineData(-5, 0, 0, -1, 0, 0, 90)]
    [InlineData(0, 0, 5, 0, 0, 1, 180)]
    public void LookAt_TurnsForwardMinusZTowardsTheTarget(float tx, float ty, float tz, float fx, float fy, float fz, float yaw)
    {
        // Works on an object that belongs to no engine.
        var t = new GameObject().Transform;
        t.LookAt(new Vector3(tx, ty, tz));
        Near(new Vector3(fx, fy, fz), t.Forward);
        Near(Vector3.UnitY, t.Up);
        Near(Vector3.Cross(t.Forward, t.Up), t.Right);   // right-handed frame
        Assert.Equal(yaw, t.EulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void LookAt_StraightUpOrFromAChild_StillPointsAtTheTarget()
    {
        var (_, _, child) = Pair();
        // With forward parallel to up, their cross product is zero and normalising it would give
        // NaN, so this direction needs its own handling.
        child.LookAt(child.Position + new Vector3(0, 7, 0));   // forward parallel to world up
        Near(Vector3.UnitY, child.Forward);
        Assert.False(float.IsNaN(child.Rotation.X));

        // The child sits at (10, 0, 0) under a turned parent, so the expected world direction is
        // (-1, 0, 0) whatever the parent's rotation.
        child.LookAt(new Vector3(0, 0, 0));
        Near(Vector3.Normalize(-child.Position), child.Forward);
        child.LookAt(child.Position);                          // no direction: left as it was
        Near(Vector3.Normalize(-child.Position), child.Forward);
    }

    [Fact]
    public void RotateAndTranslate_LocalOrWorld()
    {
        var t = new GameObject().Transform;
        t.Rotate(new Vector3(0, 90, 0));
        t.Translate(new Vector3(0, 0, -1));                 // along its own forward, now world -X
        Near(new Vector3(-1, 0, 0), t.Position);
        // In world space the same offset ignores the object's turn and is simply added to the
        // position.
        t.Translate(new Vector3(0, 0, -1), worldSpace: true);
        Near(new Vector3(-1, 0, -1), t.Position);
        t.Rotate(new Vector3(0, 90, 0), worldSpace: true);
        Near(new Vector3(0, 180, 0), t.EulerAngles);
    }
}
