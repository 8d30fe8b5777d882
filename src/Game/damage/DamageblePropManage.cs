using Platform.Engine;
using Platform.Physics;

/// <summary>
/// A street prop (bench, bin, hydrant): a vehicle knocks it down (debris and dust, gone for 15 s, then back in
/// place); for the player on foot it stands solid.
/// </summary>
public class DamageblePropManage : Component
{
    public SceneObject? PrefebToIntiate;
    public SceneObject? ParticlesToPlay;
    public float TimeToDestroy = 5f;

    /// <summary>Seconds a smashed prop stays away.</summary>
    public const float ComeBackAfter = 15f;

    [NotCopied] BoxCollider? box;

    BoxCollider? Box => box ??= GetComponent<BoxCollider>();

    static bool OnFoot
    {
        get
        {
            var gm = Game_Manager._Instance;
            return gm.Exists() && gm!.Chrecter_Selected.Exists() && gm.Chrecter_Selected!.ActiveInHierarchy;
        }
    }

    // the ground and walls the prop stands against are no knock: only things with a body come and go
    static bool Moves(Collider other) => other.AttachedRigidbody != null;

    public override void OnTriggerEnter(Collider other)
    {
        if (!Moves(other)) return;
        if (OnFoot)
        {
            if (Box != null) Box.IsTrigger = false;
            return;
        }
        Smash();
    }

    // once solid the box no longer tells of leaving as a trigger: a touch ending turns it back, and a vehicle
    // driving into it while solid still knocks it down
    public override void OnContactEnter(Contact contact) { if (Moves(contact.Collider) && !OnFoot) Smash(); }
    public override void OnContactExit(Contact contact) { if (Moves(contact.Collider) && OnFoot && Box != null) Box.IsTrigger = true; }

    void Smash()
    {
        if (!SceneObject.ActiveSelf) return;
        if (Box != null) Box.IsTrigger = true;
        SceneObject.SetActive(false);
        // the dust and the debris are the pool's copies, given back when their time is up
        if (ParticlesToPlay.Exists()) CopyPool.Release(CopyPool.Take(ParticlesToPlay!, Transform.Position, Transform.Rotation), TimeToDestroy);
        if (PrefebToIntiate.Exists()) CopyPool.Release(CopyPool.Take(PrefebToIntiate!, Transform.Position, Transform.Rotation), TimeToDestroy);
        Schedule(nameof(EnableGameobj), ComeBackAfter);
    }

    public override void OnTriggerExit(Collider other)
    {
        // a box just made solid reports its visitors as gone: they are still touching it, so it stays solid
        if (Box == null || !Box.IsTrigger) return;
        if (Moves(other) && OnFoot) Box.IsTrigger = true;
    }

    public void EnableGameobj()
    {
        CancelScheduled(nameof(EnableGameobj));
        SceneObject.SetActive(true);
    }
}
