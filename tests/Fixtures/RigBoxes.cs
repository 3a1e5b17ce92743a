using System.Numerics;
using Engine;

namespace Fixtures;

/// <summary>Where a rig's solid boxes are drawn, for checking what the camera sees from.</summary>
public static class RigBoxes
{
    /// <summary>The first of <paramref name="boxes"/> (solid, active) that holds <paramref name="p"/>, each grown by
    /// <paramref name="margin"/> metres, at its body's pose as drawn this frame; null when none does.</summary>
    public static BoxCollider? Holding(IEnumerable<BoxCollider> boxes, Vector3 p, float margin = 0f)
    {
        foreach (var box in boxes)
        {
            if (box.IsTrigger || !box.Enabled || !box.GameObject.ActiveInHierarchy) continue;
            var drawn = box.Transform.LocalToWorld * (box.AttachedRigidbody?.DrawCorrection ?? Matrix4x4.Identity);
            if (!Matrix4x4.Invert(drawn, out var toLocal)) continue;
            var q = Vector3.Transform(p, toLocal) - box.center;
            var h = box.size / 2 + new Vector3(margin);
            if (MathF.Abs(q.X) < h.X && MathF.Abs(q.Y) < h.Y && MathF.Abs(q.Z) < h.Z) return box;
        }
        return null;
    }
}
