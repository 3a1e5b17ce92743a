using System.Numerics;

namespace Engine;

/// <summary>
/// Something the renderer draws at its object's placement: a primitive of <see cref="size"/>
/// metres (before the object's scale), or a mesh by name. Unit primitives are centred on the
/// object; a plane lies in XZ facing +Y; cylinders, capsules and cones stand along +Y.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>Names of the meshes the renderer generates itself (use with <see cref="PrimitiveShape.Mesh"/>).</summary>
    public static readonly string[] GeneratedMeshes = ["rock", "barrier", "tree", "pine", "arrow", "wheel", "cabin", "post", "flag", "bush", "grass", "sign", "cloud", "haybale", "arch", "stone", "mechanic",
        "roadsign", "warning", "barn", "silo", "house", "fence", "excavator", "crusher", "gravelheap", "workshop"];

    public PrimitiveShape shape = PrimitiveShape.Box;

    /// <summary>For <see cref="PrimitiveShape.Mesh"/>: a generated mesh name, or a model file under
    /// the content folder ("models/truck.glb", .obj or .gltf).</summary>
    public string mesh = "";

    /// <summary>Extent in metres along X, Y and Z (a sphere's diameter, a cylinder's diameter and height).</summary>
    [ValueRange(0.0001, 100000)] public Vector3 size = Vector3.One;

    /// <summary>Shift of the drawn shape from the object's origin, in the object's local space.</summary>
    public Vector3 offset;

    public Color color = Color.White;

    /// <summary>Whether the shape throws a sun shadow (vehicles and props do; the ground does not).</summary>
    public bool castShadows = true;

    /// <summary>Variation seed for generated meshes (rocks and trees differ by seed).</summary>
    public int seed;
}
