/*
 * Checks the player's surroundings on each update and shows at most one prompt, returning at the
 * first match. Register caches the current player and its cover controller, and OnUpdate runs it
 * again once the cached player is gone or replaced. Show then switches and places the message
 * object, while SetText or the cached pick-up string fills the label. Without a player or anything
 * in reach the object is hidden.
 */
using System.Numerics;
using KavoTPS;
using Platform.Engine;
using Platform.Ui;

/// <summary>The prompt over a cover wall, a vehicle in reach or an item to pick up (first one that applies).</summary>
public class UIInteractMessages : Component
{
    public SceneObject? PickUpMessageObject;
    public bool SetMessagePositionToItemPosition = true;
    public Vector3 Offset = new(0, 0.6f, 0);
    public bool ShowItemNameOnText;
    public UiText? WarningText;
    public string PickUpLabelText = "[HOLD] TO PICK UP ";
    public string VehicleEnterLabelText = "TO DRIVE";
    public Vector3 VehicleOffset = new(0, 2f, 0);
    public string CoverLabelText = "TO COVER";
    public KavoCoverController? PlayerCover;

    [NotCopied] KavoCharacterController? player;
    [NotCopied] KavoItem? namedItem;
    [NotCopied] string? pickUpText;

    public override void OnStart() => Register();

    void Register()
    {
        player = KavoCharacterController.Player;
        // Overwrites PlayerCover even if it was assigned beforehand, and clears it when there is
        // no player.
        PlayerCover = player != null ? player.GetComponent<KavoCoverController>() : null;
    }

    public override void OnUpdate()
    {
        // the player changes with the chosen character and comes back from vehicles
        if (player == null || !player.Exists() || (KavoCharacterController.Player != null && player != KavoCharacterController.Player)) Register();
        if (player == null) { Show(false); return; }
        if (PlayerCover != null && PlayerCover.Exists())
        {
            if (PlayerCover.CurrentCoverTrigger != null && !PlayerCover.IsCovering && !PlayerCover.AutoMode)
            {
                // Starts at the wall point nearest the player and climbs half the trigger's Y
                // scale along the player's up axis; VehicleOffset is then added. For an upright
                // player, a scale of 2 and the default offset put the prompt 1 + 2 = 3 above that
                // point.
                var wall = PlayerCover.ClosestPointOnWall(player.Transform.Position)
                    + player.Transform.Up * (PlayerCover.CurrentCoverTrigger.LocalScale.Y * 0.5f);
                Show(true, wall + VehicleOffset);
                SetText(CoverLabelText);
                return;
            }
            Show(false);
        }
        var inventory = player.GetComponent<KavoInventory>();
        if (inventory == null)
        {
            Show(false);
            SceneObject.SetActive(false);
            return;
        }
        if (inventory.VehicleInRange != null && inventory.VehicleInRange.Exists() && !player.isDriving)
        {
            Show(true, inventory.VehicleInRange.Position + VehicleOffset);
            SetText(VehicleEnterLabelText);
            return;
        }
        var item = inventory.ItemToPickUp.Exists() ? inventory.ItemToPickUp : null;
        if (item == null) { Show(false); return; }
        if (SetMessagePositionToItemPosition) Show(true, item.Transform.Position + Offset);
        else Show(true);
        if (ShowItemNameOnText && WarningText != null)
        {
            // The string is joined again only for a different item, so an unchanged item costs no
            // new string per update.
            if (item != namedItem || pickUpText == null) { namedItem = item; pickUpText = PickUpLabelText + item.ItemName; }
            WarningText.Text = pickUpText;
        }
    }

    void SetText(string text) { if (WarningText != null) WarningText.Text = text; }

    void Show(bool on, Vector3? over = null)
    {
        if (!PickUpMessageObject.Exists()) return;
        if (PickUpMessageObject!.ActiveSelf != on) PickUpMessageObject.SetActive(on);
        // A null position leaves the object where it stands, as when
        // SetMessagePositionToItemPosition is false.
        if (on && over is { } p && PickUpMessageObject.GetComponent<UiRect>() is { } r) Platform.Rendering.ScreenPoints.PlaceAt(r, p);
    }
}
