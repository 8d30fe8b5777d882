using Platform.Engine;

namespace KavoTPS;

/// <summary>The kit's inventory on a character: which of its items is in hand (0 = bare hands).</summary>
public class KavoInventory : Component
{
    /// <summary>Item numbers the character carries.</summary>
    public List<int> items = new() { 0, 1, 2 };
    public int equipped;

    /// <summary>Takes the item in hand when the character carries it; otherwise nothing changes.</summary>
    public bool EquipItem(int item)
    {
        if (!items.Contains(item)) return false;
        equipped = item;
        return true;
    }
}
