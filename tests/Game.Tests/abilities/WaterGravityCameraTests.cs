/*
 * Checks how the character and loose bodies react to water volumes, tagged triggers and gravity
 * spheres, and how the follow camera reacts to a wall. Tests that need real contact move a body
 * and let the host tick until physics responds, while others call the trigger handlers directly to
 * isolate a decision about who entered. Water and crate helpers build the scene objects. Expected
 * forces are computed from mass, distance, radius and the fixture's time step, so the gravity
 * numbers depend on how many frames have passed.
 */
using System.Numerics;
using KavoTPS;
using OpenCity.Kits.NpcAi;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

/// <summary>The water volumes, the trigger events, the NPC bridge, the gravity spheres and the follow camera.</summary>
public class WaterGravityCameraTests
{
    const float Dt = AbilitiesFixture.Dt;

    static WaterSwimingManage Water(Vector3 centre, Vector3 size)
    {
        // Tag and layer are both set here, and the box is a trigger, so bodies pass into the
        // volume instead of resting on it.
        var w = new SceneObject("Water") { Tag = "Water", Layer = Layers.Water };
        var box = w.AddComponent<BoxCollider>();
        box.IsTrigger = true; box.Center = centre; box.Size = size;
        return w.AddComponent<WaterSwimingManage>();
    }

    [Fact]
    public void Falling_into_water_starts_swimming_and_stops_a_glide_and_climbing_out_stops_it_at_the_end_of_the_frame()
    {
        using var f = new AbilitiesFixture(at: new Vector3(0, 0, -6));
        Water(new Vector3(0, 1.5f, 5), new Vector3(10, 3, 10)); // a pool over the ground, its surface at 3, from z = 0 to 10
        f.Body.Position = new Vector3(0, 6, 5);
        f.Host.Tick();
        f.K.StartGliding();
        // Half a metre below the surface at 3, so the next physics steps report the overlap while
        // the glide is still on.
        f.Body.Position = new Vector3(0, 2.5f, 5);
        Assert.True(f.Host.TickUntil(() => f.K.isSwimming, 30), string.Join("\n", f.Host.Log.Lines.Select(l => l.Message)) + f.Character.Transform.Position);
        Assert.False(f.K.isGliding);
        f.Host.Tick(20);
        // Without buoyancy or a stop to gravity the body would have sunk below 2 in these 20
        // frames.
        Assert.InRange(f.Character.Transform.Position.Y, 2f, 2.6f); // held where it went in

        // At z = -3 the body is three metres clear of the pool, which begins at z = 0.
        f.Body.Position = new Vector3(0, 0.3f, -3); // out on the side
        Assert.True(f.Host.TickUntil(() => !f.K.isSwimming, 10));
        // Gravity must be on again after leaving, or the character would hang in the air.
        Assert.True(f.Body.UseGravity);
    }

    [Fact]
    public void Only_the_player_or_the_players_vehicle_going_in_counts_and_a_boat_is_not_left()
    {
        using var f = new CoreFixture();
        // The pool lies 500 m away because the handler is called by hand below; no physical
        // contact is needed or wanted.
        var water = Water(new Vector3(0, -3, 500), new Vector3(10, 5, 10));
        var bikeButton = new SceneObject("BikeButton");
        f.GM.EnterExitBikeButton = bikeButton;

        // debris on foot: nothing at all
        var debris = new SceneObject("Debris");
        var junk = debris.AddComponent<BoxCollider>();
        water.OnTriggerEnter(junk);
        // The button doubles as a probe: a counted entry hides it, as the car case below shows, so
        // staying active means the debris was ignored.
        Assert.True(bikeButton.ActiveSelf);

        // in a car: something else falling in does not throw the player out; the car going in does
        f.StandAt(f.Parked[VehicleType.Dravo]);
        f.GM.CarInFun();
        Assert.Equal(VehicleType.Dravo, f.GM.CurrentVehicleType);
        water.OnTriggerEnter(junk);
        Assert.Equal(VehicleType.Dravo, f.GM.CurrentVehicleType);
        // The collider sits on the selected vehicle's own object, which is what tells this entry
        // apart from the debris a few lines up.
        var carBody = f.GM.Vehicle_Selected!.AddComponent<BoxCollider>();
        water.OnTriggerEnter(carBody);
        // TPS is the on-foot type, so the driver has been put out of the car.
        Assert.Equal(VehicleType.TPS, f.GM.CurrentVehicleType);
        Assert.False(bikeButton.ActiveSelf);

        // a boat keeps its driver
        f.Host.Tick();
        f.StandAt(f.Parked[VehicleType.Boat]);
        f.GM.CarInFun();
        Assert.Equal(VehicleType.Boat, f.GM.CurrentVehicleType);
        water.OnTriggerEnter(f.GM.Vehicle_Selected!.AddComponent<BoxCollider>());
        Assert.Equal(VehicleType.Boat, f.GM.CurrentVehicleType);
    }

    [Fact]
    public void Trigger_events_answer_water_triggers_only_and_the_npc_bridge_is_neutral()
    {
        using var f = new AbilitiesFixture();
        var o = new SceneObject("Events");
        var events = o.AddComponent<TriggerEventSystem>();
        int enter = 0, exit = 0;
        events.OnEnterTrigger.AddListener(() => enter++);
        events.OnExitTrigger.AddListener(() => exit++);
        var wt = new SceneObject("WaterTrigger") { Tag = "WaterTrigger" }.AddComponent<BoxCollider>();
        var other = new SceneObject("Other").AddComponent<BoxCollider>();
        // Both handlers get the untagged collider first. If the tag were ignored, each counter
        // would end at 2 instead of 1.
        events.OnTriggerEnter(other); events.OnTriggerExit(other);
        events.OnTriggerEnter(wt); events.OnTriggerExit(wt);
        Assert.Equal((1, 1), (enter, exit));

        var bridge = new SceneObject("Bridge").AddComponent<TestPlayerBridge>();
        f.Host.Tick();
        // One frame after being added, the bridge is the one that NPC code finds through the
        // static Current.
        Assert.Same(bridge, NpcPlayerBridge.Current);
        float y = f.Character.Transform.Position.Y;
        // Damage of 50 and a stun are sent through the bridge, and the character must not die of
        // them.
        bridge.DamageCharacterController(50, f.Character.Transform);
        bridge.TriggerStun(2);
        Assert.False(bridge.IsAttacking() || bridge.IsBlocking() || bridge.IsDodging());
        Assert.False(f.K.isDead);
    }

    static Rigidbody Crate(Vector3 at, float mass = 10f)
    {
        var c = new SceneObject("Crate");
        c.Transform.Position = at;
        c.AddComponent<BoxCollider>().Size = Vector3.One * 0.5f;
        var rb = c.AddComponent<Rigidbody>();
        // World gravity and drag are off, so a change of speed can come only from the force under
        // test. Tests that want gravity switch it back on.
        rb.Mass = mass; rb.UseGravity = false; rb.Drag = 0;
        return rb;
    }

    [Fact]
    public void A_gravity_sphere_pushes_by_mass_over_distance_times_radius_and_turns_bodies_only_in_its_band()
    {
        using var f = new AbilitiesFixture();
        var centre = new Vector3(0, 50, 0);
        var inside = Crate(centre + new Vector3(4, 0, 0));          // beyond 2: pushed and turned
        var close = Crate(centre + new Vector3(0, 0, 1.5f));        // within 2: pushed, not turned
        var outside = Crate(centre + new Vector3(0, 0, 20));        // out of reach
        var atCentre = Crate(centre);                               // no direction: left alone
        // The crates need a frame in the physics world before the sphere can find them, and the
        // rotations are read after it so that settling is not mistaken for turning.
        f.Host.Tick();
        var before = (inside.Transform.Rotation, close.Transform.Rotation);

        GravitySphere.Change(centre, out var found, 10f, 9.8f, true, 2f, 35f);
        // The crate at the centre is found too, although it gets no push; only the one 20 m away
        // is beyond the radius of 10.
        Assert.Equal(3, found.Length);
        // For the crate at distance 4, k is 10 / (4 * 10) = 0.25, so the speed gained is 0.25 *
        // 9.8 * 100 / 10 = 24.5 times Dt squared. At distance 1.5, k is about 0.667 and the gain
        // about 65.3 times Dt squared, so nearer bodies are pushed harder.
        f.Host.Tick(2); // a force lands a step late
        // k = m / (d R); force = k F 100 dt; over one step the speed changes by force / m * step
        float expected = 10f / (4f * 10f) * 9.8f * 100f * Dt / 10f * Dt;
        Assert.Equal(expected, inside.Velocity.X, 4);
        Assert.Equal(10f / (1.5f * 10f) * 9.8f * 100f * Dt / 10f * Dt, close.Velocity.Z, 4);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.Equal(Vector3.Zero, atCentre.Velocity);
        // Normalising a zero offset would give NaN, which would then spread into the position;
        // this catches it.
        Assert.True(float.IsFinite(atCentre.Transform.Position.X));
        Assert.NotEqual(before.Item1, inside.Transform.Rotation);
        Assert.Equal(before.Item2, close.Transform.Rotation);

        // a sphere of no size does nothing
        GravitySphere.Change(centre, out found, 0f, 9.8f, true, 2f, 35f);
        Assert.Empty(found);
    }

    [Fact]
    public void A_sphere_that_pulls_holds_crates_and_the_character_on_its_surface()
    {
        using var f = new AbilitiesFixture();
        var planet = new SceneObject("Planet");
        planet.Transform.Position = new Vector3(0, 12, 0);
        planet.AddComponent<SphereCollider>().Radius = 2.5f;
        var g = planet.AddComponent<GravitySphere>();
        // The negative force turns the push into a pull towards the centre.
        g.Radious = 7; g.Force = -250; g.AlignRigidbodies = true; g.DistanceToStopAligning = 0.5f;
        var crate = Crate(new Vector3(0, 9, 0), 20); // under the sphere: held against the world's gravity
        crate.UseGravity = true;
        // One metre off the surface, since the sphere's radius is 2.5 and the body starts 3.5 from
        // the centre.
        f.Body.Position = new Vector3(3.5f, 12, 0);  // beside it, at its equator
        f.Host.TickSeconds(3);

        // A crate lying flat has its centre 2.5 + 0.25 = 2.75 away, and one standing on a corner
        // about 2.93, so both fit the range.
        Assert.InRange(Vector3.Distance(crate.Transform.Position, planet.Transform.Position), 2.5f, 3.2f);
        var p = f.Character.Transform.Position - planet.Transform.Position;
        Assert.InRange(p.Length(), 2.4f, 2.7f);                // feet on the surface
        // A dot product of 0.95 allows about 18 degrees between the character's up and the
        // direction out of the sphere. At the equator that means standing sideways to the world.
        Assert.True(Vector3.Dot(f.Character.Transform.Up, Vector3.Normalize(p)) > 0.95f, $"up {f.Character.Transform.Up} at {p}");
        Assert.True(f.K.isGrounded);
    }

    [Fact]
    public void The_follow_camera_pulls_in_before_a_wall_and_eases_back_out_when_it_is_gone()
    {
        using var f = new AbilitiesFixture();
        var cam = KavoCameraController.Instance!;
        f.Host.Tick(30);
        // The settled distance with nothing behind the character is the reference for both the
        // pull-in and the return.
        float open = cam.CurrentDistance;
        Assert.True(open > cam.NormalState.Distance, $"distance {open}");
        // a wall 2 m behind the character (the camera looks north)
        var wall = new SceneObject("Wall");
        // The wall is 1 m thick, so its near face is at z = -2; a camera in front of it must have
        // z above -2.
        wall.Transform.Position = new Vector3(0, 2, -2.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 6, 1);
        f.Host.Tick(2);
        Assert.True(cam.CurrentDistance < 2.2f, $"distance {cam.CurrentDistance}");
        Assert.True(cam.Transform.Position.Z > -2f, $"camera at {cam.Transform.Position}");
        SceneObject.Destroy(wall);
        // After 15 frames the camera must be on its way out but not there yet. A jump straight
        // back would fail the upper bound, and a camera still stuck would fail the lower one.
        f.Host.Tick(15);
        float d = cam.CurrentDistance;
        Assert.True(d > 2f && d < open, $"distance {d}");
        f.Host.TickSeconds(2);
        Assert.Equal(open, cam.CurrentDistance, 3);
    }
}
