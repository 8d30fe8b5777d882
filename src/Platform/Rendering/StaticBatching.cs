using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Keeps an engine's <see cref="StaticBatcher"/> in step with its static mesh renderers: a renderer enabled,
/// disabled, moved, given another mesh or another colour is set again in the batcher, which then rebuilds only the
/// cells it touches. Made by the host that draws (headless engines never pay for it); it follows the renderers at
/// the end of every frame, so a scene built in a loading step is merged in that step, not in the first frame drawn.
/// </summary>
public sealed class StaticBatching : IEngineModule
{
    sealed class Entry
    {
        public MeshRenderer Renderer = null!;
        public Mesh Mesh = null!;
        public Material? Material;
        public int TransformVersion, MeshVersion, Stamp;
        public Color Tint;
        public bool Unlit;
        public float DrawDistance;
        public GridPattern? Pattern;
        /// <summary>Merged ahead from a scene still loading, not yet enabled.</summary>
        public bool Pending;
    }

    readonly GameEngine engine;
    readonly Dictionary<Renderer, Entry> byRenderer = new(ReferenceEqualityComparer.Instance);
    readonly List<Entry> entries = new(256);
    int seenRegistryVersion = -1, stamp;

    public readonly StaticBatcher Batcher;

    StaticBatching(GameEngine engine, float chunkSize) { this.engine = engine; Batcher = new StaticBatcher(chunkSize); }

    /// <summary>The engine's static batching, made on first use with cells of <paramref name="chunkSize"/> metres.</summary>
    public static StaticBatching Of(GameEngine engine, float chunkSize = 40f) => engine.GetOrAddModule(() => new StaticBatching(engine, chunkSize));

    /// <summary>The renderers merged into chunks (the host draws the others one by one).</summary>
    public bool IsMerged(Renderer r) => byRenderer.ContainsKey(r);
    public int MergedCount => entries.Count;

    /// <summary>A renderer that can go into a chunk: static, with a mesh, opaque, untextured, not emissive.</summary>
    public static bool Mergeable(Renderer r) => r.IsActiveAndEnabled && Fits(r);

    static bool Fits(Renderer r)
    {
        if (!r.IsStatic || r.IsDestroyed || r is not MeshRenderer mr || mr.Mesh == null || mr.Mesh.Vertices.Length == 0) return false;
        var m = r.SharedMaterial;
        return m == null || (m.Texture == null && !m.Transparent && m.Emission.R + m.Emission.G + m.Emission.B == 0);
    }

    void IEngineModule.EndFrame() => Sync();

    /// <summary>
    /// Merges the static renderers under <paramref name="root"/> ahead, while their scene is still being built in a
    /// loading step (they are not enabled yet): their chunks are made and uploaded during the loading and drawn from
    /// the frame the scene is switched in, so the first frame of the scene does not pay for the merge. Does nothing
    /// when no host draws the engine.
    /// </summary>
    public static void Prepare(GameEngine engine, Transform root)
    {
        var b = engine.GetModule<StaticBatching>();
        if (b == null) return;
        b.PrepareTree(root);
        b.Batcher.Flush();
    }

    void PrepareTree(Transform t)
    {
        if (!t.SceneObject.ActiveSelf) return;
        var comps = t.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer r && r.Enabled && Fits(r) && !byRenderer.ContainsKey(r))
            {
                var e = new Entry { Renderer = r, Pending = true };
                byRenderer[r] = e;
                entries.Add(e);
                Place(e);
            }
        for (int i = 0; i < t.ChildCount; i++) PrepareTree(t.GetChild(i));
    }

    /// <summary>Follows the renderers and rebuilds what changed (the batcher's Added and Dropped tell the host).</summary>
    public bool Sync()
    {
        var reg = RenderRegistry.Of(engine);
        if (reg.Version != seenRegistryVersion)
        {
            seenRegistryVersion = reg.Version;
            stamp++;
            var list = reg.Renderers;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (!Mergeable(r)) continue;
                if (!byRenderer.TryGetValue(r, out var e))
                {
                    e = new Entry { Renderer = (MeshRenderer)r };
                    byRenderer[r] = e;
                    entries.Add(e);
                    Place(e);
                }
                else if (e.Pending) { e.Pending = false; Batcher.Reveal(r); }
                e.Stamp = stamp;
            }
            // what is gone, except what is merged ahead for a scene still loading
            for (int i = entries.Count - 1; i >= 0; i--)
                if (entries[i].Stamp != stamp && (!entries[i].Pending || entries[i].Renderer.IsDestroyed)) Drop(i);
        }
        // moved, edited or recoloured since the last look
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            var r = e.Renderer;
            if (e.Pending ? !Fits(r) : !Mergeable(r)) { Drop(i); continue; }
            var mat = r.SharedMaterial;
            if (r.Mesh != e.Mesh || r.Mesh!.Version != e.MeshVersion || r.Transform.Version != e.TransformVersion || mat != e.Material
                || (mat?.Color ?? Color.White) != e.Tint || (mat?.Unlit ?? false) != e.Unlit || mat?.Pattern != e.Pattern || r.DrawDistance != e.DrawDistance)
                Place(e);
        }
        return Batcher.Flush();
    }

    void Place(Entry e)
    {
        var r = e.Renderer;
        var mat = r.SharedMaterial;
        e.Mesh = r.Mesh!; e.MeshVersion = e.Mesh.Version; e.TransformVersion = r.Transform.Version;
        e.Material = mat; e.Tint = mat?.Color ?? Color.White; e.Unlit = mat?.Unlit ?? false; e.Pattern = mat?.Pattern;
        e.DrawDistance = r.DrawDistance;
        Batcher.Set(r, e.Mesh, r.Transform.LocalToWorld, e.Tint, e.Unlit, e.DrawDistance, e.Pattern, hidden: e.Pending);
    }

    void Drop(int i)
    {
        var e = entries[i];
        Batcher.Remove(e.Renderer);
        byRenderer.Remove(e.Renderer);
        entries[i] = entries[^1];
        entries.RemoveAt(entries.Count - 1);
    }

}
