/*
 * Copies the state of the right-hand item into the panel's widgets on each update. It first
 * settles which player to follow, then branches: an empty hand, a firearm, or another item, where
 * melee weapons get their own bar value. The last* fields remember the numbers last written, and
 * resetting them to -1 makes the next comparison write the text again. Widgets that are not
 * assigned are skipped.
 */
using System.Globalization;
using KavoTPS;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

/// <summary>The panel of the item in the right hand: icon, name, quantity, bullets and a fill bar.</summary>
public class UIItemInformation : Component
{
    KavoItem? CurrentItem;
    KavoCharacterController? Player;
    public Texture? EmptySprite;
    public Image? Icon;
    public UiText? ItemName, ItemQuantity;
    public SceneObject? BulletLabel;
    public UiText? BulletQuantity;
    public Image? ItemHealth;

    // texts are made again only when their numbers change
    [NotCopied] int lastQ = -1, lastMax = -1, lastMag = -1, lastTotal = -1;

    public KavoItem? Current => CurrentItem;

    public override void OnUpdate()
    {
        if (Player == null || !Player.Exists() || (KavoCharacterController.Player != null && Player != KavoCharacterController.Player))
        {
            // Adopting a player ends this update, so the panel keeps its old contents until the
            // next one.
            Player = KavoCharacterController.Player;
            return;
        }
        var inventory = Player.GetComponent<KavoInventory>();
        if (inventory == null) return;
        CurrentItem = inventory.RightHandItem;
        if (CurrentItem == null)
        {
            if (Icon != null) Icon.Texture = EmptySprite;
            if (BulletLabel.Exists()) BulletLabel!.SetActive(false);
            if (ItemName != null) ItemName.Text = "Hand";
            if (ItemQuantity != null) ItemQuantity.Text = "";
            // Forgets the pair along with the blanked text, so taking the same item again counts
            // as a change.
            lastQ = lastMax = -1;
            if (ItemHealth != null) ItemHealth.FillAmount = 1;
            return;
        }
        if (Icon != null) Icon.Texture = CurrentItem.Icon;
        if (ItemName != null) ItemName.Text = CurrentItem.ItemName;
        if (ItemQuantity != null && (CurrentItem.Quantity != lastQ || CurrentItem.MaxQuantity != lastMax || ItemQuantity.Text.Length == 0))
        {
            lastQ = CurrentItem.Quantity; lastMax = CurrentItem.MaxQuantity;
            ItemQuantity.Text = Pair(lastQ, lastMax);
        }
        if (CurrentItem is KavoFirearm gun)
        {
            if (BulletLabel.Exists()) BulletLabel!.SetActive(true);
            if (BulletQuantity != null && (gun.BulletsAmout != lastMag || gun.TotalBullets != lastTotal))
            {
                lastMag = gun.BulletsAmout; lastTotal = gun.TotalBullets;
                BulletQuantity.Text = Pair(lastMag, lastTotal);
            }
            // The cast keeps the fraction: 15 of 30 bullets gives 0.5, where integer division
            // would give 0. A magazine size of 0 gives an empty bar instead of dividing by zero.
            if (ItemHealth != null) ItemHealth.FillAmount = gun.BulletsPerMagazine > 0 ? (float)gun.BulletsAmout / gun.BulletsPerMagazine : 0f;
            return;
        }
        if (BulletLabel.Exists()) BulletLabel!.SetActive(false);
        lastMag = lastTotal = -1;
        if (ItemHealth != null)
        {
            ItemHealth.FillAmount = CurrentItem.MaxQuantity > 0 ? (float)CurrentItem.Quantity / CurrentItem.MaxQuantity : 0f;
            // Replaces the quantity ratio just set; a Health of 75 fills 0.75.
            if (CurrentItem is KavoMeleeWeapon melee) ItemHealth.FillAmount = melee.Health / 100f;
        }
    }

    static string Pair(int a, int b) => a.ToString(CultureInfo.InvariantCulture) + "/" + b.ToString(CultureInfo.InvariantCulture);
}
