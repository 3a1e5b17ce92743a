using System.Numerics;

namespace Engine;

/// <summary>
/// A height grid: <see cref="width"/> by <see cref="depth"/> samples, <see cref="spacing"/>
/// metres apart, <see cref="heights"/> row by row (index z * width + x) in metres above the
/// object. Sample (0, 0) sits at the object's position plus <see cref="origin"/>; the grid runs
/// along +X and +Z. The terrain ignores its object's rotation and scale, so the renderer and the
/// physics collider read the same ground.
///
/// Each grid cell is two triangles split along the diagonal from (x, z) to (x + 1, z + 1);
/// <see cref="Height"/> interpolates on those triangles, so it returns the very surface the
/// collider is built from (<see cref="BuildMesh"/>).
///
/// When <see cref="heights"/> is empty at first use, it is filled from the noise fields
/// (<see cref="seed"/>, <see cref="hillHeight"/>, <see cref="hillSize"/>), flat when hillHeight is 0.
/// </summary>
public sealed class Terrain : Behaviour, ILoadCheck
{
    [ValueRange(2, 4097)] public int width = 129;
    [ValueRange(2, 4097)] public int depth = 129;
    [ValueRange(0.001, 1000)] public float spacing = 2f;
    [ValueRange(-100000, 100000), MaxCount(4097 * 4097)] public float[] heights = [];
    [ValueRange(-1e6, 1e6)] public Vector3 origin;

    public int seed;
    [ValueRange(-10000, 10000)] public float hillHeight;
    [ValueRange(0.001, 1e6)] public float hillSize = 160f;

    public Color grassColor = new(0.33f, 0.47f, 0.22f);
    public Color dirtColor = new(0.47f, 0.40f, 0.29f);
    public Color rockColor = new(0.46f, 0.44f, 0.42f);
    public Color snowColor = new(0.93f, 0.94f, 0.96f);
    public Color sandColor = new(0.76f, 0.70f, 0.52f);
    /// <summary>Ground steeper than this many degrees shows rock.</summary>
    public float rockSlope = 32f;
    /// <summary>Above this height (metres above the object) the ground turns to snow.</summary>
    public float snowHeight = 1e9f;
    /// <summary>Below this height the ground turns to sand (shores).</summary>
    public float sandHeight = -1e9f;

    /// <summary>Bumped by <see cref="MarkChanged"/> so the renderer and collider rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>World position of sample (0, 0).</summary>
    public Vector3 Corner => Transform.Position + origin;

    /// <summary>Extent in metres along X and Z.</summary>
    public Vector2 Extent => new((width - 1) * spacing, (depth - 1) * spacing);

    // Each size is checked by its own range; a grid of 4097 x 4097 is already 64 MB of heights.
    string? ILoadCheck.LoadProblem()
    {
        if ((long)width * depth > 4097L * 4097) return $"a grid of {width} x {depth} samples is too large; expected at most {4097 * 4097} samples";
        if (heights.Length != 0 && heights.Length != width * depth)
            return $"heights has {heights.Length} values; expected none (noise fill) or width x depth = {width * depth}";
        return null;
    }

    /// <summary>Call after writing into <see cref="heights"/>.</summary>
    public void MarkChanged()
    {
        Version++;
        AttachedTo?.GetComponent<TerrainCollider>()?.TerrainChanged(this);
    }

    /// <summary>Checks the grid's sizes and fills empty heights from the noise fields; throws with what is wrong.</summary>
    public void EnsureHeights()
    {
        if (width < 2 || depth < 2) throw new InvalidOperationException($"Terrain '{Name}': width and depth must be at least 2 (got {width} x {depth}).");
        if (!(spacing > 0)) throw new InvalidOperationException($"Terrain '{Name}': spacing must be positive (got {spacing}).");
        if (heights.Length == 0)
        {
            heights = new float[width * depth];
            if (hillHeight != 0) TerrainGenerator.AddHills(this, seed, hillHeight, hillSize);
            MarkChanged();
        }
        else if (heights.Length != width * depth)
            throw new InvalidOperationException($"Terrain '{Name}': heights has {heights.Length} values, expected width x depth = {width * depth}.");
    }

    /// <summary>Height of sample (ix, iz) in metres above the object, clamped to the grid.</summary>
    public float SampleHeight(int ix, int iz)
    {
        EnsureHeights();
        ix = Math.Clamp(ix, 0, width - 1);
        iz = Math.Clamp(iz, 0, depth - 1);
        return heights[iz * width + ix];
    }

    /// <summary>Whether the world point's X and Z fall on the grid.</summary>
    public bool Contains(float x, float z)
    {
        var c = Corner;
        var e = Extent;
        return x >= c.X && z >= c.Z && x <= c.X + e.X && z <= c.Z + e.Y;
    }

    /// <summary>World height of the surface at world X, Z (clamped to the grid's edge outside it).</summary>
    public float Height(float x, float z)
    {
        EnsureHeights();
        var c = Corner;
        float gx = Math.Clamp((x - c.X) / spacing, 0, width - 1);
        float gz = Math.Clamp((z - c.Z) / spacing, 0, depth - 1);
        int ix = Math.Min((int)gx, width - 2);
        int iz = Math.Min((int)gz, depth - 2);
        float fx = gx - ix, fz = gz - iz;
        int i = iz * width + ix;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + width], h11 = heights[i + width + 1];
        // Two triangles split along (0,0)-(1,1).
        float h = fz >= fx
            ? h00 + fx * (h11 - h01) + fz * (h01 - h00)
            : h00 + fx * (h10 - h00) + fz * (h11 - h10);
        return c.Y + h;
    }

    /// <summary>Upward surface normal at world X, Z, from the neighbouring samples.</summary>
    public Vector3 Normal(float x, float z)
    {
        float d = spacing;
        float hl = Height(x - d, z), hr = Height(x + d, z), hd = Height(x, z - d), hu = Height(x, z + d);
        return Vector3.Normalize(new Vector3(hl - hr, 2 * d, hd - hu));
    }

    /// <summary>
    /// The grid as triangles in world space: one vertex per sample (index z * width + x) and three
    /// indices per triangle, wound counter-clockwise seen from above (normals up).
    /// </summary>
    public void BuildMesh(out Vector3[] vertices, out int[] indices)
    {
        EnsureHeights();
        // The same triangulation as a height-grid mesh collider, so drawn and solid ground agree.
        MeshCollider.GridToMesh(width, depth, spacing, heights, Corner, out vertices, out indices);
    }
}
