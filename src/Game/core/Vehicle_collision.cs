using Platform.Physics;
using Platform.Engine;

/// <summary>On the player's vehicle: a finish zone completes the level, a failure object fails it.</summary>
public class Vehicle_collision : Component
{
    public override void OnContactEnter(Contact contact)
    {
        if (contact?.Collider == null) return;
        if (contact.SceneObject.CompareTag("Failed")) Game_Manager._Instance?.Faild_Fun();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        if (!other.SceneObject.CompareTag("Finish")) return;
        // a finish with a mission gate completes the level once, after the level's missions
        var zone = other.SceneObject.GetComponent<FinishZone>() ?? other.GetComponentInParent<FinishZone>();
        if (zone != null && !zone.TryComplete()) return;
        Game_Manager._Instance?.Complete_Fun();
    }
}
