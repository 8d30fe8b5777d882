/*
 * Measures managed memory allocated by the test thread while the character walks, runs, flies and
 * swims beside a wall and a gravity sphere with four crates. The scene is built and settled first,
 * then the four modes run twice in the same order. Only the second round is judged, and each
 * measurement goes through one helper.
 */
using System.Numerics;
using KavoTPS;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

/// <summary>The character's body, its modes, the follow camera and a gravity sphere allocate nothing frame by frame.</summary>
public class SteadyStateTests
{
    static long Allocated(AbilitiesFixture f, int frames)
    {
        f.Host.Tick(30); // settle first
        // Counts bytes for the calling thread only, so the result covers what the frames run on
        // this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Tick(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Walking_running_flying_swimming_and_a_gravity_sphere_allocate_nothing_per_frame()
    {
        using var f = new AbilitiesFixture();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 2, 8);
        wall.AddComponent<BoxCollider>().Size = new Vector3(300, 4, 1);
        var planet = new SceneObject("Planet");
        planet.Transform.Position = new Vector3(30, 10, 0);
        planet.AddComponent<SphereCollider>().Radius = 2.5f;
        var g = planet.AddComponent<GravitySphere>();
        g.Radious = 7; g.Force = -250; g.AlignRigidbodies = true;
        for (int i = 0; i < 4; i++)
        {
            var c = new SceneObject("Crate" + i);
            // Each crate starts about 3.13 from the centre (3 times the root of 1.09), between the
            // surface at 2.5 and the reach of 7.
            c.Transform.Position = planet.Transform.Position + new Vector3(MathF.Cos(i * 1.6f), 0.3f, MathF.Sin(i * 1.6f)) * 3f;
            c.AddComponent<BoxCollider>().Size = Vector3.One * 0.6f;
            c.AddComponent<Rigidbody>().Mass = 20;
        }
        f.Host.Tick(120);

        f.K.Buttons.Vertical = 1; f.K.Buttons.Horizontal = 0.5f; // into the wall and along it
        // the first round fills the engine's pools (contact pairs, particles); the second must allocate nothing
        for (int round = 0; round < 2; round++)
        {
            long walk = Allocated(f, 90);
            f.Hold(KavoInput.Run);
            long run = Allocated(f, 60);
            f.Hold(KavoInput.Run, false);
            f.K.StartFlying();
            long fly = Allocated(f, 60);
            f.K.StopFlying();
            f.K.StartSwimming();
            long swim = Allocated(f, 60);
            f.K.StopSwimming();
            // Comparing the four numbers as one tuple makes a failure show which mode allocated
            // and how much.
            if (round == 1) Assert.Equal((0L, 0L, 0L, 0L), (walk, run, fly, swim));
        }
    }
}
