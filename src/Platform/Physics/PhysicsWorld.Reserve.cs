using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Platform.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

// Room made up front in the simulation library's own sets and pools. Left to itself the library grows them the
// first time a body touches something, the first time it meets more bodies at once than before, when more contacts
// are alive than ever, or when an island takes in more bodies than its set holds: a few hundred bytes now and then
// all through play, never settling while the player keeps reaching new parts of the city. Those sets never shrink,
// so room given when a body is made (off the frame, while a scene loads or a pooled object is first switched on)
// keeps the steps free of garbage. The library's fields are reached by name; if a later version renames them the
// reservation is skipped with one warning and the library simply grows its sets as before.
public sealed partial class PhysicsWorld
{
    // contacts one body keeps at a time (a crate in a heap, a car on the road touching a kerb and two others)
    const int BodyContacts = 8;
    // a static this wide can carry a crowd: it may touch every moving body at once
    const float WideStatic = 40f;
    const int ArbiterReserve = 256, PairSpare = 32, IslandBodies = 8;

    static bool reserveBroken;
    // room given so far for the moving bodies at their most numerous (the wide statics' sets, the contact pool)
    int reservedFor, arbitersMade;
    // our own pairs and visits made so far, and the room the tables and pools have for them
    int pairsMade, visitsMade, pairRoom;
    Dictionary<ArbiterKey, Arbiter>[]? arbiterShards;
    readonly List<JBody> wideStatics = new(4);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactSet(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> Connections(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JBody> IslandSet(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    static extern ref Stack<(Island, bool)> SleepQueue(World world);

    static void ReserveFailed(Exception e)
    {
        if (reserveBroken) return;
        reserveBroken = true;
        Log.Warning($"Physics: no room reserved in the simulation library's pools ({e.GetType().Name}); steps may allocate now and then.");
    }

    // bodies one split of an island may search through from each side, and tree nodes a query may hold at once
    const int IslandSearch = 1024, TreeSearch = 256;

    /// <summary>The library keeps its island-splitting searches and its tree-walking stack in lists of its own, one
    /// set per thread, made on first use and grown whenever an island splits wider, or a query goes deeper, than
    /// ever on that thread (a few hundred bytes some frames in thousands, as traffic piles up). They are given room
    /// here on the thread that makes the world, which is the one that steps it.</summary>
    static void ReserveSearches()
    {
        var library = typeof(World).Assembly;
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var islands = library.GetType("Jitter2.Collision.IslandHelper");
        foreach (var name in new[] { "leftSearchQueue", "rightSearchQueue" })
        {
            var f = islands?.GetField(name, flags) ?? throw new MissingFieldException("IslandHelper", name);
            if (f.GetValue(null) is Queue<JBody> q) q.EnsureCapacity(IslandSearch); else f.SetValue(null, new Queue<JBody>(IslandSearch));
        }
        foreach (var name in new[] { "visitedBodiesLeft", "visitedBodiesRight" })
        {
            var f = islands!.GetField(name, flags) ?? throw new MissingFieldException("IslandHelper", name);
            if (f.GetValue(null) is List<JBody> l) l.EnsureCapacity(IslandSearch); else f.SetValue(null, new List<JBody>(IslandSearch));
        }
        var tree = typeof(DynamicTree).GetField("_stack", flags) ?? throw new MissingFieldException("DynamicTree", "_stack");
        if (tree.GetValue(null) is Stack<int> st) st.EnsureCapacity(TreeSearch); else tree.SetValue(null, new Stack<int>(TreeSearch));
    }

    /// <summary>Pools of the new world: contacts, islands, the sleep queue (a whole scene settling at once queues
    /// some thousands of islands), and our own contact and trigger pairs.</summary>
    void ReserveWorld()
    {
        TopUpPairs();
        if (reserveBroken) return;
        try
        {
            ReserveSearches();
            SleepQueue(World).EnsureCapacity(4096);
            var arbiters = ArbiterPool(World);
            arbiters.EnsureCapacity(ArbiterReserve * 4);
            for (int i = 0; i < ArbiterReserve; i++) arbiters.Push(new Arbiter());
            var islands = IslandPool(World);
            islands.EnsureCapacity(ArbiterReserve);
            for (int i = 0; i < 32; i++) { var island = new Island(); IslandSet(island).EnsureCapacity(IslandBodies); islands.Push(island); }
            arbitersMade = ArbiterReserve;
            var table = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(World);
            arbiterShards = table?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[];
            if (arbiterShards == null) throw new MissingFieldException("World", "arbiters");
            ReserveArbiterTable(ArbiterReserve * 2);
            // contacts broken in one step wait in a bag of the library's own
            var broken = typeof(World).GetField("brokenArbiters", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(World);
            var ensure = broken?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (ensure == null) throw new MissingMethodException("SlimBag", "EnsureCapacity");
            ensure.Invoke(broken, new object[] { ArbiterReserve });
        }
        catch (Exception e) when (e is MissingMemberException or InvalidCastException or NullReferenceException) { ReserveFailed(e); }
    }

    /// <summary>
    /// Spare trigger and contact pairs, trigger visits, and room in the tables and lists a step fills with them,
    /// given whenever a body or collider comes: a step then only takes from the pools. What a step still has to make
    /// (more pairs at once than ever) is counted, and the next top-up makes room for it in the tables.
    /// </summary>
    void TopUpPairs()
    {
        int live = triggerPairs.Count + contactPairs.Count;
        int want = PairSpare + Math.Max(live / 2, triggerColliders);
        for (; pairPool.Count < want; pairsMade++) pairPool.Push(new Pair());
        for (; visitPool.Count < want / 2; visitsMade++) visitPool.Push(new Visit());
        int made = Math.Max(pairsMade, visitsMade);
        if (made <= pairRoom) return;
        pairRoom = made + made / 2;
        pairPool.EnsureCapacity(pairRoom);
        visitPool.EnsureCapacity(pairRoom);
        triggerPairs.EnsureCapacity(pairRoom);
        contactPairs.EnsureCapacity(pairRoom);
        visits.EnsureCapacity(pairRoom);
        endedPairs.EnsureCapacity(pairRoom);
        removeKeys.EnsureCapacity(pairRoom);
        // each pair is two events a step, and visits a few more
        events.EnsureCapacity(pairRoom * 3);
    }

    /// <summary>The table of live contacts is split in shards of plain dictionaries: each gets its share, with room
    /// to spare for an uneven spread.</summary>
    void ReserveArbiterTable(int total)
    {
        var shards = arbiterShards!;
        int each = total * 2 / shards.Length + 8;
        foreach (var d in shards) d.EnsureCapacity(each);
    }

    /// <summary>Room in a new (or newly shaped) body's own sets: its contacts, the bodies it is linked with, its island.</summary>
    void ReserveBody(JBody b, bool moving)
    {
        if (reserveBroken) return;
        try
        {
            ContactSet(b).EnsureCapacity(BodyContacts);
            if (moving)
            {
                var links = Connections(b);
                if (links.Capacity < BodyContacts) links.Capacity = BodyContacts;
                var island = b.Island;
                if (island != null) IslandSet(island).EnsureCapacity(IslandBodies);
                // more moving bodies than ever: room for each of them on the ground and other wide statics at once,
                // and about two contacts each in the pool and the table, kept well ahead of the count
                if (bodies.Count > reservedFor)
                {
                    reservedFor = bodies.Count * 2 + 16;
                    foreach (var w in wideStatics) ContactSet(w).EnsureCapacity(reservedFor);
                    var pool = ArbiterPool(World);
                    pool.EnsureCapacity(reservedFor * 4);
                    for (; arbitersMade < reservedFor * 2; arbitersMade++) pool.Push(new Arbiter());
                    ReserveArbiterTable(reservedFor * 2);
                }
            }
        }
        catch (Exception e) when (e is MissingMemberException or NullReferenceException) { ReserveFailed(e); }
    }

    // bodies a jointed island (a tank on its wheels) may take in when it touches others, beyond its own
    const int JoinedIslandSpare = 32;

    /// <summary>Bodies tied by joints share one island; touching another body merges that one in too, and the
    /// island's set grows past its room the first time it does (a kilobyte for a tank nudging a crate). Given when
    /// a joint goes live, once the library has put both bodies in one island.</summary>
    internal void ReserveIsland(JBody b)
    {
        if (reserveBroken) return;
        try
        {
            var island = b.Island;
            if (island == null) return;
            var set = IslandSet(island);
            set.EnsureCapacity(set.Count + JoinedIslandSpare);
        }
        catch (Exception e) when (e is MissingMemberException or NullReferenceException) { ReserveFailed(e); }
    }

    /// <summary>A static collider: a wide one (the ground, a square) joins the statics that may touch every moving body.</summary>
    void ReserveStatic(JBody b)
    {
        ReserveBody(b, moving: false);
        if (reserveBroken || wideStatics.Contains(b)) return;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var s in b.Shapes)
        {
            var box = s.WorldBoundingBox;
            min = Vector3.Min(min, PhysicsMath.N(box.Min)); max = Vector3.Max(max, PhysicsMath.N(box.Max));
        }
        if (MathF.Max(max.X - min.X, max.Z - min.Z) < WideStatic) return;
        wideStatics.Add(b);
        try { ContactSet(b).EnsureCapacity(Math.Max(reservedFor, 16)); }
        catch (Exception e) when (e is MissingMemberException or NullReferenceException) { ReserveFailed(e); }
    }

    void ForgetStatic(JBody b) => wideStatics.Remove(b);
}
