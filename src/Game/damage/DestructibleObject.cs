using System.Collections;
using Platform.Engine;
using Platform.Physics;

/// <summary>
/// A breakable thing (crate, glass, barrel): a bullet, or a body striking it faster than 5 m/s, breaks it: its
/// effect shows, and a moment later it is swapped for its broken version, which goes back to the copy pool after
/// <see cref="TimeToDestroy"/> seconds. The game may slow down at the break.
/// </summary>
public class DestructibleObject : Component
{
    public SceneObject? FracturedObject;
    public System.Numerics.Vector3 PositionOffset;
    public float TimeToDestroy = 15f;
    bool IsFractured;
    public bool DoSlowmotionWhenDestroy;
    public bool DoSlowmotionWhenPlayerIsJumping;
    public float TimeToFracture;
    public SceneObject? DestructionFX;

    /// <summary>Speed above which a body's blow breaks the object, m/s.</summary>
    public const float BreakSpeed = 5f;

    // one break per object: the effect, the slow motion and the swap happen for the first blow only
    [NotCopied] bool breaking, slowed;

    public bool Fractured => IsFractured;
    /// <summary>Things broken since the scene was made (the state report).</summary>
    public static int BrokenCount;
    /// <summary>The broken copy placed by the swap (tests).</summary>
    public SceneObject? BrokenCopy { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Bullet")) Break();
    }

    public override void OnContactEnter(Contact contact)
    {
        if (contact.SceneObject.CompareTag("Bullet")) Break();
        if (contact.Rigidbody != null && contact.RelativeVelocity.Length() > BreakSpeed) Break();
    }

    public override void OnContactStay(Contact contact)
    {
        if (contact.SceneObject.CompareTag("Bullet")) Break();
    }

    /// <summary>A bullet or a blow of the kit's damage dealers.</summary>
    public void BulletHit() => Break();

    void Break()
    {
        if (SceneObject.ActiveInHierarchy) StartSequence(_DestroyObject());
    }

    IEnumerator _DestroyObject()
    {
        if (!IsFractured)
        {
            if (FracturedObject.Exists())
            {
                if (!breaking)
                {
                    breaking = true;
                    Schedule(nameof(FractureThisObject), TimeToFracture);
                    if (DestructionFX.Exists()) Instantiate(DestructionFX!, Transform.Position, Transform.Rotation, Transform);
                }
            }
            else Log.Warning("There is no 'Fractured Object' linked in " + Name);
            if (!slowed)
            {
                bool jumping = DoSlowmotionWhenPlayerIsJumping && KavoTPS.KavoCharacterController.Player is { } p && !p.isGrounded;
                if (DoSlowmotionWhenDestroy || jumping)
                {
                    slowed = true;
                    TimeControl.SlowMotion(0.1f, 5f);
                }
            }
        }
        yield return Wait.EndOfFrame;
    }

    public void FractureThisObject()
    {
        if (IsFractured || !FracturedObject.Exists()) return;
        // the broken version comes from the pool and goes back to it once its pieces have lain long enough
        BrokenCopy = CopyPool.Take(FracturedObject!, Transform.Position + PositionOffset, Transform.Rotation);
        Destroy(SceneObject, 0.01f);
        CopyPool.Release(BrokenCopy, TimeToDestroy);
        IsFractured = true;
        BrokenCount++;
    }
}
