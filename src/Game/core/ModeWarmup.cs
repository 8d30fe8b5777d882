using System.Numerics;
using OpenCity.HelicopterBoat;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// Starts every vehicle mode once while the scene starts, so the first time the player gets in costs no more
/// than getting in again. The mode objects and the pool's waiting vehicle copies are switched on in a physics step
/// (their bodies join the world and take that step), and switched off again by this component's next handler,
/// once their start handlers have run: being older, it comes before any of theirs in the frame's lists, so none
/// of their per-frame or per-step handlers runs (no enemy fires, no camera or panel is drawn). What their start
/// builds (component lookups, message receivers, physics bodies) is then made during the scene's start.
/// </summary>
public class ModeWarmup : Component
{
    // high above the city and apart from each other, so the copies touch nothing in their one physics step
    static readonly Vector3 Aside = new(0, 600, 0);
    const float Spacing = 40f;

    [NotCopied] readonly List<SceneObject> roots = new(), copies = new();
    [NotCopied] readonly List<Rigidbody> bodies = new();
    [NotCopied] readonly List<ParticleSystem> effects = new();
    bool done;

    /// <summary>Whether the warm-up has run (or was skipped).</summary>
    public bool Done => done;

    bool switchedOn;

    public override void OnFixedUpdate()
    {
        if (done) return;
        if (switchedOn) { SwitchOff(); return; }
        var gm = Game_Manager._Instance;
        if (gm == null) { done = true; return; }
        // on foot is set at the end of the first frame; a mode already in use is left alone
        if (gm.CurrentVehicleType == VehicleType.None) return;
        if (gm.CurrentVehicleType != VehicleType.TPS) { done = true; return; }
        foreach (var r in new[] { gm.DravoAllObj, gm.HelicopterAllObj, gm.TankAllObj, gm.BoatControllerObj })
            if (r.Exists() && !r!.ActiveSelf) roots.Add(r);
        var pool = VehiclePoolManager.Instance;
        if (pool.Exists())
            foreach (var q in pool!.poolDictionary.Values)
                foreach (var c in q)
                    if (c.Exists() && !c.ActiveSelf) copies.Add(c);
        if (roots.Count == 0 && copies.Count == 0) { done = true; return; }
        for (int i = 0; i < copies.Count; i++)
        {
            copies[i].Transform.Position = Aside + new Vector3(i * Spacing, 0, 0);
            copies[i].SetActive(true);
        }
        foreach (var r in roots) r.SetActive(true);
        switchedOn = true;
        // one missile ready for each enemy craft: they fire as soon as the player's craft comes in range
        var missiles = new Dictionary<SceneObject, int>();
        var route = new List<Vector3>();
        foreach (var r in roots)
            foreach (var e in r.GetComponentsInChildren<KitEnemy>(true))
            {
                if (e.EnemyMissile != null) missiles[e.EnemyMissile] = missiles.GetValueOrDefault(e.EnemyMissile) + 1;
                // a patrol's first plan sizes its graph's search once; planned here on the side, the craft's own
                // path and choices are left for its first frame
                var agent = e.GetComponent<Platform.Navigation.PathAgent>();
                var to = e.PatrollingPoints.Count > 0 ? e.PatrollingPoints[0] : null;
                if (agent?.Graph is { } graph && to.Exists()) graph.FindPath(e.Transform.Position, to!.Position, agent.AreaMask, route);
            }
        foreach (var (missile, n) in missiles) CraftPool.Prewarm(missile, n);
    }

    public override void OnUpdate() { if (switchedOn && !done) SwitchOff(); }

    void SwitchOff()
    {
        foreach (var r in roots) if (r.Exists()) { SizeParticles(r); r.SetActive(false); }
        foreach (var c in copies)
        {
            if (!c.Exists()) continue;
            SizeParticles(c);
            // left at rest, so nothing of its one step carries over to the first time it is taken
            c.CollectInChildren(bodies, true);
            foreach (var b in bodies) { b.Velocity = Vector3.Zero; b.AngularVelocity = Vector3.Zero; }
            bodies.Clear();
            c.SetActive(false);
        }
        roots.Clear();
        copies.Clear();
        // the exit gives the vehicle left standing a removal timer: the first component of a type added costs the
        // engine a look at the type's handlers, paid here instead
        var timer = SceneObject.AddComponent<DestroyObjects>();
        timer.TimeToDestroy = float.MaxValue;
        Destroy(timer);
        done = true;
    }

    /// <summary>A mode's own effects (a boat's spray) get room for as many particles as their emission keeps alive,
    /// instead of growing their buffer the first time they play. Only room is made: emitting to size it would draw
    /// on the shared random numbers and change the rest of the play.</summary>
    void SizeParticles(SceneObject root)
    {
        root.CollectInChildren(effects, true);
        foreach (var p in effects) p.ReserveForEmission();
        effects.Clear();
    }
}
