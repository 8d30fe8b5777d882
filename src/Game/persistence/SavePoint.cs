using Platform.Engine;
using Platform.Physics;

/// <summary>A trigger volume in the level that offers the save panel to the player.</summary>
public class SavePoint : Component
{
    /// <summary>The name shown in the save panel.</summary>
    public string pointName = "";

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag("Player")) return;
        var ui = SaveGameUI.instance;
        if (!ui.Exists()) return;
        ui.ShowSaveOption(this);
    }
}
