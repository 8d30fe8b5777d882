using Platform.Engine;
using Platform.Physics;

/// <summary>
/// Light furniture (a chair, a table, a flower pot): something heavy hitting it fast, a car say, knocks it away in a
/// puff of dust and switches it off. Walking into it does nothing. Bringing it back is left to
/// <see cref="ReaxctivteHouseObjs"/> on the same object.
/// </summary>
public class KnockOver : Component
{
    /// <summary>Closing speed that knocks it away, metres per second.</summary>
    public float KnockSpeed = 6f;
    /// <summary>The other body must weigh at least this much, kilograms (a car, not a thrown bottle).</summary>
    public float KnockMass = 60f;
    public SceneObject? Dust;

    public override void OnContactEnter(Contact contact)
    {
        var other = contact.Rigidbody;
        if (other == null || other.Mass < KnockMass || contact.RelativeVelocity.LengthSquared() < KnockSpeed * KnockSpeed) return;
        Knock();
    }

    public void Knock()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (Dust.Exists()) Destroy(Instantiate(Dust!, Transform.Position, Transform.Rotation), 3f);
        SceneObject.SetActive(false);
    }
}
