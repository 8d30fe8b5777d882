using System.Numerics;
using KavoTPS;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;

namespace OpenCity.Kits.NpcAi;

public enum NpcState { Idle, Patrol, Chase, WindUp, Strike, Recover, Stagger, Dead }

/// <summary>
/// An enemy's brain: it idles or walks a beat round its home on its path agent, notices the player within
/// <see cref="SightRange"/>, runs at it, and punches in reach after a wind-up the player can see. Hits stagger it;
/// at no health it collapses and is removed <see cref="RemoveAfter"/> seconds later.
/// </summary>
public sealed partial class NpcController : Component, IDamageReceiver
{
    static List<NpcController> all => NpcRegistry.Current.Awake;
    static HashSet<Transform> ignored => NpcRegistry.Current.Ignored;

    /// <summary>Every enemy awake in the scene.</summary>
    public static IReadOnlyList<NpcController> All => all;
    /// <summary>Targets no enemy goes for (a player in a safe spot, say).</summary>
    public static IReadOnlyCollection<Transform> IgnoredTargets => ignored;
    public static void IgnoreTarget(Transform t) { if (t != null) ignored.Add(t); }
    /// <summary>Every enemy may go for every target again.</summary>
    public static void ClearIgnoredTargets() => ignored.Clear();

    public float MaxHealth = 100f;
    public float Health = 100f;
    public float SightRange = 10f;
    /// <summary>Beyond this the chase is given up and the enemy walks home.</summary>
    public float LoseRange = 30f;
    /// <summary>Closer than this the chase runs straight at the target, metres.</summary>
    public float DirectRange = 20f;
    /// <summary>A fight draws in the others standing this close, metres.</summary>
    public float AlertRange = 12f;
    public float AttackRange = 1.5f;
    public float AttackDamage = 8f;
    /// <summary>The arm drawn back before the punch, seconds.</summary>
    public float WindUpTime = 0.6f;
    public float StrikeTime = 0.15f;
    public float RecoverTime = 0.7f;
    public float StaggerTime = 0.45f;
    public float WalkSpeed = 1.6f;
    public float RunSpeed = 4.2f;
    /// <summary>How far the beat goes from home, metres (0: stands still).</summary>
    public float PatrolRadius = 5f;
    public float RemoveAfter = 8f;
    public string TargetTag = "Player";
    public Vector3 Home;

    [NotCopied] NpcState state = NpcState.Idle;
    [NotCopied] float stateTime, thinkTime, replanTime;
    [NotCopied] Transform? target;
    [NotCopied] NpcPlayerBridge? bridge;
    [NotCopied] PathAgent? agent;
    [NotCopied] bool homeSet, struck;
    [NotCopied] Vector3 knock, strollTo;
    [NotCopied] bool strolling;

    public NpcState State => state;
    public Transform? Target => target;
    public bool IsDead => state == NpcState.Dead;
    /// <summary>Raised once when the enemy dies (missions count kills).</summary>
    public event Action<NpcController>? Died;
    /// <summary>Raised at each landed punch (tests and sounds).</summary>
    public event Action<NpcController>? Struck;

    public override void OnCreate()
    {
        agent = GetComponent<PathAgent>();
        SetUpPose();
    }

    public override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    public override void OnDisable() { all.Remove(this); LeavePlace(); }
    public override void OnRemove() { all.Remove(this); LeavePlace(); }

    public override void OnStart()
    {
        if (!homeSet) { Home = Transform.Position; homeSet = true; }
        Health = MathF.Min(Health, MaxHealth);
        if (agent != null) { agent.Speed = WalkSpeed; agent.StoppingDistance = 0.3f; }
        // enemies of a gang do not all think on the same frame
        thinkTime = (all.IndexOf(this) % 10) * 0.03f;
    }

    /// <summary>Stops going for the current target; the enemy walks its beat again.</summary>
    public void StopFollowingTarget()
    {
        if (state == NpcState.Dead) return;
        target = null;
        bridge = null;
        LeavePlace();
        if (state != NpcState.Idle && state != NpcState.Patrol) Enter(NpcState.Idle);
    }

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        stateTime += dt;
        if (state == NpcState.Dead) { Collapse(dt); return; }
        if (knock != Vector3.Zero)
        {
            Transform.Position += knock * dt;
            knock = MathX.MoveTowards(knock, Vector3.Zero, 12f * dt);
        }
        thinkTime -= dt;
        if (thinkTime <= 0) { thinkTime = 0.25f; Look(); }

        switch (state)
        {
            case NpcState.Idle:
                if (stateTime > 2f && PatrolRadius > 0) StartPatrol();
                break;
            case NpcState.Patrol:
                if (strolling) Stroll(dt);
                else if (agent == null || !agent.HasPath || agent.HasArrived || stateTime > 20f) Enter(NpcState.Idle);
                break;
            case NpcState.Chase:
                Chase(dt);
                break;
            case NpcState.WindUp:
                Face(dt);
                if (stateTime >= WindUpTime) { Enter(NpcState.Strike); struck = false; }
                break;
            case NpcState.Strike:
                Face(dt);
                if (!struck && stateTime >= StrikeTime * 0.5f) { struck = true; Punch(); }
                if (stateTime >= StrikeTime) Enter(NpcState.Recover);
                break;
            case NpcState.Recover:
            case NpcState.Stagger:
                if (stateTime >= (state == NpcState.Recover ? RecoverTime : StaggerTime))
                    Enter(target != null ? NpcState.Chase : NpcState.Idle);
                break;
        }
        Pose(dt);
    }

    // notices a target in sight, lets go of one that got away, dead or ignored
    void Look()
    {
        if (target != null)
        {
            if (!Fightable(target) || Flat(target.Position - Transform.Position).Length() > LoseRange) StopFollowingTarget();
            return;
        }
        var candidate = SceneObject.FindWithTag(TargetTag);
        if (candidate == null || !Fightable(candidate.Transform)) return;
        if (Flat(candidate.Transform.Position - Transform.Position).Length() > SightRange) return;
        target = candidate.Transform;
        bridge = candidate.GetComponent<NpcPlayerBridge>();
        Enter(NpcState.Chase);
        Alert(target);
    }

    /// <summary>Enemies within <see cref="AlertRange"/> of this one that are not fighting join in.</summary>
    void Alert(Transform t)
    {
        var list = all;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == this || o.target != null || o.state == NpcState.Dead) continue;
            if (Flat(o.Transform.Position - Transform.Position).Length() > AlertRange || !o.Fightable(t)) continue;
            o.target = t;
            o.bridge = t.SceneObject.GetComponent<NpcPlayerBridge>();
            o.Enter(NpcState.Chase);
        }
    }

    bool Fightable(Transform t)
    {
        if (!t.Exists() || !t.SceneObject.ActiveInHierarchy || ignored.Contains(t)) return false;
        var b = t.SceneObject.GetComponent<NpcPlayerBridge>();
        if (b != null && !b.IsTargetable()) return false;
        var h = t.SceneObject.GetComponent<IDamageReceiver>();
        return h == null || !h.IsDead;
    }

    // a beat on the graph when it runs near home, otherwise a stroll round home in the open
    void StartPatrol()
    {
        var off = Rand.InsideUnitCircle * PatrolRadius;
        var want = Home + new Vector3(off.X, 0, off.Y);
        var graph = agent?.Graph;
        if (agent != null && graph != null && graph.NearestPoint(want, NavArea.Walk, out var onGraph, out _)
            && Flat(onGraph - Home).Length() <= PatrolRadius + 10f)
        {
            agent.Enabled = true;
            agent.IsStopped = false;
            agent.Speed = WalkSpeed;
            if (agent.SetDestination(onGraph)) { strolling = false; Enter(NpcState.Patrol); return; }
        }
        strollTo = want;
        strolling = true;
        Enter(NpcState.Patrol);
    }

    void Stroll(float dt)
    {
        var to = Flat(strollTo - Transform.Position);
        float dist = to.Length();
        if (dist < 0.2f) { strolling = false; Enter(NpcState.Idle); return; }
        Transform.Position += to / dist * MathF.Min(WalkSpeed * dt, dist);
        var want = MathX.LookRotation(to / dist, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, MathX.Clamp01(6f * dt));
    }

    void Chase(float dt)
    {
        if (target == null) { Enter(NpcState.Idle); return; }
        var to = Flat(target.Position - Transform.Position);
        float dist = to.Length();
        // out in the open the last metres are run straight, to the enemy's place round the target (or to where it
        // waits for one); further off the path agent plans round the blocks (and straight too when the target
        // stands off the graph, where a planned path would stop short)
        bool offGraph = agent != null && agent.HasPath && agent.PathStatus == PathResult.Partial;
        if (dist < DirectRange || offGraph || agent == null || agent.Graph == null)
        {
            Halt();
            bool hasPlace = TakePlace(target);
            var spot = Flat(RingSpot(target, hasPlace) - Transform.Position);
            float gap = spot.Length();
            if (hasPlace && dist <= AttackRange && gap < AttackRange * 0.6f) { Enter(NpcState.WindUp); return; }
            float step = MathF.Min(RunSpeed * dt, gap);
            var pos = Transform.Position;
            if (step > 1e-4f) pos += spot / gap * step;
            pos += KeepApart(pos) * MathF.Min(1f, 8f * dt);
            // follow the ground the target walks on (kerbs, the plaza's floor)
            float dy = target.Position.Y - pos.Y;
            if (MathF.Abs(dy) < 0.6f) pos.Y += dy * MathF.Min(1f, 10f * dt);
            Transform.Position = pos;
            Face(dt);
            return;
        }
        agent.Enabled = true;
        agent.IsStopped = false;
        agent.Speed = RunSpeed;
        replanTime -= dt;
        if (replanTime <= 0 || !agent.HasPath) { replanTime = 0.5f; agent.SetDestination(target.Position); }
    }

    // the way out of other enemies standing closer than a body's width
    Vector3 KeepApart(Vector3 pos)
    {
        var push = Vector3.Zero;
        var list = all;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == this) continue;
            var d = Flat(pos - o.Transform.Position);
            float l2 = d.LengthSquared();
            if (l2 >= 0.81f || l2 < 1e-8f) continue;
            float l = MathF.Sqrt(l2);
            push += d / l * (0.9f - l);
        }
        return push;
    }

    void Halt()
    {
        if (agent != null && agent.Enabled) { agent.ResetPath(); agent.IsStopped = true; }
    }

    void Face(float dt)
    {
        if (target == null) return;
        var to = Flat(target.Position - Transform.Position);
        if (to.LengthSquared() < 1e-4f) return;
        var want = MathX.LookRotation(to.Normalized(), Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, MathX.Clamp01(10f * dt));
    }

    void Punch()
    {
        if (target == null || !Fightable(target)) return;
        var to = Flat(target.Position - Transform.Position);
        // a step back out of reach during the wind-up dodges the punch
        if (to.Length() > AttackRange + 0.4f) return;
        if (bridge != null && (bridge.IsBlocking() || bridge.IsDodging())) return;
        if (bridge != null) bridge.DamageCharacterController((int)MathF.Round(AttackDamage), Transform);
        else target.SceneObject.GetComponent<IDamageReceiver>()?.TakeDamage(AttackDamage, target.Position, Transform);
        Struck?.Invoke(this);
    }

    public void TakeDamage(float amount, Vector3 point, Transform? from)
    {
        if (state == NpcState.Dead || !float.IsFinite(amount) || amount <= 0) return;
        Health = MathF.Max(0, Health - amount);
        HurtTime = 0;
        if (from != null && target == null && Fightable(from))
        {
            target = from;
            bridge = from.SceneObject.GetComponent<NpcPlayerBridge>();
            Alert(from);
        }
        if (Health <= 0) { Die(from); return; }
        var away = Flat(Transform.Position - (from != null ? from.Position : point));
        knock = away.Normalized() * 3f;
        Halt();
        Enter(NpcState.Stagger);
    }

    void Die(Transform? from)
    {
        Halt();
        if (agent != null) agent.Enabled = false;
        knock = Vector3.Zero;
        Enter(NpcState.Dead);
        LeavePlace();
        fallAxis = from != null ? Flat(Transform.Position - from.Position).Normalized() : -Transform.Forward;
        if (fallAxis == Vector3.Zero) fallAxis = -Transform.Forward;
        // the fallen body is no longer hit nor in the way
        foreach (var c in GetComponentsInChildren<Collider>()) c.Enabled = false;
        all.Remove(this);
        Died?.Invoke(this);
        // an enemy of a mission's gang counts for it (this runs once: the dead take no more damage)
        GetComponent<EnemyMission>()?.Die();
        Destroy(SceneObject, RemoveAfter);
    }

    void Enter(NpcState s)
    {
        if (s != NpcState.Patrol) strolling = false;
        if (s != NpcState.Patrol && s != NpcState.Chase) Halt();
        state = s; stateTime = 0;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
