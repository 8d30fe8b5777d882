using Platform.Engine;
using Platform.Physics;

/// <summary>Glowing pad: stepping into its volume brings up the save panel.</summary>
public class SavePoint : Component
{
    /// <summary>The name shown in the save panel.</summary>
    public string pointName = "";

    // The player's colliders now inside the volume. The physics reports a character once however many colliders
    // it carries (its body and a wider sensing capsule), but an enter may still name another collider of a visitor
    // already here (handed in by a caller): the panel is offered for the first, not again for the next (which would
    // reopen the panel right after the player saved or closed it).
    readonly List<Collider> inside = new(4);

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag("Player")) return;
        var visitor = Visitor(other);
        bool alreadyHere = false;
        for (int i = inside.Count - 1; i >= 0; i--)
        {
            var c = inside[i];
            // a collider switched off or removed has left, even if no exit reached us
            if (!c.Exists() || !c.IsActiveAndEnabled || c == other) { inside.RemoveAt(i); continue; }
            if (Visitor(c) == visitor) alreadyHere = true;
        }
        inside.Add(other);
        if (alreadyHere) return;
        var ui = SaveGameUI.instance;
        if (!ui.Exists()) return;
        ui.ShowSaveOption(this);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other != null) inside.Remove(other);
    }

    /// <summary>The object a collider belongs to as a whole: its rigidbody's object, else its own.</summary>
    static SceneObject Visitor(Collider c) => c.AttachedRigidbody?.SceneObject ?? c.SceneObject;
}
