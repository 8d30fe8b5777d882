using Platform.Engine;

namespace OpenCity.Kits.NpcAi;

/// <summary>The enemies of one engine: those awake, the targets they leave alone, and where their bars go.</summary>
public sealed class NpcRegistry : IEngineModule
{
    public readonly List<NpcController> Awake = new(64);
    public readonly HashSet<Transform> Ignored = new();
    public Transform? BarLayer;

    public static NpcRegistry Of(GameEngine e) => e.GetOrAddModule(static () => new NpcRegistry());
    public static NpcRegistry Current => Of(GameEngine.Current);

    void IEngineModule.SceneUnloaded(Scene scene)
    {
        Awake.RemoveAll(static n => !n.Exists());
        Ignored.RemoveWhere(static t => !t.Exists());
        if (!BarLayer.Exists()) BarLayer = null;
    }
}
