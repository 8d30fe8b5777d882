using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using PColor = Platform.Rendering.Color;

namespace OpenCity.Desktop;

/// <summary>
/// The dynamic batches on the GPU: each batch has its own vertex array with one interleaved vertex buffer and an
/// index buffer, made with room to spare and remade only when a batch outgrows them. A frame sends each batch's
/// vertices with one buffer update, its indices only when they changed, and draws it with one call.
/// </summary>
public sealed unsafe partial class WorldRenderer
{
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    // one set of batches per camera, so each finds its own objects again whichever others are on
    readonly Dictionary<Camera, DynamicBatches> batchSets = new(4, ReferenceEqualityComparer.Instance);
    readonly List<Camera> batchSetsGone = new(4);
    /// <summary>Frames a camera may go undrawn before its batches give their pages back and its buffers are freed.</summary>
    const int BatchSetIdleFrames = 300;
    // the room every camera's batches take their vertices and indices from
    readonly PagePool<BatchVertex> batchVertexPages = DynamicBatches.NewVertexPages();
    readonly PagePool<ushort> batchIndexPages = DynamicBatches.NewIndexPages();
    /// <summary>Vertex pages the batches have made so far (kept for good; a steady view makes none).</summary>
    public int BatchPagesMade => batchVertexPages.Made;
    /// <summary>Of those, the ones made when the last scene had loaded.</summary>
    public int BatchPagesAtLoad { get; private set; }
    readonly ObjectPass objectPass = new();
    /// <summary>Off when the GL has no vertex arrays: every object is then drawn one by one.</summary>
    bool batchesSupported;

    /// <summary>Objects drawn through dynamic batches in the last frame, and the draws that took.</summary>
    public int BatchedObjects { get; private set; }
    public int BatchDraws { get; private set; }

    void InitBatches()
    {
        uint probe = Rlgl.LoadVertexArray();
        batchesSupported = probe != 0;
        if (probe != 0) Rlgl.UnloadVertexArray(probe);
    }

    /// <summary>
    /// Makes the batches' pages for the small moving objects the engine knows (once a scene is loaded, so play makes
    /// few): their vertices, capped, and a page more for each look's last one.
    /// </summary>
    void ReserveBatchPages(Platform.Engine.GameEngine engine)
    {
        var list = RenderRegistry.Of(engine).Renderers;
        long vertices = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is MeshRenderer { Mesh: { } m } mr && !mr.IsStatic && DynamicBatches.Accepts(m, mr.SharedMaterial)) vertices += m.Vertices.Length;
        DynamicBatches.Reserve(batchVertexPages, batchIndexPages, (int)Math.Min(vertices, 4 * DynamicBatch.MaxVertices));
        BatchPagesAtLoad = batchVertexPages.Made;
    }

    DynamicBatches? BatchesFor(Camera cam)
    {
        if (!batchesSupported || !DynamicBatches.Enabled) return null;
        if ((frameNumber & 255) == 0) DropIdleBatchSets();
        if (!batchSets.TryGetValue(cam, out var set)) { set = new DynamicBatches(batchVertexPages, batchIndexPages); batchSets[cam] = set; }
        set.LastFrame = frameNumber;
        return set;
    }

    /// <summary>The batches of cameras not drawn for a while (switched off or gone): pages back to the pool, buffers freed.</summary>
    void DropIdleBatchSets()
    {
        batchSetsGone.Clear();
        foreach (var kv in batchSets) if (frameNumber - kv.Value.LastFrame > BatchSetIdleFrames) batchSetsGone.Add(kv.Key);
        for (int i = 0; i < batchSetsGone.Count; i++)
        {
            var set = batchSets[batchSetsGone[i]];
            foreach (var b in set.All) FreeBuffers(b);
            set.Release();
            batchSets.Remove(batchSetsGone[i]);
        }
        batchSetsGone.Clear();
    }

    /// <summary>
    /// Draw the batches with the shader made for vertices already in world space (no model or normal matrix per
    /// vertex); off, they go through the object shader with identity matrices (the benchmark compares both, and
    /// OPENCITY_BATCH_SHADER=object starts the game that way so a test can compare the pictures).
    /// </summary>
    public static bool WorldSpaceBatches = Environment.GetEnvironmentVariable("OPENCITY_BATCH_SHADER") != "object";

    /// <summary>Uploads and draws the batches a view filled (a replay sends the same data again).</summary>
    void DrawBatches(DynamicBatches set)
    {
        bool world = WorldSpaceBatches && batchProgram.Own;
        bool viewSent = false;
        for (int i = 0; i < set.Count; i++)
        {
            var b = set[i];
            if (b.IndexCount == 0) continue;
            var look = b.Look;
            if (world)
            {
                SetMaterialLook(PColor.White, look.Texture, Vector2.Zero, Vector2.One, look.Emission, look.Unlit, batchProgram);
                Rlgl.EnableShader(batchProgram.Shader.Id);
                // one matrix for every batch of the view
                if (!viewSent) { Rlgl.SetUniformMatrix(batchProgram.Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(viewProj)); viewSent = true; }
                SetDiffuseAndTexture(batchProgram);
            }
            else
            {
                SetMaterialLook(PColor.White, look.Texture, Vector2.Zero, Vector2.One, look.Emission, look.Unlit);
                SetObjectUniforms(Matrix4x4.Identity);
            }
            bool fresh = EnsureBuffers(b);
            Rlgl.EnableVertexArray(b.Vao);
            // only the vertices written this frame (all of them into new buffers)
            int from = fresh ? 0 : b.ChangedFrom, to = fresh ? b.VertexCount : b.ChangedTo;
            // page by page
            for (int at = from; at < to;)
            {
                var run = b.Vertices.Run(at, to - at);
                fixed (BatchVertex* v = run) Rlgl.UpdateVertexBuffer(b.Vbo, v, run.Length * BatchVertex.Size, at * BatchVertex.Size);
                at += run.Length;
            }
            // with the batch's own vertex array bound, so the element buffer stays bound to it
            if (fresh || b.IndicesChanged)
                for (int at = 0; at < b.IndexCount;)
                {
                    var run = b.Indices.Run(at, b.IndexCount - at);
                    fixed (ushort* ix = run) Rlgl.UpdateVertexBufferElements(b.Ebo, ix, run.Length * sizeof(ushort), at * sizeof(ushort));
                    at += run.Length;
                }
            Rlgl.DrawVertexArrayElements(0, b.IndexCount, null);
            Rlgl.DisableVertexArray();
            DrawCalls++; BatchDraws++; BatchedObjects += b.Objects;
            VerticesDrawn += b.VertexCount; ObjectVerticesDrawn += b.VertexCount;
        }
    }

    /// <summary>Makes (or remakes, bigger) the batch's buffers when it has none or outgrew them; true when they are new.</summary>
    bool EnsureBuffers(DynamicBatch b)
    {
        if (b.Vao != 0 && b.VertexCount <= b.VertexCapacity && b.IndexCount <= b.IndexCapacity) return false;
        FreeBuffers(b);
        b.VertexCapacity = Math.Max(b.VertexCapacity, Math.Min(DynamicBatch.MaxVertices, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1024, b.VertexCount))));
        b.IndexCapacity = Math.Max(b.IndexCapacity, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(2048, b.IndexCount)));
        b.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(b.Vao);
        b.Vbo = Rlgl.LoadVertexBuffer(null, b.VertexCapacity * BatchVertex.Size, true);
        // the places the object shader reads its inputs from (raylib binds the same ones in every program it links)
        var locs = objectProgram.Shader.Locs;
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexNormal], 3, GlFloat, false, 12);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 24);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 32);
        b.Ebo = Rlgl.LoadVertexBufferElement(null, b.IndexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        return true;
    }

    static void Attribute(int location, int components, int type, bool normalised, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalised, BatchVertex.Size, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    static void FreeBuffers(DynamicBatch b)
    {
        if (b.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(b.Vbo);
        Rlgl.UnloadVertexBuffer(b.Ebo);
        Rlgl.UnloadVertexArray(b.Vao);
        b.Vao = b.Vbo = b.Ebo = 0;
    }

    void DisposeBatches()
    {
        foreach (var set in batchSets.Values)
            foreach (var b in set.All) FreeBuffers(b);
        batchSets.Clear();
    }
}
