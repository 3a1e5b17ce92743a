using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Collects triangles with normals and vertex colours on the CPU and uploads them as one raylib
/// mesh. Shapes are added through a placement matrix (System.Numerics convention), so generated
/// props are built from a few parts in their own coordinates.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions;
    private readonly List<Vector3> normals;
    private readonly List<RColor> colors;
    private readonly List<int> indices;
    private readonly List<Vector2> texCoords = new();   // none, or one a vertex (the ground's)

    public MeshBuilder() : this(0, 0) { }

    /// <summary>A builder with room for this many vertices and indices, for a mesh whose size is known ahead.</summary>
    public MeshBuilder(int vertices, int indexCount)
    {
        positions = new(vertices);
        normals = new(vertices);
        colors = new(vertices);
        indices = new(indexCount);
    }

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;
    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<RColor> Colors => colors;
    public IReadOnlyList<int> Indices => indices;
    public IReadOnlyList<Vector2> TexCoords => texCoords;

    /// <summary>Empties the builder for the next mesh, keeping its storage (the placement goes back to none).</summary>
    public void Clear()
    {
        positions.Clear(); normals.Clear(); colors.Clear(); indices.Clear(); texCoords.Clear();
        Placement = Matrix4x4.Identity;
    }

    /// <summary>Placement applied to everything added (Numerics row-vector matrix).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int AddVertex(Vector3 p, Vector3 n, RColor c)
    {
        positions.Add(Vector3.Transform(p, Placement));
        normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, Placement)));
        colors.Add(c);
        return positions.Count - 1;
    }

    /// <summary>Adds a vertex already in final coordinates (terrain, roads).</summary>
    public int AddRaw(Vector3 p, Vector3 n, RColor c)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        return positions.Count - 1;
    }

    /// <summary>Adds a vertex in final coordinates with a second pair of values (a mesh's vertices all have one or none).</summary>
    public int AddRaw(Vector3 p, Vector3 n, RColor c, Vector2 uv)
    {
        texCoords.Add(uv);
        return AddRaw(p, n, c);
    }

    public void SetColor(int vertex, RColor c) => colors[vertex] = c;

    public void AddIndex(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    /// <summary>A flat-shaded triangle, counter-clockwise seen from its front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, RColor col)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.UnitY;
        int i = AddVertex(a, n, col); AddVertex(b, n, col); AddVertex(c, n, col);
        AddIndex(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor col)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        int i = AddVertex(a, n, col); AddVertex(b, n, col); AddVertex(c, n, col); AddVertex(d, n, col);
        AddIndex(i, i + 1, i + 2);
        AddIndex(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, RColor col)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), col);      // +Z
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), col);  // -Z
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), col);      // +X
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), col);  // -X
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), col);      // +Y
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), col);  // -Y
    }

    /// <summary>A cylinder or frustum along +Y from <paramref name="y0"/> to <paramref name="y1"/>, smooth sides, flat caps.</summary>
    public void Cylinder(float r0, float r1, float y0, float y1, int segments, RColor col, bool caps = true)
    {
        float slope = (r0 - r1) / MathF.Max(y1 - y0, 1e-6f);
        int start = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float cx = MathF.Cos(a), sz = -MathF.Sin(a);
            var n = Vector3.Normalize(new Vector3(cx, slope, sz));
            AddVertex(new Vector3(r0 * cx, y0, r0 * sz), n, col);
            AddVertex(new Vector3(r1 * cx, y1, r1 * sz), n, col);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = start + 2 * i;
            AddIndex(a, a + 2, a + 3);
            AddIndex(a, a + 3, a + 1);
        }
        if (!caps) return;
        if (r1 > 0) Disc(y1, r1, segments, Vector3.UnitY, col);
        if (r0 > 0) Disc(y0, r0, segments, -Vector3.UnitY, col);
    }

    /// <summary>A flat disc at height <paramref name="y"/>, facing up or down as <paramref name="n"/> does.</summary>
    public void Disc(float y, float r, int segments, Vector3 n, RColor col)
    {
        int c = AddVertex(new Vector3(0, y, 0), n, col);
        int first = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            AddVertex(new Vector3(r * MathF.Cos(a), y, -r * MathF.Sin(a)), n, col);
        }
        for (int i = 0; i < segments; i++)
            if (n.Y > 0) AddIndex(c, first + i, first + i + 1);
            else AddIndex(c, first + i + 1, first + i);
    }

    /// <summary>A smooth sphere (or the part between two latitudes) of radius <paramref name="r"/> centred at <paramref name="center"/>.</summary>
    public void Sphere(Vector3 center, float r, int rings, int segments, RColor col, float latFrom = -MathF.PI / 2, float latTo = MathF.PI / 2, float stretchY = 0)
    {
        int start = positions.Count;
        for (int j = 0; j <= rings; j++)
        {
            float lat = latFrom + (latTo - latFrom) * j / rings;
            float y = MathF.Sin(lat), cr = MathF.Cos(lat);
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var n = new Vector3(cr * MathF.Cos(a), y, -cr * MathF.Sin(a));
                var p = center + n * r + new Vector3(0, MathF.Sign(y) * stretchY, 0);
                AddVertex(p, n, col);
            }
        }
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + j * row + i, b = a + row;
                AddIndex(a, a + 1, b + 1);
                AddIndex(a, b + 1, b);
            }
    }

    /// <summary>Uploads the collected geometry as a static raylib mesh (null if empty).</summary>
    public Mesh? Upload()
    {
        if (indices.Count == 0) return null;
        if (positions.Count > ushort.MaxValue + 1) throw new InvalidOperationException($"mesh has {positions.Count} vertices; at most 65,536 fit 16-bit indices");
        var m = new Mesh(positions.Count, indices.Count / 3);
        if (texCoords.Count != 0 && texCoords.Count != positions.Count) throw new InvalidOperationException($"mesh has {texCoords.Count} texture coordinates for {positions.Count} vertices");
        m.AllocVertices(); m.AllocNormals(); m.AllocColors(); m.AllocIndices();
        var v = m.VerticesAs<Vector3>(); var n = m.NormalsAs<Vector3>(); var c = m.ColorsAs<RColor>(); var ix = m.IndicesAs<ushort>();
        for (int i = 0; i < positions.Count; i++) { v[i] = positions[i]; n[i] = normals[i]; c[i] = colors[i]; }
        if (texCoords.Count > 0)
        {
            m.AllocTexCoords();
            var uv = m.TexCoordsAs<Vector2>();
            for (int i = 0; i < texCoords.Count; i++) uv[i] = texCoords[i];
        }
        for (int i = 0; i < indices.Count; i++) ix[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, false);
        // The GL buffers hold the geometry now: the CPU copy of it goes (raylib would keep it for
        // the mesh's life). The indices stay, as they tell raylib to draw the mesh indexed.
        unsafe
        {
            Raylib.MemFree(m.Vertices); m.Vertices = null;
            Raylib.MemFree(m.Normals); m.Normals = null;
            Raylib.MemFree(m.Colors); m.Colors = null;
            if (m.TexCoords != null) { Raylib.MemFree(m.TexCoords); m.TexCoords = null; }
        }
        return m;
    }

    /// <summary>
    /// Rescales what was added to fill a unit extent on each axis, standing on y = 0 and centred
    /// in X and Z, so a renderer's size is the prop's extent in metres.
    /// </summary>
    public void NormaliseToUnitStanding() => NormaliseToUnitStanding(Bounds());

    /// <summary>The same rescaling as another shape's whose <paramref name="bounds"/> are given: a prop's far form then stands exactly where the prop does.</summary>
    public void NormaliseToUnitStanding((Vector3 min, Vector3 max) bounds)
    {
        var (min, max) = bounds;
        var ext = Vector3.Max(max - min, new Vector3(1e-4f));
        var scale = Vector3.One / ext;
        var shift = new Vector3(-(min.X + max.X) / 2, -min.Y, -(min.Z + max.Z) / 2);
        for (int i = 0; i < positions.Count; i++)
        {
            positions[i] = (positions[i] + shift) * scale;
            normals[i] = Vector3.Normalize(normals[i] / scale);
        }
    }

    /// <summary>Appends another builder's geometry placed by <paramref name="m"/> (Numerics convention), its colours tinted.</summary>
    public void Append(MeshBuilder other, Matrix4x4 m, RColor tint)
    {
        Matrix4x4.Invert(m, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        int first = positions.Count;
        for (int i = 0; i < other.positions.Count; i++)
        {
            positions.Add(Vector3.Transform(other.positions[i], m));
            var n = Vector3.TransformNormal(other.normals[i], normalM);
            normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            var c = other.colors[i];
            colors.Add(new RColor((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255)));
        }
        foreach (var i in other.indices) indices.Add(first + i);
    }

    /// <summary>Scales everything added so far (normals by the inverse, as a transform would).</summary>
    public void ScaleAll(Vector3 scale)
    {
        for (int i = 0; i < positions.Count; i++)
        {
            positions[i] *= scale;
            normals[i] = Vector3.Normalize(normals[i] / scale);
        }
    }

    /// <summary>Bounds of what was added so far.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return positions.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }
}
