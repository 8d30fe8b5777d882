using Brenmoor.Tarvik;
using Platform.Engine;
using Platform.Physics;

/// <summary>A zone that destroys a tank driving into it.</summary>
public class TankCollision : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        other.GetComponentInParent<Damage_Control_CS>()?.Destroyed_Linkage();
        Log.Info("destroyed");
    }
}
