/*
 * Supplies what differs between two enemy craft built on KitEnemy, and a breakable prop that
 * shares its break-up code. Each EnemyAI answers the base class through overrides: whom to chase,
 * when to hold fire, which colliders break off, and what follows death. AfterDeath leads to a
 * timed sequence that spawns a new craft from a template and then destroys the wreck. NaturalAI is
 * no KitEnemy; it only calls KitEnemy.BreakApart when its health runs out.
 */
using System.Collections;
using OpenCity.HelicopterBoat;
using Platform.Engine;
using Platform.Physics;

namespace Rotavel
{
    /// <summary>An enemy helicopter; always replaced 15 s after it is shot down.</summary>
    public sealed class EnemyAI : KitEnemy
    {
        public List<Collider?> colliders = new();
        public SceneObject? PrefebTointiate;

        static readonly DebrisThrow debris = new(5, 20, 0, 5, 15, 2, 4, -5, 5, 15f);

        /// <summary>
        /// The manager's template wins over one already set on the field; the field keeps its value
        /// only when the manager or its template is null.
        /// </summary>
        public override void OnEnable() => PrefebTointiate = Game_Manager._Instance?.HelicopterEnemyPrefeb ?? PrefebTointiate;

        /// <summary>
        /// Null while the helicopter is switched off, so it stops being a target as soon as
        /// ExplodeHelicopter deactivates it.
        /// </summary>
        protected override Platform.Engine.Transform? Player => HelicopterController.Instance is { } h && h.SceneObject.ActiveInHierarchy ? h.Transform : null;
        protected override float AimHeight => 5f;
        protected override bool HoldFire(float distance) => false;
        protected override IReadOnlyList<Collider?> Debris => colliders;
        protected override DebrisThrow DebrisTable => debris;
        protected override void LeaveRadar() => RadarSystem.Instance?.RemoveTarget(SceneObject);
        protected override void AfterDeath() => StartSequence(delayintiate());

        /// <summary>
        /// Runs about 16.5 s from death to removal: 15 s wait, spawn, 1 s wait, then a 0.5 s
        /// delayed destroy. Position and rotation are read after the first wait, so the new craft
        /// appears where the wreck is by then. With no template only the removal happens.
        /// </summary>
        IEnumerator delayintiate()
        {
            yield return Wait.Seconds(15f);
            var parent = Game_Manager._Instance?.HelicopterAllObj;
            if (PrefebTointiate != null)
            {
                var fresh = Instantiate(PrefebTointiate, Transform.Position, Transform.Rotation, parent.Exists() ? parent.Transform : null);
                fresh.Name = PrefebTointiate.Name;
            }
            yield return Wait.Seconds(1f);
            Destroy(SceneObject, 0.5f);
        }
    }
}

namespace Marevik
{
    /// <summary>An enemy boat; holds fire when the player is close, replaced only when asked to.</summary>
    public sealed class EnemyAI : KitEnemy
    {
        public SceneObject? particle;
        public SceneObject? PrefebToIntiate;
        public SceneObject? ParentToSpwn;
        public bool IntiateAfterKill;
        public Platform.Engine.Transform? PositionToSpwn;
        [NotCopied] readonly List<Collider?> colliders = new();

        static readonly DebrisThrow debris = new(25, 100, 2, 5, 15, 2, 4, -5, 5, 5f);

        public override void OnEnable()
        {
            var gm = Game_Manager._Instance;
            // Without a manager both fields keep the values they had.
            if (gm == null) return;
            ParentToSpwn = gm.BoatControllerObj ?? ParentToSpwn;
            PrefebToIntiate = gm.BoatEnemyPrefeb ?? PrefebToIntiate;
        }

        public override void OnStart()
        {
            base.OnStart();
            // Cleared first so that a second start does not list a collider twice; the search
            // includes inactive children.
            colliders.Clear();
            foreach (var c in GetComponentsInChildren<Collider>(true)) colliders.Add(c);
        }

        protected override Platform.Engine.Transform? Player => BoatController.Instance is { } b && b.SceneObject.ActiveInHierarchy ? b.Transform : null;
        protected override float AimHeight => 3f;
        /// <summary>
        /// The limit is inclusive: at 30 it holds fire, at 30.1 it may shoot.
        /// </summary>
        protected override bool HoldFire(float distance) => distance <= 30f;
        protected override IReadOnlyList<Collider?> Debris => colliders;
        protected override DebrisThrow DebrisTable => debris;
        protected override void LeaveRadar() => RadarSystem.Instance?.RemoveTarget(SceneObject);

        protected override void AfterDeath()
        {
            if (particle.Exists()) particle.SetActive(false);
            if (IntiateAfterKill) StartSequence(DelayIntiate());
            else Destroy(SceneObject, 6f);
        }

        IEnumerator DelayIntiate()
        {
            yield return Wait.Seconds(15f);
            if (PrefebToIntiate != null)
            {
                // A spawn marker takes precedence over the wreck's own place, so a boat sunk far
                // along its patrol is replaced at its starting point.
                var at = PositionToSpwn.Exists() ? PositionToSpwn : Transform;
                var fresh = Instantiate(PrefebToIntiate, at.Position, at.Rotation, ParentToSpwn.Exists() ? ParentToSpwn.Transform : null);
                fresh.Name = PrefebToIntiate.Name;
            }
            yield return Wait.Seconds(1f);
            Destroy(SceneObject, 0.5f);
        }
    }

    /// <summary>A rock or other still thing in the harbour that can be blown apart.</summary>
    public sealed class NaturalAI : Component
    {
        public int Health = 100;
        [NotCopied] bool isExploded;
        [NotCopied] readonly List<Rigidbody> bodies = new();

        static readonly DebrisThrow debris = new(4, 15, 0, 4, 10, 1, 2, -4, 4, 10f);

        public bool IsExploded => isExploded;

        public void GetDamage(int Damage)
        {
            // Health is lowered even after the break-up, but the flag lets the rest run once. From
            // 100, hits of 40 leave 60, 20 and -20, so the third one breaks it.
            Health -= Damage;
            if (Health > 0 || isExploded) return;
            isExploded = true;
            KitEnemy.BreakApart(SceneObject, debris, bodies);
            RadarSystem.Instance?.RemoveTarget(SceneObject);
            Destroy(SceneObject, 6f);
        }
    }
}
