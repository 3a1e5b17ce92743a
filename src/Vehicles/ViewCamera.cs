using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>
/// The one rule for which camera is the view, for the picture and the sound alike: the first
/// enabled camera by depth (seen from the follow camera's pose when it is on the same object), else
/// the follow camera with its own lens, else the object tagged as the follow camera or the main
/// camera, else a view of the origin from above.
/// </summary>
public static class ViewCamera
{
    public const string MainCameraTag = "MainCamera";

    /// <param name="cameras">The scene's cameras.</param>
    /// <param name="follow">An enabled follow camera of the scene, if any.</param>
    public static ViewPose Of(GameEngine engine, IReadOnlyList<Camera> cameras, FollowCamera? follow)
    {
        Camera? best = null;
        foreach (var c in cameras)
            if (c.Enabled && !c.IsDestroyed && (best is null || c.depth < best.depth)) best = c;
        var chase = best?.GetComponent<FollowCamera>() ?? (best is null ? follow : null);
        if (chase != null && chase.Position != chase.LookAt)
        {
            // The follow camera offers its pose rather than turning its object.
            var fwd = Vector3.Normalize(chase.LookAt - chase.Position);
            float near = best?.nearClipPlane ?? 0.3f, far = best?.farClipPlane ?? 600f;
            return new ViewPose(chase.Position, fwd, chase.Up, Math.Clamp(best?.fieldOfView ?? chase.fieldOfView, 1f, 170f), Math.Max(near, 0.01f), Math.Max(far, near + 1f));
        }
        if (best != null)
        {
            var t = best.Transform;
            return new ViewPose(t.Position, t.Forward, t.Up, Math.Clamp(best.fieldOfView, 1f, 170f), Math.Max(best.nearClipPlane, 0.01f), Math.Max(best.farClipPlane, best.nearClipPlane + 1f));
        }
        var tagged = engine.FindWithTag(VehicleTags.Camera) ?? engine.FindWithTag(MainCameraTag);
        if (tagged != null) return new ViewPose(tagged.Transform.Position, tagged.Transform.Forward, tagged.Transform.Up, 60f, 0.3f, 600f);
        var pos = new Vector3(0, 30, 40);
        return new ViewPose(pos, Vector3.Normalize(-pos), Vector3.UnitY, 60f, 0.3f, 600f);
    }
}
