using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using static Platform.Tests.PhysicsFixture;

namespace Platform.Tests.Physics;

/// <summary>
/// A pen of balls and crates kept tumbling by a turning paddle and random kicks, with a trigger zone and contact
/// listeners, beside a field of posts that balls are dropped on one after another (each post touched for the first
/// time, as a car reaching a new street meets new kerbs): once warm, the steps allocate nothing, the simulation
/// library's own sets and pools included.
/// </summary>
public class SteadyStepAllocationTests
{
    /// <summary>Counts events without keeping anything, so listening costs no memory.</summary>
    sealed class Tally : Component
    {
        public int Enters, Stays, Exits, Points;
        public override void OnContactEnter(Contact c) { Enters++; Points += c.ContactCount; }
        public override void OnContactStay(Contact c) { Stays++; Points += c.ContactCount; }
        public override void OnContactExit(Contact c) => Exits++;
        public override void OnTriggerEnter(Collider other) => Enters++;
        public override void OnTriggerStay(Collider other) => Stays++;
        public override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>A kinematic bar sweeping round the pen, a kick now and then for a body picked at random, and every
    /// few steps a ball put over the next post of the field.</summary>
    sealed class Stirrer : Component
    {
        public Rigidbody[] Bodies = Array.Empty<Rigidbody>();
        public Rigidbody[] Droppers = Array.Empty<Rigidbody>();
        public Vector3[] Posts = Array.Empty<Vector3>();
        public Rigidbody Paddle = null!;
        readonly Random random = new(7);
        float angle;
        int steps, nextPost;
        public int NextPost => nextPost;

        public override void OnFixedUpdate()
        {
            if (++steps % 8 == 0)
            {
                var ball = Droppers[nextPost % Droppers.Length];
                ball.Transform.Position = Posts[nextPost++ % Posts.Length] + new Vector3(0.3f, 1.5f, 0.2f);
                ball.Velocity = Vector3.Zero;
            }
            angle += 1.5f * Time.FixedDeltaTime;
            Paddle.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            for (int k = 0; k < 3; k++)
            {
                var rb = Bodies[random.Next(Bodies.Length)];
                var kick = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 1.5f, random.NextSingle() * 2 - 1) * 6f;
                rb.AddForce(kick, ForceMode.VelocityChange);
            }
        }
    }

    static (Tally[], Stirrer) BuildPen(int count)
    {
        Ground(0, 80);
        for (int i = 0; i < 4; i++)
        {
            var along = i < 2 ? new Vector3(16, 2, 0.5f) : new Vector3(0.5f, 2, 16);
            var at = i switch { 0 => new Vector3(0, 1, 8), 1 => new Vector3(0, 1, -8), 2 => new Vector3(8, 1, 0), _ => new Vector3(-8, 1, 0) };
            Box("Wall", at, along);
        }
        var zone = Box("Zone", new Vector3(4, 1, 4), new Vector3(3, 2, 3), trigger: true);
        var tallies = new List<Tally> { zone.AddComponent<Tally>() };
        var paddle = Box("Paddle", new Vector3(0, 0.6f, 0), new Vector3(13, 1, 0.4f), mass: 50f);
        paddle.GetComponent<Rigidbody>()!.IsKinematic = true;
        var bodies = new Rigidbody[count];
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(-6 + i % 7 * 2f, 1 + i / 49 * 1.2f, -6 + i / 7 % 7 * 2f);
            var o = i % 2 == 0 ? Ball("Ball", at, 0.4f, 1f) : Box("Crate", at, new Vector3(0.7f), 1f);
            if (i % 3 == 0) tallies.Add(o.AddComponent<Tally>());
            bodies[i] = o.GetComponent<Rigidbody>()!;
        }
        // the field: posts in rows east of the pen
        var posts = new Vector3[300];
        for (int i = 0; i < posts.Length; i++)
        {
            posts[i] = new Vector3(12 + i % 15 * 1.5f, 0.5f, -14 + i / 15 * 1.5f);
            Box("Post", posts[i], new Vector3(0.5f, 1f, 0.5f));
        }
        var droppers = new Rigidbody[12];
        for (int i = 0; i < droppers.Length; i++) droppers[i] = Ball("Dropper", new Vector3(12 + i, 3, -18), 0.3f, 1f).GetComponent<Rigidbody>()!;
        var stirrer = new SceneObject("Stirrer").AddComponent<Stirrer>();
        stirrer.Droppers = droppers;
        stirrer.Posts = posts;
        stirrer.Bodies = bodies;
        stirrer.Paddle = paddle.GetComponent<Rigidbody>()!;
        return (tallies.ToArray(), stirrer);
    }

    [Fact]
    public void ATumblingPenStepsWithoutAllocatingOnceWarm()
    {
        using var host = Host();
        var (tallies, stirrer) = BuildPen(90);
        host.Tick(600);
        Assert.InRange(stirrer.NextPost, 70, 80); // the posts from here on are met for the first time
        Log.Enabled = false; // a warning line would allocate; none is expected
        // the world steps on this thread alone (no worker threads), so this thread's count is all the physics
        // allocates; the test runner's own threads allocate all the time and would only add noise
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Tick(1500);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Log.Enabled = true;
        // the pen really is busy: contacts begin and end and the zone is visited throughout
        Assert.True(tallies.Sum(t => t.Enters) > 200 && tallies.Sum(t => t.Exits) > 200, $"{tallies.Sum(t => t.Enters)} enters, {tallies.Sum(t => t.Exits)} exits");
        Assert.True(tallies[0].Enters > 10, $"the zone was entered {tallies[0].Enters} times");
        Assert.True(used == 0, $"{used} B allocated over 1500 warm steps");
    }
}
