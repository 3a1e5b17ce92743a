using System.Numerics;
using Engine;
using Vehicles;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// What the renderer draws for a vehicle beyond its own renderers: a wheel for each wheel of its
/// controllers (the towed car's too), placed, steered and spun from the wheel states of the last
/// physics step; and, for a vehicle that has no renderer of its own, a body for each of its rigid
/// parts built from that part's box colliders (<see cref="VehicleBodies"/>), with brake and
/// reverse lights lit by <see cref="VehicleLights"/>. Templates should not carry wheel renderers.
/// </summary>
public sealed class VehicleVisuals
{
    private static readonly Engine.Color BrakeOff = new(0.45f, 0.07f, 0.06f), BrakeOn = new(1f, 0.16f, 0.1f);
    private static readonly Engine.Color ReverseOff = new(0.5f, 0.5f, 0.48f), ReverseOn = new(1f, 1f, 0.94f);

    private sealed class Part
    {
        public required Transform Transform;
        public required MeshRenderer Body, Brake, Reverse;
        public required bool HasBrake, HasReverse;
    }

    private sealed class Rig
    {
        public readonly List<Part> Parts = new();
        public readonly List<VehicleController> Controllers = new();
        public int Signature = -1;
        public int CheckIn;
        public bool HasRenderers;
    }

    private readonly Dictionary<VehicleController, Rig> rigs = new();
    private readonly Dictionary<(object owner, int index), MeshRenderer> wheels = new();
    // Room up front: the first brake light lit mid-drive grows nothing.
    private readonly HashSet<MeshRenderer> glowing = new(16);
    private readonly HashSet<VehicleController> seen = new(16);
    private readonly List<VehicleController> gone = new();
    private readonly List<VehicleController> lookControllers = new();
    private readonly List<BoxCollider> lookBoxes = new();
    private readonly Action<string, MeshBuilder, bool>? addMesh;
    private int made;

    /// <param name="addMesh">Where the built bodies go by name (the renderer's mesh library); none without a window.</param>
    /// <param name="removeMesh">Frees a mesh given to <paramref name="addMesh"/>: the bodies of a vehicle
    /// that went or was rebuilt, so level after level the library does not grow.</param>
    public VehicleVisuals(Action<string, MeshBuilder, bool>? addMesh = null, Action<string>? removeMesh = null)
    {
        this.addMesh = addMesh;
        this.removeMesh = removeMesh;
    }

    private readonly Action<string>? removeMesh;

    private void Forget(Rig rig)
    {
        foreach (var p in rig.Parts)
            foreach (var r in (ReadOnlySpan<MeshRenderer>)[p.Body, p.Brake, p.Reverse])
                if (r.mesh is { } name) removeMesh?.Invoke(name);
        rig.Parts.Clear();
    }

    /// <summary>Whether a renderer collected this frame is a light that glows.</summary>
    public bool Glows(MeshRenderer r) => glowing.Contains(r);

    /// <summary>Adds the vehicle's wheels (and its bodies) with their world matrices (Numerics convention).</summary>
    public void Collect(VehicleController vc, Func<Transform, Matrix4x4> drawMatrix, bool hasRenderers, List<(MeshRenderer r, Matrix4x4 m)> into)
    {
        seen.Add(vc);
        if (!rigs.TryGetValue(vc, out var rig)) rigs[vc] = rig = new Rig();
        if (--rig.CheckIn <= 0 || rig.HasRenderers != hasRenderers) Refresh(vc, rig, hasRenderers);

        foreach (var c in rig.Controllers)
        {
            if (!c.GameObject.ActiveInHierarchy) continue;
            var body = drawMatrix(c.Transform);
            var states = c.Wheels;
            for (int i = 0; i < states.Count; i++)
            {
                var w = states[i];
                float r = MathF.Max(w.Settings.radius, 0.05f);
                bool left = w.Settings.position.X < 0;
                // The unit wheel stands on y = 0 with its hub on +X: centre it, size it, turn the hub
                // outwards on the left, roll it (forward roll brings the top towards -Z), steer it.
                var m = Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(r * 0.8f, 2 * r, 2 * r)
                        * (left ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity)
                        * Matrix4x4.CreateRotationX(-w.SpinAngle)
                        * Matrix4x4.CreateRotationY(-w.SteerAngle * MathF.PI / 180f)
                        * Matrix4x4.CreateTranslation(w.LocalCenter) * body;
                into.Add((Wheel(c, i), m));
            }
        }
        if (rig.Parts.Count == 0) return;
        var (brake, reverse) = VehicleLights.Of(vc);
        foreach (var p in rig.Parts)
        {
            if (!p.Transform.GameObject.ActiveInHierarchy) continue;
            var m = drawMatrix(p.Transform);
            into.Add((p.Body, m));
            if (p.HasBrake)
            {
                p.Brake.color = brake ? BrakeOn : BrakeOff;
                if (brake) glowing.Add(p.Brake);
                into.Add((p.Brake, m));
            }
            if (p.HasReverse)
            {
                p.Reverse.color = reverse ? ReverseOn : ReverseOff;
                if (reverse) glowing.Add(p.Reverse);
                into.Add((p.Reverse, m));
            }
        }
    }

    /// <summary>Looks again at the vehicle's parts now and then: towing and loads switch them on and off.</summary>
    private void Refresh(VehicleController vc, Rig rig, bool hasRenderers)
    {
        rig.CheckIn = 30;
        rig.HasRenderers = hasRenderers;
        // Into kept lists: a look every half second must not make garbage.
        var controllers = lookControllers;
        var boxes = lookBoxes;
        vc.GameObject.GetComponentsInChildren(controllers);
        if (hasRenderers) boxes.Clear();
        else vc.GameObject.GetComponentsInChildren(boxes);
        int sig = controllers.Count;
        foreach (var b in boxes) sig = sig * 31 + (b.IsTrigger ? 0 : b.GetHashCode());
        if (sig == rig.Signature) return;
        rig.Signature = sig;
        rig.Controllers.Clear();
        rig.Controllers.AddRange(controllers);
        Forget(rig);
        foreach (var group in boxes.Where(b => !b.IsTrigger).GroupBy(b => b.Transform))
        {
            var t = group.Key;
            string partName = t == vc.Transform ? "" : t.GameObject.Name;
            var kind = VehicleBodies.KindOf(vc.Name, partName);
            var built = VehicleBodies.Build(kind, group.Select(b => (b.center, b.size)).ToList(), VehicleBodies.PaintOf(kind, vc.Name, partName));
            string id = $"vehicle-part {made++}";
            rig.Parts.Add(new Part
            {
                Transform = t,
                Body = Register(id + " body", built.Body, batchable: true),
                Brake = Register(id + " brake", Whiten(built.Brake), batchable: false),
                Reverse = Register(id + " reverse", Whiten(built.Reverse), batchable: false),
                HasBrake = built.Brake.TriangleCount > 0,
                HasReverse = built.Reverse.TriangleCount > 0,
            });
        }
    }

    private MeshRenderer Register(string name, MeshBuilder b, bool batchable)
    {
        if (b.TriangleCount > 0) addMesh?.Invoke(name, b, batchable);
        return new MeshRenderer { shape = PrimitiveShape.Mesh, mesh = name, color = Engine.Color.White };
    }

    /// <summary>Lights are drawn white and coloured by their tint, which says whether they glow.</summary>
    private static MeshBuilder Whiten(MeshBuilder b)
    {
        var w = new MeshBuilder();
        w.Append(b, Matrix4x4.Identity, RColor.White);
        for (int i = 0; i < w.VertexCount; i++) w.SetColor(i, RColor.White);
        return w;
    }

    private MeshRenderer Wheel(VehicleController owner, int index)
    {
        if (!wheels.TryGetValue((owner, index), out var r))
            wheels[(owner, index)] = r = new MeshRenderer { shape = PrimitiveShape.Mesh, mesh = "wheel", color = Engine.Color.White };
        return r;
    }

    /// <summary>Starts a frame's collection: no light glows until a vehicle says so.</summary>
    public void BeginFrame() => glowing.Clear();

    /// <summary>Forgets the vehicles not collected since the last call.</summary>
    public void EndFrame()
    {
        if (rigs.Count > seen.Count)
        {
            gone.Clear();
            foreach (var vc in rigs.Keys) if (!seen.Contains(vc)) gone.Add(vc);
            foreach (var vc in gone)
            {
                if (rigs.Remove(vc, out var rig)) Forget(rig);
                foreach (var key in wheels.Keys.Where(k => k.owner == vc).ToList()) wheels.Remove(key);
            }
        }
        seen.Clear();
    }
}
