using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Platform.Rendering.Color;
using PMesh = Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace OpenCity.Desktop;

/// <summary>
/// Draws the engine's 3D renderers through every enabled camera. The world is left-handed (+Z forward) and GL is
/// right-handed, so the view matrix mirrors Z: what is on the player's right stays on the right of the screen, and
/// the clockwise-from-outside triangles of the engine's meshes become GL's counter-clockwise front faces.
/// Static renderers are merged into chunk meshes per square cell (<see cref="ChunkSize"/>) with colours baked into
/// vertex colours; everything else is drawn per object from meshes cached per instance and version, leaving out
/// objects that would cover less than a pixel.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>Side of the square cells static geometry is merged by, metres (each triangle goes to the cell of its centre).</summary>
    public static float ChunkSize = 40f;
    /// <summary>
    /// Fog left at the far end of the view: past the distance where exponential-squared fog leaves this much of an
    /// object's colour, the fog is made complete and nothing is drawn.
    /// </summary>
    public const float FogCutoff = 0.04f;

    /// <summary>
    /// One compiled variant of the lit shader and its uniform locations and last values (unchanged ones are not sent
    /// again). Two variants: the plain one, and one that dissolves detail near its draw distance; only the second
    /// can discard pixels, which would cost the plain one llvmpipe's early depth test.
    /// </summary>
    sealed class LitProgram
    {
        public Shader Shader;
        public bool Own = true;
        public int LightDir, LightColor, Ambient, FogColor, FogDensity, FogFloor, Fade, ViewPos, Emission, Unlit, TexSt, WindowGlass, WindowLit, WindowCool;
        public Vector4 LastTexSt = new(float.NaN);
        public Vector3 LastEmission = new(float.NaN);
        public float LastUnlit = float.NaN, LastFade = float.NaN;

        public LitProgram(bool textured, bool fading)
        {
            Shader = LoadShaderFromMemory(Shaders.Vertex(textured), Shaders.Fragment(textured, fading));
            if (!IsShaderValid(Shader)) { Log.Warning("The lit shader did not compile; using raylib's default shader (unlit)."); Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }; Own = false; }
            LightDir = GetShaderLocation(Shader, "lightDir");
            LightColor = GetShaderLocation(Shader, "lightColor");
            Ambient = GetShaderLocation(Shader, "ambient");
            FogColor = GetShaderLocation(Shader, "fogColor");
            FogDensity = GetShaderLocation(Shader, "fogDensity");
            FogFloor = GetShaderLocation(Shader, "fogFloor");
            Fade = GetShaderLocation(Shader, "fade");
            ViewPos = GetShaderLocation(Shader, "viewPos");
            Emission = GetShaderLocation(Shader, "emission");
            Unlit = GetShaderLocation(Shader, "unlit");
            TexSt = GetShaderLocation(Shader, "texST");
            WindowGlass = GetShaderLocation(Shader, "windowGlass");
            WindowLit = GetShaderLocation(Shader, "windowLit");
            WindowCool = GetShaderLocation(Shader, "windowCool");
        }
    }
    readonly LitProgram objectProgram, chunkProgram, detailProgram;
    readonly LitProgram[] programs;
    LitProgram prog;
    Raylib_cs.Material material;
    Texture2D whiteTexture, particleTexture;

    sealed class GpuMesh { public RMesh Mesh; public int Version; public bool Valid; }
    readonly Dictionary<PMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    sealed class GpuTexture { public Texture2D Texture; public int Version = -1; public int W, H; public byte[]? Staging; }
    readonly Dictionary<Platform.Rendering.Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Platform.Rendering.RenderTexture, RenderTexture2D> renderTargets = new(ReferenceEqualityComparer.Instance);

    /// <summary>One merged mesh of static geometry and its world box.</summary>
    public struct Chunk { public RMesh Mesh; public Vector3 Min, Max; public int Vertices; public float DrawDistance; }
    readonly List<Chunk> chunks = new();
    float[] drawKeys = Array.Empty<float>();
    int[] drawOrder = Array.Empty<int>();
    public IReadOnlyList<Chunk> Chunks => chunks;
    /// <summary>The material chunks are drawn with (the benchmark draws them with it directly).</summary>
    public Raylib_cs.Material LitMaterial { get { var m = material; m.Shader = chunkProgram.Shader; return m; } }
    readonly List<Renderer> staticSet = new(), staticScratch = new();
    readonly HashSet<Renderer> merged = new(ReferenceEqualityComparer.Instance);
    int seenRegistryVersion = -1;
    public int ChunkRebuilds { get; private set; }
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

    readonly List<Camera> cameraOrder = new(8);
    readonly Vector4[] planes = new Vector4[6];
    readonly List<(MeshRenderer r, float dist)> transparentList = new(64);


    public WorldRenderer()
    {
        objectProgram = new LitProgram(textured: true, fading: false);
        chunkProgram = new LitProgram(textured: false, fading: false);
        detailProgram = new LitProgram(textured: false, fading: true);
        programs = new[] { objectProgram, chunkProgram, detailProgram };
        prog = objectProgram;
        material = LoadMaterialDefault();
        material.Shader = objectProgram.Shader;
        whiteTexture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // a soft round spot for particles
        var img = GenImageGradientRadial(32, 32, 0.2f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        particleTexture = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(particleTexture, TextureFilter.Bilinear);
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
        SyncStatic(reg);
        DrawCalls = 0; ChunksDrawn = 0; VerticesDrawn = 0; ObjectVerticesDrawn = 0;
        cameraOrder.Clear();
        for (int i = 0; i < reg.Cameras.Count; i++) if (reg.Cameras[i].IsActiveAndEnabled) cameraOrder.Add(reg.Cameras[i]);
        // insertion sort: targets first, then by depth (stable)
        for (int i = 1; i < cameraOrder.Count; i++)
        {
            var c = cameraOrder[i]; int j = i - 1;
            while (j >= 0 && Before(c, cameraOrder[j])) { cameraOrder[j + 1] = cameraOrder[j]; j--; }
            cameraOrder[j + 1] = c;
        }
        if (cameraOrder.Count == 0) { ClearBackground(new RColor(20, 22, 28, 255)); return; }
        bool screenCleared = false;
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            var cam = cameraOrder[i];
            if (cam.TargetTexture != null)
            {
                var rt = TargetFor(cam.TargetTexture);
                BeginTextureMode(rt);
                DrawCamera(reg, cam, new Rectangle(0, 0, rt.Texture.Width, rt.Texture.Height), rt.Texture.Width, rt.Texture.Height);
                EndTextureMode();
            }
            else
            {
                if (!screenCleared) { ClearBackground(new RColor(0, 0, 0, 255)); screenCleared = true; }
                var v = cam.Viewport;
                var px = new Rectangle(v.X * screenW, v.Y * screenH, v.Width * screenW, v.Height * screenH);
                DrawCamera(reg, cam, px, screenW, screenH);
            }
        }
        if (!screenCleared) ClearBackground(new RColor(20, 22, 28, 255));
    }

    static bool Before(Camera a, Camera b)
    {
        bool ta = a.TargetTexture != null, tb = b.TargetTexture != null;
        if (ta != tb) return ta;
        return a.Depth < b.Depth;
    }

    public RenderTexture2D TargetFor(Platform.Rendering.RenderTexture t)
    {
        if (!renderTargets.TryGetValue(t, out var rt))
        {
            rt = LoadRenderTexture(t.Width, t.Height);
            SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            renderTargets[t] = rt;
        }
        return rt;
    }

    /// <summary>The texture a render target draws into, if it has been drawn (UI images show it).</summary>
    public bool TryGetTarget(Platform.Rendering.RenderTexture t, out Texture2D tex)
    {
        if (renderTargets.TryGetValue(t, out var rt)) { tex = rt.Texture; return true; }
        tex = default; return false;
    }

    void DrawCamera(RenderRegistry reg, Camera cam, Rectangle px, int targetW, int targetH)
    {
        if (px.Width < 1 || px.Height < 1) return;
        int x = (int)px.X, y = (int)px.Y, w = (int)px.Width, h = (int)px.Height;
        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        float aspect = px.Width / px.Height;
        float near = MathF.Max(0.01f, cam.NearClip), far = MathF.Max(near + 0.1f, cam.FarClip);
        // nothing is seen through complete fog: the view ends there
        float fogEnd = FogEnd();
        if (fogEnd < far) far = MathF.Max(near + 0.1f, fogEnd);
        ViewDistance = far;

        // clear this camera's rectangle
        BeginScissorMode(x, y, w, h);
        switch (cam.ClearFlags)
        {
            case CameraClear.Skybox: DrawSky(cam, px, aspect); ClearDepthOnly(); break;
            case CameraClear.SolidColor: ClearBackground(ToRl(cam.BackgroundColor)); break;
            case CameraClear.Depth: ClearDepthOnly(); break;
        }
        EndScissorMode();

        var view = View(pos, rot);
        var proj = cam.Orthographic ? Orthographic(cam.OrthographicSize, aspect, near, far) : Perspective(cam.FieldOfView, aspect, near, far);
        var vp = view * proj;
        ExtractPlanes(vp);
        viewProj = vp;
        eye = pos;

        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(x, targetH - y - h, w, h);
        Rlgl.SetMatrixProjection(ToRl(proj));
        Rlgl.SetMatrixModelView(ToRl(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        SetFrameUniforms(reg, pos);
        int mask = cam.CullingMask;
        bool toScreen = cam.TargetTexture == null;
        if (toScreen) VisibleChunks.Clear();

        // opaque static chunks, near to far so the depth test spares the pixels behind: buildings and ground
        // first, then the detail (which fades out before its draw distance)
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(PColor.White);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        int n = 0;
        // the merged static world is on the default layer: a camera that leaves that layer out (a map camera
        // drawing only its plan) draws no chunk
        int chunkCount = (cam.CullingMask & 1) != 0 ? chunks.Count : 0;
        for (int i = 0; i < chunkCount; i++)
        {
            var c = chunks[i];
            if (!BoxVisible(c.Min, c.Max)) continue;
            float reach = c.DrawDistance > 0 ? MathF.Min(far, c.DrawDistance) : far;
            var gap = Vector3.Max(Vector3.Max(c.Min - pos, pos - c.Max), Vector3.Zero);
            float d2 = gap.LengthSquared();
            if (d2 > reach * reach) continue;
            // group (plain, then detail) in the high part of the key, distance below it
            int group = c.DrawDistance > 0 ? 1 : 0;
            drawKeys[n] = group * 1e7f + MathF.Sqrt(d2);
            drawOrder[n] = i;
            n++;
        }
        Array.Sort(drawKeys, drawOrder, 0, n);
        // chunks sit in world space: the matrices are set once per program, not per draw (raylib's DrawMesh sends
        // them all again for every mesh, which costs more than the draw itself on llvmpipe)
        var mvp = Matrix4x4.Transpose(view * proj);
        LitProgram? matricesSet = null;
        for (int k = 0; k < n; k++)
        {
            var c = chunks[drawOrder[k]];
            UseChunkProgram(c.DrawDistance);
            if (matricesSet != prog)
            {
                matricesSet = prog;
                Rlgl.EnableShader(prog.Shader.Id);
                SetShaderValueMatrix(prog.Shader, prog.Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
                SetShaderValueMatrix(prog.Shader, prog.Shader.Locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Identity);
            }
            if (Rlgl.EnableVertexArray(c.Mesh.VaoId))
            {
                Rlgl.DrawVertexArrayElements(0, c.Mesh.TriangleCount * 3, null);
                Rlgl.DisableVertexArray();
            }
            else DrawMesh(c.Mesh, material, Matrix4x4.Identity);
            DrawCalls++; ChunksDrawn++; VerticesDrawn += c.Vertices;
            if (toScreen) VisibleChunks.Add(drawOrder[k]);
        }
        Rlgl.DisableShader();

        // dynamic opaque, collecting transparent ones; objects smaller than a pixel are left out
        float pixelScale = cam.Orthographic ? 0f : h / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        transparentList.Clear();
        var list = reg.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer mr || mr.Mesh == null || merged.Contains(mr)) continue;
            if ((mask & (1 << mr.SceneObject.Layer)) == 0) continue;
            var mat = mr.SharedMaterial;
            var (bmin, bmax) = mr.WorldBounds;
            if (!BoxVisible(bmin, bmax) || !WithinReach(bmin, bmax, mr.DrawDistance > 0 ? MathF.Min(far, mr.DrawDistance) : far)) continue;
            if (TooSmallToSee(bmin, bmax, pixelScale)) continue;
            if (mat != null && mat.Transparent) { transparentList.Add((mr, Vector3.DistanceSquared(pos, (bmin + bmax) * 0.5f))); continue; }
            DrawRenderer(mr, mat);
        }

        // transparent, far to near
        if (transparentList.Count > 0)
        {
            for (int i = 1; i < transparentList.Count; i++)
            {
                var t = transparentList[i]; int j = i - 1;
                while (j >= 0 && transparentList[j].dist < t.dist) { transparentList[j + 1] = transparentList[j]; j--; }
                transparentList[j + 1] = t;
            }
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparentList.Count; i++) DrawRenderer(transparentList[i].r, transparentList[i].r.SharedMaterial);
            Rlgl.EnableDepthMask();
        }
        EndObjectDraws();

        // lines and particles through the batch (unlit)
        Rlgl.DisableBackfaceCulling();
        DrawLines(reg, pos, mask);
        DrawParticles(reg, rot, mask);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();

        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.Viewport(0, 0, targetW, targetH);
    }

    void DrawRenderer(MeshRenderer mr, Platform.Rendering.Material? mat)
    {
        var gpu = MeshFor(mr.Mesh!);
        if (gpu == null) return;
        if (mat != null) SetMaterialLook(mat.Color, mat.Texture, mat.TextureOffset, mat.TextureScale, mat.Emission, mat.Unlit);
        else SetMaterialLook(PColor.White, null, Vector2.Zero, Vector2.One, PColor.Black, false);
        var model = mr.Transform.LocalToWorld;
        // a mirroring transform turns the triangles round
        bool mirrored = model.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(CullBack);
        DrawObjectMesh(gpu.Mesh, model);
        if (mirrored) Rlgl.SetCullFace(CullFront);
        DrawCalls++; VerticesDrawn += gpu.Mesh.VertexCount; ObjectVerticesDrawn += gpu.Mesh.VertexCount;
    }

    Matrix4x4 viewProj;
    uint boundTexture = uint.MaxValue;
    RColor lastDiffuse;
    LitProgram? diffuseFor;

    /// <summary>
    /// Draws an object's mesh with the object shader: only the matrices that change per object, the material colour
    /// when it changed and the texture when it changed are sent (raylib's DrawMesh sends every matrix and map again).
    /// </summary>
    void DrawObjectMesh(in RMesh mesh, in Matrix4x4 model)
    {
        var p = prog;
        if (mesh.VaoId == 0) { DrawMesh(mesh, material, ToRl(model)); boundTexture = uint.MaxValue; diffuseFor = null; return; }
        var locs = p.Shader.Locs;
        Rlgl.EnableShader(p.Shader.Id);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(model * viewProj));
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Transpose(model));
        // the normal matrix is the inverse transpose of the model matrix; in raylib's layout that is the plain inverse
        Matrix4x4.Invert(model, out var inv);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], inv);
        var albedo = material.Maps[(int)MaterialMapIndex.Albedo];
        var c = albedo.Color;
        if (diffuseFor != p || c.R != lastDiffuse.R || c.G != lastDiffuse.G || c.B != lastDiffuse.B || c.A != lastDiffuse.A)
        {
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &v, (int)ShaderUniformDataType.Vec4, 1);
            lastDiffuse = c; diffuseFor = p;
        }
        if (albedo.Texture.Id != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(albedo.Texture.Id);
            boundTexture = albedo.Texture.Id;
        }
        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            else Rlgl.DrawVertexArray(0, mesh.VertexCount);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>Leaves the GL state the object draws kept between them as raylib expects it.</summary>
    void EndObjectDraws()
    {
        if (boundTexture != uint.MaxValue) { Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture(); }
        boundTexture = uint.MaxValue;
        diffuseFor = null;
        Rlgl.DisableShader();
    }

    static void ClearDepthOnly()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Sky gradient: zenith colour above, horizon colour at the horizon line and below.</summary>
    static void DrawSky(Camera cam, Rectangle px, float aspect)
    {
        var top = RenderSettings.SkyTop; var hor = RenderSettings.SkyHorizon;
        var fwd = cam.Transform.Forward;
        float pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        float half = cam.FieldOfView * MathF.PI / 360f;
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
        DrawClouds(cam, px);
    }

    // clouds on the sky dome: azimuth and elevation (degrees) and size; they turn with the sky's rotation
    static readonly (float az, float el, float size)[] Clouds =
    {
        (10, 14, 1.2f), (38, 22, 0.8f), (71, 11, 1.4f), (104, 18, 1f), (139, 26, 0.7f), (166, 12, 1.3f),
        (197, 20, 1.1f), (228, 9, 1.5f), (256, 24, 0.8f), (289, 15, 1.2f), (318, 28, 0.9f), (343, 10, 1.1f),
    };

    static void DrawClouds(Camera cam, Rectangle px)
    {
        var eye = cam.Transform.Position;
        float unit = px.Height * 0.045f * 60f / MathF.Max(10f, cam.FieldOfView);
        var tint = PColor.Lerp(new PColor(1f, 1f, 1f), RenderSettings.SkyHorizon, 0.15f);
        for (int i = 0; i < Clouds.Length; i++)
        {
            var (az, el, size) = Clouds[i];
            var dir = Vector3.Transform(Vector3.UnitZ, MathX.Euler(-el, az + RenderSettings.SkyRotation, 0));
            var sp = cam.WorldToScreenPoint(eye + dir * 1000f);
            if (sp.Z <= 0) continue;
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

    void SetFrameUniforms(RenderRegistry reg, Vector3 viewPos)
    {
        Vector3 dir = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        Vector3 lc = new(0.9f, 0.88f, 0.82f);
        for (int i = 0; i < reg.Lights.Count; i++)
        {
            var l = reg.Lights[i];
            if (l.Type != LightType.Directional || !l.IsActiveAndEnabled) continue;
            dir = l.Transform.Forward;
            lc = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            break;
        }
        var amb = RenderSettings.AmbientLight;
        var fog = RenderSettings.FogColor;
        float density = RenderSettings.Fog ? RenderSettings.FogDensity : 0f;
        for (int k = 0; k < programs.Length; k++)
        {
            var p = programs[k];
            SetShaderValue(p.Shader, p.LightDir, dir, ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.LightColor, lc, ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.Ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.FogDensity, density, ShaderUniformDataType.Float);
            SetShaderValue(p.Shader, p.FogFloor, density > 0 ? FogCutoff : 0f, ShaderUniformDataType.Float);
            SetShaderValue(p.Shader, p.ViewPos, viewPos, ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.WindowGlass, Rgb(WindowGrid.Glass), ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.WindowLit, Rgb(WindowGrid.Lit), ShaderUniformDataType.Vec3);
            SetShaderValue(p.Shader, p.WindowCool, Rgb(WindowGrid.Cool), ShaderUniformDataType.Vec3);
        }
    }

    static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

    /// <summary>Distance where the fog becomes complete (infinity without fog).</summary>
    public static float FogEnd()
    {
        float density = RenderSettings.Fog ? RenderSettings.FogDensity : 0f;
        if (density <= 0) return float.PositiveInfinity;
        // exp(-(d * density)^2) = cutoff
        return MathF.Sqrt(-MathF.Log(FogCutoff)) / density;
    }

    void SetMaterialLook(PColor color, Platform.Rendering.Texture? tex, Vector2 offset, Vector2 scale, PColor emission, bool unlit)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex != null ? TextureFor(tex) : whiteTexture;
        var st = new Vector4(offset.X, offset.Y, scale.X, scale.Y);
        Use(objectProgram);
        var p = prog;
        if (st != p.LastTexSt) { SetShaderValue(p.Shader, p.TexSt, st, ShaderUniformDataType.Vec4); p.LastTexSt = st; }
        var em = new Vector3(emission.R, emission.G, emission.B);
        if (em != p.LastEmission) { SetShaderValue(p.Shader, p.Emission, em, ShaderUniformDataType.Vec3); p.LastEmission = em; }
        SetUnlit(unlit);
    }

    // ---------------- lines and particles ----------------
    void DrawLines(RenderRegistry reg, Vector3 camPos, int mask)
    {
        var list = reg.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not LineRenderer lr || lr.Positions.Count < 2) continue;
            if ((mask & (1 << lr.SceneObject.Layer)) == 0) continue;
            var m = lr.Transform.LocalToWorld;
            int n = lr.Positions.Count, segs = lr.Loop ? n : n - 1;
            var tint = lr.SharedMaterial?.Color ?? PColor.White;
            Rlgl.SetTexture(whiteTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int s = 0; s < segs; s++)
            {
                var a = lr.Positions[s]; var b = lr.Positions[(s + 1) % n];
                if (!lr.UseWorldSpace) { a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); }
                float t0 = (float)s / segs, t1 = (float)(s + 1) / segs;
                float w0 = lr.StartWidth + (lr.EndWidth - lr.StartWidth) * t0, w1 = lr.StartWidth + (lr.EndWidth - lr.StartWidth) * t1;
                var along = b - a;
                var side = Vector3.Cross(along, camPos - a);
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side) * 0.5f;
                var c0 = ToRl(PColor.Lerp(lr.StartColor, lr.EndColor, t0) * tint);
                var c1 = ToRl(PColor.Lerp(lr.StartColor, lr.EndColor, t1) * tint);
                Quad(a - side * w0, a + side * w0, b + side * w1, b - side * w1, c0, c0, c1, c1);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    void DrawParticles(RenderRegistry reg, Quaternion camRot, int mask)
    {
        var right = Vector3.Transform(Vector3.UnitX, camRot) * 0.5f;
        var up = Vector3.Transform(Vector3.UnitY, camRot) * 0.5f;
        bool any = false;
        for (int i = 0; i < reg.Particles.Count; i++)
        {
            var ps = reg.Particles[i];
            var live = ps.Live;
            if (live.Count == 0 || (mask & (1 << ps.SceneObject.Layer)) == 0) continue;
            if (!any) { Rlgl.DisableDepthMask(); any = true; }
            Rlgl.DrawRenderBatchActive();
            if (ps.Additive) Rlgl.SetBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < live.Count; k++)
            {
                var p = live[k];
                var c = ToRl(p.Color);
                var r = right * p.Size; var u = up * p.Size;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.Position.X - r.X + u.X, p.Position.Y - r.Y + u.Y, p.Position.Z - r.Z + u.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.Position.X - r.X - u.X, p.Position.Y - r.Y - u.Y, p.Position.Z - r.Z - u.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.Position.X + r.X - u.X, p.Position.Y + r.Y - u.Y, p.Position.Z + r.Z - u.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.Position.X + r.X + u.X, p.Position.Y + r.Y + u.Y, p.Position.Z + r.Z + u.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            if (ps.Additive) Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        if (any) Rlgl.EnableDepthMask();
    }

    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor ca, RColor cb, RColor cc, RColor cd)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Color4ub(cd.R, cd.G, cd.B, cd.A); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    // ---------------- culling ----------------
    void ExtractPlanes(in Matrix4x4 m)
    {
        // row-vector clip = v * M: the planes are sums of M's columns
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
    }

    Vector3 eye;

    /// <summary>Whether the nearest point of the box lies within <paramref name="reach"/> of the camera (the far plane alone leaves the corners of the view).</summary>
    bool WithinReach(Vector3 min, Vector3 max, float reach)
    {
        var d = Vector3.Max(Vector3.Max(min - eye, eye - max), Vector3.Zero);
        return d.LengthSquared() <= reach * reach;
    }

    /// <summary>Objects whose whole box would cover less than this many pixels across are not drawn.</summary>
    public static float MinPixels = 1f;

    /// <summary>
    /// Whether a box seen from the camera spans less than <see cref="MinPixels"/> on the screen (its diagonal over its
    /// nearest distance, in pixels; 0 scale, as for orthographic views, draws everything).
    /// </summary>
    bool TooSmallToSee(Vector3 min, Vector3 max, float pixelScale)
    {
        if (pixelScale <= 0) return false;
        var d = Vector3.Max(Vector3.Max(min - eye, eye - max), Vector3.Zero);
        float size = (max - min).Length() * pixelScale;
        return size * size < MinPixels * MinPixels * d.LengthSquared();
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

    bool BoxVisible(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float x = p.X >= 0 ? max.X : min.X, y = p.Y >= 0 ? max.Y : min.Y, z = p.Z >= 0 ? max.Z : min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0) return false;
        }
        return true;
    }

    // ---------------- static chunks ----------------
    static bool Mergeable(Renderer r)
    {
        if (!r.IsStatic || r is not MeshRenderer mr || mr.Mesh == null || mr.Mesh.Vertices.Length == 0) return false;
        var m = r.SharedMaterial;
        return m == null || (m.Texture == null && !m.Transparent && m.Emission.R + m.Emission.G + m.Emission.B == 0);
    }

    /// <summary>Rebuilds the chunks when the set of static renderers changed (the registry's version tells when to look).</summary>
    void SyncStatic(RenderRegistry reg)
    {
        if (reg.Version == seenRegistryVersion) return;
        seenRegistryVersion = reg.Version;
        staticScratch.Clear();
        var list = reg.Renderers;
        for (int i = 0; i < list.Count; i++) if (Mergeable(list[i])) staticScratch.Add(list[i]);
        bool same = staticScratch.Count == staticSet.Count;
        for (int i = 0; same && i < staticScratch.Count; i++) same = ReferenceEquals(staticScratch[i], staticSet[i]);
        if (same) return;
        staticSet.Clear(); staticSet.AddRange(staticScratch);
        RebuildChunks();
    }

    sealed class ChunkData
    {
        public readonly List<Vector3> Pos = new(), Nrm = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<RColor> Col = new();
        public readonly List<ushort> Idx = new();
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);
        public float DrawDistance;
    }

    /// <summary>
    /// Merges the static renderers into chunk meshes: every triangle goes to the square cell of its centre (detail
    /// with a draw distance apart), so big merged renderers are cut into pieces the view can skip. Glowing (unlit)
    /// geometry shares the chunks, marked by zero normals.
    /// </summary>
    void RebuildChunks()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        foreach (var c in chunks) UnloadMesh(c.Mesh);
        chunks.Clear();
        merged.Clear();
        var cells = new Dictionary<(int x, int z, int distance), List<ChunkData>>();
        var order = new List<List<ChunkData>>();
        var distances = new List<float>();
        Vector3[] world = Array.Empty<Vector3>();
        int[] remap = Array.Empty<int>();
        ChunkData?[] owner = Array.Empty<ChunkData?>();
        foreach (var r in staticSet)
        {
            var mr = (MeshRenderer)r;
            var mesh = mr.Mesh!;
            int n = mesh.Vertices.Length;
            var m = mr.Transform.LocalToWorld;
            bool unlit = r.SharedMaterial?.Unlit ?? false;
            float drawDistance = MathF.Max(0, r.DrawDistance);
            int distanceClass = distances.IndexOf(drawDistance);
            if (distanceClass < 0) { distanceClass = distances.Count; distances.Add(drawDistance); }
            var tint = r.SharedMaterial?.Color ?? PColor.White;
            if (world.Length < n) { world = new Vector3[n]; remap = new int[n]; owner = new ChunkData?[n]; }
            for (int i = 0; i < n; i++) { world[i] = Vector3.Transform(mesh.Vertices[i], m); owner[i] = null; }
            // a mirrored transform flips the winding
            bool flip = (m.GetDeterminant() < 0) != Backwards(mesh);
            var idx = mesh.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[flip ? t + 2 : t + 1], c = idx[flip ? t + 1 : t + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                var centre = (world[a] + world[b] + world[c]) / 3f;
                var key = ((int)MathF.Floor(centre.X / ChunkSize), (int)MathF.Floor(centre.Z / ChunkSize), distanceClass);
                if (!cells.TryGetValue(key, out var parts)) { cells[key] = parts = new List<ChunkData> { new() { DrawDistance = drawDistance } }; order.Add(parts); }
                var cd = parts[^1];
                if (cd.Pos.Count + 3 > 65000) { cd = new ChunkData { DrawDistance = drawDistance }; parts.Add(cd); }
                cd.Idx.Add(Vertex(cd, a)); cd.Idx.Add(Vertex(cd, b)); cd.Idx.Add(Vertex(cd, c));
            }
            merged.Add(r);

            ushort Vertex(ChunkData cd, int i)
            {
                if (ReferenceEquals(owner[i], cd)) return (ushort)remap[i];
                var p = world[i];
                var nr = Vector3.TransformNormal(mesh.Normals.Length > i ? mesh.Normals[i] : Vector3.UnitY, m);
                // glowing (unlit) geometry shares the chunk and is told apart by a zero normal
                nr = unlit ? Vector3.Zero : nr.LengthSquared() > 0 ? Vector3.Normalize(nr) : Vector3.UnitY;
                int at = cd.Pos.Count;
                cd.Pos.Add(p); cd.Nrm.Add(nr);
                // texture coordinates only matter for window grids (the chunk shader draws their windows)
                cd.Uv.Add(mesh.Uvs.Length > i ? mesh.Uvs[i] : Vector2.Zero);
                cd.Col.Add(ToRl(mesh.Colors.Length > i ? mesh.Colors[i] * tint : tint));
                cd.Min = Vector3.Min(cd.Min, p); cd.Max = Vector3.Max(cd.Max, p);
                owner[i] = cd; remap[i] = at;
                return (ushort)at;
            }
        }
        int verts = 0;
        foreach (var parts in order)
            foreach (var cd in parts)
            {
                if (cd.Pos.Count == 0) continue;
                var mesh = new RMesh(cd.Pos.Count, cd.Idx.Count / 3);
                mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocIndices();
                var pv = mesh.VerticesAs<Vector3>(); var nv = mesh.NormalsAs<Vector3>(); var tv = mesh.TexCoordsAs<Vector2>(); var cv = mesh.ColorsAs<RColor>(); var iv = mesh.IndicesAs<ushort>();
                for (int i = 0; i < cd.Pos.Count; i++) { pv[i] = cd.Pos[i]; nv[i] = cd.Nrm[i]; tv[i] = cd.Uv[i]; cv[i] = cd.Col[i]; }
                // the triangles go in reverse: builders lay the base first and what sits on it after (markings on
                // the road, windows on the wall), so the top layer is drawn first and the depth test skips the rest
                int tri = cd.Idx.Count / 3;
                for (int t = 0; t < tri; t++)
                {
                    int from = (tri - 1 - t) * 3;
                    iv[t * 3] = cd.Idx[from]; iv[t * 3 + 1] = cd.Idx[from + 1]; iv[t * 3 + 2] = cd.Idx[from + 2];
                }
                UploadMesh(ref mesh, false);
                chunks.Add(new Chunk { Mesh = mesh, Min = cd.Min, Max = cd.Max, Vertices = cd.Pos.Count, DrawDistance = cd.DrawDistance });
                verts += cd.Pos.Count;
            }
        drawKeys = new float[chunks.Count];
        drawOrder = new int[chunks.Count];
        ChunkRebuilds++;
        Log.Info($"Static geometry merged: {merged.Count} renderers into {chunks.Count} chunks ({verts} vertices) in {sw.Elapsed.TotalMilliseconds:0.#} ms.");
    }

    /// <summary>
    /// True when a mesh's triangles turn the other way round from its normals (counter-clockwise seen from outside):
    /// such meshes are uploaded with their triangles reversed, so one culling rule fits every mesh.
    /// </summary>
    static bool WoundBackwards(PMesh m)
    {
        var v = m.Vertices; var n = m.Normals; var idx = m.Indices;
        if (n.Length != v.Length) return false;
        double sum = 0;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length) continue;
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            sum += Vector3.Dot(face, n[a] + n[b] + n[c]);
        }
        return sum < 0;
    }

    readonly Dictionary<PMesh, (int version, bool backwards)> winding = new(ReferenceEqualityComparer.Instance);
    bool Backwards(PMesh m)
    {
        if (winding.TryGetValue(m, out var w) && w.version == m.Version) return w.backwards;
        bool b = WoundBackwards(m);
        winding[m] = (m.Version, b);
        return b;
    }

    // ---------------- uploads ----------------
    GpuMesh? MeshFor(PMesh m)
    {
        if (meshes.TryGetValue(m, out var g) && g.Version == m.Version) return g.Valid ? g : null;
        if (g == null) { g = new GpuMesh(); meshes[m] = g; }
        else if (g.Valid) UnloadMesh(g.Mesh);
        g.Version = m.Version;
        g.Valid = false;
        if (m.Vertices.Length == 0 || m.Indices.Length < 3) return null;
        bool indexed = m.Vertices.Length <= 65535;
        int vc = indexed ? m.Vertices.Length : m.Indices.Length;
        var mesh = new RMesh(vc, m.Indices.Length / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords();
        bool colors = m.Colors.Length == m.Vertices.Length;
        if (colors) mesh.AllocColors();
        if (indexed) mesh.AllocIndices();
        var pv = mesh.VerticesAs<Vector3>(); var nv = mesh.NormalsAs<Vector3>(); var tv = mesh.TexCoordsAs<Vector2>();
        var cv = colors ? mesh.ColorsAs<RColor>() : default;
        bool backUnindexed = !indexed && Backwards(m);
        for (int k = 0; k < vc; k++)
        {
            int i = indexed ? k : m.Indices[backUnindexed && k % 3 != 0 ? (k % 3 == 1 ? k + 1 : k - 1) : k];
            pv[k] = m.Vertices[i];
            nv[k] = m.Normals.Length > i ? m.Normals[i] : Vector3.UnitY;
            tv[k] = m.Uvs.Length > i ? m.Uvs[i] : Vector2.Zero;
            if (colors) cv[k] = ToRl(m.Colors[i]);
        }
        bool back = Backwards(m);
        if (indexed)
        {
            var iv = mesh.IndicesAs<ushort>();
            for (int k = 0; k + 2 < m.Indices.Length; k += 3)
            {
                iv[k] = (ushort)m.Indices[k];
                iv[k + 1] = (ushort)m.Indices[back ? k + 2 : k + 1];
                iv[k + 2] = (ushort)m.Indices[back ? k + 1 : k + 2];
            }
        }
        UploadMesh(ref mesh, false);
        g.Mesh = mesh; g.Valid = true;
        return g;
    }

    public Texture2D TextureFor(Platform.Rendering.Texture t)
    {
        if (textures.TryGetValue(t, out var g) && g.Version == t.Version) return g.Texture;
        if (g == null) { g = new GpuTexture(); textures[t] = g; }
        // an upload binds the texture: the object draws must bind theirs again
        boundTexture = uint.MaxValue;
        int n = t.Width * t.Height * 4;
        if (g.Staging == null || g.Staging.Length != n) g.Staging = new byte[n];
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            g.Staging[i * 4] = B(c.R); g.Staging[i * 4 + 1] = B(c.G); g.Staging[i * 4 + 2] = B(c.B); g.Staging[i * 4 + 3] = B(c.A);
        }
        if (g.Version < 0 || g.W != t.Width || g.H != t.Height)
        {
            if (g.Version >= 0) UnloadTexture(g.Texture);
            fixed (byte* p = g.Staging)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                g.Texture = LoadTextureFromImage(img);
            }
            g.W = t.Width; g.H = t.Height;
        }
        else fixed (byte* p = g.Staging) UpdateTexture(g.Texture, p);
        SetTextureFilter(g.Texture, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(g.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        g.Version = t.Version;
        return g.Texture;
    }

    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    public static RColor ToRl(PColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public void Dispose()
    {
        foreach (var c in chunks) UnloadMesh(c.Mesh);
        chunks.Clear();
        foreach (var g in meshes.Values) if (g.Valid) UnloadMesh(g.Mesh);
        meshes.Clear();
        foreach (var t in textures.Values) if (t.Version >= 0) UnloadTexture(t.Texture);
        textures.Clear();
        foreach (var rt in renderTargets.Values) UnloadRenderTexture(rt);
        renderTargets.Clear();
        UnloadTexture(particleTexture);
        foreach (var p in programs) if (p.Own) UnloadShader(p.Shader);
    }
}

static class Shaders
{
    // Lighting is worked out per vertex (llvmpipe runs the vertex stage on one thread, but a per-pixel light costs more
    // over a full screen); only the fog, which changes along big faces, is per pixel. Few values are passed from the
    // vertex to the pixel stage: each costs an interpolation per pixel.

    /// <summary>
    /// The vertex stage. Textured (objects) passes the light and the texture coordinates apart; otherwise (merged
    /// chunks: colours in the vertices) it passes the lit colour only.
    /// </summary>
    public static string Vertex(bool textured) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec3 fragOffset;
        out vec4 fragColor;
        out vec2 fragUv;
        {{(textured ? "out vec3 fragLight;" : "")}}
        void main()
        {
            fragOffset = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;
        {{(textured ? """
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float glow = unlit;
        """ : """
            // merged chunks: glowing geometry comes with a zero normal
            float n2 = dot(vertexNormal, vertexNormal);
            vec3 n = vertexNormal * inversesqrt(max(n2, 1e-8));
            float glow = n2 < 0.25 ? 1.0 : unlit;
        """)}}
            float diffuse = max(dot(n, -lightDir), 0.0);
            // sky above, ground bounce below
            vec3 amb = ambient * (0.8 + 0.2 * n.y);
            vec3 light = mix(amb + lightColor * diffuse, vec3(1.0), glow);
        {{(textured ? """
            fragUv = vertexTexCoord * texST.zw + texST.xy;
            fragColor = vertexColor;
            fragLight = light;
        """ : """
            // the light's brightness rides in alpha (chunks are opaque): window grids shade their dark glass with it
            fragColor = vec4(vertexColor.rgb * light, dot(light, vec3(0.3333)));
            fragUv = vertexTexCoord;
        """)}}
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The pixel stage: the lit colour, then fog. Textured adds the texture, the material colour and emission
    /// (objects); fading dissolves detail with a 4x4 dither pattern on the way to its draw distance (only that
    /// variant can discard pixels, which would cost the others the early depth test). The fog works from the squared
    /// distance (fogScale is the squared density), so no square root is taken per pixel.
    /// </summary>
    /// <summary>The colour of a merged chunk's pixel: the lit vertex colour, or a window of a window grid.</summary>
    static string ChunkColour() => $$"""
            vec4 base = vec4(fragColor.rgb, 1.0);
            vec3 lit = base.rgb;
            if (fragUv.x >= {{F(WindowGrid.Marker)}})
            {
                // a window grid: which cell, where in it, and the grid's look
                float u = fragUv.x - {{F(WindowGrid.Marker)}};
                float seed = floor(u / {{F(WindowGrid.Span)}});
                float look = floor(fragUv.y / {{F(WindowGrid.Span)}});
                vec2 at = vec2(u - seed * {{F(WindowGrid.Span)}}, fragUv.y - look * {{F(WindowGrid.Span)}});
                vec2 cell = floor(at);
                vec2 f = at - cell;
                float share = mod(look, 16.0) / 16.0;
                vec2 size = mod(floor(look / 16.0), 2.0) > 0.5 ? vec2({{F(WindowGrid.Small.X)}}, {{F(WindowGrid.Small.Y)}}) : vec2({{F(WindowGrid.Large.X)}}, {{F(WindowGrid.Large.Y)}});
                if (abs(f.x - 0.5) < size.x * 0.5 && f.y < size.y)
                {
                    float h = fract(sin(dot(cell + vec2(seed * 7.13, seed * 3.71), vec2(12.9898, 78.233))) * 43758.5453);
                    lit = h < share ? (look >= 32.0 ? windowCool : windowLit) : windowGlass * fragColor.a;
                }
            }
        """;

    static string F(float v) => v.ToString("0.0#####", System.Globalization.CultureInfo.InvariantCulture);

    public static string Fragment(bool textured, bool fading) => $$"""
        #version 330
        in vec3 fragOffset;
        in vec4 fragColor;
        in vec2 fragUv;
        {{(textured ? "in vec3 fragLight;" : "")}}
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogFloor;
        uniform vec3 emission;
        uniform vec2 fade;
        uniform vec3 windowGlass;
        uniform vec3 windowLit;
        uniform vec3 windowCool;
        out vec4 finalColor;
        const float dither[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        void main()
        {
            float dist2 = dot(fragOffset, fragOffset);
        {{(fading ? """
            float dist = sqrt(dist2);
            if (dist > fade.x)
            {
                ivec2 p = ivec2(gl_FragCoord.xy) & 3;
                if ((dist - fade.x) / (fade.y - fade.x) > (dither[p.y * 4 + p.x] + 0.5) / 16.0) discard;
            }
        """ : "")}}
        {{(textured ? """
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 lit = base.rgb * fragLight + emission;
        """ : ChunkColour())}}
            // the fog reaches the fog colour at the view's end (where what is left falls to fogFloor)
            float f = clamp((exp(-fogDensity * fogDensity * dist2) - fogFloor) / (1.0 - fogFloor), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, lit, f), base.a);
        }
        """;
}
