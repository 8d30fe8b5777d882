using Platform.Engine;

namespace OpenCity.Kits.NpcAi;

/// <summary>The enemies of one engine: those awake, the targets they leave alone, and where their bars go.</summary>
public sealed class NpcRegistry : IEngineModule
{
    public readonly List<NpcController> Awake = new(64);
    public readonly HashSet<Transform> Ignored = new();
    public Transform? BarLayer;
    /// <summary>The places round each target the enemies fight (one ring per target, kept for reuse).</summary>
    public readonly List<NpcRing> Rings = new(4);

    /// <summary>The ring round <paramref name="target"/>; a ring nobody holds a place in is taken over.</summary>
    public NpcRing RingFor(Transform target)
    {
        NpcRing? free = null;
        for (int i = 0; i < Rings.Count; i++)
        {
            var r = Rings[i];
            if (r.Target == target) return r;
            if (free == null && Empty(r)) free = r;
        }
        if (free == null) Rings.Add(free = new NpcRing());
        free.Target = target;
        return free;
    }

    static bool Empty(NpcRing r)
    {
        foreach (var p in r.Places) if (p != null && p.Exists()) return false;
        return true;
    }

    public static NpcRegistry Of(GameEngine e) => e.GetOrAddModule(static () => new NpcRegistry());
    public static NpcRegistry Current => Of(GameEngine.Current);

    void IEngineModule.SceneUnloaded(Scene scene)
    {
        Awake.RemoveAll(static n => !n.Exists());
        Ignored.RemoveWhere(static t => !t.Exists());
        if (!BarLayer.Exists()) BarLayer = null;
        Rings.Clear();
    }
}
