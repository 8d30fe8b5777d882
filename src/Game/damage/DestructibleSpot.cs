using Platform.Engine;

namespace OpenCity.Damage;

/// <summary>Puts a breakable thing back where it stood some time after it was broken.</summary>
public sealed class DestructibleSpot : Component
{
    public SceneObject? Template;
    public float ComeBackAfter = 30f;
    [NotCopied] SceneObject? current;
    [NotCopied] float away;

    public SceneObject? Current => current;

    public override void OnStart() { if (!current.Exists()) Place(); }

    public override void OnUpdate()
    {
        if (current.Exists()) return;
        away += Time.DeltaTime;
        if (away >= ComeBackAfter) Place();
    }

    void Place()
    {
        away = 0;
        if (!Template.Exists()) return;
        current = Instantiate(Template!, Transform.Position, Transform.Rotation, Transform);
        current.Name = Template!.Name;
    }
}

/// <summary>Tells the player's inventory which vehicle is in reach (the one whose get-in button shows).</summary>
public sealed class VehicleInRangeFeed : Component
{
    public override void OnUpdate()
    {
        var gm = Game_Manager._Instance;
        var player = KavoTPS.KavoCharacterController.Player;
        var inv = player != null ? player.GetComponent<KavoTPS.KavoInventory>() : null;
        if (inv == null) return;
        var button = gm.Exists() ? gm!.CarInButtn : null;
        bool near = button != null && button.SceneObject.ActiveInHierarchy && gm!.SlectedCarTrigger.Exists();
        inv.VehicleInRange = near ? gm!.SlectedCarTrigger!.Transform.Parent?.Parent ?? gm.SlectedCarTrigger.Transform : null;
    }
}
