/*
 * Checks how DamageableBody sets up damage receivers on a character's bones and how a hit on one
 * of them reaches the character. The component works while it is being added, so bones, layers and
 * colliders have to be prepared first and the results are read without a tick. Each receiver, a
 * BodyPartDamage, scales damage by its multiplier before passing it up. The fixture is built
 * without a player because nothing here fights back.
 */
using System.Numerics;
using KavoTPS;
using OpenCity;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

public sealed class DamageBodyTests : IDisposable
{
    readonly CombatFixture f = new(withPlayer: false);
    public void Dispose() => f.Dispose();

    [Fact]
    public void EveryBoneColliderOnTheBodyPartLayerCountsByItsBoneAndAReceiverThereIsKept()
    {
        var body = Characters.Build(1);
        var rig = body.GetComponent<Animator>()!.Rig!;
        // Prepares one bone with a layer and a collider but no receiver, which DamageableBody is
        // expected to add.
        void Col(HumanBone b, int layer = GameLayers.BodyParts)
        {
            var o = rig.Bone(b)!.SceneObject;
            o.Layer = layer;
            o.AddComponent<SphereCollider>().Radius = 0.1f;
        }
        foreach (var b in new[] { HumanBone.Head, HumanBone.Chest, HumanBone.Hips, HumanBone.LeftFoot, HumanBone.RightUpperLeg, HumanBone.LeftHand, HumanBone.RightLowerArm, HumanBone.Neck })
            Col(b);
        Col(HumanBone.Spine, layer: 0); // not on the layer: left alone
        var kept = rig.Bone(HumanBone.Head)!.SceneObject.AddComponent<BodyPartDamage>();
        // Deliberately a wrong value: the receiver object must survive, while its multiplier is
        // replaced by the head's 5.
        kept.DamageMultiplier = 9;
        var neck = rig.Bone(HumanBone.Neck)!.SceneObject.AddComponent<BodyPartDamage>();
        neck.DamageMultiplier = 2;
        var d = body.AddComponent<DamageableBody>();

        // Fails by itself on a bone that has no receiver, so it also proves that one was added.
        float Mult(HumanBone b) => rig.Bone(b)!.SceneObject.GetComponent<BodyPartDamage>()!.DamageMultiplier;
        Assert.Same(kept, rig.Bone(HumanBone.Head)!.SceneObject.GetComponent<BodyPartDamage>());
        Assert.Equal(5f, Mult(HumanBone.Head));
        Assert.Equal(1f, Mult(HumanBone.Chest));
        Assert.Equal(1f, Mult(HumanBone.Hips));
        Assert.Equal(0.8f, Mult(HumanBone.LeftFoot));
        Assert.Equal(0.8f, Mult(HumanBone.RightUpperLeg));
        Assert.Equal(0.5f, Mult(HumanBone.LeftHand));
        Assert.Equal(0.5f, Mult(HumanBone.RightLowerArm));
        Assert.Equal(2f, Mult(HumanBone.Neck)); // no rule for the neck
        Assert.Null(rig.Bone(HumanBone.Spine)!.SceneObject.GetComponent<BodyPartDamage>());
        // The eight bones from the loop; the spine on layer 0 is not among them.
        Assert.Equal(8, d.AllParts.Length);
        var rb = rig.Bone(HumanBone.Chest)!.SceneObject.GetComponent<Rigidbody>()!;
        Assert.True(rb.IsKinematic);
    }

    [Fact]
    public void ABodyWithoutAnAnimatorSaysSoAndStillCollectsItsHandPlacedReceivers()
    {
        var body = new SceneObject("Dummy");
        var arm = new SceneObject("Arm", body.Transform);
        arm.AddComponent<BodyPartDamage>().DamageMultiplier = 3;
        var d = body.AddComponent<DamageableBody>();
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Error
            && l.Message == "Damageable Body: Could not find the Animator, without it it is not possible to distribute the bones normally");
        // With no rig to go through, the arm's receiver is found in the hierarchy and keeps its
        // multiplier of 3.
        Assert.Single(d.AllParts);
        Assert.Equal(3f, d.AllParts[0].DamageMultiplier);
    }

    [Fact]
    public void AHitOnAPartWithNoCharacterAboveIsSkippedWithAWarningOnce()
    {
        var part = new SceneObject("Loose").AddComponent<BodyPartDamage>();
        Assert.Equal(0f, part.ApplyDamage(10, Vector3.Zero, null));
        Assert.Equal(0f, part.ApplyDamage(10, Vector3.Zero, null));
        // Two hits, both returning 0, but a single warning, so repeated hits do not fill the log.
        Assert.Equal(1, f.Host.Log.Count("has no character to hurt"));
        HitMarkerEffect.HitCheck("Enemy", Vector3.Zero, 10); // no marker in the scene: nothing happens
    }

    [Fact]
    public void APunchOnAnEnemysHeadCountsFiveTimesAndIsShownAsCritical()
    {
        var e = f.Enemy(new Vector3(0, 0, 0));
        var npc = e.GetComponent<OpenCity.Kits.NpcAi.NpcController>()!;
        // Switched off so the enemy does not walk away or act while the two ticks run.
        npc.Enabled = false;
        f.Host.Tick(2);
        var head = e.GetComponent<Animator>()!.Rig!.Bone(HumanBone.Head)!;
        var fist = new SceneObject("Fist");
        // Slightly above the head bone, with a radius of only 0.05, so the strike reaches the head
        // and no other part.
        fist.Transform.Position = head.Position + new Vector3(0, 0.12f, 0);
        var m = fist.AddComponent<MeleeDamager>();
        m.Damage = 10; m.Radius = 0.05f; m.Offset = Vector3.Zero;
        Assert.Equal(1, m.Strike());
        Assert.Equal(50f, npc.Health, 3); // 100 - 10 × 5
    }
}
