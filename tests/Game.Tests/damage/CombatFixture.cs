using System.Numerics;
using KavoTPS;
using OpenCity.Damage;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Physics;
using Platform.Testing;

namespace Game.Tests;

/// <summary>A small fighting ground: a floor, the player on it (health, the enemies' bridge, no keyboard) and
/// enemies made as the city makes them. Physics steps once per 0.02 s frame.</summary>
public sealed class CombatFixture : IDisposable
{
    public readonly HeadlessHost Host = new(0.02f);
    public SceneObject Player = null!;
    public KavoHealth Health = null!;

    public CombatFixture(bool withPlayer = true)
    {
        Game_Manager._Instance = null;
        HitMarkerEffect.instance = null;
        OpenCity.Kits.NpcAi.NpcController.ClearIgnoredTargets();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        if (!withPlayer) return;
        Player = Characters.Build(0);
        Player.Layer = OpenCity.GameLayers.Character;
        var c = Player.AddComponent<KavoCharacterController>();
        c.useInput = false;
        Health = Player.AddComponent<KavoHealth>();
        Player.AddComponent<GamePlayerBridge>();
    }

    public SceneObject Enemy(Vector3 at, string name = "Enemy")
    {
        var e = DamageContent.MakeEnemy(DamageContent.Gangs[0].Look, at, null, null);
        e.Name = name;
        return e;
    }

    public void Dispose()
    {
        OpenCity.Kits.NpcAi.NpcController.ClearIgnoredTargets();
        HitMarkerEffect.instance = null;
        Host.Dispose();
    }
}
