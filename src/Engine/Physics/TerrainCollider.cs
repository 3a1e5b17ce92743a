using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The ground of the <see cref="Terrain"/> on the same object: the very triangles the terrain
/// draws and samples (<see cref="Terrain.BuildMesh"/>). As its own static body the grid goes into
/// the physics only near dynamic bodies, patch by patch (<see cref="GroundPatches"/>), and rays meet
/// it on the grid itself. Like the terrain it ignores the object's rotation and scale. It rebuilds
/// itself when the terrain's heights change (<see cref="Terrain.MarkChanged"/> tells it: nothing
/// is looked at in a step).
/// </summary>
public sealed class TerrainCollider : Collider
{
    [NonSerialized] private int builtVersion = -1;

    /// <summary>The terrain's heights changed: its ground is made again before the next step, once built.</summary>
    internal void TerrainChanged(Terrain terrain)
    {
        if (builtVersion >= 0 && terrain.Version != builtVersion) Rebuild();
    }

    /// <summary>The whole mesh at once: only for a terrain on a kinematic body (a static one is
    /// taken in by its <see cref="HeightGrid"/>).</summary>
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
        // World triangles into the body's frame: undo the object's own placement, then the collider's place on the body.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var fromWorld);
        var m = fromWorld * toBody;
        terrain.BuildMesh(out var world, out var indices);
        var verts = new JVector[world.Length];
        for (int i = 0; i < world.Length; i++) verts[i] = Vector3.Transform(world[i], m);
        shapes.AddRange(TriangleShape.CreateAllShapes(new TriangleMesh(verts, indices)));
    }

    internal override HeightGround? HeightGrid()
    {
        if (GetComponent<Terrain>() is not { } t) return null;
        t.EnsureHeights();
        builtVersion = t.Version;
        return new HeightGround(t.heights, t.width, t.depth, t.spacing, t.Corner);
    }
}
