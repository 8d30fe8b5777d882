using System.Collections;
using KavoTPS;
using OpenCity.Kits.NpcAi;
using Platform.Engine;
using Platform.Physics;

/// <summary>
/// On a water volume: the player's character swims while inside it; the vehicle the player drives is left when
/// it goes in (a boat excepted). Other things falling in (debris, bullets, traffic) change nothing.
/// </summary>
public class WaterSwimingManage : Component
{
    [NotCopied] IEnumerator? pendingStop;

    public override void OnStart()
    {
        if (GetComponent<Collider>() == null)
            Log.Warning($"Water volume '{Name}' has no collider: nothing will swim in it.");
    }

    public override void OnTriggerEnter(Collider other)
    {
        var gm = Game_Manager._Instance;
        if (gm == null || other == null) return;
        var obj = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        var character = gm.Chrecter_Selected;
        bool isPlayer = character.Exists() && (obj == character || other.Transform.IsChildOf(character.Transform));
        if (isPlayer && obj.CompareTag("Player") && obj.GetComponent<KavoCharacterController>() != null)
        {
            var controller = character!.GetComponent<KavoCharacterController>();
            controller?.StartSwimming();
            controller?.StopGliding();
        }
        // only the player's own body or the vehicle the player is in counts: what else falls in is ignored
        var vehicle = gm.Vehicle_Selected;
        bool playersVehicle = vehicle.Exists() && gm.CurrentVehicleType != VehicleType.TPS && gm.CurrentVehicleType != VehicleType.None
            && other.Transform.IsChildOf(vehicle.Transform);
        if (!isPlayer && !playersVehicle) return;
        if (character.Exists()) character.GetComponent<DriveVehicles>()?.ExitVehcileInWater();
        if (gm.EnterExitBikeButton.Exists()) gm.EnterExitBikeButton.SetActive(false);
        var identity = other.SceneObject.GetComponentInParent<Dravo_Vehicle_Int>();
        if (identity != null && identity.vehicleType != VehicleType.Boat && gm.Vehicle_Selected.Exists()) gm.CarOutFun();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag("Player") && !(other.AttachedRigidbody?.SceneObject.CompareTag("Player") ?? false)) return;
        if (!SceneObject.ActiveInHierarchy) return;
        StartSequence(pendingStop = StopAtEndOfFrame());
    }

    IEnumerator StopAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        var gm = Game_Manager._Instance;
        if (gm != null && gm.Chrecter_Selected.Exists()) gm.Chrecter_Selected.GetComponent<KavoCharacterController>()?.StopSwimming();
        pendingStop = null;
    }
}

/// <summary>Raises one scene event when a water trigger comes into its volume and another when one leaves it.</summary>
public class TriggerEventSystem : Component
{
    public readonly Platform.Ui.UiEvent OnEnterTrigger = new();
    public readonly Platform.Ui.UiEvent OnExitTrigger = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.SceneObject.CompareTag("WaterTrigger")) OnEnterTrigger.Invoke();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other != null && other.SceneObject.CompareTag("WaterTrigger")) OnExitTrigger.Invoke();
    }
}

/// <summary>The game's answers to the NPC kit: NPCs never hurt or stun the player through it, and the player
/// never counts as attacking, blocking or dodging.</summary>
public class TestPlayerBridge : NpcPlayerBridge
{
    protected override void StartBridge() { }
    public override void DamageCharacterController(int DamageAmount, Transform? Target) { }
    public override bool IsAttacking() => false;
    public override bool IsBlocking() => false;
    public override bool IsDodging() => false;
    public override void TriggerStun(float StunLength) { }
}
