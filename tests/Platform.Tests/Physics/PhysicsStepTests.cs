using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Engine;
using Platform.Physics;
using Phys = Platform.Physics.Physics;
using static Platform.Tests.PhysicsFixture;

namespace Platform.Tests;

public class PhysicsStepTests
{
    static readonly Vector3[] Blocks = { new(0, 1, 0), new(3, 2, 1), new(-3, 1.5f, -2) };

    static Vector3 DropAt(int i) => new((i % 5) * 1.3f - 2.6f, 6 + i * 0.6f, (i / 5 % 4) * 1.1f - 1.6f);

    /// <summary>
    /// The engine's step (following transforms, forces, drag, writing poses back, contact bookkeeping) adds nothing
    /// to the simulation: bodies dropped on a few blocks end where the same bodies end in a bare world.
    /// </summary>
    [Fact]
    public void DroppedBodiesEndWhereTheyEndInABareWorld()
    {
        const int n = 30, steps = 250;
        var engineEnd = new Vector3[n];
        using (var host = Host())
        {
            Ground();
            foreach (var b in Blocks) Box("Block", b, new Vector3(2, b.Y * 2, 2));
            var drops = new Transform[n];
            for (int i = 0; i < n; i++)
            {
                var o = i % 2 == 0 ? Ball("Drop", DropAt(i), 0.5f, 10f) : Box("Drop", DropAt(i), Vector3.One, 10f);
                var rb = o.GetComponent<Rigidbody>()!;
                rb.AngularDrag = 0f;
                rb.MaxAngularVelocity = 1000f;
                drops[i] = o.Transform;
            }
            host.Tick(steps);
            for (int i = 0; i < n; i++) engineEnd[i] = drops[i].Position;
        }

        var world = new World { SolveMode = SolveMode.Deterministic };
        world.Gravity = new JVector(0, -9.81f, 0);
        void Static(Vector3 p, Vector3 s)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.AddShape(new BoxShape(s.X, s.Y, s.Z), MassInertiaUpdateMode.Preserve);
            b.Friction = 0.6f; b.Restitution = 0f;
        }
        Static(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        foreach (var b in Blocks) Static(b, new Vector3(2, b.Y * 2, 2));
        var bare = new RigidBody[n];
        for (int i = 0; i < n; i++)
        {
            var b = world.CreateRigidBody();
            b.Damping = (0f, 0f);
            var p = DropAt(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.AddShape(i % 2 == 0 ? new SphereShape(0.5f) : new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(10f);
            b.Friction = 0.6f; b.Restitution = 0f;
            bare[i] = b;
        }
        for (int s = 0; s < steps; s++) world.Step(Dt, false);

        for (int i = 0; i < n; i++)
        {
            var p = bare[i].Position;
            Assert.True(Vector3.Distance(engineEnd[i], new Vector3(p.X, p.Y, p.Z)) < 1e-3f, $"drop {i}: {engineEnd[i]} against {p}");
        }
        // and they did fall and pile: not a test of bodies that never moved
        Assert.True(engineEnd.Average(p => p.Y) < 4f);
        world.Dispose();
    }

    public enum Late { LayersIgnored, TriggerAdded, BlockTurnedTrigger, SleeperUnderNewTrigger }

    /// <summary>
    /// A world with no trigger, no ignored layer pair and no joint skips the pair filter; the first of them to arrive
    /// later must still take effect at once.
    /// </summary>
    [Theory]
    [InlineData(Late.LayersIgnored)]
    [InlineData(Late.TriggerAdded)]
    [InlineData(Late.BlockTurnedTrigger)]
    [InlineData(Late.SleeperUnderNewTrigger)]
    public void WhatThePairFilterDoesWorksWhenItArrivesLate(Late what)
    {
        using var host = Host();
        Ground();
        var block = Box("Block", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        block.Layer = 9;
        var ball = Ball("Ball", new Vector3(0, what == Late.SleeperUnderNewTrigger ? 2.5f : 8f, 0), 0.5f, 1f);
        ball.Layer = 8;
        var rec = ball.AddComponent<Recorder>();
        host.Tick(what == Late.SleeperUnderNewTrigger ? 150 : 5);
        switch (what)
        {
            case Late.LayersIgnored: Phys.IgnoreLayerCollision(8, 9); break;
            case Late.BlockTurnedTrigger: block.GetComponent<BoxCollider>()!.IsTrigger = true; break;
            default: Box("Zone", new Vector3(0, 2.5f, 0), new Vector3(3, 2, 3), trigger: true); break;
        }
        host.Tick(100);
        if (what is Late.TriggerAdded or Late.SleeperUnderNewTrigger) Assert.Equal(1, rec.Count("trigger enter Zone"));
        else Assert.True(ball.Transform.Position.Y < 1.5f, $"the ball should have gone through the block, at {ball.Transform.Position.Y}");
    }

    /// <summary>
    /// A body asleep is passed over by the step until its transform says it moved: set directly, carried by the
    /// object it hangs under, or hung under another object. In each case the simulated body follows and lands there.
    /// </summary>
    [Theory]
    [InlineData("set")]
    [InlineData("carried")]
    [InlineData("hung under")]
    public void ASleepingBodyFollowsItsTransformWhenMoved(string how)
    {
        using var host = Host();
        Ground();
        var holder = new SceneObject("Holder");
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 1f);
        if (how == "carried") crate.Transform.Parent = holder.Transform;
        var rb = crate.GetComponent<Rigidbody>()!;
        Assert.True(host.TickUntil(rb.IsSleeping, 600), "the crate never fell asleep");
        host.Tick(5);
        var to = new Vector3(6, 3, -4);
        if (how == "set") crate.Transform.Position = to;
        else if (how == "carried") holder.Transform.Position = to - new Vector3(0, 0.5f, 0) + new Vector3(0, 2.5f, 0);
        else { holder.Transform.Position = to; crate.Transform.SetParent(holder.Transform, false); }
        host.Tick(150);
        var p = crate.Transform.Position;
        Assert.True(MathF.Abs(p.X - 6) < 0.05f && MathF.Abs(p.Z + 4) < 0.05f && MathF.Abs(p.Y - 0.5f) < 0.05f, $"{how}: the crate is at {p}");
        Assert.True(Phys.Raycast(new Vector3(6, 10, -4), -Vector3.UnitY, out var hit, 20f) && hit.Collider!.Name == "Crate", $"{how}: nothing solid where the crate now stands");
    }
}
