using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Platform.Rendering.Color;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace OpenCity.Desktop;

public sealed unsafe partial class WorldRenderer
{
    float[] drawKeys = Array.Empty<float>();
    int[] drawOrder = Array.Empty<int>();
    Matrix4x4 viewProj;
    uint boundTexture = uint.MaxValue;
    int seenTextureUploads;
    RColor lastDiffuse;
    LitProgram? diffuseFor;

    /// <summary>
    /// The opaque static chunks, near to far so the depth test spares the pixels behind: buildings and ground first,
    /// then the detail (which fades out before its draw distance). <paramref name="drawn"/> collects their indices.
    /// </summary>
    void DrawChunks(List<int>? drawn)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(PColor.White);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = cache.White;
        var chunks = cache.Chunks;
        int n = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.Source.Hidden || !culler.BoxVisible(c.Min, c.Max)) continue;
            if (simplifiedView && c.DrawDistance > 0) continue;
            float reach = culler.Reach(c.DrawDistance);
            float d2 = culler.GapSquared(c.Min, c.Max);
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
        var mvp = Matrix4x4.Transpose(viewProj);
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
            var pattern = c.Source.Pattern;
            if (pattern != null && !ReferenceEquals(pattern, prog.LastPattern)) { prog.SetPattern(pattern); Rlgl.EnableShader(prog.Shader.Id); }
            if (Rlgl.EnableVertexArray(c.Mesh.VaoId))
            {
                Rlgl.DrawVertexArrayElements(0, c.Mesh.TriangleCount * 3, null);
                Rlgl.DisableVertexArray();
            }
            else DrawMesh(c.Mesh, material, Matrix4x4.Identity);
            DrawCalls++; ChunksDrawn++; VerticesDrawn += c.Vertices;
            drawn?.Add(drawOrder[k]);
        }
        Rlgl.DisableShader();
    }

    bool simplifiedView;
    /// <summary>Time spent sorting and batching the objects, and drawing the opaque ones, summed over the frame's views (stopwatch ticks).</summary>
    public long GatherTicks, OpaqueDrawTicks;

    /// <summary>
    /// Picks every model's level of detail for the camera about to be drawn, from the share of the view's height
    /// the model covers; a simplified view (a map) takes each model's coarsest level.
    /// </summary>
    void SelectLods(RenderRegistry reg, Camera cam, Vector3 eye)
    {
        var groups = reg.LodGroups;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (simplifiedView) { g.SelectCoarsest(); continue; }
            float share = cam.Orthographic
                ? LodGroup.OrthographicShare(g.Size, cam.OrthographicSize)
                : LodGroup.PerspectiveShare(g.Size, Vector3.Distance(eye, g.Transform.Position), cam.FieldOfView);
            g.Select(share);
        }
    }

    /// <summary>
    /// The objects: the opaque ones drawn one by one, then the batches of small ones, the contact shadows over them,
    /// then the transparent ones far to near.
    /// </summary>
    void DrawObjects(RenderRegistry reg, int mask, DynamicBatches? set)
    {
        var pass = objectPass;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        pass.Gather(reg, mask, culler, batching, set, gatherShadows);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        var singles = pass.Singles;
        for (int i = 0; i < singles.Count; i++) DrawRenderer(singles[i], singles[i].SharedMaterial);
        if (set != null) DrawBatches(set);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        GatherTicks += t1 - t0; OpaqueDrawTicks += t2 - t1;
        if (Recording) RecordOpaqueEnd(set);
        // the spots go over the opaque world and under what is seen through
        if (gatherShadows)
        {
            var opaque = pass.Opaque;
            for (int i = 0; i < opaque.Count; i++) GatherShadow(opaque[i], opaque[i].SharedMaterial);
            PlaceShadows(culler.Eye);
            if (spots.Count > 0) { EndObjectDraws(); DrawShadowSpots(spots, 0, spots.Count); RecordSpots(); }
        }
        var transparent = pass.Transparent;
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++) DrawRenderer(transparent[i].r, transparent[i].r.SharedMaterial);
            Rlgl.EnableDepthMask();
        }
        EndObjectDraws();
    }

    void DrawRenderer(MeshRenderer mr, Platform.Rendering.Material? mat)
    {
        if (!cache.MeshFor(mr.Mesh!, out var gpu)) return;
        var model = mr.Transform.LocalToWorld;
        if (Recording) Record(gpu, model, mat, mr);
        DrawItem(gpu, model, mat);
    }

    /// <summary>One object: its look, then its mesh (a mirroring transform turns the triangles round).</summary>
    void DrawItem(in RMesh gpu, in Matrix4x4 model, Platform.Rendering.Material? mat)
    {
        if (mat != null) SetMaterialLook(mat.Color, mat.Texture, mat.TextureOffset, mat.TextureScale, new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B), mat.Unlit);
        else SetMaterialLook(PColor.White, null, Vector2.Zero, Vector2.One, Vector3.Zero, false);
        bool mirrored = model.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(CullBack);
        DrawObjectMesh(gpu, model);
        if (mirrored) Rlgl.SetCullFace(CullFront);
        DrawCalls++; VerticesDrawn += gpu.VertexCount; ObjectVerticesDrawn += gpu.VertexCount;
    }

    /// <summary>
    /// Draws an object's mesh with the object shader: only the matrices that change per object, the material colour
    /// when it changed and the texture when it changed are sent (raylib's DrawMesh sends every matrix and map again).
    /// </summary>
    void DrawObjectMesh(in RMesh mesh, in Matrix4x4 model)
    {
        if (mesh.VaoId == 0) { DrawMesh(mesh, material, ToRl(model)); boundTexture = uint.MaxValue; diffuseFor = null; return; }
        SetObjectUniforms(model);
        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            else Rlgl.DrawVertexArray(0, mesh.VertexCount);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>The object shader's per-draw values: the matrices, and the colour and texture when they changed.</summary>
    void SetObjectUniforms(in Matrix4x4 model)
    {
        var p = prog;
        var locs = p.Shader.Locs;
        Rlgl.EnableShader(p.Shader.Id);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(model * viewProj));
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Transpose(model));
        // the normal matrix is the inverse transpose of the model matrix; in raylib's layout that is the plain inverse
        Matrix4x4.Invert(model, out var inv);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], inv);
        SetDiffuseAndTexture(p);
    }

    /// <summary>The material colour (when the program reads it and it changed) and the texture (when it changed).</summary>
    void SetDiffuseAndTexture(LitProgram p)
    {
        var locs = p.Shader.Locs;
        var albedo = material.Maps[(int)MaterialMapIndex.Albedo];
        var c = albedo.Color;
        // (the world-space batch shader has no material colour: it is in the vertices)
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] >= 0 && (diffuseFor != p || c.R != lastDiffuse.R || c.G != lastDiffuse.G || c.B != lastDiffuse.B || c.A != lastDiffuse.A))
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
    }

    /// <summary>Leaves the GL state the object draws kept between them as raylib expects it.</summary>
    void EndObjectDraws()
    {
        if (boundTexture != uint.MaxValue) { Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture(); }
        boundTexture = uint.MaxValue;
        diffuseFor = null;
        Rlgl.DisableShader();
    }

    void SetMaterialLook(PColor color, Platform.Rendering.Texture? tex, Vector2 offset, Vector2 scale, Vector3 emission, bool unlit, LitProgram? program = null)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex != null ? cache.TextureFor(tex) : cache.White;
        if (cache.TextureUploads != seenTextureUploads) { seenTextureUploads = cache.TextureUploads; boundTexture = uint.MaxValue; }
        var st = new Vector4(offset.X, offset.Y, scale.X, scale.Y);
        Use(program ?? objectProgram);
        var p = prog;
        if (st != p.LastTexSt && p.TexSt >= 0) { SetShaderValue(p.Shader, p.TexSt, st, ShaderUniformDataType.Vec4); p.LastTexSt = st; }
        if (emission != p.LastEmission) { SetShaderValue(p.Shader, p.Emission, emission, ShaderUniformDataType.Vec3); p.LastEmission = emission; }
        SetUnlit(unlit);
    }

}
