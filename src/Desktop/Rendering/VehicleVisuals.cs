using System.Numerics;
using Engine;
using Vehicles;

namespace Desktop;

/// <summary>
/// What the renderer draws for a vehicle beyond its own renderers: a wheel for each of the
/// controller's wheels, placed, steered and spun from the wheel states of the last physics step;
/// and, for a vehicle that has no renderer at all yet, its box colliders as painted boxes, so
/// every vehicle is seen. Templates should not carry wheel renderers of their own.
/// </summary>
public sealed class VehicleVisuals
{
    private static readonly Engine.Color[] Paints =
    [
        new(0.85f, 0.20f, 0.16f), new(0.95f, 0.72f, 0.12f), new(0.20f, 0.45f, 0.80f), new(0.25f, 0.62f, 0.32f), new(0.88f, 0.88f, 0.86f),
    ];

    private readonly Dictionary<(object owner, int index), MeshRenderer> stand = new();
    private readonly HashSet<(object, int)> used = new();
    private readonly List<BoxCollider> boxes = new();

    /// <summary>Adds the vehicle's wheels (and stand-in body) with their world matrices (Numerics convention).</summary>
    public void Collect(VehicleController vc, Func<Transform, Matrix4x4> drawMatrix, bool hasRenderers, List<(MeshRenderer r, Matrix4x4 m)> into)
    {
        var body = drawMatrix(vc.Transform);
        var wheels = vc.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            float r = MathF.Max(w.Settings.radius, 0.05f);
            var wheel = Stand(vc, i, PrimitiveShape.Mesh, "wheel", Engine.Color.White);
            bool left = w.Settings.position.X < 0;
            // The unit wheel stands on y = 0 with its hub on +X: centre it, size it, turn the hub
            // outwards on the left, roll it (forward roll brings the top towards -Z), steer it.
            var m = Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(r * 0.8f, 2 * r, 2 * r)
                    * (left ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity)
                    * Matrix4x4.CreateRotationX(-w.SpinAngle)
                    * Matrix4x4.CreateRotationY(-w.SteerAngle * MathF.PI / 180f)
                    * Matrix4x4.CreateTranslation(w.LocalCenter) * body;
            into.Add((wheel, m));
        }
        if (hasRenderers) return;
        // A stable pick by name (string hash codes change from run to run).
        int h = 0;
        foreach (var ch in vc.Name) h = h * 31 + ch;
        var paint = Paints[(int)((uint)h % Paints.Length)];
        int k = 1000;
        vc.GameObject.GetComponentsInChildren(boxes);
        foreach (var box in boxes)
        {
            if (box.IsTrigger) continue;
            bool load = box.GameObject != vc.GameObject && box.GetComponentInParent<Rigidbody>() is { } rb && rb.GameObject != vc.GameObject;
            var part = Stand(vc, k++, PrimitiveShape.Box, "", load ? new Engine.Color(0.55f, 0.40f, 0.24f) : paint);
            into.Add((part, Matrix4x4.CreateScale(box.size) * Matrix4x4.CreateTranslation(box.center) * drawMatrix(box.Transform)));
        }
    }

    private MeshRenderer Stand(object owner, int index, PrimitiveShape shape, string mesh, Engine.Color color)
    {
        used.Add((owner, index));
        if (!stand.TryGetValue((owner, index), out var r))
            stand[(owner, index)] = r = new MeshRenderer { shape = shape, mesh = mesh, color = color };
        return r;
    }

    /// <summary>Forgets the stand-in renderers of vehicles not collected since the last call.</summary>
    public void EndFrame()
    {
        if (stand.Count > used.Count)
            foreach (var key in stand.Keys.Where(k => !used.Contains(k)).ToList()) stand.Remove(key);
        used.Clear();
    }
}
