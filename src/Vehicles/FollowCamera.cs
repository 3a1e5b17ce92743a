using System.Numerics;
using Engine;

namespace Vehicles;

/// <summary>
/// Follows a vehicle (its <see cref="target"/>, or else the active object tagged
/// <see cref="targetTag"/>) from one of its <see cref="views"/>: behind and above it, further
/// back, from its hood, or from straight above. <see cref="NextView"/> moves to the next view that
/// is available for this vehicle (hood only on one that has a hood view), after the last the first.
/// The camera eases towards where the view wants it and is kept out of the ground and walls by a
/// ray from the vehicle to the camera, and out of the rig itself (the vehicle, what it tows, what rides
/// on it): where a wall or the ground would pull it into the rig, it rises to look over it. It knows
/// no renderer: it moves its own Transform and offers its pose (<see cref="Position"/>,
/// <see cref="LookAt"/>, <see cref="Up"/>, <see cref="fieldOfView"/>).
/// It follows the vehicle's drawn (interpolated) pose, so it moves as smoothly as what is drawn.
/// Only frames a view shows move it; after frames that did not, it jumps to its view.
/// </summary>
[Presentation]
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    public string targetTag = VehicleTags.Player;
    public CameraView[] views = [CameraView.Chase, CameraView.FarChase, CameraView.Hood, CameraView.TopDown];
    public CameraView view = CameraView.Chase;

    [ValueRange(1, 179)] public float fieldOfView = 60f;
    public float chaseDistance = 7.5f;
    public float chaseHeight = 3f;
    public float farDistance = 15f;
    public float farHeight = 6.5f;
    public float topHeight = 32f;
    /// <summary>How far ahead of the vehicle the chase views look, metres.</summary>
    public float lookAhead = 3f;
    /// <summary>Easing rate towards the wanted pose, 1/s.</summary>
    public float smoothing = 5f;
    /// <summary>Least room kept between the camera and the ground or a wall.</summary>
    public float clearance = 0.4f;
    public int obstacleLayers = PhysicsWorld.AllLayers;
    /// <summary>Back off to frame the whole rig: the chase views keep at least this many rig lengths away.</summary>
    public float rigLengths = 1.35f;
    /// <summary>Least room kept between the camera and the rig's own boxes, metres: more than the near plane's
    /// corners reach, so nothing of the rig is cut open.</summary>
    public float rigClearance = 0.5f;
    /// <summary>Room kept from the rig's boxes where a wall or the ground pulls the camera in, metres: clear of
    /// what is drawn beyond them too (a tow truck's boom, a spare wheel), which would fill the view.</summary>
    public float pulledRigClearance = 1.5f;

    [NonSerialized] private float rigLength;
    [NonSerialized] private float shake, shakeTime;
    [NonSerialized] private double rigMeasuredAt = double.NegativeInfinity;
    [NonSerialized] private Transform? rigOf;

    [NonSerialized] private bool placed;
    /// <summary>Where the easing is, before any rise over the rig.</summary>
    [NonSerialized] private Vector3 eased;
    /// <summary>How far the camera rises now to keep out of the rig, metres; eases back down once the way is clear.</summary>
    [NonSerialized] private float rise;
    [NonSerialized] private readonly RigBounds rigBounds = new();
    [NonSerialized] private Vector3 lookAt, up = Vector3.UnitY;

    public Vector3 Position => Transform.Position;
    public Vector3 LookAt => lookAt;
    public Vector3 Up => up;

    /// <summary>The vehicle followed now, or null.</summary>
    public Transform? Target => ResolveTarget();

    /// <summary>Length of the rig followed (vehicle with what it tows or carries), front to back, metres.</summary>
    public float RigLength => rigLength;

    /// <summary>
    /// How far behind the vehicle the chase view sits for a rig of <paramref name="length"/>
    /// metres: the usual distance for a car, further for a longer rig so all of it and the road
    /// ahead stay in view.
    /// </summary>
    public float ChaseDistanceFor(float length) => MathF.Max(chaseDistance, length * rigLengths);

    /// <summary>Front-to-back extent of the active box colliders of the vehicle and what hangs on it, along its own forward.</summary>
    [ThreadStatic] private static List<BoxCollider>? rigBoxes;   // per thread: engines run side by side in tests

    public static float MeasureRig(Transform vehicle)
    {
        float front = float.MaxValue, back = float.MinValue;
        var boxes = rigBoxes ??= new();
        vehicle.GameObject.GetComponentsInChildren(boxes);   // twice a second: into a kept list, not a new one
        foreach (var box in boxes)
        {
            if (box.IsTrigger || !box.Enabled) continue;
            var h = box.size / 2;
            for (int i = 0; i < 8; i++)
            {
                var corner = box.center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                float z = vehicle.InverseTransformPoint(box.Transform.TransformPoint(corner)).Z;
                front = MathF.Min(front, z);
                back = MathF.Max(back, z);
            }
        }
        return front > back ? 0f : back - front;
    }

    /// <summary>Switches to the next available view, wrapping after the last; returns it.</summary>
    public CameraView NextView()
    {
        if (views.Length == 0) return view;
        int at = Array.IndexOf(views, view);
        for (int step = 1; step <= views.Length; step++)
        {
            var candidate = views[((at < 0 ? -1 : at) + step + views.Length) % views.Length];
            if (!IsAvailable(candidate)) continue;
            if (candidate != view) placed = false;      // jump to the new view rather than swoop
            view = candidate;
            break;
        }
        return view;
    }

    /// <summary>Whether the view can be used with the vehicle followed now.</summary>
    public bool IsAvailable(CameraView v)
    {
        if (Array.IndexOf(views, v) < 0) return false;
        if (v != CameraView.Hood) return true;
        var t = ResolveTarget();
        return t?.GameObject.GetComponent<VehicleController>() is { hasHoodView: true };
    }

    /// <summary>How far the camera is shaken now, metres; it dies away in about half a second.</summary>
    public float ShakeAmount => shake;

    /// <summary>Shakes the view (a hard hit): the larger of this and any shake still running, metres.</summary>
    public void Shake(float metres) => shake = MathF.Max(shake, Math.Clamp(metres, 0f, 1f));

    [NonSerialized] private long followedFrame = -1;

    protected override void LateUpdate()
    {
        // Frames went by unfollowed (no view showed them): from where it was it would swoop.
        long frame = Time.FrameCount;
        if (followedFrame >= 0 && frame - followedFrame > 1) placed = false;
        followedFrame = frame;
        Follow(MathF.Min(Time.UnscaledDeltaTime, 0.1f));
    }

    private Transform? ResolveTarget()
    {
        if (target != null && !target.GameObject.IsDestroyed) return target.GameObject.ActiveInHierarchy ? target : null;
        var found = GameObject.Engine?.FindWithTag(targetTag);
        return found?.Transform;
    }

    private void Follow(float dt)
    {
        var t = ResolveTarget();
        if (t is null) return;
        if (!IsAvailable(view)) NextView();
        var rb = t.GameObject.GetComponent<Rigidbody>();
        var pos = rb is { IsInWorld: true } ? rb.InterpolatedPosition : t.Position;
        var rot = rb is { IsInWorld: true } ? rb.InterpolatedRotation : t.Rotation;
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
        var pivot = pos + Vector3.UnitY * 1.2f;

        // The rig changes as towing and loads come and go: measured again twice a second.
        if (rigOf != t || Time.UnscaledTime - rigMeasuredAt > 0.5)
        {
            rigLength = MeasureRig(t);
            rigOf = t;
            rigMeasuredAt = Time.UnscaledTime;
            rigBounds.Gather(t, ~obstacleLayers, rigLength);
        }
        rigBounds.Place(rigClearance, pulledRigClearance);
        float chase = ChaseDistanceFor(rigLength), grow = chase / MathF.Max(chaseDistance, 0.1f);

        Vector3 wantPos, wantLook, wantUp = Vector3.UnitY;
        bool rigid = false;
        switch (view)
        {
            case CameraView.Hood:
                var controller = t.GameObject.GetComponent<VehicleController>();
                wantPos = pos + Vector3.Transform(controller?.hoodCameraOffset ?? new Vector3(0, 1.5f, 0), rot);
                wantLook = wantPos + fwd * 20f;
                wantUp = Vector3.Transform(Vector3.UnitY, rot);
                rigid = true;
                break;
            case CameraView.TopDown:
                wantPos = pos + Vector3.UnitY * topHeight;
                wantLook = pos;
                wantUp = flat;
                break;
            case CameraView.FarChase:
                wantPos = pos - flat * (farDistance * grow) + Vector3.UnitY * (farHeight * grow);
                wantLook = pivot + flat * (lookAhead * grow);
                break;
            default:
                // A long rig is seen from a little higher, looking nearer the vehicle, so what it
                // tows sits above the bottom edge and the road ahead stays in view.
                wantPos = pos - flat * chase + Vector3.UnitY * (chaseHeight * grow * (grow > 1.01f ? 1.15f : 1f));
                wantLook = pivot + flat * lookAhead;
                break;
        }

        Vector3 newPos = !placed || rigid || dt <= 0 ? wantPos : Vector3.Lerp(eased, wantPos, MathUtil.Damp(smoothing, dt));
        if (!rigid)
        {
            var free = newPos;
            newPos = KeepClear(pivot, free, rb, out bool pulled);
            eased = newPos;
            newPos = RiseOverRig(pivot, free, newPos, pulled, rb, dt, !placed);
        }
        else eased = newPos;
        placed = true;
        if (shake > 0.002f && dt > 0)
        {
            // Real time: a shake never touches the game's clock and plays out under a pause too.
            shakeTime += dt;
            var wobble = new Vector3(MathF.Sin(shakeTime * 53f), MathF.Sin(shakeTime * 41f + 1.3f), MathF.Sin(shakeTime * 47f + 2.1f)) * shake;
            newPos += wobble;
            wantLook += wobble * 0.5f;
            shake *= MathF.Exp(-8f * dt);
        }
        else shake = 0f;
        // The hood view sits where its vehicle puts it; a shake never takes the others into the rig.
        if (!rigid) newPos = rigBounds.Lift(newPos);
        lookAt = wantLook;
        up = wantUp;
        Transform.Position = newPos;
        if ((lookAt - newPos).LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(lookAt - newPos, up);
    }

    /// <summary>Steps of the rise tried over the rig, metres, and how fast the rise eases back down, m/s.</summary>
    private const float RiseStep = 1.5f, RiseEasing = 2f;
    private const int RiseSteps = 4;

    /// <summary>
    /// Where a wall or the ground pulled the camera into or close to the rig, or the rig swung into it: the
    /// least rise (in steps) of the free position from which the camera, kept clear again, is out of the rig.
    /// It rises at once and comes back down gently.
    /// </summary>
    private Vector3 RiseOverRig(Vector3 pivot, Vector3 free, Vector3 camera, bool pulled, Rigidbody? vehicle, float dt, bool jump)
    {
        float needed = RiseSteps * RiseStep;
        for (int k = 0; k <= RiseSteps; k++)
        {
            float r = k * RiseStep;
            var at = k == 0 ? camera : KeepClear(pivot, free + Vector3.UnitY * r, vehicle, out pulled);
            if (!rigBounds.Contains(at, pulled))
            {
                needed = r;
                break;
            }
        }
        rise = jump || needed >= rise ? needed : MathF.Max(needed, rise - RiseEasing * dt);
        return rise > 0 ? KeepClear(pivot, free + Vector3.UnitY * rise, vehicle, out _) : camera;
    }

    /// <summary>Pulls the camera in front of whatever stands between it and the vehicle (<paramref name="pulled"/>),
    /// and lifts it out of the ground.</summary>
    private Vector3 KeepClear(Vector3 pivot, Vector3 camera, Rigidbody? vehicle, out bool pulled)
    {
        pulled = false;
        var physics = GameObject.Engine?.Physics;
        if (physics is null) return camera;
        var toCamera = camera - pivot;
        float dist = toCamera.Length();
        if (dist > 1e-3f && physics.RayCast(pivot, toCamera, dist + clearance, out var hit, obstacleLayers, ignore: vehicle))
        {
            camera = pivot + toCamera / dist * MathF.Max(hit.Distance - clearance, 0.2f);
            pulled = true;
        }
        const float probe = 4f;
        if (physics.RayCast(camera + Vector3.UnitY * probe, -Vector3.UnitY, probe + clearance, out var ground, obstacleLayers, ignore: vehicle))
            camera.Y = MathF.Max(camera.Y, ground.Point.Y + clearance);
        return camera;
    }
}
