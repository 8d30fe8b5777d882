using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OpenCity.Desktop;

/// <summary>
/// Contact shadows: a soft dark spot on the ground under everything that moves with a physics body (people,
/// vehicles, loose crates), shaped to the body's footprint along its heading and laid on the surface found straight
/// below. A spot fades as the body rises (a helicopter's is faint) and with distance. They cost about nothing on
/// software GL, where a sun shadow map took more than the whole frame had to spare.
/// </summary>
public sealed unsafe partial class WorldRenderer
{
    /// <summary>One body's footprint being gathered: its heading frame and the extents of its drawn parts in it.</summary>
    struct Footprint { public Vector3 Origin, Right, Forward; public float MinX, MaxX, MinZ, MaxZ, Bottom; }

    /// <summary>A spot ready to draw (the benchmark's bare loop draws the same ones).</summary>
    public struct ShadowSpot { public Vector3 Centre, HalfRight, HalfForward; public float Alpha; }

    /// <summary>Beyond this distance from the camera no spot is drawn (they fade out over the last quarter).</summary>
    public const float ShadowReach = 70f;
    /// <summary>A body this far above the surface below it casts no spot.</summary>
    const float ShadowFadeHeight = 14f;
    const float ShadowDarkness = 0.6f;
    /// <summary>How far above the surface found a spot lies: pavements are drawn a little higher than the ground they stand on.</summary>
    const float SurfaceLift = 0.16f;

    readonly Dictionary<Rigidbody, int> footprintOf = new(128, ReferenceEqualityComparer.Instance);
    readonly List<Footprint> footprints = new(128);
    readonly List<ShadowSpot> spots = new(128);
    readonly RaycastHit[] groundHits = new RaycastHit[8];
    Texture2D shadowTexture;
    bool gatherShadows;

    /// <summary>The spots of the last screen view.</summary>
    public IReadOnlyList<ShadowSpot> ShadowSpots => spots;

    void LoadShadowTexture()
    {
        // white with a soft edge: drawn tinted black, so only the alpha matters
        var img = GenImageGradientRadial(64, 64, 0.3f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        shadowTexture = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(shadowTexture, TextureFilter.Bilinear);
    }

    void BeginShadowGather(bool screenView)
    {
        gatherShadows = screenView && !simplifiedView && RenderSettings.ContactShadows;
        footprintOf.Clear();
        footprints.Clear();
    }

    /// <summary>Adds an opaque drawn object to the footprint of the body it moves with (objects without one cast none).</summary>
    void GatherShadow(MeshRenderer mr, Platform.Rendering.Material? mat)
    {
        if (mat is { Unlit: true }) return;
        // the outermost body: a person's limbs have bodies of their own for falling loose, under the person's
        Rigidbody? body = null;
        for (var t = mr.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Rigidbody>() is { } rb) body = rb;
        if (body == null) return;
        if (!footprintOf.TryGetValue(body, out int at))
        {
            var t = body.Transform;
            var f = t.Forward; f.Y = 0;
            f = f.LengthSquared() > 0.01f ? Vector3.Normalize(f) : Vector3.UnitZ;
            at = footprints.Count;
            footprints.Add(new Footprint
            {
                Origin = t.Position, Forward = f, Right = new Vector3(f.Z, 0, -f.X),
                MinX = float.MaxValue, MaxX = float.MinValue, MinZ = float.MaxValue, MaxZ = float.MinValue, Bottom = float.MaxValue,
            });
            footprintOf[body] = at;
        }
        var fp = footprints[at];
        var m = mr.Transform.LocalToWorld;
        var a = mr.Mesh!.BoundsMin; var b = mr.Mesh.BoundsMax;
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z), m);
            var d = p - fp.Origin;
            float x = Vector3.Dot(d, fp.Right), z = Vector3.Dot(d, fp.Forward);
            if (x < fp.MinX) fp.MinX = x;
            if (x > fp.MaxX) fp.MaxX = x;
            if (z < fp.MinZ) fp.MinZ = z;
            if (z > fp.MaxZ) fp.MaxZ = z;
            if (p.Y < fp.Bottom) fp.Bottom = p.Y;
        }
        footprints[at] = fp;
    }

    /// <summary>Turns the gathered footprints into spots on the surfaces below them.</summary>
    void PlaceShadows(Vector3 eye)
    {
        spots.Clear();
        if (!gatherShadows) return;
        for (int i = 0; i < footprints.Count; i++)
        {
            var fp = footprints[i];
            var centre = fp.Origin + fp.Right * ((fp.MinX + fp.MaxX) * 0.5f) + fp.Forward * ((fp.MinZ + fp.MaxZ) * 0.5f);
            float dist = MathF.Sqrt((centre.X - eye.X) * (centre.X - eye.X) + (centre.Z - eye.Z) * (centre.Z - eye.Z));
            float alpha = ShadowDarkness * Math.Clamp((ShadowReach - dist) / (ShadowReach * 0.25f), 0f, 1f);
            if (alpha <= 0.01f) continue;
            if (!Ground(new Vector3(centre.X, fp.Bottom + 0.5f, centre.Z), out var ground, out var normal)) continue;
            float height = MathF.Max(0f, fp.Bottom - ground.Y);
            alpha *= Math.Clamp(1f - height / ShadowFadeHeight, 0f, 1f);
            if (alpha <= 0.01f) continue;
            // a little wider than the footprint (the edge is soft) and wider still the higher the body is
            float grow = 1.15f + height * 0.04f;
            float hx = (fp.MaxX - fp.MinX) * 0.5f * grow + 0.15f, hz = (fp.MaxZ - fp.MinZ) * 0.5f * grow + 0.15f;
            // lie along the surface (a slope, a ramp) and just above it
            var r = fp.Right - normal * Vector3.Dot(fp.Right, normal);
            var f = fp.Forward - normal * Vector3.Dot(fp.Forward, normal);
            r = r.LengthSquared() > 1e-4f ? Vector3.Normalize(r) : fp.Right;
            f = f.LengthSquared() > 1e-4f ? Vector3.Normalize(f) : fp.Forward;
            spots.Add(new ShadowSpot { Centre = ground + normal * SurfaceLift, HalfRight = r * hx, HalfForward = f * hz, Alpha = alpha });
        }
    }

    /// <summary>The nearest static surface straight below (moving bodies are looked through: the spot lies on the world).</summary>
    bool Ground(Vector3 from, out Vector3 point, out Vector3 normal)
    {
        int n = Physics.RaycastNonAlloc(from, -Vector3.UnitY, groundHits, ShadowFadeHeight + 1f, -1, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var h = groundHits[i];
            if (h.Rigidbody != null) continue;
            point = h.Point; normal = h.Normal.Y > 0.2f ? Vector3.Normalize(h.Normal) : Vector3.UnitY;
            return true;
        }
        point = default; normal = Vector3.UnitY;
        return false;
    }

    /// <summary>Draws spots as one batch of blended quads that test depth but leave it as it is.</summary>
    void DrawShadowSpots(IReadOnlyList<ShadowSpot> list, int first, int count)
    {
        if (count <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(shadowTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = first; i < first + count; i++)
        {
            var s = list[i];
            byte alpha = (byte)(Math.Clamp(s.Alpha, 0f, 1f) * 255f);
            Rlgl.Color4ub(0, 0, 0, alpha);
            Corner(s.Centre - s.HalfRight - s.HalfForward, 0, 0);
            Corner(s.Centre - s.HalfRight + s.HalfForward, 0, 1);
            Corner(s.Centre + s.HalfRight + s.HalfForward, 1, 1);
            Corner(s.Centre + s.HalfRight - s.HalfForward, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    static void Corner(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, p.Z); }
}
