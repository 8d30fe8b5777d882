using Platform.Engine;

namespace Brenmoor.Tarvik;

/// <summary>The tank's damage control on the tank root: here only its destruction entry point.</summary>
public class Damage_Control_CS : Component
{
    /// <summary>Destroys the tank: the tank root disappears.</summary>
    public virtual void Destroyed_Linkage() => SceneObject.SetActive(false);
}
