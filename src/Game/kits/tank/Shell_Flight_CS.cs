using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Phys = Platform.Physics.Physics;

namespace Brenmoor.Tarvik;

/// <summary>
/// On the shell: flies under the physics engine, and each physics step sweeps the stretch it just covered, so a
/// 250 m/s shell cannot pass through a tank between two steps. On a hit it leaves its impact effect, damages the
/// tank it struck and removes itself.
/// </summary>
public class Shell_Flight_CS : Component
{
    public float attackForce;
    /// <summary>The blast left where the shell strikes; none: the engine's explosion.</summary>
    public SceneObject? impactPrefab;
    /// <summary>Seconds before a shell that hit nothing removes itself.</summary>
    public float lifeTime = 8f;

    Rigidbody? thisRigidbody;
    Vector3 previousPosition;
    bool hasHit;
    float age;

    public bool HasHit => hasHit;

    public override void OnStart()
    {
        thisRigidbody = GetComponent<Rigidbody>();
        previousPosition = Transform.Position;
    }

    public override void OnFixedUpdate()
    {
        if (hasHit) return;
        age += Time.DeltaTime;
        if (age > lifeTime) { Destroy(SceneObject); return; }
        var now = Transform.Position;
        var v = thisRigidbody.Exists() ? thisRigidbody.Velocity : Vector3.Zero;
        // the stretch flown since the last step, plus the one about to be flown, so contact is found before it happens
        var end = now + v * Time.DeltaTime;
        var from = previousPosition;
        var path = end - from;
        float length = path.Length();
        previousPosition = now;
        if (length < 1e-4f) return;
        if (Phys.Raycast(from, path / length, out var hit, length, Layer_Settings_CS.Layer_Mask, QueryTriggers.Ignore))
            Hit(hit, path / length);
    }

    void Hit(RaycastHit hit, Vector3 direction)
    {
        hasHit = true;
        if (impactPrefab != null) Instantiate(impactPrefab, hit.Point, Quaternion.Identity);
        else Effects.Spawn(EffectKind.Explosion, hit.Point, Quaternion.Identity, 1.4f);
        var damage = hit.Collider != null ? hit.Collider.Transform.Root.SceneObject.GetComponent<Damage_Control_CS>() : null;
        damage ??= hit.Collider?.GetComponentInParent<Damage_Control_CS>();
        if (damage != null)
        {
            float a = MathX.Angle(direction, hit.Normal);
            float value = attackForce * MathF.Min(1f, MathF.Sqrt(MathF.Abs(90f - a) / 90f));
            var armor = hit.Collider!.GetComponent<Armor_Collider_CS>();
            if (armor != null) value *= armor.damageMultiplier;
            damage.Get_Damage(value);
        }
        Destroy(SceneObject);
    }
}
