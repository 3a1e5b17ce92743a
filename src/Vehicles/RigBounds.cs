using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>
/// The solid boxes of a rig where they are drawn this frame: the vehicle's own, those of what hangs on it
/// (a towed car, a load, a frame), and those of loose loads riding on it (bodies of the given layers near
/// it, as crates on a bed). The follow camera keeps out of them.
/// </summary>
public sealed class RigBounds
{
    // Room for a rig and the rocks and loads round it from the start: gathered twice a second as
    // riders come and go, a list grown in mid-drive is a new array in a quiet frame.
    private const int Room = 64;
    private readonly List<BoxCollider> boxes = new(Room);
    private readonly List<BoxCollider> scratch = new(Room);
    private readonly List<(Matrix4x4 toLocal, Vector3 center, Vector3 half)> placed = new(Room);
    private readonly List<(Rigidbody body, Matrix4x4 correction)> corrections = new(Room);
    private float extra;

    /// <summary>Collects the boxes of <paramref name="vehicle"/> and of the loose bodies of <paramref name="riderLayers"/>
    /// (a layer mask) within reach of a rig <paramref name="rigLength"/> long.</summary>
    public void Gather(Transform vehicle, int riderLayers, float rigLength)
    {
        boxes.Clear();
        vehicle.GameObject.GetComponentsInChildren(scratch);
        boxes.AddRange(scratch);
        if (riderLayers == 0 || vehicle.GameObject.Engine is not { } engine) return;
        // The physics' own list: walking the scene for them took 17 µs twice a second.
        var bodies = engine.Physics.Rigidbodies;
        float reach = rigLength / 2 + 2f;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || ((1 << b.GameObject.Layer) & riderLayers) == 0 || b.Transform.IsChildOf(vehicle)) continue;
            if (Vector3.DistanceSquared(b.Transform.Position, vehicle.Position) > reach * reach) continue;
            b.GameObject.GetComponentsInChildren(scratch);
            boxes.AddRange(scratch);
        }
    }

    /// <summary>Places the gathered boxes at their bodies' drawn poses, each grown by <paramref name="margin"/> metres
    /// (by <paramref name="wideMargin"/> where <see cref="Contains"/> asks for the wide one).</summary>
    public void Place(float margin, float wideMargin)
    {
        placed.Clear();
        corrections.Clear();
        extra = MathF.Max(wideMargin - margin, 0f);
        foreach (var box in boxes)
        {
            if (box.IsDestroyed || box.IsTrigger || !box.Enabled || !box.GameObject.ActiveInHierarchy) continue;
            var drawn = box.Transform.LocalToWorld * CorrectionOf(box.AttachedRigidbody);
            if (Matrix4x4.Invert(drawn, out var toLocal)) placed.Add((toLocal, box.center, box.size / 2 + new Vector3(margin)));
        }
    }

    /// <summary>The body's draw correction, worked out once a frame for all of its boxes (a truck has several).</summary>
    private Matrix4x4 CorrectionOf(Rigidbody? body)
    {
        if (body is null) return Matrix4x4.Identity;
        foreach (var (b, c) in corrections)
            if (ReferenceEquals(b, body)) return c;
        var correction = body.DrawCorrection;
        corrections.Add((body, correction));
        return correction;
    }

    /// <summary>Whether <paramref name="p"/> lies in any of the placed boxes, grown by the wide margin when <paramref name="wide"/>.</summary>
    public bool Contains(Vector3 p, bool wide = false)
    {
        foreach (var b in placed)
            if (Inside(wide ? b with { half = b.half + new Vector3(extra) } : b, p, out _)) return true;
        return false;
    }

    /// <summary><paramref name="p"/> raised straight up out of the placed boxes (as it is when outside them all).</summary>
    public Vector3 Lift(Vector3 p)
    {
        // Boxes stack (cab on chassis, a crate on the bed): out of one may be into the next.
        for (int pass = 0; pass < 8; pass++)
        {
            bool moved = false;
            foreach (var b in placed)
            {
                if (!Inside(b, p, out var q)) continue;
                var u = Vector3.TransformNormal(Vector3.UnitY, b.toLocal);
                float exit = float.MaxValue;
                for (int axis = 0; axis < 3; axis++)
                {
                    float ui = axis == 0 ? u.X : axis == 1 ? u.Y : u.Z, qi = axis == 0 ? q.X : axis == 1 ? q.Y : q.Z;
                    float hi = axis == 0 ? b.half.X : axis == 1 ? b.half.Y : b.half.Z;
                    if (MathF.Abs(ui) > 1e-6f) exit = MathF.Min(exit, ((ui > 0 ? hi : -hi) - qi) / ui);
                }
                if (exit == float.MaxValue) continue;
                p.Y += exit + 0.01f;
                moved = true;
            }
            if (!moved) break;
        }
        return p;
    }

    private static bool Inside((Matrix4x4 toLocal, Vector3 center, Vector3 half) b, Vector3 p, out Vector3 q)
    {
        q = Vector3.Transform(p, b.toLocal) - b.center;
        return MathF.Abs(q.X) < b.half.X && MathF.Abs(q.Y) < b.half.Y && MathF.Abs(q.Z) < b.half.Z;
    }
}
