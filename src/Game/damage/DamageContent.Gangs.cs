/*
 * Describes the city's gangs and builds their members. BuildGangs walks the Gangs table and calls
 * MakeEnemy for each member, placing them in a circle round the gang's home; ArenaCommand calls
 * the same method for its crowds, so a change there reaches both. MakeEnemy assembles a character,
 * hangs hit colliders on its bones through Part, and adds the path agent, brain, health bar and
 * damage components. The Stash positions in the table are read by BuildBreakables.
 */
using System.Numerics;
using OpenCity.Kits.NpcAi;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;

namespace OpenCity.Damage;

public static partial class DamageContent
{
    public const string GangsRoot = "Gangs";

    /// <summary>The gangs: where each stands and how its members look.</summary>
    public static readonly (string Name, Vector3 Home, Vector3 Stash, int Count, CharacterLook Look)[] Gangs =
    {
        ("PlazaGang", new Vector3(24, 0.13f, -64), new Vector3(30, 0.13f, -56), 4,
            new CharacterLook("Plaza", new Color(0.8f, 0.62f, 0.5f), new Color(0.45f, 0.05f, 0.08f), new Color(0.08f, 0.08f, 0.1f), new Color(0.05f, 0.05f, 0.05f), new Color(0.1f, 0.05f, 0.02f), 0)),
        ("HarbourGang", new Vector3(20, 0.13f, 189), new Vector3(34, 0.13f, 192.5f), 3,
            new CharacterLook("Harbour", new Color(0.6f, 0.45f, 0.35f), new Color(0.95f, 0.45f, 0.05f), new Color(0.12f, 0.16f, 0.3f), new Color(0.2f, 0.15f, 0.1f), new Color(0.3f, 0.3f, 0.3f), 0, 1.06f)),
        ("ParkGang", new Vector3(-78, 0.13f, 32), new Vector3(-70, 0.13f, 38), 3,
            new CharacterLook("Park", new Color(0.9f, 0.75f, 0.62f), new Color(0.1f, 0.4f, 0.15f), new Color(0.3f, 0.25f, 0.18f), new Color(0.1f, 0.1f, 0.1f), new Color(0.6f, 0.45f, 0.2f), 0, 0.98f)),
    };

    static void BuildGangs(GameplayContext ctx)
    {
        var root = new SceneObject(GangsRoot);
        foreach (var g in Gangs)
        {
            var gang = new SceneObject(g.Name, root.Transform);
            for (int i = 0; i < g.Count; i++)
            {
                // Even steps round a circle of radius 2.2: a gang of four stands at 0, 90, 180 and
                // 270 degrees, the first at +X from the home.
                float a = i * MathF.PI * 2 / g.Count;
                var at = g.Home + new Vector3(MathF.Cos(a) * 2.2f, 0, MathF.Sin(a) * 2.2f);
                var e = MakeEnemy(g.Look, at, gang.Transform, ctx.Map.StreetGraph);
                e.Name = g.Name + "_" + (i + 1);
                // Facing does not follow the circle: members are turned 270, 310, 350 degrees and
                // so on, so they do not all look the same way.
                e.Transform.Rotation = MathX.Euler(0, 270 + i * 40, 0);
            }
        }
    }

    /// <summary>One enemy on the shared rig: its brain on a path agent, bone colliders on the body-part layer
    /// (tagged "Enemy"), a health bar, and the rule that it lets go of a dead player.</summary>
    public static SceneObject MakeEnemy(CharacterLook look, Vector3 at, Transform? parent, NavGraph? graph)
    {
        // the bone colliders and the body sensor are there for hits and searches only: they collide with nothing
        for (int l = 0; l < 32; l++)
        {
            // Covers all 32 layer indices, these two layers included. The setting belongs to the
            // physics world rather than to this enemy, so repeating it for each enemy changes
            // nothing further.
            Physics.IgnoreLayerCollision(GameLayers.BodyParts, l);
            Physics.IgnoreLayerCollision(GameLayers.Enemies, l);
        }
        var e = Characters.Build(look, parent);
        EnemyModel.Merge(e, look);
        e.Tag = "Enemy";
        e.Transform.Position = at;
        // The character must come with an Animator that has a rig; neither is checked, and a
        // missing one throws here.
        var rig = e.GetComponent<Animator>()!.Rig!;
        // Sizes and centres are in the bone's own space, so the colliders move with the animation.
        Part<BoxCollider>(rig, HumanBone.Hips, c => { c.Size = new Vector3(0.34f, 0.2f, 0.22f); });
        Part<BoxCollider>(rig, HumanBone.Spine, c => { c.Size = new Vector3(0.38f, 0.3f, 0.24f); c.Center = new Vector3(0, 0.12f, 0); });
        Part<BoxCollider>(rig, HumanBone.Chest, c => { c.Size = new Vector3(0.44f, 0.26f, 0.26f); c.Center = new Vector3(0, 0.08f, 0); });
        Part<SphereCollider>(rig, HumanBone.Head, c => { c.Radius = 0.15f; c.Center = new Vector3(0, 0.12f, 0); });
        // Each capsule's centre is half its length below the joint: an upper leg of 0.45 gets
        // -0.225, so it covers the limb and not the joint alone.
        foreach (var (bone, len) in new[] { (HumanBone.LeftUpperArm, 0.3f), (HumanBone.RightUpperArm, 0.3f), (HumanBone.LeftLowerArm, 0.3f), (HumanBone.RightLowerArm, 0.3f),
                     (HumanBone.LeftUpperLeg, 0.45f), (HumanBone.RightUpperLeg, 0.45f), (HumanBone.LeftLowerLeg, 0.42f), (HumanBone.RightLowerLeg, 0.42f) })
            Part<CapsuleCollider>(rig, bone, c => { c.Radius = 0.08f; c.Height = len; c.Center = new Vector3(0, -len / 2, 0); });
        // the whole body, for searches that want the enemy rather than a part (the teleport's)
        var sensor = new SceneObject("Sensor", e.Transform) { Layer = GameLayers.Enemies, Tag = "Enemy" };
        // A height of 1.8 centred at 0.9 reaches from the feet up. It hangs on a child object so
        // that it can have a layer other than the bones'.
        var cap = sensor.AddComponent<CapsuleCollider>();
        cap.IsTrigger = true; cap.Radius = 0.4f; cap.Height = 1.8f; cap.Center = new Vector3(0, 0.9f, 0);
        var agent = e.AddComponent<PathAgent>();
        // May be null, as the parameter allows; it is handed on unchecked.
        agent.Graph = graph;
        agent.Radius = 0.4f;
        agent.Speed = 1.6f;
        var npc = e.AddComponent<NpcController>();
        // Home is the member's own starting place, not the gang's centre. ArenaCommand adjusts the
        // brain's ranges after this method returns.
        npc.Home = at;
        e.AddComponent<NpcHealthBar>();
        e.AddComponent<DamageableBody>();
        e.AddComponent<stopAttackPlayer>();
        return e;
    }

    /// <summary>
    /// Adds one hit collider to a bone. A rig without that bone is accepted: the part is skipped
    /// silently and the enemy has no collider there.
    /// </summary>
    static void Part<T>(HumanoidRig rig, HumanBone bone, Action<T> setUp) where T : Collider, new()
    {
        var b = rig.Bone(bone);
        if (b == null) return;
        // Layer and tag go on the bone's own object, the one that holds the collider, so a hit on
        // any part can be told as an enemy without climbing to the root.
        b.SceneObject.Layer = GameLayers.BodyParts;
        b.SceneObject.Tag = "Enemy";
        setUp(b.SceneObject.AddComponent<T>());
    }
}
