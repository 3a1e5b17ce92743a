using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The ground of the <see cref="Terrain"/> on the same object, as a triangle mesh: the very
/// triangles the terrain draws and samples (<see cref="Terrain.BuildMesh"/>). Like the terrain it
/// ignores the object's rotation and scale. It rebuilds itself when the terrain's heights change
/// (<see cref="Terrain.MarkChanged"/>).
/// </summary>
public sealed class TerrainCollider : Collider
{
    [NonSerialized] private int builtVersion = -1;
    [NonSerialized] private (TriangleMesh mesh, List<RigidBodyShape> shapes)? prepared;
    [NonSerialized] private TriangleMesh? lastMesh;

    protected internal override void FixedUpdate()
    {
        var terrain = GetComponent<Terrain>();
        if (terrain != null && builtVersion >= 0 && terrain.Version != builtVersion) Rebuild();
    }

    internal override void AddShapes(List<RigidBodyShape> shapes, in Matrix4x4 toBody, Vector3 scale, bool dynamic)
    {
        var terrain = GetComponent<Terrain>();
        if (terrain is null)
        {
            Engine.Log.Warning($"{this}: there is no Terrain on its object; it makes no shape.");
            return;
        }
        if (dynamic)
        {
            Engine.Log.Warning($"{this}: ground cannot be part of a moving body; it makes no shape.");
            return;
        }
        builtVersion = terrain.Version;
        var mesh = lastMesh = MeshFor(terrain, MeshMatrix(toBody));
        shapes.EnsureCapacity(shapes.Count + mesh.Indices.Length);
        // Shapes made ahead for this very mesh are the ones already on the prepared body.
        if (prepared is { } p && ReferenceEquals(p.mesh, mesh)) shapes.AddRange(p.shapes);
        else shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
        prepared = null;
    }

    /// <remarks>Null without a terrain.</remarks>
    internal override List<RigidBodyShape>? PrepareShapes()
    {
        var terrain = GetComponent<Terrain>();
        if (terrain is null) return null;
        var t = Transform;
        var list = new List<RigidBodyShape>();
        lastMesh = null;
        AddShapes(list, PhysicsWorld.ToBody(t, t.Position, Quaternion.Inverse(t.Rotation), Vector3.Zero), t.LossyScale, false);
        if (lastMesh is null) return null;
        prepared = (lastMesh, list);
        return list;
    }

    // World triangles into the body's frame: undo the object's own placement, then the collider's place on the body.
    private Matrix4x4 MeshMatrix(in Matrix4x4 toBody)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var fromWorld);
        return fromWorld * toBody;
    }

    internal override HeightGround? HeightGrid() =>
        GetComponent<Terrain>() is { } t ? new HeightGround(t.heights, t.width, t.depth, t.spacing, t.Corner) : null;

    /// <summary>Its shapes were made ahead (<see cref="PrepareShapes"/>) and not taken yet.</summary>
    internal bool MadeAhead => prepared != null;

    /// <summary>Makes (and keeps) the triangle mesh the next <see cref="AddShapes"/> will want; safe on
    /// a worker thread while the engine waits.</summary>

    internal void PrepareMesh(Matrix4x4 toBody)
    {
        if (GetComponent<Terrain>() is { } terrain) MeshFor(terrain, MeshMatrix(toBody));
    }

    // The last ground meshes by what they were made from: a retried level (or its load after a
    // warm-up) skips building the neighbour tables of 30k triangles a tile. A mesh is only read.
    private sealed record Made(float[] Heights, int Width, int Depth, float Spacing, Vector3 Corner, Matrix4x4 M, TriangleMesh Mesh);
    private static readonly List<Made> Recent = new();
    private const int RecentCount = 4;

    private static TriangleMesh MeshFor(Terrain terrain, Matrix4x4 m)
    {
        var corner = terrain.Corner;
        lock (Recent)
        {
            foreach (var r in Recent)
                if (r.Width == terrain.width && r.Depth == terrain.depth && r.Spacing == terrain.spacing && r.Corner == corner && r.M == m
                    && r.Heights.AsSpan().SequenceEqual(terrain.heights))
                    return r.Mesh;
        }
        terrain.BuildMesh(out var world, out var indices);
        var verts = new JVector[world.Length];
        for (int i = 0; i < world.Length; i++) verts[i] = Vector3.Transform(world[i], m);
        var mesh = new TriangleMesh(verts, indices);
        lock (Recent)
        {
            if (Recent.Count >= RecentCount) Recent.RemoveAt(0);
            Recent.Add(new Made((float[])terrain.heights.Clone(), terrain.width, terrain.depth, terrain.spacing, corner, m, mesh));
        }
        return mesh;
    }
}
