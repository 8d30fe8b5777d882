/*
 * Tests the stamina pool and the flying, gliding and swimming modes that depend on it. Each test
 * builds its own AbilitiesFixture, starts a mode directly or holds buttons, sets the pool by hand
 * where it needs a certain level, and steps frames. The results are read from the controller's
 * flags, the body's velocity, the shown or hidden models and the log. Expected amounts are rates
 * multiplied by Dt, so they depend on the fixture's frame time.
 */
using System.Numerics;
using KavoTPS;
using Platform.Engine;
using Platform.Rendering;

namespace Game.Tests;

/// <summary>The stamina pool and its bar, flying, gliding and swimming on the physical character.</summary>
public class StaminaModesTests
{
    const float Dt = AbilitiesFixture.Dt;

    /// <summary>
    /// Copies the messages in the order written and drops their levels, so a test can compare the
    /// whole sequence.
    /// </summary>
    static List<string> Lines(AbilitiesFixture f) => f.Host.Log.Lines.Select(l => l.Message).ToList();

    [Fact]
    public void The_modes_log_their_texts_in_order_switch_gravity_and_show_their_models()
    {
        using var f = new AbilitiesFixture();
        Assert.Equal(100f, f.K.stamina);
        Assert.False(f.StaminaBar.ActiveSelf);
        Assert.False(f.JetPack.ActiveSelf);
        Assert.False(f.Wings.ActiveSelf);

        f.K.StartFlying();
        Assert.True(f.JetPack.ActiveSelf);
        Assert.False(f.Body.UseGravity);
        Assert.True(f.K.Animator!.GetBool("flyidle"));
        f.K.StartFlying(); // a second start asks for no second advert
        // The list must hold exactly one entry after two starts, so the second start has to be
        // ignored while already flying.
        Assert.Equal(new[] { "Interstitial" }, f.Host.Ads.Requests);
        f.K.StopFlying();
        Assert.False(f.JetPack.ActiveSelf);
        Assert.True(f.Body.UseGravity);

        f.K.StartGliding();
        Assert.True(f.Wings.ActiveSelf);
        // A glide locks the fly button; stopping it must leave both the fly and the hook button
        // usable.
        Assert.False(f.GM.FlyButton!.Interactable);
        f.K.StopGliding();
        Assert.True(f.GM.FlyButton.Interactable);
        Assert.True(f.GM.HookButton!.Interactable);

        f.K.StartSwimming();
        Assert.True(f.StaminaBar.ActiveSelf);
        Assert.True(f.GM.SwimingImage!.ActiveSelf);
        // The fixture switches fog on beforehand, so this shows the swim turning it off and the
        // later check shows it restored.
        Assert.False(RenderSettings.Fog);
        Assert.Equal("Swimming", f.Character.GetComponent<KavoPlayMotion>()!.AnimatorStateName);
        f.K.StartGliding(); // not while swimming
        f.K.StopSwimming();
        Assert.False(f.StaminaBar.ActiveSelf);
        Assert.False(f.GM.SwimingImage.ActiveSelf);
        // the level's fog comes back after a swim
        Assert.True(RenderSettings.Fog);

        // The whole list is compared, so the repeated start of flying and the glide refused while
        // swimming must leave no line.
        Assert.Equal(new[] { "Flying started", "Flying stopped", "Gliding started", "Gliding stopped", "Swimming started", "Swimming stopped" }, Lines(f));
    }

    [Fact]
    public void Without_a_stamina_bar_the_pool_starts_empty_and_no_mode_starts_until_it_refills()
    {
        using var f = new AbilitiesFixture(withStaminaBar: false);
        f.Host.Log.Clear();
        // The pool is emptied by hand, so the three starts below are refused for lack of stamina.
        f.K.stamina = 0;
        f.K.StartFlying(); f.K.StartGliding(); f.K.StartSwimming();
        Assert.False(f.K.isFlying || f.K.isGliding || f.K.isSwimming);
        Assert.Empty(Lines(f));
        // A refused flight must not ask for an advert either.
        Assert.Empty(f.Host.Ads.Requests);

        f.Host.Tick();
        // One resting frame refills a little, and any amount above zero is enough to start flying.
        Assert.True(f.K.stamina > 0);
        f.K.StartFlying();
        Assert.True(f.K.isFlying);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void Resting_refills_three_steps_a_frame_and_two_while_flying(bool flying, int steps)
    {
        using var f = new AbilitiesFixture();
        if (flying) f.K.StartFlying();
        // Half full leaves room to refill, so the cap at 100 cannot hide part of the gain.
        f.K.stamina = 50;
        f.Host.Tick();
        // One step is the regeneration rate times Dt. At rest the pool gains three of them in a
        // frame; in flight the net gain is two.
        Assert.Equal(50 + steps * f.K.staminaRegenRate * Dt, f.K.stamina, 4);
    }

    [Fact]
    public void Running_drains_the_pool_and_shows_the_bar_and_the_speed_lines_and_a_full_pool_hides_the_bar()
    {
        using var f = new AbilitiesFixture();
        f.Hold(KavoInput.Run);
        f.K.Buttons.Vertical = 1;
        f.Host.Tick(50);
        // 50 frames at 10 a second and 0.02 seconds each drain 10, leaving 90, with no refill
        // during the run. The bar then shows 0.9.
        Assert.Equal(100 - 50 * 10 * Dt, f.K.stamina, 2);
        Assert.True(f.StaminaBar.ActiveSelf);
        Assert.Equal(f.K.stamina / 100f, f.Fill.FillAmount, 4);
        Assert.True(f.K.isRunning);
        // Running raises walkSpeed from 3 to 5, and it must fall back once the pool is empty, even
        // with the button still held.
        Assert.Equal(5f, f.K.walkSpeed);
        Assert.True(f.GM.TpsSpeedParticles!.SceneObject.ActiveSelf);
        Assert.True(f.K.CurrentSpeed > 6f, $"runs at {f.K.CurrentSpeed}");

        // an empty pool ends the run
        f.K.stamina = 0;
        f.Host.Tick();
        Assert.False(f.K.isRunning);
        Assert.Equal(3f, f.K.walkSpeed);
        Assert.False(f.GM.TpsSpeedParticles.SceneObject.ActiveSelf);

        f.Hold(KavoInput.Run, false);
        // Just below full, one frame's refill would go past 100, so the exact 100 below shows the
        // pool is capped. The bar is checked a frame later.
        f.K.stamina = 99.99f;
        f.Host.Tick();
        Assert.Equal(100f, f.K.stamina);
        f.Host.Tick();
        Assert.False(f.StaminaBar.ActiveSelf);
    }

    [Fact]
    public void Flight_is_level_follows_the_camera_and_running_reaches_the_speed_cap()
    {
        using var f = new AbilitiesFixture(at: new Vector3(0, 20, 0));
        // The fixture's three frames have already let the body fall a little, so height and speed
        // are set again before flying switches gravity off.
        f.Body.Position = new Vector3(0, 20, 0);
        f.Body.Velocity = Vector3.Zero;
        f.K.StartFlying();
        f.K.Buttons.Vertical = 1;
        f.Host.TickSeconds(3);
        var v = f.Body.Velocity;
        Assert.InRange(v.Z, 10.5f, 10.71f);           // towards where the camera looks
        Assert.Equal(0f, v.Y, 2);
        // After three seconds of flight the height may differ from 20 by no more than 0.1, which
        // shows that moving forward neither climbs nor sinks.
        Assert.InRange(f.Character.Transform.Position.Y, 19.9f, 20.1f);
        Assert.True(f.K.Animator!.GetBool("fly"));
        Assert.Equal(2f, KavoCameraController.Instance!.NormalState.Distance);

        f.Hold(KavoInput.Run);
        f.Host.TickSeconds(4);
        // The length of the velocity is checked, not one axis, since the cap applies to the speed
        // as a whole.
        Assert.Equal(100f, f.Body.Velocity.Length(), 1);
    }

    [Fact]
    public void Gliding_sinks_slowly_and_ends_on_the_ground_in_the_same_frame_hiding_the_wings()
    {
        using var f = new AbilitiesFixture(at: new Vector3(0, 3, 0));
        f.K.StartGliding();
        f.Host.Tick(10);
        // The sink is a steady 0.7 a second. Ten frames lower the character by only about 0.14, so
        // it is still well above the ground here.
        Assert.Equal(-0.7f, f.Body.Velocity.Y, 3);
        Assert.True(f.K.stamina < 100);

        f.Body.Position = new Vector3(0, 0.05f, 0);
        // The body is now 0.05 above the ground, and this single frame must both notice the
        // landing and end the glide with its wings and gravity.
        f.Host.Tick();
        Assert.False(f.K.isGliding);
        Assert.False(f.Wings.ActiveSelf);
        Assert.True(f.Body.UseGravity);

        // crouch ends a glide too
        f.Body.Position = new Vector3(0, 5, 0);
        // Back in the air, a frame passes before the new glide, so that Crouch is what ends it and
        // not the ground.
        f.Host.Tick();
        f.K.StartGliding();
        f.Press(KavoInput.Crouch);
        f.Host.Tick();
        Assert.False(f.K.isGliding);
    }

    [Fact]
    public void A_swimmer_rises_on_jump_and_drowns_into_the_ragdoll_when_the_pool_empties()
    {
        using var f = new AbilitiesFixture(at: new Vector3(0, 5, 0));
        f.K.StartSwimming();
        f.Hold(KavoInput.Jump);
        f.Host.Tick();
        // One frame of Jump adds 2 * 0.02 = 0.04 upwards, and nothing of the earlier fall may be
        // left in the speed. The same frame costs 10 * 0.02 = 0.2 stamina.
        Assert.Equal(2 * Dt, f.Body.Velocity.Y, 4);
        Assert.Equal(100 - 10 * Dt, f.K.stamina, 3);
        f.Hold(KavoInput.Jump, false);

        // This is less than the 0.2 that one frame of swimming costs. The first frame empties the
        // pool while the swim goes on, and the next one finds it empty and drowns the character.
        f.K.stamina = 0.1f;
        f.Host.Tick();             // the last of the pool
        Assert.True(f.K.isSwimming);
        f.Host.Tick();             // and it drowns
        Assert.False(f.K.isSwimming);
        Assert.True(f.K.isDead);
        Assert.Equal(KavoRagdoll.Ragdolled, f.Character.GetComponent<KavoRagdoll>()!.State);
        Assert.False(f.Character.GetComponent<KavoPlayMotion>()!.Started);
        Assert.Contains("Swimming stopped", Lines(f));
    }

    [Fact]
    public void Without_jetpack_and_wings_the_modes_still_switch_and_movement_comes_back_after_a_timed_stop()
    {
        using var f = new AbilitiesFixture();
        // With both models gone the modes must still run through and write the same lines as with
        // them.
        f.K.JetPack = null; f.K.Wings = null;
        f.K.StartFlying(); f.K.StopFlying();
        f.K.StartGliding(); f.K.StopGliding();
        Assert.Equal(new[] { "Flying started", "Flying stopped", "Gliding started", "Gliding stopped" }, Lines(f));

        // a timed stop of the kit's movement ends by itself; the walk carries on
        f.K.DisableMovement(0.5f);
        // Forward is held through the whole stop, so the walk resumes without new input. At 0.3
        // seconds the stop of 0.5 still holds; at 0.8 it is over and the character is close to its
        // walking speed of 3.
        f.K.Buttons.Vertical = 1;
        f.Host.TickSeconds(0.3f);
        Assert.True(f.K.MovementDisabled);
        Assert.True(f.K.CurrentSpeed < 0.5f);
        f.Host.TickSeconds(0.5f);
        Assert.False(f.K.MovementDisabled);
        Assert.True(f.K.CurrentSpeed > 2.5f);

        // a water volume without a collider says so
        var water = new SceneObject("Puddle");
        water.AddComponent<WaterSwimingManage>();
        f.Host.Tick();
        Assert.Contains("Water volume 'Puddle' has no collider: nothing will swim in it.", Lines(f));
    }
}
