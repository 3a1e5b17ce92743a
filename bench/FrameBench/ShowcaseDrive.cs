/*
 * Each frame the distance travelled grows by speed times the frame time, and Place turns that one
 * number into the truck's pose, its wheels' roll and steer, and the camera's position. At finds
 * the points along the path that Place needs. The distance wraps at the path's length, so on an
 * open path the truck jumps from the last point back to the first.
 */
using System.Numerics;
using Engine;

namespace FrameBench;

/// <summary>Moves the showcase truck along its road at a steady speed, spins and steers its wheels, and keeps a chase camera behind it.</summary>
public sealed class ShowcaseDrive : Behaviour
{
    public Vector3[] path = [];
    public Terrain? terrain;
    public GameObject? cameraObject;
    public float speed = 14f;

    private float travelled;
    private float wheelAngle;

    protected override void Update() => Place(travelled + speed * Time.DeltaTime);

    /// <summary>Puts the truck <paramref name="distance"/> metres along the path (looping) and the camera behind it.</summary>
    public void Place(float distance)
    {
        if (path.Length < 2) return;
        float total = 0;
        for (int i = 0; i < path.Length - 1; i++) total += Vector3.Distance(path[i], path[i + 1]);
        // Taken before the wrap, so the wheels roll by the metres just driven and not back by a
        // whole path length.
        float step = distance - travelled;
        travelled = distance % total;
        var pos = At(travelled);
        var ahead = At(Math.Min(travelled + 4f, total));
        var dir = ahead - pos; dir.Y = 0;
        if (dir.LengthSquared() < 1e-6f) dir = -Vector3.UnitZ;
        dir = Vector3.Normalize(dir);
        float y = terrain?.Height(pos.X, pos.Z) ?? pos.Y;
        Transform.Position = pos with { Y = y + 0.08f };
        Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);

        // Wheels: roll with the distance, front pair steers toward the path ahead.
        var far = At(Math.Min(travelled + 10f, total)) - pos;
        float steer = Math.Clamp(MathF.Atan2(Vector3.Dot(far, Transform.Right), Vector3.Dot(far, Transform.Forward)), -0.5f, 0.5f);
        // Distance over the 0.55 m wheel radius gives radians: at 14 m/s a 1/60 s frame rolls
        // about 0.42 rad, negative because forward is -Z.
        wheelAngle -= step / 0.55f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (!c.GameObject.Name.StartsWith("Wheel", StringComparison.Ordinal)) continue;
            bool front = c.LocalPosition.Z < 0;
            // The right-hand factor acts first: the wheel rolls about its axle and is then
            // steered.
            c.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, front ? -steer : 0) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheelAngle);
        }

        if (cameraObject != null)
        {
            var camPos = Transform.Position - dir * 11f + new Vector3(0, 5f, 0);
            if (terrain != null) camPos.Y = MathF.Max(camPos.Y, terrain.Height(camPos.X, camPos.Z) + 1.5f);
            cameraObject.Transform.Position = camPos;
            cameraObject.Transform.LookAt(Transform.Position + new Vector3(0, 1.5f, 0) + dir * 4f);
        }
    }

    private Vector3 At(float d)
    {
        // Uses up d segment by segment: with two 6 m segments, d = 8 leaves 2 and lands a third of
        // the way along the second.
        for (int i = 0; i < path.Length - 1; i++)
        {
            float len = Vector3.Distance(path[i], path[i + 1]);
            if (d <= len) return Vector3.Lerp(path[i], path[i + 1], len > 0 ? d / len : 0);
            d -= len;
        }
        return path[^1];
    }
}
