/*
 * Draws line renderers and particle systems as camera-facing quads. Lines are rebuilt each call
 * and go through rlgl's immediate batch, while each particle system owns a dynamic mesh whose
 * positions and colours are rewritten before its single draw. The particle pass finds or grows
 * that mesh, fills it, draws it, records the draw for the replay, and finally drops meshes whose
 * systems have left the registry. The dictionary of buffers owns the GPU meshes, so an entry's
 * mesh has to be unloaded before the entry is replaced or removed.
 */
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
    // ---------------- lines and particles ----------------
    void DrawLines(RenderRegistry reg, Vector3 camPos, int mask)
    {
        var list = reg.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not LineRenderer lr || lr.Positions.Count < 2) continue;
            if ((mask & (1 << lr.SceneObject.Layer)) == 0) continue;
            var m = lr.Transform.LocalToWorld;
            // A loop gets one more segment, from the last point back to the first: 4 points give 3
            // segments open and 4 looped, where the modulo below wraps index 4 to 0.
            int n = lr.Positions.Count, segs = lr.Loop ? n : n - 1;
            var tint = lr.SharedMaterial?.Color ?? PColor.White;
            Rlgl.SetTexture(cache.White.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int s = 0; s < segs; s++)
            {
                var a = lr.Positions[s]; var b = lr.Positions[(s + 1) % n];
                if (!lr.UseWorldSpace) { a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); }
                // Width and colour follow the segment's index, not its length: with 4 segments,
                // segment 1 runs from 0.25 to 0.5.
                float t0 = (float)s / segs, t1 = (float)(s + 1) / segs;
                float w0 = lr.StartWidth + (lr.EndWidth - lr.StartWidth) * t0, w1 = lr.StartWidth + (lr.EndWidth - lr.StartWidth) * t1;
                var along = b - a;
                // The cross product is perpendicular to both the segment and the direction to the
                // camera, which turns the strip's flat side to the viewer. It vanishes for
                // coincident points or a segment aimed at the camera, and normalising it then
                // would give NaN corners.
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

    /// <summary>One system's quads: positions and colours written each frame, corners and indices fixed.</summary>
    sealed class ParticleBuffer { public RMesh Mesh; public int Capacity; }
    readonly Dictionary<ParticleSystem, ParticleBuffer> particleBuffers = new(ReferenceEqualityComparer.Instance);
    readonly List<ParticleSystem> particleScratch = new(16);
    Raylib_cs.Material particleMaterial;

    /// <summary>
    /// Each system's particles as camera-facing quads, written into the system's own buffer and drawn in one draw
    /// (blended, without writing depth; additive systems add their light).
    /// </summary>
    void DrawParticles(RenderRegistry reg, Quaternion camRot, int mask)
    {
        // Half-length axes make a particle's Size the full edge of its quad.
        var right = Vector3.Transform(Vector3.UnitX, camRot) * 0.5f;
        var up = Vector3.Transform(Vector3.UnitY, camRot) * 0.5f;
        bool any = false;
        for (int i = 0; i < reg.Particles.Count; i++)
        {
            var ps = reg.Particles[i];
            var live = ps.Span;
            if (live.Length == 0 || (mask & (1 << ps.SceneObject.Layer)) == 0) continue;
            // Geometry already queued in rlgl must be flushed before depth writes go off, or it
            // would be drawn without writing depth. This happens once, at the first system that
            // has something to draw.
            if (!any) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); any = true; }
            var buf = ParticleBufferFor(ps, live.Length);
            if (live.Length > buf.Capacity) live = live[..buf.Capacity];
            var pv = buf.Mesh.VerticesAs<Vector3>();
            var cv = buf.Mesh.ColorsAs<uint>();
            for (int k = 0; k < live.Length; k++)
            {
                ref readonly var p = ref live[k];
                var r = right * p.Size; var u = up * p.Size;
                int v = k * 4;
                // The corners run top left, bottom left, bottom right, top right, matching the
                // fixed texture coordinates and indices set in ParticleBufferFor.
                pv[v] = p.Position - r + u; pv[v + 1] = p.Position - r - u; pv[v + 2] = p.Position + r - u; pv[v + 3] = p.Position + r + u;
                uint c = p.Color.ToRgba32();
                cv[v] = c; cv[v + 1] = c; cv[v + 2] = c; cv[v + 3] = c;
            }
            // Only the live part is sent. Buffer 0 holds the positions and buffer 3 the colours,
            // at four bytes per vertex.
            UpdateMeshBuffer(buf.Mesh, 0, buf.Mesh.Vertices, live.Length * 4 * sizeof(Vector3), 0);
            UpdateMeshBuffer(buf.Mesh, 3, buf.Mesh.Colors, live.Length * 4 * 4, 0);
            if (ps.Additive) Rlgl.SetBlendMode(BlendMode.Additive);
            // Mesh is a struct, so the reduced triangle count stays on this copy and the stored
            // mesh keeps its full count.
            var part = buf.Mesh;
            part.TriangleCount = live.Length * 2;
            DrawMesh(part, particleMaterial, Matrix4x4.Identity);
            RecordParticles(buf.Mesh, part.TriangleCount, ps.Additive);
            DrawCalls++;
            if (ps.Additive) Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        if (any) Rlgl.EnableDepthMask();
        DropParticleBuffers(reg);
    }

    ParticleBuffer ParticleBufferFor(ParticleSystem ps, int count)
    {
        if (particleBuffers.TryGetValue(ps, out var b) && b.Capacity >= count) return b;
        if (b == null) { b = new ParticleBuffer(); particleBuffers[ps] = b; }
        else UnloadMesh(b.Mesh);
        // Capacity doubles from 64, so a slowly growing system seldom reallocates: 100 particles
        // get room for 128.
        int cap = 64;
        while (cap < count) cap *= 2;
        // Indices are 16 bit: 16384 quads use 65536 vertices, whose last index, 65535, is the
        // largest a ushort holds. The caller cuts its particles to this capacity.
        cap = Math.Min(cap, 16384);
        var mesh = new RMesh(cap * 4, cap * 2);
        mesh.AllocVertices(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocIndices();
        var tv = mesh.TexCoordsAs<Vector2>(); var iv = mesh.IndicesAs<ushort>();
        for (int q = 0; q < cap; q++)
        {
            tv[q * 4] = new Vector2(0, 0); tv[q * 4 + 1] = new Vector2(0, 1); tv[q * 4 + 2] = new Vector2(1, 1); tv[q * 4 + 3] = new Vector2(1, 0);
            int v = q * 4, at = q * 6;
            // Two triangles share the quad's diagonal: quad 1 uses vertices 4, 5, 6 and 4, 6, 7.
            iv[at] = (ushort)v; iv[at + 1] = (ushort)(v + 1); iv[at + 2] = (ushort)(v + 2);
            iv[at + 3] = (ushort)v; iv[at + 4] = (ushort)(v + 2); iv[at + 5] = (ushort)(v + 3);
        }
        UploadMesh(ref mesh, true);
        b.Mesh = mesh; b.Capacity = cap;
        return b;
    }

    /// <summary>Frees the buffers of systems that are gone (looked at only when there are more buffers than systems).</summary>
    void DropParticleBuffers(RenderRegistry reg)
    {
        if (particleBuffers.Count <= reg.Particles.Count) return;
        particleScratch.Clear();
        // Keys are collected first so the dictionary is not changed while it is being enumerated.
        foreach (var kv in particleBuffers) if (!reg.Particles.Contains(kv.Key)) particleScratch.Add(kv.Key);
        for (int i = 0; i < particleScratch.Count; i++) { UnloadMesh(particleBuffers[particleScratch[i]].Mesh); particleBuffers.Remove(particleScratch[i]); }
        particleScratch.Clear();
    }

    void DisposeParticleBuffers()
    {
        foreach (var b in particleBuffers.Values) UnloadMesh(b.Mesh);
        particleBuffers.Clear();
        // the particle texture is freed on its own
        particleMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = cache.White;
        UnloadMaterial(particleMaterial);
    }

    /// <summary>
    /// Corners must follow the quad's outline, between Begin and End in quads mode. Each colour is
    /// set before its vertex because rlgl gives a vertex the colour current at that moment.
    /// </summary>
    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor ca, RColor cb, RColor cc, RColor cd)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Color4ub(cd.R, cd.G, cd.B, cd.A); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

}
