using Platform.Engine;

namespace OpenCity.Bench;

/// <summary>
/// Names the objects whose first switching on allocates: the subtree is switched off below its root, then switched
/// on again one object at a time from the top, counting the bytes of each (its components' create and enable
/// handlers). A hunting tool; the order of switching on differs from the game's, so the figures are a guide.
/// </summary>
static class Dissect
{
    public static void Activate(SceneObject root, string label, int top = 15)
    {
        var order = new List<(SceneObject O, bool Was)>();
        Gather(root, order);
        for (int i = order.Count - 1; i >= 1; i--) order[i].O.SetActive(false);
        var cost = new List<(long Bytes, SceneObject O)>();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        root.SetActive(true);
        cost.Add((GC.GetAllocatedBytesForCurrentThread() - b0, root));
        for (int i = 1; i < order.Count; i++)
        {
            if (!order[i].Was) continue;
            long b = GC.GetAllocatedBytesForCurrentThread();
            order[i].O.SetActive(true);
            cost.Add((GC.GetAllocatedBytesForCurrentThread() - b, order[i].O));
        }
        long total = GC.GetAllocatedBytesForCurrentThread() - b0;
        Console.WriteLine($"   switching on {label}: {total} B over {order.Count} objects");
        foreach (var (bytes, o) in cost.Where(c => c.Bytes > 0).OrderByDescending(c => c.Bytes).Take(top))
            Console.WriteLine($"     {bytes,8} B  {Path(o)} [{string.Join(",", o.Components.Select(c => c.GetType().Name))}]");
    }

    static void Gather(SceneObject o, List<(SceneObject, bool)> into)
    {
        into.Add((o, o.ActiveSelf));
        for (int i = 0; i < o.Transform.ChildCount; i++) Gather(o.Transform.GetChild(i).SceneObject, into);
    }

    static string Path(SceneObject o)
    {
        var p = o.Transform.Parent;
        return p == null ? o.Name : Path(p.SceneObject) + "/" + o.Name;
    }
}
