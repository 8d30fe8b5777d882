using System.Globalization;
using System.Numerics;
using KavoTPS;
using OpenCity.Kits.NpcAi;
using Platform.Engine;
using Platform.Navigation;

namespace OpenCity.Damage;

/// <summary>
/// The input script's "arena N [RADIUS] [endless]": a crowd of N enemies in rings round the on-foot player (6 m out
/// by default), wide awake and already going for the player, for measuring and looking at a big street fight. They
/// stand under the "Arena" root, named "Arena_1" ..., and fight like any gang; the city's own gangs are left alone.
/// With "endless" the player's health is topped up after every blow and the enemies are healed before they fall,
/// so the fight lasts as long as the measurement.
/// </summary>
public static class ArenaCommand
{
    public const string Root = "Arena";
    public const int MaxEnemies = 200;

    /// <summary>Runs the command; the script waits one frame after a crowd came, none after a bad line.</summary>
    public static int Run(int line, string arg)
    {
        var parts = new List<string>(arg.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        bool endless = parts.Count > 0 && parts[^1].Equals("endless", StringComparison.OrdinalIgnoreCase);
        if (endless) parts.RemoveAt(parts.Count - 1);
        int count = 0;
        float radius = 6f;
        if (parts.Count is < 1 or > 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out count) || count < 1 || count > MaxEnemies
            || (parts.Count == 2 && (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out radius) || !(radius >= 2f && radius <= 60f))))
        {
            Log.Warning($"Script line {line}: 'arena {arg}' not understood (arena N [RADIUS] [endless], N 1-{MaxEnemies}, RADIUS 2-60 m), skipped.");
            return 0;
        }
        var player = KavoCharacterController.Player;
        if (!player.Exists() || !player.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Script line {line}: no player on foot to bring an arena round, skipped.");
            return 0;
        }
        var made = Spawn(player.Transform, count, radius);
        if (endless)
        {
            var keeper = SceneObject.Find(Root)!.GetComponent<EndlessFight>() ?? SceneObject.Find(Root)!.AddComponent<EndlessFight>();
            keeper.Player = player.GetComponent<KavoHealth>();
        }
        Log.Info($"Script line {line}: {count} enemies round '{player.SceneObject.Name}'{(endless ? ", endless" : "")}.");
        return 1;
    }

    /// <summary>Brings <paramref name="count"/> enemies in rings round <paramref name="centre"/>, facing it, and
    /// sets them on it. Returns them.</summary>
    public static List<NpcController> Spawn(Transform centre, int count, float radius)
    {
        var root = SceneObject.Find(Root) ?? new SceneObject(Root);
        int first = root.Transform.ChildCount;
        var graph = NavSystem.Of(GameEngine.Current).GraphNamed("streets");
        var at = centre.Position;
        var made = new List<NpcController>(count);
        for (int i = 0; i < count; i++)
        {
            // rings of up to 10, each a step further out and turned half a place, so nobody stands behind another
            int ring = i / 10, inRing = Math.Min(10, count - ring * 10);
            float a = (i % 10 + 0.5f * ring) * MathF.PI * 2 / inRing;
            float r = radius + ring * 2f;
            var pos = at + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var e = DamageContent.MakeEnemy(DamageContent.Gangs[i % DamageContent.Gangs.Length].Look, pos, root.Transform, graph);
            e.Name = Root + "_" + (first + i + 1).ToString(CultureInfo.InvariantCulture);
            var look = at - pos;
            e.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(look.X, 0, look.Z)), Vector3.UnitY);
            var npc = e.GetComponent<NpcController>()!;
            npc.SightRange = r + 10f;
            npc.LoseRange = MathF.Max(npc.LoseRange, r + 30f);
            npc.PatrolRadius = 0;
            made.Add(npc);
        }
        return made;
    }
}

/// <summary>Keeps an arena's fight going: the player never falls and the enemies are healed before they do.</summary>
public sealed class EndlessFight : Component
{
    public KavoHealth? Player;

    public override void OnUpdate()
    {
        if (Player.Exists() && !Player!.IsDead && Player.health < Player.maxHealth) Player.health = Player.maxHealth;
        var all = NpcController.All;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e.Health < e.MaxHealth * 0.3f && e.Transform.Parent == Transform) e.Health = e.MaxHealth;
        }
    }
}
