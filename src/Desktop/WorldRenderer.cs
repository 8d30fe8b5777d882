using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace OpenCity.Desktop;

/// <summary>
/// Draws the engine's 3D renderers through every enabled camera. The world is left-handed (+Z forward) and GL is
/// right-handed, so the view matrix mirrors Z: what is on the player's right stays on the right of the screen, and
/// the clockwise-from-outside triangles of the engine's meshes become GL's counter-clockwise front faces.
/// Static renderers come merged from the engine's <see cref="StaticBatching"/> (cells of <see cref="ChunkSize"/>,
/// colours in the vertices); everything else is drawn per object from meshes cached per instance and version,
/// leaving out objects that would cover less than a pixel. The passes (chunks, objects, effects) are in the other
/// parts of this class; the shaders, the GPU cache and the view tests have their own classes.
/// </summary>
public sealed unsafe partial class WorldRenderer : IDisposable
{
    /// <summary>Side of the square cells static geometry is merged by, metres (each triangle goes to the cell of its centre).</summary>
    public static float ChunkSize = 40f;
    /// <summary>
    /// Fog left at the far end of the view: past the distance where exponential-squared fog leaves this much of an
    /// object's colour, the fog is made complete and nothing is drawn.
    /// </summary>
    public const float FogCutoff = 0.04f;

    readonly LitProgram objectProgram, chunkProgram, detailProgram, batchProgram;
    readonly LitProgram[] programs;
    LitProgram prog;
    Raylib_cs.Material material;
    Texture2D particleTexture;
    readonly GpuCache cache = new();
    readonly ViewCuller culler = new();
    StaticBatching? batching;
    GameEngine? batchingEngine;

    public GpuCache Cache => cache;
    public ViewCuller Culler => culler;
    public IReadOnlyList<GpuChunk> Chunks => cache.Chunks;
    /// <summary>The material chunks are drawn with (the benchmark draws them with it directly).</summary>
    public Raylib_cs.Material LitMaterial { get { var m = material; m.Shader = chunkProgram.Shader; return m; } }
    public int ChunkRebuilds => batching?.Batcher.CellRebuilds ?? 0;
    public int DrawCalls { get; private set; }
    public int ChunksDrawn { get; private set; }
    /// <summary>Vertices sent to GL in the last frame (chunks and objects).</summary>
    public int VerticesDrawn { get; private set; }
    /// <summary>Of those, the vertices of objects drawn one by one (not merged).</summary>
    public int ObjectVerticesDrawn { get; private set; }
    /// <summary>Indices into <see cref="Chunks"/> of the chunks the last screen camera drew (the benchmark redraws them bare).</summary>
    public readonly List<int> VisibleChunks = new(256);
    /// <summary>How far the last camera saw, metres (its far clip, or where the fog became complete).</summary>
    public float ViewDistance { get; private set; }

    /// <summary>
    /// Hand the static chunks to the software renderer's threads before the objects are sent, so their pixels are
    /// filled while this thread works out and submits the moving objects (the benchmark can switch it off).
    /// </summary>
    public static bool FlushAfterChunks = true;
    readonly List<Camera> cameraOrder = new(8);
    int frameNumber;

    public WorldRenderer()
    {
        objectProgram = new LitProgram(textured: true, fading: false);
        chunkProgram = new LitProgram(textured: false, fading: false);
        detailProgram = new LitProgram(textured: false, fading: true);
        batchProgram = new LitProgram(textured: true, fading: false, worldSpace: true);
        programs = new[] { objectProgram, chunkProgram, detailProgram, batchProgram };
        prog = objectProgram;
        material = LoadMaterialDefault();
        material.Shader = objectProgram.Shader;
        // a soft round spot for particles
        var img = GenImageGradientRadial(32, 32, 0.2f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        particleTexture = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(particleTexture, TextureFilter.Bilinear);
        particleMaterial = LoadMaterialDefault();
        particleMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = particleTexture;
        LoadShadowTexture();
        InitBatches();
    }

    /// <summary>Starts the engine's static batching, so scenes loaded from now on are merged while they load.</summary>
    public void Attach(GameEngine engine) { batching = StaticBatching.Of(engine, ChunkSize); batchingEngine = engine; }

    /// <summary>
    /// Follows the engine's static renderers: merges what changed (usually nothing; a scene built in a loading step
    /// was merged at the end of that step) and uploads the new chunks.
    /// </summary>
    public void SyncStatic(GameEngine engine)
    {
        if (batching == null || batchingEngine != engine) { batching = StaticBatching.Of(engine, ChunkSize); batchingEngine = engine; }
        batching.Sync();
        var b = batching.Batcher;
        if (b.Added.Count > 0 || b.Dropped.Count > 0)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            int uploaded = b.Added.Count;
            cache.SyncChunks(b);
            b.AcceptChanges();
            if (uploaded > 16)
            {
                Log.Info($"Static geometry: {batching.MergedCount} renderers in {cache.Chunks.Count} chunks ({b.VertexCount} vertices); {uploaded} uploaded in {sw.Elapsed.TotalMilliseconds:0.#} ms.");
                // a scene was loaded: the room its small moving objects will take in the batches is made now
                ReserveBatchPages(engine);
            }
        }
        if (drawKeys.Length < cache.Chunks.Count) { drawKeys = new float[cache.Chunks.Count * 2]; drawOrder = new int[cache.Chunks.Count * 2]; }
    }

    // ---------------- matrices ----------------
    /// <summary>System.Numerics matrices (row vectors) are the transpose of raylib's.</summary>
    static Matrix4x4 ToRl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    // the mirrored view keeps the engine's clockwise front faces clockwise on the screen: GL must cull the other side
    const int CullFront = 0, CullBack = 1;

    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>GL projection (depth -1..1) in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovDeg, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDeg * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float halfH, float aspect, float near, float far)
    {
        float halfW = halfH * aspect;
        return new Matrix4x4(
            1 / halfW, 0, 0, 0,
            0, 1 / halfH, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>The GL view matrix for a camera pose in the left-handed world.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var inv);
        return inv * MirrorZ;
    }

    // ---------------- frame ----------------
    /// <summary>Draws every camera: render-texture cameras first, then screen cameras by depth.</summary>
    public void DrawCameras(GameEngine engine, int screenW, int screenH)
    {
        var reg = RenderRegistry.Of(engine);
        SyncStatic(engine);
        BeginFrameRecord();
        frameNumber++;
        DrawCalls = 0; ChunksDrawn = 0; VerticesDrawn = 0; ObjectVerticesDrawn = 0; BatchedObjects = 0; BatchDraws = 0; GatherTicks = 0; OpaqueDrawTicks = 0;
        cameraOrder.Clear();
        for (int i = 0; i < reg.Cameras.Count; i++) if (reg.Cameras[i].IsActiveAndEnabled) cameraOrder.Add(reg.Cameras[i]);
        // insertion sort: targets first, then by depth (stable)
        for (int i = 1; i < cameraOrder.Count; i++)
        {
            var c = cameraOrder[i]; int j = i - 1;
            while (j >= 0 && Before(c, cameraOrder[j])) { cameraOrder[j + 1] = cameraOrder[j]; j--; }
            cameraOrder[j + 1] = c;
        }
        if (cameraOrder.Count == 0) { BeginScreen(new RColor(20, 22, 28, 255)); return; }
        bool screenCleared = false;
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            var cam = cameraOrder[i];
            if (cam.TargetTexture != null)
            {
                // a map camera may draw every few frames: its texture keeps the last picture between
                if (cam.RenderInterval > 1 && frameNumber % cam.RenderInterval != 0 && cache.TryGetTarget(cam.TargetTexture, out _)) continue;
                var rt = TargetFor(cam.TargetTexture);
                BeginTextureMode(rt);
                DrawCamera(reg, cam, i, new Rectangle(0, 0, rt.Texture.Width, rt.Texture.Height), rt.Texture.Width, rt.Texture.Height);
                EndTextureMode();
            }
            else
            {
                if (!screenCleared) { BeginScreen(new RColor(0, 0, 0, 255)); screenCleared = true; }
                var v = cam.Viewport;
                var px = new Rectangle(v.X * screenW, v.Y * screenH, v.Width * screenW, v.Height * screenH);
                DrawCamera(reg, cam, i, px, screenW, screenH);
            }
        }
        if (!screenCleared) BeginScreen(new RColor(20, 22, 28, 255));
    }

    /// <summary>Edge smoothing of the screen's views; the host presents it after the world and before the interface.</summary>
    public readonly EdgeSmoothing Smoothing = new();

    /// <summary>Starts the screen's part of the frame (into the smoothing's texture when it is on) and clears it.</summary>
    void BeginScreen(RColor clear)
    {
        Smoothing.Begin();
        ClearBackground(clear);
    }

    static bool Before(Camera a, Camera b)
    {
        bool ta = a.TargetTexture != null, tb = b.TargetTexture != null;
        if (ta != tb) return ta;
        return a.Depth < b.Depth;
    }

    public RenderTexture2D TargetFor(Platform.Rendering.RenderTexture t) => cache.TargetFor(t);
    public Texture2D TextureFor(Platform.Rendering.Texture t) => cache.TextureFor(t);

    /// <summary>The texture a render target draws into, if it has been drawn (UI images show it).</summary>
    public bool TryGetTarget(Platform.Rendering.RenderTexture t, out Texture2D tex) => cache.TryGetTarget(t, out tex);

    /// <summary>Everything one camera's picture is made from, taken from the camera before drawing (a replay draws it again).</summary>
    public struct ViewSetup
    {
        public Rectangle Px;
        public int TargetW, TargetH, Mask;
        public CameraClear Clear;
        public PColor Background;
        public Vector3 Position, Forward, LightDir, LightColor;
        public float FieldOfView, Far, PixelScale;
        public Matrix4x4 View, Proj;
        public bool ToScreen;
        public Platform.Rendering.RenderTexture? Target;
    }

    void DrawCamera(RenderRegistry reg, Camera cam, int order, Rectangle px, int targetW, int targetH)
    {
        if (px.Width < 1 || px.Height < 1) return;
        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        float aspect = px.Width / px.Height;
        float near = MathF.Max(0.01f, cam.NearClip), far = MathF.Max(near + 0.1f, cam.FarClip);
        // nothing is seen through complete fog: the view ends there
        float fogEnd = FogEnd();
        if (fogEnd < far) far = MathF.Max(near + 0.1f, fogEnd);
        ViewDistance = far;
        var (lightDir, lightColor) = SunOf(reg);
        var v = new ViewSetup
        {
            Px = px,
            TargetW = targetW,
            TargetH = targetH,
            Mask = cam.CullingMask,
            Clear = cam.ClearFlags,
            Background = cam.BackgroundColor,
            Position = pos,
            Forward = cam.Transform.Forward,
            FieldOfView = cam.FieldOfView,
            Far = far,
            PixelScale = cam.Orthographic ? 0f : px.Height / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f)),
            View = View(pos, rot),
            Proj = cam.Orthographic ? Orthographic(cam.OrthographicSize, aspect, near, far) : Perspective(cam.FieldOfView, aspect, near, far),
            LightDir = lightDir,
            LightColor = lightColor,
            ToScreen = cam.TargetTexture == null,
            Target = cam.TargetTexture,
        };
        var batches = BatchesFor(cam);
        simplifiedView = cam.DrawSimplified;
        if (Recording) BeginRecord(v, batches);
        SelectLods(reg, cam, pos);
        BeginView(v);
        if (v.ToScreen) VisibleChunks.Clear();
        // the merged static world is on the default layer: a camera that leaves that layer out (a map camera that
        // draws only its plan) draws no chunk
        if ((v.Mask & 1) != 0) DrawChunks(v.ToScreen ? VisibleChunks : null);
        if (FlushAfterChunks) GlFlush.Submit();
        BeginShadowGather(v.ToScreen);
        DrawObjects(reg, v.Mask, batches);

        // lines and particles (unlit)
        Rlgl.DisableBackfaceCulling();
        DrawLines(reg, pos, v.Mask);
        DrawParticles(reg, rot, v.Mask);
        EndView(v);
    }

    /// <summary>Clears the camera's rectangle, sets the matrices, the view tests and the frame's shader values.</summary>
    void BeginView(in ViewSetup v)
    {
        var px = v.Px;
        int x = (int)px.X, y = (int)px.Y, w = (int)px.Width, h = (int)px.Height;
        BeginScissorMode(x, y, w, h);
        switch (v.Clear)
        {
            case CameraClear.Skybox: DrawSky(v); ClearDepthOnly(); break;
            case CameraClear.SolidColor: ClearBackground(ToRl(v.Background)); break;
            case CameraClear.Depth: ClearDepthOnly(); break;
        }
        EndScissorMode();

        viewProj = v.View * v.Proj;
        culler.Set(viewProj, v.Position, v.Far, v.PixelScale);
        Rlgl.DrawRenderBatchActive();
        savedProj = Rlgl.GetMatrixProjection();
        savedView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(x, v.TargetH - y - h, w, h);
        Rlgl.SetMatrixProjection(ToRl(v.Proj));
        Rlgl.SetMatrixModelView(ToRl(v.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        SetFrameUniforms(v.LightDir, v.LightColor, v.Position);
    }

    Matrix4x4 savedProj, savedView;

    void EndView(in ViewSetup v)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.Viewport(0, 0, v.TargetW, v.TargetH);
    }

    static void ClearDepthOnly()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Sky gradient: zenith colour above, horizon colour at the horizon line and below.</summary>
    static void DrawSky(in ViewSetup v)
    {
        var px = v.Px; var fwd = v.Forward; float fieldOfView = v.FieldOfView;
        var top = RenderSettings.SkyTop; var hor = RenderSettings.SkyHorizon;
        float pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        float half = fieldOfView * MathF.PI / 360f;
        float f = 1f / MathF.Tan(half);
        // the horizon's height in normalised device units (up positive)
        float ndcY = -MathF.Tan(pitch) * f;
        float horizonY = px.Y + (1 - (ndcY + 1) / 2) * px.Height;
        float angleTop = pitch + half;
        var topColor = PColor.Lerp(hor, top, MathF.Sin(Math.Clamp(angleTop, 0, MathF.PI / 2)) * 1.15f);
        if (horizonY <= px.Y)
        {
            DrawRectangleRec(px, ToRl(hor));
            return;
        }
        float gh = MathF.Min(horizonY, px.Y + px.Height) - px.Y;
        DrawRectangleGradientV((int)px.X, (int)px.Y, (int)MathF.Ceiling(px.Width), (int)MathF.Ceiling(gh), ToRl(topColor),
            ToRl(gh < horizonY - px.Y ? PColor.Lerp(topColor, hor, gh / (horizonY - px.Y)) : hor));
        if (horizonY < px.Y + px.Height)
        {
            var ground = RenderSettings.Fog ? RenderSettings.FogColor : hor;
            DrawRectangle((int)px.X, (int)horizonY, (int)MathF.Ceiling(px.Width), (int)MathF.Ceiling(px.Y + px.Height - horizonY), ToRl(ground));
        }
        DrawClouds(v, px);
    }

    // clouds on the sky dome: azimuth and elevation (degrees) and size; they turn with the sky's rotation
    static readonly (float az, float el, float size)[] Clouds =
    {
        (10, 14, 1.2f), (38, 22, 0.8f), (71, 11, 1.4f), (104, 18, 1f), (139, 26, 0.7f), (166, 12, 1.3f),
        (197, 20, 1.1f), (228, 9, 1.5f), (256, 24, 0.8f), (289, 15, 1.2f), (318, 28, 0.9f), (343, 10, 1.1f),
    };

    static void DrawClouds(in ViewSetup v, Rectangle px)
    {
        var eye = v.Position;
        var vp = v.View * v.Proj;
        float unit = px.Height * 0.045f * 60f / MathF.Max(10f, v.FieldOfView);
        var tint = PColor.Lerp(new PColor(1f, 1f, 1f), RenderSettings.SkyHorizon, 0.15f);
        for (int i = 0; i < Clouds.Length; i++)
        {
            var (az, el, size) = Clouds[i];
            var dir = Vector3.Transform(Vector3.UnitZ, MathX.Euler(-el, az + RenderSettings.SkyRotation, 0));
            var clip = Vector4.Transform(new Vector4(eye + dir * 1000f, 1f), vp);
            if (clip.W <= 0) continue;
            var sp = new Vector2(px.X + (clip.X / clip.W + 1) / 2 * px.Width, px.Y + (1 - (clip.Y / clip.W + 1) / 2) * px.Height);
            float r = unit * size;
            if (sp.X < px.X - r * 3 || sp.X > px.X + px.Width + r * 3 || sp.Y < px.Y - r * 2 || sp.Y > px.Y + px.Height + r) continue;
            var c = ToRl(new PColor(tint.R, tint.G, tint.B, 0.55f));
            // a few overlapping puffs
            DrawEllipse((int)sp.X, (int)sp.Y, r * 1.9f, r * 0.55f, c);
            DrawCircle((int)(sp.X - r * 0.7f), (int)(sp.Y - r * 0.25f), r * 0.6f, c);
            DrawCircle((int)(sp.X + r * 0.3f), (int)(sp.Y - r * 0.45f), r * 0.75f, c);
            DrawCircle((int)(sp.X + r * 1.1f), (int)(sp.Y - r * 0.1f), r * 0.5f, c);
        }
    }

    /// <summary>The first directional light's direction and colour (a default sun without one).</summary>
    static (Vector3 dir, Vector3 color) SunOf(RenderRegistry reg)
    {
        for (int i = 0; i < reg.Lights.Count; i++)
        {
            var l = reg.Lights[i];
            if (l.Type != LightType.Directional || !l.IsActiveAndEnabled) continue;
            return (l.Transform.Forward, new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity);
        }
        return (Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)), new Vector3(0.9f, 0.88f, 0.82f));
    }

    void SetFrameUniforms(Vector3 dir, Vector3 lc, Vector3 viewPos)
    {
        var amb = RenderSettings.AmbientLight;
        var (sky, ground) = AmbientTints();
        var fog = RenderSettings.FogColor;
        float density = RenderSettings.Fog ? RenderSettings.FogDensity : 0f;
        for (int k = 0; k < programs.Length; k++)
        {
            var p = programs[k];
            SetShaderValue(p.Shader, p.LightDir, dir, ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.LightColor, lc, ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.Ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.SkyAmbient, sky, ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.GroundAmbient, ground, ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.FogDensity, density, ShaderUniformDataType.Float);
            SetShaderValue(p.Shader, p.FogFloor, density > 0 ? FogCutoff : 0f, ShaderUniformDataType.Float);
            SetShaderValue(p.Shader, p.ViewPos, viewPos, ShaderUniformDataType.Vec3);
        }
    }

    static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// What the ambient light is multiplied by on faces turned to the sky and to the ground: a share of the sky's
    /// own colour (at its brightness, so only the hue moves) above, a dimmer warm bounce below.
    /// </summary>
    static (Vector3 sky, Vector3 ground) AmbientTints()
    {
        var top = Rgb(RenderSettings.SkyTop);
        float mean = (top.X + top.Y + top.Z) / 3f;
        var hue = mean > 1e-3f ? top / mean : Vector3.One;
        var sky = Vector3.Lerp(Vector3.One, hue, 0.3f) * 1.02f;
        return (sky, new Vector3(0.8f, 0.76f, 0.7f));
    }

    /// <summary>Distance where the fog becomes complete (infinity without fog).</summary>
    public static float FogEnd()
    {
        float density = RenderSettings.Fog ? RenderSettings.FogDensity : 0f;
        if (density <= 0) return float.PositiveInfinity;
        // exp(-(d * density)^2) = cutoff
        return MathF.Sqrt(-MathF.Log(FogCutoff)) / density;
    }

    /// <summary>Fraction of a draw distance over which detail dissolves (a dither pattern, no blending).</summary>
    const float FadeShare = 0.15f;

    void Use(LitProgram p)
    {
        if (p == prog) return;
        prog = p;
        material.Shader = p.Shader;
    }

    void SetUnlit(bool unlit)
    {
        var p = prog;
        float u = unlit ? 1f : 0f;
        if (u != p.LastUnlit) { SetShaderValue(p.Shader, p.Unlit, u, ShaderUniformDataType.Float); p.LastUnlit = u; }
    }

    /// <summary>Switches to the chunk shader for a draw distance (0: none) and sets where the fade runs.</summary>
    void UseChunkProgram(float drawDistance)
    {
        Use(drawDistance > 0 ? detailProgram : chunkProgram);
        SetUnlit(false);
        var p = prog;
        if (drawDistance <= 0 || drawDistance == p.LastFade) return;
        p.LastFade = drawDistance;
        SetShaderValue(p.Shader, p.Fade, new Vector2(drawDistance * (1 - FadeShare), drawDistance), ShaderUniformDataType.Vec2);
    }

    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    public static RColor ToRl(PColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public void Dispose()
    {
        cache.Dispose();
        UnloadTexture(particleTexture);
        UnloadTexture(shadowTexture);
        DisposeParticleBuffers();
        DisposeBatches();
        foreach (var p in programs) p.Dispose();
        Smoothing.Dispose();
    }
}
