using Platform.Engine;

namespace Brenmoor.Tarvik;

/// <summary>
/// Links the stored turret parts into their chain when the tank is made: "Cannon_Base" under "Turret_Base",
/// "Barrel_Base" under "Cannon_Base". The three must be direct children of this object.
/// </summary>
public class Turret_Finisher_CS : Component
{
    public override void OnCreate()
    {
        var turret = Transform.Find("Turret_Base");
        var cannon = Transform.Find("Cannon_Base");
        var barrel = Transform.Find("Barrel_Base");
        if (turret == null || cannon == null || barrel == null)
        {
            Log.Error("'Turret_Base', 'Cannon_Base' and 'Barrel_Base' must be children of '" + SceneObject.Name + "'.");
        }
        else
        {
            cannon.SetParent(turret, true);
            barrel.SetParent(cannon, true);
        }
        Destroy(this);
    }
}
