using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace OpenCity.Desktop;

/// <summary>
/// A recording of the last frame's draws, drawn again without the engine: the render benchmark's bare loop. It
/// keeps what a hand-written program would keep (each view's camera, the objects as mesh, matrix and material, the
/// particle buffers) and issues the same GL work through the same shaders, view tests and matrix handling, so the
/// difference to the engine's frame is what the engine costs on its own.
/// </summary>
public sealed unsafe partial class WorldRenderer
{
    struct RecordedObject { public RMesh Mesh; public Matrix4x4 Model; public Platform.Rendering.Material? Material; public bool Transparent; public Vector3 BoxMin, BoxMax; public float DrawDistance; }
    struct RecordedParticles { public RMesh Mesh; public int Triangles; public bool Additive; }
    /// <summary>
    /// A view: its setup, its objects (the opaque ones drawn one by one first, then after <see cref="OpaqueEnd"/> of
    /// them its batches and spots, then the transparent ones), its particles.
    /// </summary>
    struct RecordedView
    {
        public ViewSetup Setup;
        public int FirstObject, Objects, FirstParticles, Particles, FirstSpot, Spots, OpaqueEnd;
        public DynamicBatches? Batches;
        public bool Simplified;
    }

    readonly List<RecordedView> recordedViews = new(4);
    readonly List<RecordedObject> recordedObjects = new(1024);
    readonly List<RecordedParticles> recordedParticles = new(32);
    readonly List<ShadowSpot> recordedSpots = new(128);

    /// <summary>Keep a recording of each frame for <see cref="ReplayLastFrame"/> (the benchmark turns it on).</summary>
    public bool Recording;

    void BeginFrameRecord()
    {
        if (!Recording) return;
        recordedViews.Clear(); recordedObjects.Clear(); recordedParticles.Clear(); recordedSpots.Clear();
    }

    void BeginRecord(in ViewSetup v, DynamicBatches? batches) =>
        recordedViews.Add(new RecordedView { Setup = v, FirstObject = recordedObjects.Count, FirstParticles = recordedParticles.Count, FirstSpot = recordedSpots.Count, Batches = batches, Simplified = simplifiedView });

    /// <summary>
    /// Marks where the view's opaque objects end: its batches were drawn there. They are kept as drawn (each camera
    /// has its own), so the replay sends the same vertices and draws the same batches.
    /// </summary>
    void RecordOpaqueEnd(DynamicBatches? batches)
    {
        if (recordedViews.Count == 0) return;
        var v = recordedViews[^1]; v.OpaqueEnd = v.Objects; v.Batches = batches; recordedViews[^1] = v;
    }

    void Record(in RMesh mesh, in Matrix4x4 model, Platform.Rendering.Material? mat, MeshRenderer mr)
    {
        if (recordedViews.Count == 0) return;
        recordedObjects.Add(new RecordedObject
        {
            Mesh = mesh,
            Model = model,
            Material = mat,
            Transparent = mat is { Transparent: true },
            BoxMin = mr.Mesh!.BoundsMin,
            BoxMax = mr.Mesh.BoundsMax,
            DrawDistance = mr.DrawDistance,
        });
        var v = recordedViews[^1]; v.Objects++; recordedViews[^1] = v;
    }

    /// <summary>Keeps the view's shadow spots (drawn after its opaque objects and batches).</summary>
    void RecordSpots()
    {
        if (!Recording || recordedViews.Count == 0) return;
        var v = recordedViews[^1];
        for (int i = 0; i < spots.Count; i++) recordedSpots.Add(spots[i]);
        v.Spots = spots.Count;
        recordedViews[^1] = v;
    }

    void RecordParticles(in RMesh mesh, int triangles, bool additive)
    {
        if (!Recording || recordedViews.Count == 0) return;
        recordedParticles.Add(new RecordedParticles { Mesh = mesh, Triangles = triangles, Additive = additive });
        var v = recordedViews[^1]; v.Particles++; recordedViews[^1] = v;
    }

    /// <summary>Draws the recorded frame again: the same views, chunks (tested and sorted again), objects and particles.</summary>
    public void ReplayLastFrame()
    {
        DrawCalls = 0; ChunksDrawn = 0; VerticesDrawn = 0; ObjectVerticesDrawn = 0; BatchedObjects = 0; BatchDraws = 0;
        bool screenCleared = false;
        for (int i = 0; i < recordedViews.Count; i++)
        {
            var rv = recordedViews[i];
            var v = rv.Setup;
            if (!v.ToScreen)
            {
                var rt = cache.TargetFor(v.Target!);
                BeginTextureMode(rt);
                ReplayView(rv);
                EndTextureMode();
            }
            else
            {
                if (!screenCleared) { BeginScreen(new RColor(0, 0, 0, 255)); screenCleared = true; }
                ReplayView(rv);
            }
        }
        if (!screenCleared) BeginScreen(new RColor(20, 22, 28, 255));
    }

    void ReplayView(in RecordedView rv)
    {
        var v = rv.Setup;
        simplifiedView = rv.Simplified;
        BeginView(v);
        // as the engine drew it: no chunks for a camera that leaves the default layer out, no detail in a simplified view
        if ((v.Mask & 1) != 0) DrawChunks(null);
        if (FlushAfterChunks) GlFlush.Submit();
        bool depthOff = false;
        for (int k = rv.FirstObject; k < rv.FirstObject + rv.Objects; k++)
        {
            if (k == rv.FirstObject + rv.OpaqueEnd) ReplayOpaqueEnd(rv);
            var o = recordedObjects[k];
            if (!culler.Sees(Bounds(o, out var max), max, o.DrawDistance)) continue;
            if (o.Transparent && !depthOff) { Rlgl.DisableDepthMask(); depthOff = true; }
            DrawItem(o.Mesh, o.Model, o.Material);
        }
        if (depthOff) Rlgl.EnableDepthMask();
        if (rv.OpaqueEnd == rv.Objects) ReplayOpaqueEnd(rv);
        EndObjectDraws();
        Rlgl.DisableBackfaceCulling();
        if (rv.Particles > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int k = rv.FirstParticles; k < rv.FirstParticles + rv.Particles; k++)
            {
                var p = recordedParticles[k];
                if (p.Additive) Rlgl.SetBlendMode(BlendMode.Additive);
                var part = p.Mesh;
                part.TriangleCount = p.Triangles;
                DrawMesh(part, particleMaterial, Matrix4x4.Identity);
                DrawCalls++;
                if (p.Additive) Rlgl.SetBlendMode(BlendMode.Alpha);
            }
            Rlgl.EnableDepthMask();
        }
        EndView(v);
    }

    /// <summary>What came after the view's opaque objects: its batches, then its shadow spots.</summary>
    void ReplayOpaqueEnd(in RecordedView rv)
    {
        if (rv.Batches != null) DrawBatches(rv.Batches);
        if (rv.Spots > 0) { EndObjectDraws(); DrawShadowSpots(recordedSpots, rv.FirstSpot, rv.Spots); }
    }

    /// <summary>The world box of a recorded object (its mesh's box through its matrix), as a hand-written loop would test it.</summary>
    static Vector3 Bounds(in RecordedObject o, out Vector3 max)
    {
        var a = o.BoxMin; var b = o.BoxMax;
        var min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z), o.Model);
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
        }
        return min;
    }
}
