using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Rain streaks or snowflakes in a box round the view, pushed ahead of the eye so that few drops
/// fall where the view cannot see them (behind the eye, or past the distance where they fade out).
/// The box keeps its size and the world's axes, so moving it moves no drop. The drops are one mesh made once per kind:
/// each vertex holds its drop's place in a unit box and its corner, and the vertex shader moves the
/// drops down with the clock and wraps them round the eye, so a frame only sets a few uniforms and
/// draws once (no per-frame work on the CPU and nothing allocated). The light's amount draws a
/// share of the drops.
/// </summary>
public sealed unsafe class WeatherFall : IDisposable
{
    /// <summary>Drops in the mesh (all of them fall in a downpour).</summary>
    public const int Drops = 850;

    /// <summary>Metres across the box of drops.</summary>
    public const float BoxSize = 28f;

    /// <summary>Metres from the eye at which the drops have faded out.</summary>
    public const float Reach = 18f;

    /// <summary>How far ahead of the eye the box's centre stands: the box then holds the whole view out to <see cref="Reach"/>, whichever way it looks.</summary>
    public const float Ahead = 8f;

    private readonly Shader shader;
    private Material material;
    private Mesh? rain, snow;
    private readonly Dictionary<string, int> locs = new();

    public WeatherFall()
    {
        shader = LoadShaderFromMemory(ShaderSources.FallVertex, ShaderSources.FallFragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException("the weather shader failed to compile (GLSL 330 needed)");
        material = LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Triangles the last draw sent (0 when nothing falls).</summary>
    public int LastTriangles { get; private set; }

    /// <summary>The drops to draw for this much of a kind: none, or a share of the mesh.</summary>
    public static int DropsFor(Precipitation kind, float amount) =>
        kind == Precipitation.None ? 0 : (int)(Drops * Math.Clamp(amount, 0f, 1f));

    /// <summary>Draws what falls, blended, inside the current 3D mode; <paramref name="time"/> in seconds.</summary>
    public void Draw(Light env, Vector3 eye, Vector3 forward, Vector3 fogColor, float time)
    {
        LastTriangles = 0;
        int drops = DropsFor(env.precipitation, env.precipitationAmount);
        if (drops == 0) return;
        bool isSnow = env.precipitation == Precipitation.Snow;
        var mesh = isSnow ? (snow ??= Build(snow: true)) : (rain ??= Build(snow: false));
        Set("eye", eye);
        var flat = new Vector3(forward.X, 0, forward.Z);
        Set("center", eye + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * Ahead : Vector3.Zero));
        Set("reach", Reach);
        Set("time", time);
        Set("box", BoxSize);
        Set("share", drops / (float)Drops);
        // Rain falls fast and a little slanted by the wind; snow drifts down and sways.
        Set("fall", isSnow ? new Vector3(0.4f, -1.6f, 0.25f) : new Vector3(1.2f, -13f, 0.6f));
        Set("streak", isSnow ? 0f : 0.045f);
        Set("width", isSnow ? 0.06f : 0.015f);
        Set("sway", isSnow ? 0.5f : 0f);
        Set("fogColor", fogColor);
        material.Maps[0].Color = isSnow ? new RColor(250, 252, 255, 235) : new RColor(210, 220, 232, 150);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // The drops the shader would put away are at the mesh's end: not sent at all.
        var kept = mesh;
        kept.TriangleCount = KeptDrops(drops);
        DrawMesh(kept, material, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        LastTriangles = kept.TriangleCount;
    }

    /// <summary>
    /// How many drops from the mesh's start hold every one the shader keeps when
    /// <paramref name="drops"/> of <see cref="Drops"/> fall: the ranks rise along the mesh.
    /// </summary>
    public static int KeptDrops(int drops)
    {
        if (drops <= 0) return 0;
        float share = drops / (float)Drops;
        int n = Math.Min(drops, Drops);
        while (n < Drops && Rank(n, Drops) / 255f <= share) n++;
        return n;
    }

    private static byte Rank(int i, int drops) => (byte)(i * 255 / Math.Max(drops - 1, 1));

    /// <summary>
    /// A triangle a drop: its three vertices share the drop's place (0-1 in a unit box, in the
    /// position) and say their corner in the normal (x across, y along the fall); the colour's alpha
    /// is the drop's rank, so a share of the drops can be drawn. A streak narrows to a point at its
    /// faded end and half again as wide at its head, as bright as a strip of its width; a
    /// flake's triangle holds the round flake the fragment shader cuts out of it.
    /// </summary>
    public static MeshBuilder Geometry(bool snow, int drops = Drops, int seed = 77)
    {
        var b = new MeshBuilder();
        var rnd = new Random(seed + (snow ? 1 : 0));
        ReadOnlySpan<Vector2> corners = snow ? [new(-Root3, 0), new(Root3, 0), new(0, 3)] : [new(-1.5f, 1), new(0, 0), new(1.5f, 1)];
        for (int i = 0; i < drops; i++)
        {
            var p = new Vector3((float)rnd.NextDouble(), (float)rnd.NextDouble(), (float)rnd.NextDouble());
            var rank = new RColor((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)255, Rank(i, drops));
            int v = b.VertexCount;
            foreach (var c in corners) b.AddRaw(p, new Vector3(c, 0), rank);
            b.AddIndex(v, v + 1, v + 2);
        }
        return b;
    }

    private static readonly float Root3 = MathF.Sqrt(3);

    private static Mesh Build(bool snow) => Geometry(snow).Upload()!.Value;

    private int Loc(string name)
    {
        if (!locs.TryGetValue(name, out var l)) locs[name] = l = GetShaderLocation(shader, name);
        return l;
    }

    private void Set(string name, float v) => SetShaderValue(shader, Loc(name), v, ShaderUniformDataType.Float);
    private void Set(string name, Vector3 v) => SetShaderValue(shader, Loc(name), v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (rain is { } r) UnloadMesh(r);
        if (snow is { } s) UnloadMesh(s);
        UnloadShader(shader);
    }
}
