using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// The meshes a <see cref="MeshRenderer"/> names, made once and shared: unit primitives, the
/// generated props (rocks, barriers, trees, arrows, wheels, ...) and model files. Primitives fill
/// a unit extent centred on the origin; props stand on y = 0 inside a unit extent.
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    /// <summary>
    /// A drawable: one or more meshes with their colours baked in, and a bounding radius in unit
    /// space; a generated prop also has its far form (<see cref="PropMeshes.BuildFar"/>), drawn
    /// in the distance and in the shadow map.
    /// </summary>
    public sealed record Entry(Mesh[] Meshes, Vector3 Center, float Radius, int Triangles, Model? Model = null, MeshBuilder? Source = null, MeshBuilder? FarSource = null, Mesh? FarMesh = null);

    private readonly Dictionary<string, Entry?> cache = new();
    private readonly Func<string, string> resolveContent;
    private readonly Action<string> warn;

    public MeshLibrary(Func<string, string> resolveContent, Action<string> warn)
    {
        this.resolveContent = resolveContent;
        this.warn = warn;
    }

    private readonly Dictionary<(PrimitiveShape, string, int, float), Entry?> byFields = new();

    public Entry? Get(MeshRenderer r)
    {
        // Looked up every frame for every renderer: keyed by its fields, no string built.
        float aspect = r.shape == PrimitiveShape.Capsule ? MathF.Round(r.size.Y / MathF.Max(r.size.X, 1e-3f), 1) : 0;
        var fields = (r.shape, r.shape == PrimitiveShape.Mesh ? r.mesh ?? "" : "", r.shape == PrimitiveShape.Mesh ? Variant(r) : 0, aspect);
        if (byFields.TryGetValue(fields, out var found)) return found;
        return byFields[fields] = GetByName(r);
    }

    /// <summary>
    /// Adds a mesh made elsewhere (the vehicles' bodies) under a name renderers can use; one that
    /// is not <paramref name="batchable"/> is never merged into the still props' batches.
    /// </summary>
    public void Add(string name, MeshBuilder b, bool batchable)
    {
        var e = Finish(b);
        if (e != null && !batchable) e = e with { Source = null };
        cache[name] = e;
        byFields[(PrimitiveShape.Mesh, name, 0, 0)] = e;
    }

    private readonly List<(PrimitiveShape, string, int, float)> dropKeys = new();

    /// <summary>Frees a mesh given by <see cref="Add"/> once nothing draws it (a vehicle that left the scene).</summary>
    public void Remove(string name)
    {
        if (!cache.Remove(name, out var e)) return;
        foreach (var key in byFields.Keys)
            if (key.Item1 == PrimitiveShape.Mesh && key.Item2 == name) dropKeys.Add(key);
        foreach (var key in dropKeys) byFields.Remove(key);
        dropKeys.Clear();
        if (e is null) return;
        Unload(e);
    }

    private static void Unload(Entry e)
    {
        if (e.Model is { } m) UnloadModel(m);
        else foreach (var mesh in e.Meshes) UnloadMesh(mesh);
        if (e.FarMesh is { } far) UnloadMesh(far);
    }

    private Entry? GetByName(MeshRenderer r)
    {
        string key = r.shape switch
        {
            PrimitiveShape.Mesh => r.mesh + (IsGenerated(r.mesh) ? "#" + Variant(r) : ""),
            PrimitiveShape.Capsule => $"capsule {MathF.Round(r.size.Y / MathF.Max(r.size.X, 1e-3f), 1)}",
            _ => r.shape.ToString(),
        };
        if (cache.TryGetValue(key, out var e)) return e;
        e = Make(r);
        cache[key] = e;
        return e;
    }

    private static int Variant(MeshRenderer r) => ((r.seed % 6) + 6) % 6;

    public static bool IsGenerated(string name) => Array.IndexOf(Engine.MeshRenderer.GeneratedMeshes, name) >= 0;

    private Entry? Make(MeshRenderer r)
    {
        var b = new MeshBuilder();
        var white = RColor.White;
        switch (r.shape)
        {
            case PrimitiveShape.Box: b.Box(Vector3.Zero, Vector3.One, white); break;
            case PrimitiveShape.Sphere: b.Sphere(Vector3.Zero, 0.5f, 10, 16, white); break;
            case PrimitiveShape.Cylinder: b.Cylinder(0.5f, 0.5f, -0.5f, 0.5f, 16, white); break;
            case PrimitiveShape.Cone: b.Cylinder(0.5f, 0f, -0.5f, 0.5f, 16, white); break;
            case PrimitiveShape.Plane: b.Quad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), white); break;
            case PrimitiveShape.Capsule:
            {
                // Round ends whatever the proportions: built for the aspect, drawn at unit extent.
                float aspect = MathF.Max(1f, MathF.Round(r.size.Y / MathF.Max(r.size.X, 1e-3f), 1));
                float half = aspect / 2, rad = 0.5f;
                b.Cylinder(rad, rad, -half + rad, half - rad, 16, white, caps: false);
                b.Sphere(new Vector3(0, half - rad, 0), rad, 5, 16, white, 0, MathF.PI / 2);
                b.Sphere(new Vector3(0, -half + rad, 0), rad, 5, 16, white, -MathF.PI / 2, 0);
                Rescale(b, new Vector3(1, 1 / aspect, 1));
                break;
            }
            case PrimitiveShape.Mesh:
                if (!IsGenerated(r.mesh)) return LoadFile(r.mesh);
                PropMeshes.Build(b, r.mesh, Variant(r));
                var bounds = b.Bounds();
                b.NormaliseToUnitStanding();
                var far = new MeshBuilder();
                if (!PropMeshes.BuildFar(far, r.mesh, Variant(r))) break;
                far.NormaliseToUnitStanding(bounds);
                return Finish(b, far);
        }
        return Finish(b);
    }

    private static void Rescale(MeshBuilder b, Vector3 s) => b.ScaleAll(s);

    private static Entry? Finish(MeshBuilder b, MeshBuilder? far = null)
    {
        var (min, max) = b.Bounds();
        var mesh = b.Upload();
        if (mesh is null) return null;
        var c = (min + max) / 2;
        return new Entry([mesh.Value], c, Vector3.Distance(min, max) / 2, b.TriangleCount, Source: b, FarSource: far, FarMesh: far?.Upload());
    }

    private Entry? LoadFile(string path)
    {
        string full = resolveContent(path);
        var ext = Path.GetExtension(full).ToLowerInvariant();
        if (ext is not (".glb" or ".gltf" or ".obj") || !File.Exists(full))
        {
            warn($"MeshRenderer: no mesh '{path}' (expected a generated name or a .glb/.gltf/.obj file under content)");
            return null;
        }
        var model = LoadModel(full);
        if (model.MeshCount == 0) { warn($"MeshRenderer: '{path}' holds no mesh"); return null; }
        var meshes = new Mesh[model.MeshCount];
        int tris = 0;
        unsafe { for (int i = 0; i < meshes.Length; i++) { meshes[i] = model.Meshes[i]; tris += meshes[i].TriangleCount; } }
        var box = GetModelBoundingBox(model);
        return new Entry(meshes, (box.Min + box.Max) / 2, Vector3.Distance(box.Min, box.Max) / 2, tris, model);
    }

    public void Dispose()
    {
        foreach (var e in cache.Values)
        {
            if (e is not null) Unload(e);
        }
        cache.Clear();
        byFields.Clear();
    }
}
