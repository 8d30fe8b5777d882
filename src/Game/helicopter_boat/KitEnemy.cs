using System.Numerics;
using Platform.Engine;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;

namespace OpenCity.HelicopterBoat;

/// <summary>How debris flies: explosion strength, centre drop, radius and upward lift (whole numbers, upper bound
/// excluded), spin per axis and how long the pieces stay.</summary>
public readonly record struct DebrisThrow(int fMin, int fMax, float below, int rMin, int rMax, int uMin, int uMax, int tMin, int tMax, float life);

/// <summary>
/// An enemy craft of either kit: patrols while the player is away, turns its launcher and fires inaccurate
/// missiles while the player is in range, and bursts into debris when its health runs out.
/// </summary>
public abstract class KitEnemy : Component
{
    public int Health = 100;
    public float Range = 200f;
    public float Firing_Interval = 5f;
    [NotCopied] float LastFiring_Time;
    public SceneObject? EnemyMissile;
    public Transform? Firing_Point;
    public Transform? MissileLauncher;
    [NotCopied] protected bool isExploded;
    public SceneObject? SpritePointer;
    public Collider? MainCollider;
    public List<Transform?> PatrollingPoints = new();
    public bool isPatrolling;
    [NotCopied] Transform? target;
    [NotCopied] float LastTimeDecision = -31f;
    public float DecisionPeriod = 30f;
    [NotCopied] protected PathAgent? agent;
    public float Accuracy = 5f;

    [NotCopied] readonly List<Rigidbody> bodies = new();

    public bool IsExploded => isExploded;
    public Transform? PatrolTarget => target;
    public float LastFiringTime => LastFiring_Time;

    /// <summary>Where the player's craft is, if there is one.</summary>
    protected abstract Transform? Player { get; }
    protected abstract float AimHeight { get; }
    protected abstract bool HoldFire(float distance);
    protected abstract IReadOnlyList<Collider?> Debris { get; }
    protected abstract DebrisThrow DebrisTable { get; }
    protected abstract void LeaveRadar();
    protected abstract void AfterDeath();

    public override void OnStart() => agent = GetComponent<PathAgent>();

    public override void OnUpdate()
    {
        float now = Time.SinceStart;
        var player = Player;
        if (player.Exists() && Health > 0)
        {
            float d = Vector3.Distance(Transform.Position, player.Position);
            if (d < Range)
            {
                FireStep(player, d, now);
                TurnLauncher(player);
                return;
            }
        }
        if (isPatrolling && target != null && agent != null && Vector3.Distance(Transform.Position, target.Position) <= MathF.Max(agent.StoppingDistance, 1f))
        {
            target = null;
            agent.IsStopped = true;
        }
        if (now > LastTimeDecision + DecisionPeriod)
        {
            LastTimeDecision = now;
            if (isPatrolling && target == null && Rand.Range(0, 2) == 1 && PatrollingPoints.Count > 0)
            {
                var next = PatrollingPoints[Rand.Range(0, PatrollingPoints.Count)];
                if (next.Exists() && agent != null && !isExploded)
                {
                    target = next;
                    agent.SetDestination(next.Position);
                    agent.IsStopped = false; // a fresh destination starts the agent again
                }
            }
        }
    }

    void FireStep(Transform player, float distance, float now)
    {
        if (!(now > LastFiring_Time + Firing_Interval) || HoldFire(distance)) return;
        LastFiring_Time = now;
        if (EnemyMissile == null || Firing_Point == null) return;
        var missile = CraftPool.Take(EnemyMissile, Firing_Point.Position, Quaternion.Identity);
        float e = 10 - Accuracy;
        var aim = player.Position + new Vector3(Rand.Range(-e, e), AimHeight + Rand.Range(-e, e), Rand.Range(-e, e));
        missile.Transform.LookAt(aim);
        missile.GetComponentInChildren<Rigidbody>()?.AddForce(missile.Transform.Forward * 120f, ForceMode.Impulse);
    }

    void TurnLauncher(Transform player)
    {
        if (MissileLauncher == null) return;
        var dir = player.Position - MissileLauncher.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        MissileLauncher.Rotation = MathX.Slerp(MissileLauncher.Rotation, MathX.LookRotation(dir), Time.DeltaTime);
    }

    public void GetDamage(int Damage)
    {
        Health -= Damage;
        if (Health > 0 || isExploded) return;
        isExploded = true;
        if (SpritePointer.Exists()) SpritePointer.SetActive(false);
        if (MainCollider != null) MainCollider.IsTrigger = true;
        foreach (var c in Debris) if (c != null) c.Enabled = true;
        if (agent != null) { agent.IsStopped = true; agent.ResetPath(); }
        BreakApart(SceneObject, DebrisTable, bodies);
        LeaveRadar();
        AfterDeath();
    }

    /// <summary>
    /// Turns every body of the hierarchy but the root's into loose debris: set free of the root, thrown and spun,
    /// cleared after a while. The root stays, unseen, to carry on with what follows the death.
    /// </summary>
    public static void BreakApart(SceneObject root, DebrisThrow t, List<Rigidbody> scratch)
    {
        scratch.Clear();
        root.CollectInChildren(scratch, true);
        var own = root.GetComponent<Rigidbody>();
        foreach (var body in scratch)
        {
            if (body == own) continue;
            body.Transform.SetParent(null, true);
            body.UseGravity = true;
            body.IsKinematic = false;
            var center = body.Transform.Position - new Vector3(0, t.below, 0);
            body.AddExplosionForce(Rand.Range(t.fMin, t.fMax), center, Rand.Range(t.rMin, t.rMax), Rand.Range(t.uMin, t.uMax), ForceMode.Impulse);
            body.AddRelativeTorque(new Vector3(Rand.Range(t.tMin, t.tMax), Rand.Range(t.tMin, t.tMax), Rand.Range(t.tMin, t.tMax)), ForceMode.Impulse);
            Destroy(body.SceneObject, t.life);
        }
        scratch.Clear();
        foreach (var r in root.GetComponents<Renderer>()) r.Enabled = false;
    }
}
