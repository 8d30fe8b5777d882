using System.Numerics;
using OpenCity;
using Platform.Engine;
using Platform.Physics;

namespace KavoTPS;

/// <summary>
/// A hit box of the character kit: a short while after it appears it hurts every character whose body parts are
/// inside its sphere (each character once, times the part's multiplier), reports each hit to the hit marker and
/// knocks breakable things. Sits on the punch, ice, tornado and slash effects and on fists.
/// </summary>
public sealed class MeleeDamager : Component
{
    public float Damage = 25f;
    public float Radius = 1.1f;
    /// <summary>Centre of the sphere, in the object's own space (ahead of it).</summary>
    public Vector3 Offset = new(0, 0, 0.6f);
    /// <summary>Seconds from appearing to the blow.</summary>
    public float Delay = 0.08f;
    public int HitMask = 1 << GameLayers.BodyParts;
    /// <summary>Layers of the breakable things it knocks.</summary>
    public int BreakMask = ~(1 << GameLayers.BodyParts);
    /// <summary>Who strikes (damage is reported from it); the player when empty.</summary>
    public Transform? Owner;

    static readonly Collider[] found = new Collider[64];
    static readonly List<(IDamageReceiver Owner, BodyPartDamage Part, float Distance)> nearest = new(16);
    [NotCopied] float age;
    [NotCopied] bool struck;

    /// <summary>Characters hurt by the blow (tests).</summary>
    public int Hits { get; private set; }

    // a pooled effect strikes again each time it appears
    public override void OnEnable() { age = 0; struck = false; Hits = 0; }

    public override void OnUpdate()
    {
        if (struck) return;
        age += Time.DeltaTime;
        if (age < Delay) return;
        struck = true;
        Strike();
    }

    /// <summary>Deals the blow now; returns how many characters it hurt.</summary>
    public int Strike()
    {
        struck = true;
        var from = Owner.Exists() ? Owner : KavoCharacterController.Player?.Transform;
        var centre = Transform.TransformPoint(Offset);
        int n = Physics.OverlapSphereNonAlloc(centre, Radius, found, HitMask, QueryTriggers.Collide);
        // each character is hurt once, on its part nearest the middle of the blow
        nearest.Clear();
        for (int i = 0; i < n; i++)
        {
            var part = found[i].SceneObject.GetComponent<BodyPartDamage>();
            var owner = part?.Owner;
            if (part == null || owner == null || owner.IsDead) continue;
            if (from != null && owner is Component c && c.Transform == from) continue;
            float d = Vector3.DistanceSquared(found[i].Bounds.Center, centre);
            int k = -1;
            for (int j = 0; j < nearest.Count && k < 0; j++) if (nearest[j].Owner == owner) k = j;
            if (k < 0) nearest.Add((owner, part, d));
            else if (d < nearest[k].Distance) nearest[k] = (owner, part, d);
        }
        foreach (var (owner, part, _) in nearest)
        {
            var point = part.Transform.Position;
            float dealt = part.ApplyDamage(Damage, point, from);
            if (dealt > 0) { Hits++; HitMarkerEffect.HitCheck(part.SceneObject.Tag, point, dealt); }
        }
        nearest.Clear();
        n = Physics.OverlapSphereNonAlloc(centre, Radius, found, BreakMask, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            var d = found[i].SceneObject.GetComponentInParent<DestructibleObject>();
            d?.BulletHit();
        }
        Array.Clear(found, 0, found.Length);
        return Hits;
    }
}

/// <summary>A bullet of the kit's firearms: flies straight, hurts the first body part it meets and breaks what it hits.</summary>
public sealed class KavoBullet : Component
{
    public float Speed = 120f;
    public float Damage = 20f;
    public float Range = 150f;
    public int HitMask = ~(1 << Layers.IgnoreRaycast);
    public Transform? Owner;
    [NotCopied] float travelled;

    public override void OnUpdate()
    {
        float step = Speed * Time.DeltaTime;
        if (step <= 0) return;
        var dir = Transform.Forward;
        if (Physics.Raycast(Transform.Position, dir, out var hit, step, HitMask, QueryTriggers.Ignore) && hit.Collider != null)
        {
            var part = hit.Collider.SceneObject.GetComponent<BodyPartDamage>();
            if (part != null)
            {
                float dealt = part.ApplyDamage(Damage, hit.Point, Owner);
                if (dealt > 0) HitMarkerEffect.HitCheck(hit.Collider.SceneObject.Tag, hit.Point, dealt);
            }
            hit.Collider.SceneObject.GetComponentInParent<DestructibleObject>()?.BulletHit();
            Destroy(SceneObject);
            return;
        }
        Transform.Position += dir * step;
        travelled += step;
        if (travelled > Range) Destroy(SceneObject);
    }
}
