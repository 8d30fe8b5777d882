using KavoTPS;
using OpenCity;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;

/// <summary>
/// Gives a humanoid's bone colliders (on the body-part layer) their damage receivers and kinematic bodies, with a
/// multiplier by bone: a head hit counts most, limbs least.
/// </summary>
public class DamageableBody : Component
{
    public float HeadDamageIntensity = 5f;
    public float TorsoDamageIntensity = 1f;
    public float LegsDamageIntensity = 0.8f;
    public float ArmsDamageIntensity = 0.5f;
    public BodyPartDamage[] AllParts = Array.Empty<BodyPartDamage>();

    public override void OnCreate()
    {
        var animator = GetComponent<Animator>();
        if (animator == null)
            Log.Error("Damageable Body: Could not find the Animator, without it it is not possible to distribute the bones normally");
        else
            DistributeDamageableComponentsInTheBody(animator, HeadDamageIntensity, TorsoDamageIntensity, LegsDamageIntensity, ArmsDamageIntensity);
        AllParts = GetComponentsInChildren<BodyPartDamage>(true);
    }

    static readonly (HumanBone Bone, int Group)[] boneGroups =
    {
        (HumanBone.Hips, 0), (HumanBone.Spine, 0), (HumanBone.Chest, 0),
        (HumanBone.Head, 1),
        (HumanBone.LeftLowerLeg, 2), (HumanBone.RightLowerLeg, 2), (HumanBone.LeftUpperLeg, 2), (HumanBone.RightUpperLeg, 2),
        (HumanBone.LeftFoot, 2), (HumanBone.RightFoot, 2),
        (HumanBone.LeftLowerArm, 3), (HumanBone.RightLowerArm, 3), (HumanBone.LeftUpperArm, 3), (HumanBone.RightUpperArm, 3),
        (HumanBone.LeftHand, 3), (HumanBone.RightHand, 3),
    };

    /// <summary>Every collider under the rig's hips on the body-part layer gets a receiver (an existing one is
    /// kept) and a kinematic body; the multipliers are set by bone. Returns the receivers.</summary>
    public static BodyPartDamage[] DistributeDamageableComponentsInTheBody(Animator animator, float HeadValue, float TorsoValue, float LegValue, float ArmValue)
    {
        var rig = animator?.Rig;
        var hips = rig?.Bone(HumanBone.Hips);
        if (hips == null) return Array.Empty<BodyPartDamage>();
        var parts = new List<BodyPartDamage>();
        foreach (var col in hips.SceneObject.GetComponentsInChildren<Collider>(true))
        {
            var o = col.SceneObject;
            if (o.Layer != GameLayers.BodyParts) continue;
            var part = o.GetComponent<BodyPartDamage>() ?? o.AddComponent<BodyPartDamage>();
            var body = o.GetComponent<Rigidbody>() ?? o.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Interpolate = false;
            if (!parts.Contains(part)) parts.Add(part);
        }
        float[] values = { TorsoValue, HeadValue, LegValue, ArmValue };
        foreach (var part in parts)
        {
            var at = part.Transform;
            foreach (var (bone, group) in boneGroups)
                if (rig!.Bone(bone) == at) part.DamageMultiplier = values[group];
        }
        return parts.ToArray();
    }
}
