/*
 * Finds which collections grew during a physics frame by comparing capacities, not element counts,
 * since a collection allocates when its backing array is replaced by a larger one. Take stores a
 * baseline in the instance's fields before the frame, and Report reads the same values afterwards
 * and prints the increases. Private state is reached in two ways: typed accessors for known
 * physics library fields, and a reflection walk that records array lengths by path. Take must run
 * before Report, and both allocate themselves, so the frame's bytes have to be counted between
 * them.
 */
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace OpenCity.Bench;

/// <summary>
/// The room in the physics library's per-body sets (contacts, links, islands), read before a frame and compared
/// after it when the frame allocated: names the sets that grew. A hunting tool for the odd allocating step.
/// </summary>
sealed class Sets
{
    /// <summary>
    /// The accessor binds by exact field name and type and returns a reference to the field itself.
    /// If the library renames the field, this still compiles but throws when first called.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<RigidBody> IslandSet(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ArbiterPool(World world);

    readonly Dictionary<RigidBody, (int Contacts, int Links, int Island)> before = new();
    int pool;
    readonly Dictionary<string, long> rooms = new();

    /// <summary>The lengths of the arrays inside the library's world and our physics module, two levels down
    /// (lists, sets, tables, pools and trees keep their room in arrays).</summary>
    static void Rooms(object root, string path, int depth, Dictionary<string, long> into)
    {
        // Reflection on a derived type does not return the private fields of its bases, so each
        // level is visited in turn, with DeclaredOnly keeping inherited fields from being read
        // twice.
        for (var t = root.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                // Plain structs and numbers are skipped, while generic value types go on because
                // they can wrap an array.
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                object? v;
                try { v = f.GetValue(root); } catch { continue; }
                if (v == null || v is string || v is Delegate) continue;
                string name = $"{path}.{f.Name}";
                if (v is Array a)
                {
                    into[name] = a.Length;
                    // Elements use up a level of depth too. Only reference arrays of at most 64
                    // slots are entered, which bounds the walk; longer ones still have their
                    // length recorded above.
                    if (depth > 0 && !a.GetType().GetElementType()!.IsValueType && a.Length <= 64)
                        for (int i = 0; i < a.Length; i++) if (a.GetValue(i) is { } e) Rooms(e, $"{name}[{i}]", depth - 1, into);
                    continue;
                }
                // Bodies and components held directly in a field are not entered, which keeps the
                // walk from spreading into the scene. With depth 2, a list in a world field is
                // entered at depth 1, where its inner array is recorded.
                if (depth > 0 && !v.GetType().IsPrimitive && !(v is RigidBody) && !(v is Platform.Engine.Component)) Rooms(v, name, depth - 1, into);
            }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPool(World world);

    /// <summary>
    /// The module's counters are looked up by name, and a name that is not found prints as blank
    /// instead of throwing.
    /// </summary>
    static string Counts(World world, object module)
    {
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        return $"pairs made {module.GetType().GetField("pairsMade", flags)?.GetValue(module)}, visits made {module.GetType().GetField("visitsMade", flags)?.GetValue(module)}, " +
            $"contact points room {PointRoom(module)}, arbiters pooled {ArbiterPool(world).Count}, islands {world.Islands.Count} + {IslandPool(world).Count} pooled, bodies {world.RigidBodies.Count}";
    }

    string counts = "";

    /// <summary>
    /// Adds up the capacity of the point lists on both sides of each stored pair; a side without a
    /// contact adds nothing.
    /// </summary>
    static long PointRoom(object module)
    {
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        long n = 0;
        foreach (var name in new[] { "contactPairs", "triggerPairs" })
            if (module.GetType().GetField(name, flags)?.GetValue(module) is System.Collections.IDictionary d)
                foreach (var pair in d.Values)
                    foreach (var side in new[] { "FromA", "FromB" })
                        if (pair.GetType().GetField(side)?.GetValue(pair) is Platform.Physics.Contact c) n += c.Points.Capacity;
        return n;
    }

    public void Take(World world, object module)
    {
        // Formatted now because the live counts will have changed by the time Report prints them.
        counts = Counts(world, module);
        rooms.Clear();
        Rooms(world, "World", 2, rooms);
        Rooms(module, "PhysicsWorld", 2, rooms);
        before.Clear();
        foreach (var b in world.RigidBodies)
            before[b] = (ContactSet(b).EnsureCapacity(0), Connections(b).Capacity, b.Island is { } i ? IslandSet(i).EnsureCapacity(0) : 0);
        pool = ArbiterPool(world).EnsureCapacity(0);
    }

    public void Report(World world, object module, int frame, long bytes)
    {
        var grew = new List<string>();
        var now = new Dictionary<string, long>();
        Rooms(world, "World", 2, now);
        Rooms(module, "PhysicsWorld", 2, now);
        // A path missing from the baseline counts as 0, so a new array of 16 prints as 0->16.
        // Shrinking is not reported.
        foreach (var (k, v) in now)
            if (v > rooms.GetValueOrDefault(k)) grew.Add($"{k} {rooms.GetValueOrDefault(k)}->{v}");
        foreach (var b in world.RigidBodies)
        {
            // A body added since Take has no baseline, so only its name is listed.
            if (!before.TryGetValue(b, out var was)) { grew.Add($"new body {Name(b)}"); continue; }
            var cap = (ContactSet(b).EnsureCapacity(0), Connections(b).Capacity, b.Island is { } i ? IslandSet(i).EnsureCapacity(0) : 0);
            if (cap.Item1 > was.Contacts) grew.Add($"contacts of {Name(b)} {was.Contacts}->{cap.Item1} ({ContactSet(b).Count} now)");
            if (cap.Item2 > was.Links) grew.Add($"links of {Name(b)} {was.Links}->{cap.Item2}");
            // This compares the island the body is in now, so moving from an island with room for
            // 3 to one with room for 7 prints 3->7 even if neither set grew.
            if (cap.Item3 > was.Island) grew.Add($"island of {Name(b)} {was.Island}->{cap.Item3}");
        }
        int p = ArbiterPool(world).EnsureCapacity(0);
        if (p > pool) grew.Add($"arbiter pool {pool}->{p}");
        Console.WriteLine($"        frame {frame}: {bytes} B (before: {counts}; after: {Counts(world, module)}); {(grew.Count == 0 ? "no per-body set grew" : string.Join("; ", grew))}");
    }

    static string Name(RigidBody b) => b.Tag switch
    {
        Platform.Engine.Component c => $"'{c.SceneObject?.Name}' ({b.MotionType})",
        _ => $"untagged {b.MotionType}",
    };
}
