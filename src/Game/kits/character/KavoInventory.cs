using Platform.Engine;
using Platform.Rendering;

namespace KavoTPS;

/// <summary>An item the character can carry: its look in the item panel and its count.</summary>
public class KavoItem : Component
{
    public string ItemName = "Item";
    public Texture? Icon;
    public int Quantity = 1;
    public int MaxQuantity = 1;
    /// <summary>Held items that keep the character from going into firing mode (a melee weapon, say).</summary>
    public bool BlockFireMode;
}

/// <summary>A melee weapon; it wears down (health 0..100).</summary>
public class KavoMeleeWeapon : KavoItem
{
    public float Health = 100f;
    public float Damage = 30f;
    public KavoMeleeWeapon() { BlockFireMode = true; }
}

/// <summary>A firearm with its magazine and its spare bullets.</summary>
public class KavoFirearm : KavoItem
{
    public int BulletsAmout = 30;
    public int BulletsPerMagazine = 30;
    public int TotalBullets = 90;
    public float Damage = 20f;
}

/// <summary>
/// The character's small inventory: the items it has (numbered from 0), the one in its right hand, the item on the
/// ground in reach and the vehicle in reach.
/// </summary>
public class KavoInventory : Component
{
    public List<KavoItem> Items = new();
    [NotCopied] KavoItem? rightHand;

    /// <summary>The item held in the right hand, or null for bare hands.</summary>
    public KavoItem? RightHandItem => rightHand.Exists() ? rightHand : null;
    /// <summary>An item on the ground the character could pick up.</summary>
    public KavoItem? ItemToPickUp;
    /// <summary>A vehicle the character could get into (set by the game's trigger).</summary>
    public Transform? VehicleInRange;

    /// <summary>Takes item number <paramref name="index"/> into the right hand (the others are put away);
    /// an unknown number leaves the hands as they are.</summary>
    public bool EquipItem(int index)
    {
        if (index < 0 || index >= Items.Count || !Items[index].Exists())
        {
            Log.Warning($"Inventory of '{Name}': there is no item number {index} to equip.");
            return false;
        }
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].Exists()) Items[i].SceneObject.SetActive(i == index);
        rightHand = Items[index];
        return true;
    }

    /// <summary>Puts the held item away: bare hands.</summary>
    public void Unequip()
    {
        if (rightHand.Exists()) rightHand!.SceneObject.SetActive(false);
        rightHand = null;
    }

    /// <summary>Adds an item (it goes into the hand when <paramref name="equip"/>); returns its number.</summary>
    public int Add(KavoItem item, bool equip = false)
    {
        Items.Add(item);
        if (equip) EquipItem(Items.Count - 1);
        else item.SceneObject.SetActive(false);
        return Items.Count - 1;
    }
}

/// <summary>The kit's cover controller, as far as the prompts read it: the cover wall in reach and the state.</summary>
public class KavoCoverController : Component
{
    /// <summary>The cover trigger the character stands in (a box along a wall), or null.</summary>
    public Transform? CurrentCoverTrigger;
    public bool IsCovering;
    /// <summary>Takes cover by itself on reaching a wall (no prompt needed).</summary>
    public bool AutoMode;

    /// <summary>The point of the cover wall's middle line nearest to <paramref name="point"/>.</summary>
    public System.Numerics.Vector3 ClosestPointOnWall(System.Numerics.Vector3 point)
    {
        var t = CurrentCoverTrigger;
        if (t == null) return point;
        var local = t.InverseTransformPoint(point);
        local.X = MathX.Clamp(local.X, -0.5f, 0.5f);
        local.Y = 0; local.Z = 0;
        return t.TransformPoint(local);
    }
}
