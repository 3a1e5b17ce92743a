using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Draws the running scene's 3D view: sky gradient, terrain in culled chunks with levels of
/// detail, roads, water, and every <see cref="MeshRenderer"/>, lit by the scene's
/// <see cref="Light"/> with exponential-squared fog and a sun shadow map in which only the
/// renderers (vehicles and props, never the ground) cast. Needs an open window; GPU resources
/// are made on first use and kept while the objects that own them live.
///
/// Budget: our test machines run software GL, which pays about 1 ms per 5,000 triangles in the
/// draw call itself, so a frame keeps to about 40,000 triangles including the shadow pass.
/// </summary>
public sealed unsafe class WorldRenderer : IWorldView
{
    /// <summary>Metres across the square the shadow map covers around the view's focus.</summary>
    public const float ShadowExtent = 48f;

    private readonly Shader lit, depth, sky, water;
    private Material litMat, depthMat, waterMat, skyMat;
    private readonly Mesh skyQuad;
    // The frame's lists get their room up front: one growing as the view turns to more things would allocate mid-drive.
    private readonly List<(float dist, MeshRenderer r, MeshLibrary.Entry e, Matrix4x4 m, bool far)> visible = new(FrameRoom);
    private readonly List<(float dist, TerrainChunks.Chunk ch)> chunkOrder = new(FrameRoom);
    private readonly List<(float dist, Mesh mesh)> batchOrder = new(FrameRoom);
    private readonly List<(MeshRenderer r, MeshLibrary.Entry e, Matrix4x4 m, Vector3 center, float radius)> loose = new(FrameRoom);
    private const int FrameRoom = 512;
    private readonly PropBatcher batcher = new();
    private ShadowMap? shadowMap;
    private readonly MeshLibrary meshes;
    private readonly Dictionary<Terrain, TerrainChunks> terrains = new();
    private readonly Dictionary<Road, RoadMesh> roads = new();
    private readonly Mesh waterGrid;
    private readonly Dictionary<(uint, string), int> locs = new();
    private GameEngine? engine;

    // Gathered once per frame from the scene.
    private readonly List<(MeshRenderer r, Rigidbody? body)> renderers = new();
    private readonly List<(Vehicles.VehicleController vc, bool hasRenderers)> vehicles = new();
    private readonly List<(MeshRenderer r, Matrix4x4 m)> extra = new(FrameRoom);
    private readonly Dictionary<Rigidbody, Matrix4x4> corrections = new(FrameRoom);
    private readonly VehicleVisuals vehicleVisuals;
    private readonly Particles particles = new();
    private readonly SkidMarks skids = new();
    private readonly SignFaces signFaces = new();
    private readonly List<SignBoard> signBoards = new();

    /// <summary>The UI's font, for the words on the world's signs.</summary>
    public IFontSource? Fonts { get => signFaces.Fonts; set => signFaces.Fonts = value; }

    /// <summary>GL's first-time work for what a level's first frame draws, done at the window's opening.</summary>
    public void Warm() => signFaces.Warm();

    private readonly WeatherFall fall = new();
    private readonly Mesh puffMesh;
    private readonly List<Vehicles.VehicleController> vehicleControllers = new();
    private readonly List<Terrain> terrainList = new();
    private readonly List<TerrainChunks> terrainChunks = new();   // terrainList's chunks, made current by the gather
    private readonly List<TerrainChunks> linkedChunks = new();    // the chunks whose neighbours were last linked
    private readonly List<Road> roadList = new();
    private readonly List<Water> waterList = new();
    private readonly List<Camera> cameras = new();
    private Light? sun;
    private Vehicles.FollowCamera? followCamera;

    public WorldRenderer(int shadowMapSize = 1024) : this(QualityPreset.Default with { ShadowMapSize = shadowMapSize, Shadows = shadowMapSize > 0 }) { }

    public WorldRenderer(QualityPreset quality)
    {
        Quality = quality;
        int shadowMapSize = quality.Shadows ? quality.ShadowMapSize : 0;
        lit = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        depth = LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        sky = LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        water = LoadShaderFromMemory(ShaderSources.WaterVertex, ShaderSources.WaterFragment);
        if (!IsShaderValid(lit) || !IsShaderValid(depth) || !IsShaderValid(sky) || !IsShaderValid(water))
            throw new InvalidOperationException("a renderer shader failed to compile (GLSL 330 needed)");
        litMat = LoadMaterialDefault(); litMat.Shader = lit;
        depthMat = LoadMaterialDefault(); depthMat.Shader = depth;
        waterMat = LoadMaterialDefault(); waterMat.Shader = water;
        skyMat = LoadMaterialDefault(); skyMat.Shader = sky;
        if (shadowMapSize > 0)
        {
            shadowMap = new ShadowMap(shadowMapSize);
            int slot = ShadowSlot;
            SetShaderValue(lit, Loc(lit, "shadowMap"), slot, ShaderUniformDataType.Int);
            SetShaderValue(lit, Loc(lit, "shadowTexel"), 1f / shadowMapSize, ShaderUniformDataType.Float);
        }
        meshes = new MeshLibrary(p => engine?.Resources.FullPath(p) ?? p, m => engine?.Log.Warning(m));
        vehicleVisuals = new VehicleVisuals(meshes.Add, meshes.Remove);
        waterGrid = WaterGrid(12);
        var screen = new MeshBuilder();
        screen.Quad(new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0), RColor.White);
        skyQuad = screen.Upload()!.Value;
        puffMesh = Particles.PuffMesh().Upload()!.Value;
    }

    /// <summary>What the frames spend: shadows, view distance, how far small props are drawn.</summary>
    public QualityPreset Quality { get; private set; }

    /// <summary>Switches to another preset (the shadow map is made again for its size).</summary>
    public void Apply(QualityPreset quality)
    {
        int size = quality.Shadows ? quality.ShadowMapSize : 0;
        if (size != (shadowMap?.Size ?? 0))
        {
            shadowMap?.Dispose();
            shadowMap = null;
            if (size > 0)
            {
                shadowMap = new ShadowMap(size);
                SetShaderValue(lit, Loc(lit, "shadowMap"), ShadowSlot, ShaderUniformDataType.Int);
                SetShaderValue(lit, Loc(lit, "shadowTexel"), 1f / size, ShaderUniformDataType.Float);
            }
        }
        Quality = quality;
    }

    private const int ShadowSlot = 10;
    private const float MinAngularRadius = 0.005f;

    /// <summary>Draw shadows when the scene's sun asks for them (on by default).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>What the last frame drew.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>The most triangles (shadow pass included) any frame has drawn so far, a scene's first frames left out.</summary>
    public int PeakTriangles { get; private set; }

    /// <summary>What the frame of <see cref="PeakTriangles"/> drew.</summary>
    public RenderStats PeakStats { get; private set; }

    private Scene? peakScene;
    private int sceneFrames;
    private bool levelLeft;

    // What one frame works from, set by Draw's first phase and read by the others.
    private View view;
    private Light env = DefaultLight;
    private Vector3 towardSun, horizon, sunColor, fogColor;
    private bool shadows;
    private Matrix4x4 lightVP;
    private Frustum frustum;
    private Matrix4x4 invViewProj;
    private RenderStats stats;

    /// <summary>
    /// Draws the scene into the current frame over the whole screen (between BeginDrawing and
    /// EndDrawing), phase by phase: gather what to draw, the sun's shadow map, opaque things near
    /// to far, the sky where nothing was drawn, then what is see-through.
    /// </summary>
    public void Draw(GameEngine engine, int screenWidth, int screenHeight)
    {
        this.engine = engine;
        stats = new RenderStats();
        GatherFrame(engine, screenWidth, screenHeight);
        ShadowPass();
        BeginWorld(screenWidth, screenHeight);
        OpaquePass();
        SkyPass();
        TransparentPass();
        EndWorld();
        // A level left this frame and its meshes are freed by now: their pages go back to the system.
        if (levelLeft) NativeHeap.Trim();
        levelLeft = false;
        Stats = stats;
        // A scene's first frames draw every prop on its own until the props have stood still long
        // enough to be batched: the peak is that of the frames after.
        if (engine.Scenes.ActiveScene != peakScene) (peakScene, sceneFrames) = (engine.Scenes.ActiveScene, 0);
        if (++sceneFrames > PropBatcher.StillFramesToJoin && stats.TotalTriangles > PeakTriangles)
        {
            PeakTriangles = stats.TotalTriangles;
            PeakStats = stats;
        }
    }

    /// <summary>The scene's renderers, terrains, roads, water, camera and sun; every renderer's placement, the still ones merged into batches.</summary>
    private void GatherFrame(GameEngine engine, int screenWidth, int screenHeight)
    {
        Gather(engine);
        DropStale();
        // Every terrain first: a new one remakes the roads, which must not then be made twice in a frame.
        terrainChunks.Clear();
        foreach (var t in terrainList) terrainChunks.Add(ChunksFor(t));
        if (!SameChunks(terrainChunks, linkedChunks))
        {
            TerrainChunks.Link(terrainChunks.SelectMany(tc => tc.Chunks).ToList());
            linkedChunks.Clear();
            linkedChunks.AddRange(terrainChunks);
        }
        view = ViewOf(screenWidth, screenHeight);
        if (view.Far > Quality.ViewDistance) view = view with { Far = MathF.Max(Quality.ViewDistance, view.Near + 1f) };
        var light = sun;
        towardSun = light != null ? -light.Transform.Forward : Vector3.Normalize(new Vector3(0.45f, 0.8f, 0.35f));
        if (towardSun.Y < 0.05f) towardSun = Vector3.Normalize(new Vector3(towardSun.X, 0.05f, towardSun.Z));
        env = light ?? DefaultLight;
        horizon = V3(env.skyHorizonColor);
        fogColor = V3(env.FogColor);
        sunColor = V3(env.color) * env.intensity;

        batcher.BeginFrame();
        loose.Clear();
        corrections.Clear();
        extra.Clear();
        vehicleVisuals.BeginFrame();
        foreach (var (vc, has) in vehicles) vehicleVisuals.Collect(vc, drawMatrix ??= DrawMatrix, has, extra);
        vehicleVisuals.EndFrame();
        vehicleControllers.Clear();
        foreach (var (vc, _) in vehicles) vehicleControllers.Add(vc);
        particles.Update(engine.Time.DeltaTime, vehicleControllers, roadList, waterList, env.wetness);
        skids.Update(engine.Time.DeltaTime, vehicleControllers, roadList);
        signFaces.Prepare(signBoards, view.Position);
        foreach (var (r, body) in renderers) Offer(r, ModelMatrix(r) * Correction(body));
        foreach (var (r, m) in extra) Offer(r, m);
        batcher.EndOffers();
    }

    /// <summary>The renderers only (never the ground) into the sun's depth map round the view's focus.</summary>
    private void ShadowPass()
    {
        shadows = ShadowsEnabled && shadowMap != null && env.shadows;
        var focus = view.Position + Flat(view.Forward) * (ShadowExtent * 0.35f);
        lightVP = Matrix4x4.Identity;
        Rlgl.ActiveTextureSlot(ShadowSlot); Rlgl.DisableTexture(); Rlgl.ActiveTextureSlot(0);
        if (!shadows) return;
        var lightCam = shadowMap!.LightCamera(focus, towardSun, ShadowExtent, 150f);
        BeginTextureMode(shadowMap.Target);
        ClearBackground(RColor.White);
        Rlgl.SetClipPlanes(1, 400);
        BeginMode3D(lightCam);
        lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        float reach = ShadowExtent * 0.75f;
        foreach (var p in loose)
        {
            if (!p.r.castShadows || p.r.color.a < 0.99f) continue;
            if (Vector2.Distance(new(p.center.X, p.center.Z), new(focus.X, focus.Z)) > reach + p.radius) continue;
            var rm = Matrix4x4.Transpose(p.m);
            // A far form casts the same shadow, blurred over a few texels of the map.
            if (p.e.FarMesh is { } far) ShadowCaster(far, rm);
            else foreach (var mesh in p.e.Meshes) ShadowCaster(mesh, rm);
        }
        foreach (var b in batcher.Batches)
        {
            if (!b.Casts || !NearSquare(b.Min, b.Max, focus, reach)) continue;
            // Small props' shadows are a few texels across: their far forms cast the same. A tree's
            // far crown would shade its near one where they differ.
            var caster = b.Small ? b.Far : b.Mesh;
            DrawMesh(caster, depthMat, Matrix4x4.Identity);
            stats.ShadowTriangles += caster.TriangleCount; stats.DrawCalls++;
        }
        EndMode3D();
        EndTextureMode();
    }

    private void ShadowCaster(Mesh mesh, Matrix4x4 rm)
    {
        DrawMesh(mesh, depthMat, rm);
        stats.ShadowTriangles += mesh.TriangleCount; stats.DrawCalls++;
    }

    /// <summary>Clears to the horizon, sets the lit shader's light, fog and shadow, and opens the view's 3D mode.</summary>
    private void BeginWorld(int screenWidth, int screenHeight)
    {
        ClearBackground(ToColor(horizon));
        var viewM = Raymath.MatrixLookAt(view.Position, view.Position + view.Forward, view.Up);
        var proj = Raymath.MatrixPerspective(view.Fov * MathF.PI / 180f, screenWidth / (double)Math.Max(screenHeight, 1), view.Near, view.Far);
        var viewProj = Raymath.MatrixMultiply(viewM, proj);
        frustum = new Frustum(viewProj);
        invViewProj = Raymath.MatrixInvert(viewProj);
        SetVec3(lit, "sunDir", towardSun);
        SetVec3(lit, "sunColor", sunColor);
        var amb = V3(env.ambientColor);
        SetVec3(lit, "ambientSky", amb);
        SetVec3(lit, "ambientGround", amb * new Vector3(0.62f, 0.58f, 0.5f));
        SetVec3(lit, "viewPos", view.Position);
        SetVec3(lit, "fogColor", fogColor);
        SetFloat(lit, "fogDensity", env.fogDensity);
        SetFloat(lit, "shadowStrength", shadows ? 0.75f : 0f);
        SetFloat(lit, "emissive", 0f);
        SetShaderValueMatrix(lit, Loc(lit, "lightVP"), lightVP);
        if (shadowMap != null) { Rlgl.ActiveTextureSlot(ShadowSlot); Rlgl.EnableTexture(shadowMap.DepthTextureId); Rlgl.ActiveTextureSlot(0); }
        Rlgl.SetClipPlanes(view.Near, view.Far);
        BeginMode3D(new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.Fov, CameraProjection.Perspective));
    }

    private void EndWorld()
    {
        EndMode3D();
        if (shadowMap != null) { Rlgl.ActiveTextureSlot(ShadowSlot); Rlgl.DisableTexture(); Rlgl.ActiveTextureSlot(0); }
    }

    /// <summary>Without blending and near to far (hidden pixels are rejected before shading): single renderers, batches, roads, terrain.</summary>
    private void OpaquePass()
    {
        // Blending costs a read of every pixel under software GL; opaque things need none.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();

        visible.Clear();
        foreach (var p in loose)
        {
            if (p.r.color.a < 0.99f || !frustum.SphereVisible(p.center, p.radius)) continue;
            float dist = Vector3.Distance(p.center, view.Position);
            // Props under about two pixels across at 720 lines are not worth their triangles.
            if (p.radius < dist * MinAngularRadius) continue;
            bool far = p.e.FarMesh != null && Quality.DetailAt(dist - p.radius, p.radius < PropBatcher.SmallRadius, 0) != PropDetail.Near;
            visible.Add((dist, p.r, p.e, p.m, far));
        }
        visible.Sort((a, b) => a.dist.CompareTo(b.dist));
        SetFloat(lit, "grain", 0f);
        SetFloat(lit, "specular", 0.25f);
        Cover(0f);
        foreach (var (_, r, e, m, far) in visible) DrawRenderer(r, e, m, far);
        batchOrder.Clear();
        foreach (var block in batcher.Blocks)
        {
            if (!frustum.BoxVisible(block.Min, block.Max)) continue;
            float d = Distance(block.Min, block.Max);
            // All of the block far enough for far forms and near enough to be drawn: its props of
            // that kind in one call. Else cell by cell, leaving out the cells past the props' distance.
            float reach = Vector3.Max(Vector3.Abs(view.Position - block.Min), Vector3.Abs(view.Position - block.Max)).Length();
            bool smallFar = Quality.DetailAt(d, true, env.fogDensity) == PropDetail.Far && Quality.DetailAt(reach, true, env.fogDensity) != PropDetail.Hidden;
            bool bigFar = Quality.DetailAt(d, false, env.fogDensity) == PropDetail.Far && Quality.DetailAt(reach, false, env.fogDensity) != PropDetail.Hidden;
            foreach (var b in block.Far)
                if (b.Small ? smallFar : bigFar) batchOrder.Add((d, b.Mesh));
            foreach (var b in block.Members)
                if (!(b.Small ? smallFar : bigFar)) OfferCellBatch(b);
            foreach (var b in block.Late) OfferCellBatch(b);
        }
        batchOrder.Sort((a, b) => a.dist.CompareTo(b.dist));
        SetTint(RColor.White);
        Cover(0.6f);
        foreach (var (_, mesh) in batchOrder)
        {
            DrawMesh(mesh, litMat, Matrix4x4.Identity);
            stats.Triangles += mesh.TriangleCount; stats.PropTriangles += mesh.TriangleCount; stats.DrawCalls++; stats.Batches++;
        }

        // A wet road shines; a snowy one keeps its tracks darker than the fields.
        SetFloat(lit, "specular", env.wetness * 0.45f);
        float fogHidden = QualityPreset.FogHidden(env.fogDensity);
        SetFloat(lit, "grain", 0.12f);
        Cover(0.3f);
        SetTint(RColor.White);
        foreach (var road in roadList)
            foreach (var p in RoadFor(road).Pieces)
            {
                if (!frustum.BoxVisible(p.Min, p.Max)) continue;
                // Past where the fog hides all, the ground under it shows the same colour.
                float d = Vector3.Distance(view.Position, Vector3.Clamp(view.Position, p.Min, p.Max));
                if (d > fogHidden) continue;
                var mesh = d < RoadMesh.NearDistance ? p.Mesh : d < RoadMesh.PaintDistance ? p.Mid ?? p.Mesh : p.Far ?? p.Mesh;
                DrawMesh(mesh, litMat, Matrix4x4.Identity);
                stats.Triangles += mesh.TriangleCount; stats.RoadTriangles += mesh.TriangleCount; stats.DrawCalls++;
            }

        SetFloat(lit, "specular", 0f);
        SetFloat(lit, "grain", 0.22f);
        Cover(1f);
        chunkOrder.Clear();
        // Every chunk's level first, seen or not: where a chunk's edges are drawn coarser depends on its neighbours'.
        foreach (var tc in terrainChunks)
            foreach (var ch in tc.Chunks)
            {
                TerrainChunks.SetLevels(ch, view.Position);
                if (frustum.BoxVisible(ch.Min, ch.Max))
                    chunkOrder.Add((Vector3.Distance(view.Position, Vector3.Clamp(view.Position, ch.Min, ch.Max)), ch));
            }
        chunkOrder.Sort((a, b) => a.dist.CompareTo(b.dist));
        foreach (var (_, ch) in chunkOrder)
        {
            if (ch.Drawn >= 0) DrawTerrain(ch.Lods[ch.Drawn], TerrainChunks.StitchMask(ch));
            else
                foreach (var q in ch.Quarters)
                {
                    if (!frustum.BoxVisible(q.Min, q.Max)) continue;
                    if (q.Drawn > 0) DrawTerrain(q.Lods[q.Drawn], TerrainChunks.StitchMask(ch, q));
                    else
                        foreach (var p in q.Pieces)
                            if (frustum.BoxVisible(p.Min, p.Max)) DrawTerrain(p.Lods[p.Drawn], TerrainChunks.StitchMask(ch, p));
                }
            stats.TerrainChunks++;
        }
        SetInt(lit, "stitch", 0);
    }

    private float Distance(Vector3 min, Vector3 max) => Vector3.Distance(view.Position, Vector3.Clamp(view.Position, min, max));

    /// <summary>A cell's batch, whole or in its far forms by its own distance, if it is seen.</summary>
    private void OfferCellBatch(PropBatcher.Batch b)
    {
        if (!frustum.BoxVisible(b.Min, b.Max)) return;
        float d = Distance(b.Min, b.Max);
        var detail = Quality.DetailAt(d, b.Small, env.fogDensity);
        if (detail != PropDetail.Hidden) batchOrder.Add((d, detail == PropDetail.Far ? b.Far : b.Mesh));
    }

    /// <summary>A patch of ground, the half-edges of <paramref name="stitch"/> drawn at the next coarser level.</summary>
    private void DrawTerrain(Mesh mesh, int stitch)
    {
        // The flag above the half-edges' bits tells the shader that this is ground.
        SetInt(lit, "stitch", GroundFlag | stitch);
        DrawMesh(mesh, litMat, Matrix4x4.Identity);
        stats.Triangles += mesh.TriangleCount; stats.TerrainTriangles += mesh.TriangleCount; stats.DrawCalls++;
    }

    /// <summary>The sky over the whole screen, drawn only where the depth is still clear.</summary>
    private void SkyPass()
    {
        SetVec3(sky, "skyTop", V3(env.skyTopColor));
        SetVec3(sky, "skyHorizon", horizon);
        SetVec3(sky, "sunDir", towardSun);
        SetVec3(sky, "sunColor", sunColor);
        SetVec3(sky, "eyePos", view.Position);
        SetShaderValueMatrix(sky, Loc(sky, "invViewProj"), invViewProj);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawMesh(skyQuad, skyMat, Matrix4x4.Identity);
        stats.Triangles += skyQuad.TriangleCount; stats.DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
    }

    /// <summary>See-through renderers, then water, then dust and spray, blended over what is drawn.</summary>
    private void TransparentPass()
    {
        SetFloat(lit, "grain", 0f);
        SetFloat(lit, "specular", 0.25f);
        Cover(0f);
        foreach (var p in loose)
            if (p.r.color.a < 0.99f && frustum.SphereVisible(p.center, p.radius)) DrawRenderer(p.r, p.e, p.m);
        int faces = signFaces.Draw(view.Position, frustum);
        stats.Triangles += faces * 2;
        if (faces > 0) stats.DrawCalls++;
        SkidPass();
        WaterPass();
        ParticlePass();
        fall.Draw(env, view.Position, view.Forward, fogColor, (float)(engine!.Time.UnscaledTime % 10000.0));
        stats.Triangles += fall.LastTriangles;
        if (fall.LastTriangles > 0) stats.DrawCalls++;
    }

    /// <summary>The tyres' marks on the road: dark, see-through strips in one batch, the near ones only.</summary>
    private void SkidPass()
    {
        if (skids.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        int drawn = 0;
        for (int i = 0; i < skids.Count; i++)
        {
            ref readonly var s = ref skids[i];
            if (Vector3.DistanceSquared(s.StartLeft, view.Position) > SkidDistance * SkidDistance) continue;
            Rlgl.Color4ub(18, 17, 16, (byte)(150 * SkidMarks.Opacity(s)));
            Rlgl.Vertex3f(s.StartLeft.X, s.StartLeft.Y, s.StartLeft.Z);
            Rlgl.Vertex3f(s.EndLeft.X, s.EndLeft.Y, s.EndLeft.Z);
            Rlgl.Vertex3f(s.EndRight.X, s.EndRight.Y, s.EndRight.Z);
            Rlgl.Vertex3f(s.StartLeft.X, s.StartLeft.Y, s.StartLeft.Z);
            Rlgl.Vertex3f(s.EndRight.X, s.EndRight.Y, s.EndRight.Z);
            Rlgl.Vertex3f(s.StartRight.X, s.StartRight.Y, s.StartRight.Z);
            drawn++;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        stats.Triangles += drawn * 2;
        if (drawn > 0) stats.DrawCalls++;
    }

    /// <summary>Beyond this distance a mark is not drawn: a few pixels of grey.</summary>
    private const float SkidDistance = 120f;

    private void ParticlePass()
    {
        if (particles.Count == 0) return;
        SetFloat(lit, "specular", 0f);
        SetFloat(lit, "emissive", 0.6f);   // soft, barely shaded puffs
        // Puffs do not hide each other: no depth writes, so their order does not matter.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (ref readonly var p in particles.Live)
        {
            var (size, alpha) = Particles.Look(p);
            if (alpha < 0.01f || !frustum.SphereVisible(p.Position, size)) continue;
            SetTint(ToColor(p.Colour with { a = alpha }));
            DrawMesh(puffMesh, litMat, Matrix4x4.Transpose(Matrix4x4.CreateScale(size, size * 0.8f, size) * Matrix4x4.CreateTranslation(p.Position)));
            stats.Triangles += puffMesh.TriangleCount; stats.DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SetFloat(lit, "emissive", 0f);
    }

    private void WaterPass()
    {
        if (waterList.Count == 0) return;
        SetVec3(water, "viewPos", view.Position);
        SetVec3(water, "sunDir", towardSun);
        SetVec3(water, "sunColor", sunColor);
        SetVec3(water, "skyTop", V3(env.skyTopColor));
        SetVec3(water, "skyHorizon", horizon);
        SetVec3(water, "fogColor", fogColor);
        SetFloat(water, "fogDensity", env.fogDensity);
        SetFloat(water, "time", (float)(engine!.Time.UnscaledTime % 10000.0));
        foreach (var w in waterList)
        {
            var pos = w.Transform.Position;
            var m = Matrix4x4.CreateScale(w.size.X, 1, w.size.Y) * Matrix4x4.CreateTranslation(pos);
            if (!frustum.BoxVisible(pos - new Vector3(w.size.X / 2, 1, w.size.Y / 2), pos + new Vector3(w.size.X / 2, 1, w.size.Y / 2))) continue;
            SetFloat(water, "waveHeight", w.waveHeight);
            waterMat.Maps[0].Color = ToColor(w.color);
            DrawMesh(waterGrid, waterMat, Matrix4x4.Transpose(m));
            stats.Triangles += waterGrid.TriangleCount; stats.DrawCalls++;
        }
    }

    private void Offer(MeshRenderer r, Matrix4x4 m)
    {
        var e = meshes.Get(r);
        if (e is null) return;
        float radius = e.Radius * MaxScale(m);
        if (!batcher.Offer(r, e, m, radius)) loose.Add((r, e, m, Vector3.Transform(e.Center, m), radius));
    }

    /// <summary>Physics bodies are drawn where they are between two steps (interpolated), with everything on them.</summary>
    private Matrix4x4 Correction(Rigidbody? body)
    {
        if (body is null) return Matrix4x4.Identity;
        if (!corrections.TryGetValue(body, out var c)) corrections[body] = c = body.DrawCorrection;
        return c;
    }

    private Func<Engine.Transform, Matrix4x4>? drawMatrix;   // made once: a method group makes a new delegate each time

    private Matrix4x4 DrawMatrix(Engine.Transform t) => t.LocalToWorld * Correction(t.GameObject.GetComponentInParent<Rigidbody>());

    private void DrawRenderer(MeshRenderer r, MeshLibrary.Entry e, Matrix4x4 m, bool far = false)
    {
        SetTint(ToColor(r.color));
        bool glow = vehicleVisuals.Glows(r);
        if (glow) SetFloat(lit, "emissive", 1f);
        var rm = Matrix4x4.Transpose(m);
        if (far && e.FarMesh is { } farMesh) DrawRendererMesh(farMesh, rm);
        else foreach (var mesh in e.Meshes) DrawRendererMesh(mesh, rm);
        if (glow) SetFloat(lit, "emissive", 0f);
        stats.Renderers++;
    }

    private void DrawRendererMesh(Mesh mesh, Matrix4x4 rm)
    {
        DrawMesh(mesh, litMat, rm);
        stats.Triangles += mesh.TriangleCount; stats.RendererTriangles += mesh.TriangleCount; stats.DrawCalls++;
    }

    /// <summary>The pose and lens the frame is drawn from.</summary>
    public readonly record struct View(Vector3 Position, Vector3 Forward, Vector3 Up, float Fov, float Near, float Far);

    /// <summary>The view by the one rule the sound follows too (<see cref="Vehicles.ViewCamera"/>).</summary>
    private View ViewOf(int w, int h)
    {
        var p = Vehicles.ViewCamera.Of(engine!, cameras, followCamera);
        return new View(p.Position, p.Forward, p.Up, p.Fov, p.Near, p.Far);
    }

    private static readonly Light DefaultLight = new();

    private void Gather(GameEngine e)
    {
        renderers.Clear(); terrainList.Clear(); roadList.Clear(); waterList.Clear(); cameras.Clear(); vehicles.Clear(); signBoards.Clear();
        followCamera = null;
        sun = null;
        var roots = e.Scenes.ActiveScene?.RootObjects;
        for (int i = 0; roots != null && i < roots.Count; i++) Walk(roots[i], null, -1);
        for (int i = 0; i < e.PersistentRoots.Count; i++) Walk(e.PersistentRoots[i], null, -1);
    }

    /// <param name="body">The nearest physics body at or above the object.</param>
    /// <param name="vehicle">Index in <see cref="vehicles"/> of the vehicle the object belongs to, or -1.</param>
    private void Walk(GameObject o, Rigidbody? body, int vehicle)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Rigidbody rb when !rb.IsDestroyed: body = rb; break;
                case Vehicles.VehicleController vc when !vc.IsDestroyed && vehicle < 0:
                    vehicles.Add((vc, false));
                    vehicle = vehicles.Count - 1;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer r when r.Enabled && !r.IsDestroyed:
                    renderers.Add((r, body));
                    if (vehicle >= 0) vehicles[vehicle] = (vehicles[vehicle].vc, true);
                    break;
                case Terrain t when t.Enabled && !t.IsDestroyed && Usable(t): terrainList.Add(t); break;
                case Road rd when rd.Enabled && !rd.IsDestroyed: roadList.Add(rd); break;
                case Water w when w.Enabled && !w.IsDestroyed: waterList.Add(w); break;
                case SignBoard sb when sb.Enabled && !sb.IsDestroyed: signBoards.Add(sb); break;
                case Camera c when !c.IsDestroyed: cameras.Add(c); break;
                case Vehicles.FollowCamera f when f.Enabled && !f.IsDestroyed: followCamera ??= f; break;
                case Light l when l.Enabled && !l.IsDestroyed: sun ??= l; break;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, body, vehicle);
    }

    private readonly Dictionary<Terrain, string> terrainErrors = new();

    /// <summary>A terrain whose grid does not add up is left out, said once, rather than stopping the frame.</summary>
    private bool Usable(Terrain t)
    {
        try
        {
            t.EnsureHeights();
            terrainErrors.Remove(t);
            return true;
        }
        catch (InvalidOperationException e)
        {
            if (!terrainErrors.TryGetValue(t, out var said) || said != e.Message)
            {
                terrainErrors[t] = e.Message;
                engine?.Log.Error($"Renderer: {e.Message} It is not drawn.");
            }
            return false;
        }
    }

    private TerrainChunks ChunksFor(Terrain t)
    {
        if (terrains.TryGetValue(t, out var tc) && tc.IsCurrent(t)) return tc;
        tc?.Dispose();
        // Roads lie on the ground: rebuild them with it.
        foreach (var r in roads.Values) r.Dispose();
        roads.Clear();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        tc = terrains[t] = new TerrainChunks(t);
        engine?.Log.Info($"Renderer: terrain '{t.Name}' of {t.width}x{t.depth} samples made into {tc.Chunks.Count} chunks in {clock.ElapsedMilliseconds} ms");
        return tc;
    }

    private RoadMesh RoadFor(Road r)
    {
        var key = RoadMesh.KeyOf(r);
        if (roads.TryGetValue(r, out var rm) && rm.Key == key && rm.GroundCurrent) return rm;
        rm?.Dispose();
        return roads[r] = new RoadMesh(r, terrainList, key);
    }

    /// <summary>
    /// In a load's prepare stage, off the main thread for a background load: makes the geometry of
    /// the scene's terrain chunks and roads, and plans their uploads and its props' meshes as the
    /// load's upload steps, so the scene's first frame makes none of them. The meshes travel on the
    /// load until it activates. A load done at once first lets go of the level in play, then makes
    /// each terrain and road as it uploads it.
    /// </summary>
    public void PrepareLoad(SceneLoadContext load)
    {
        // The props' meshes are read through the engine's content, on the main thread, perhaps before any drawing.
        load.Upload(() => engine = load.Engine);
        var contents = load.Contents;
        List<T> Active<T>() where T : Behaviour => contents.SelectMany(r => r.GetComponentsInChildren<T>()).Where(c => c.Enabled).ToList();
        var made = new MadeForLoad();
        load.Keep(made);
        // Done at once, the level in play is never drawn again: its meshes go before the next
        // level's are made, so the two are never held together.
        var boards = Active<SignBoard>();
        if (load.AtOnce) load.Upload(() => LetGoOfLevel(boards));
        // A terrain whose grid does not add up is said at its drawing.
        var ground = Active<Terrain>().Where(t =>
        {
            try { t.EnsureHeights(); return true; }
            catch (InvalidOperationException) { return false; }
        }).ToList();
        // At once, on the main thread anyway: each terrain and road is made as it is uploaded, so no
        // copy of the whole level's geometry waits for the uploads beside the level in play.
        foreach (var t in ground)
        {
            if (load.AtOnce) load.Upload(() => made.Terrains[t] = new TerrainChunks(t));
            else
            {
                var g = TerrainChunks.Build(t);
                load.Upload(() => made.Terrains[t] = new TerrainChunks(t, g));
            }
        }
        foreach (var road in Active<Road>())
        {
            if (load.AtOnce) load.Upload(() => made.Roads[road] = new RoadMesh(road, ground, RoadMesh.KeyOf(road)));
            else
            {
                var g = RoadMesh.Build(road, ground, RoadMesh.KeyOf(road));
                load.Upload(() => made.Roads[road] = new RoadMesh(g));
            }
        }
        // The boards within reach of where the view starts have their words painted.
        if (load.ViewStart is { } start && boards.Count > 0)
        {
            load.Upload(() =>
            {
                if (boards.Exists(b => WithinReach(b, start))) signFaces.PrepareFont();
            });
            foreach (var b in boards)
                load.Upload(() =>
                {
                    if (WithinReach(b, start)) signFaces.PaintAhead(b);
                });
        }
        // Props a few at a time: most share a mesh already made. A vehicle's body meshes are its own.
        var props = Active<MeshRenderer>().Where(r => r.GetComponentInParent<Vehicles.VehicleController>() is null).ToList();
        for (int i = 0; i < props.Count; i += 32)
        {
            int first = i;
            load.Upload(() => { for (int k = first; k < Math.Min(first + 32, props.Count); k++) meshes.Get(props[k]); });
        }
    }

    // The first frame paints the boards within its distance of the eye, which stands a little off the start.
    private static bool WithinReach(SignBoard b, Vector3 start) =>
        Vector3.Distance(Vector3.Transform(b.center, b.Transform.LocalToWorld), start) <= SignFaces.Distance + SignFaces.Lead;

    /// <summary>As the load's scene replaces the current one: its terrains' and roads' meshes are the ones drawn.</summary>
    public void Activate(SceneLoadContext load)
    {
        if (load.Take<MadeForLoad>() is not { } made) return;
        foreach (var (t, chunks) in made.Terrains)
        {
            if (terrains.Remove(t, out var old)) old.Dispose();
            terrains[t] = chunks;
        }
        foreach (var (r, mesh) in made.Roads)
        {
            if (roads.Remove(r, out var old)) old.Dispose();
            roads[r] = mesh;
        }
    }

    /// <summary>The meshes a load made for its scene; disposed with the load when it never activates.</summary>
    private sealed class MadeForLoad : IDisposable
    {
        public readonly Dictionary<Terrain, TerrainChunks> Terrains = new();
        public readonly Dictionary<Road, RoadMesh> Roads = new();

        public void Dispose()
        {
            foreach (var t in Terrains.Values) t.Dispose();
            foreach (var r in Roads.Values) r.Dispose();
        }
    }

    /// <summary>Frees the ground, roads and prop batches of the level in play and the sign pictures
    /// none of <paramref name="coming"/> shows: a load done at once replaces the level straight after.</summary>
    private void LetGoOfLevel(List<SignBoard> coming)
    {
        foreach (var t in terrains.Values) t.Dispose();
        foreach (var r in roads.Values) r.Dispose();
        terrains.Clear();
        roads.Clear();
        linkedChunks.Clear();
        batcher.Clear();
        signFaces.KeepOnly(coming);
        levelLeft = true;
    }

    /// <summary>Frees what belongs to terrains and roads that left the scene, before the frame makes
    /// any for the ones that came: a level's ground and roads are never held twice over.</summary>
    private void DropStale()
    {
        bool stale = false;
        foreach (var t in terrains.Keys) stale |= !terrainList.Contains(t);
        levelLeft |= stale;
        if (stale)
            foreach (var t in terrains.Keys.Where(t => !terrainList.Contains(t)).ToList()) { terrains[t].Dispose(); terrains.Remove(t); }
        if (roads.Count > roadList.Count)
            foreach (var r in roads.Keys.Where(r => !roadList.Contains(r)).ToList()) { roads[r].Dispose(); roads.Remove(r); }
    }

    /// <summary>Unit shape to world: size, then offset, then the object's placement (Numerics convention).</summary>
    public static Matrix4x4 ModelMatrix(MeshRenderer r) =>
        Matrix4x4.CreateScale(r.size) * Matrix4x4.CreateTranslation(r.offset) * r.Transform.LocalToWorld;

    private static bool SameChunks(List<TerrainChunks> a, List<TerrainChunks> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private static bool NearSquare(Vector3 min, Vector3 max, Vector3 focus, float reach) =>
        focus.X > min.X - reach && focus.X < max.X + reach && focus.Z > min.Z - reach && focus.Z < max.Z + reach;

    private static float MaxScale(Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    private static Mesh WaterGrid(int n)
    {
        var b = new MeshBuilder();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                b.AddRaw(new Vector3(x / (float)n - 0.5f, 0, z / (float)n - 0.5f), Vector3.UnitY, RColor.White);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i00 = z * (n + 1) + x, i10 = i00 + 1, i01 = i00 + n + 1, i11 = i01 + 1;
                b.AddIndex(i00, i01, i11);
                b.AddIndex(i00, i11, i10);
            }
        return b.Upload()!.Value;
    }

    private void SetTint(RColor c) => litMat.Maps[0].Color = c;

    /// <summary>How much of the light's snow and wetness the next draws take (the ground all of it, props some, vehicles none).</summary>
    private void Cover(float share)
    {
        SetFloat(lit, "snowCover", env.snowCover * share);
        SetFloat(lit, "wetness", env.wetness * share);
    }

    private int Loc(Shader s, string name)
    {
        if (!locs.TryGetValue((s.Id, name), out var l)) locs[(s.Id, name)] = l = GetShaderLocation(s, name);
        return l;
    }

    private void SetVec3(Shader s, string name, Vector3 v) => SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec3);
    private void SetVec2(Shader s, string name, Vector2 v) => SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec2);
    private void SetFloat(Shader s, string name, float v) => SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Float);
    private void SetInt(Shader s, string name, int v) => SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Int);

    private const int GroundFlag = 256;

    private static Vector3 V3(Engine.Color c) => new(c.r, c.g, c.b);
    private static RColor ToColor(Vector3 c) => new((byte)Math.Clamp(c.X * 255, 0, 255), (byte)Math.Clamp(c.Y * 255, 0, 255), (byte)Math.Clamp(c.Z * 255, 0, 255), (byte)255);
    private static RColor ToColor(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var t in terrains.Values) t.Dispose();
        foreach (var r in roads.Values) r.Dispose();
        terrains.Clear(); roads.Clear();
        batcher.Dispose();
        meshes.Dispose();
        UnloadMesh(waterGrid);
        UnloadMesh(skyQuad);
        UnloadMesh(puffMesh);
        signFaces.Dispose();
        fall.Dispose();
        shadowMap?.Dispose();
        UnloadShader(lit); UnloadShader(depth); UnloadShader(sky); UnloadShader(water);
    }
}

/// <summary>Counts of one drawn frame (for the frame-time report and tests).</summary>
public struct RenderStats
{
    public int Triangles;
    public int ShadowTriangles;
    public int DrawCalls;
    public int TerrainChunks;
    public int Renderers;
    public int Batches;
    // Where the view's triangles went (the rest of Triangles: sky, water, dust, weather).
    public int TerrainTriangles, PropTriangles, RoadTriangles, RendererTriangles;
    public readonly int TotalTriangles => Triangles + ShadowTriangles;
}
