/*
 * Tests the grappling hook and the dash by driving them the way play does, through button events
 * and input presses, while stepping the host frame by frame. Hook builds a wired hook with a level
 * aim along +Z, Wall puts a target at a known distance, and Fire presses the button; the tests
 * then read the pull, the glide and the log. Dash adds the skill to the fixture's character, and
 * its tests measure the press window, the running dash, the cooldown and the listener count.
 */
using System.Numerics;
using KavoTPS;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

/// <summary>The grappling hook and the dash on the physical character.</summary>
public class HookDashTests
{
    const float Dt = AbilitiesFixture.Dt;

    /// <summary>A hook aimed north from a hand one metre ahead of the character, at 1.5 m height.</summary>
    static (HookMangmentScrpt hook, Transform hand) Hook(AbilitiesFixture f, int shootPoints = 1)
    {
        // The hand is a child of the character, so it travels along during a pull.
        var hand = new SceneObject("Hand", f.Character.Transform);
        hand.Transform.LocalPosition = new Vector3(0, 1.5f, 1f);
        f.Camera.Transform.Rotation = Quaternion.Identity;
        f.Camera.GetComponent<KavoCameraController>()!.Enabled = false; // aim stays put
        var o = new SceneObject("Hook");
        // The object stays inactive until its references are set: a hook that starts without them
        // logs a complaint and does not listen to the button.
        o.SetActive(false);
        var h = o.AddComponent<HookMangmentScrpt>();
        h.hookButton = f.GM.HookButton;
        h.playerCamera = f.Camera;
        h.webShootPoint = new List<Transform?>();
        // The list is indexed by the manager's character number, so with the default single entry
        // only character 0 has a shoot point.
        for (int i = 0; i < shootPoints; i++) h.webShootPoint.Add(hand.Transform);
        o.SetActive(true);
        // One frame lets the hook start and listen to the button. Clearing the log after it leaves
        // only what firing writes.
        f.Host.Tick();
        f.Host.Log.Clear();
        return (h, hand.Transform);
    }

    /// <summary>
    /// Puts the near face at the given z: the box is 1 deep and centred half a unit further on. It
    /// reaches from the ground to y = 4, so a level ray from a hand at 1.5 meets it.
    /// </summary>
    static void Wall(float z, int layer = 0)
    {
        var w = new SceneObject("Wall" + z) { Layer = layer };
        w.Transform.Position = new Vector3(0, 2, z + 0.5f);
        w.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 1);
    }

    /// <summary>
    /// Goes through the button's event, so it has an effect only if the hook has registered its
    /// listener.
    /// </summary>
    static void Fire(AbilitiesFixture f) => f.GM.HookButton!.OnClick.Invoke();

    [Fact]
    public void The_hook_pulls_at_its_speed_rolls_on_long_pulls_and_glides_on_arrival()
    {
        using var f = new AbilitiesFixture();
        var (hook, _) = Hook(f);
        Wall(26.5f); // the hit is 25.5 from the hand, 25.5 from the character (the hand is a metre ahead, 1.5 up)
        Fire(f);
        Assert.True(hook.IsPulling);
        Assert.Equal(26.5f, hook.HookPoint.Z, 3);
        Assert.True(hook.Line!.Enabled);
        Assert.True(f.K.Animator!.GetBool("Gripple"));

        float z0 = f.Character.Transform.Position.Z;
        f.Host.Tick();
        // One frame at 10 units a second is 0.2 units. The full distance is measured, not just z,
        // because the pull also climbs towards a point 1.5 up.
        Assert.Equal(10 * Dt, Vector3.Distance(f.Character.Transform.Position, new Vector3(0, 0, z0)), 3);
        Assert.False(f.Body.UseGravity);
        Assert.True(f.Wings.ActiveSelf);
        Assert.False(f.GM.FlyButton!.Interactable);

        // The limit of 200 frames is 4 seconds, while about 25 units at 10 a second need some 2.5
        // seconds.
        Assert.True(f.Host.TickUntil(() => !hook.IsPulling, 200));
        Assert.True(Vector3.Distance(f.Character.Transform.Position, hook.HookPoint) < 1.5f);
        Assert.True(f.K.isGliding);
        Assert.False(hook.Line.Enabled);
        Assert.Contains("Hook button pressed!", f.Host.Log.Lines.Select(l => l.Message));
    }

    [Theory]
    [InlineData(25f, 2)]
    [InlineData(9f, 0)]
    public void A_long_pull_rolls_every_ten_units(float distance, int rolls)
    {
        using var f = new AbilitiesFixture();
        var (hook, _) = Hook(f);
        // The hand is at z = 1, so a face at distance + 1 lies exactly that distance from it. A
        // pull of 25 passes the marks at 10 and 20 and rolls twice; one of 9 passes none.
        Wall(distance + 1);
        Fire(f);
        int seen = 0, last = 0;
        // Here seen counts frames and ends the loop after 300 if the pull never does, while last
        // keeps the highest roll count, so the check does not depend on what RollsPlayed holds
        // after arrival.
        while (hook.IsPulling && seen < 300) { f.Host.Tick(); if (hook.RollsPlayed > last) last = hook.RollsPlayed; seen++; }
        Assert.Equal(rolls, last);
    }

    [Fact]
    public void The_hook_ray_passes_the_character_layer_a_far_hit_is_refused_and_a_second_press_cancels_into_a_glide()
    {
        using var f = new AbilitiesFixture();
        var (hook, hand) = Hook(f);
        // only something on the character layer in the way: a miss
        Wall(5, OpenCity.GameLayers.Character);
        Fire(f);
        Assert.False(hook.IsPulling);
        Assert.Contains("Raycast missed.", f.Host.Log.Lines.Select(l => l.Message));

        // within reach of the hand but more than 30 from the character
        hand.LocalPosition = new Vector3(0, 1.5f, 3f);
        // With the hand moved to z = 3 the face is 29.5 from it but about 32.5 from the character,
        // so the ray hits and the distance check then refuses.
        Wall(32.5f);
        Fire(f);
        Assert.False(hook.IsPulling);
        Assert.Contains("Hook target too far.", f.Host.Log.Lines.Select(l => l.Message));

        // a glide is stopped by firing, even when the ray then misses
        hand.LocalPosition = new Vector3(0, 1.5f, 1f);
        // This wall stands in front of the one at 32.5, so the ray meets it first and the pull is
        // accepted.
        Wall(20);
        f.K.StartGliding();
        Fire(f);
        Assert.False(f.K.isGliding);
        Assert.True(hook.IsPulling);
        // Five frames move the character about one unit, far from arrival, so the glide checked
        // below comes from the cancel.
        f.Host.Tick(5);
        Fire(f);
        Assert.False(hook.IsPulling);
        Assert.True(f.K.isGliding);
        Assert.Contains("Grapple cancelled.", f.Host.Log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Missing_references_and_a_shoot_point_past_the_list_are_logged_and_leave_the_hook_inert()
    {
        using var f = new AbilitiesFixture();
        var o = new SceneObject("BareHook");
        // The component goes onto an active object with only its button set, so it starts with the
        // other references missing.
        o.AddComponent<HookMangmentScrpt>().hookButton = f.GM.HookButton;
        f.Host.Tick();
        Assert.Contains("Please assign all required references in the inspector.", f.Host.Log.Lines.Select(l => l.Message));
        Assert.Equal(0, f.GM.HookButton!.OnClick.ListenerCount);

        var (hook, _) = Hook(f);
        Wall(10);
        f.GM.ChrecterNumber = 3; // no shoot point for that character
        Fire(f);
        f.Host.Tick(3);
        Assert.False(hook.IsPulling);
        // Hook cleared the log after its own start, so the earlier complaint from BareHook cannot
        // satisfy this check.
        Assert.Contains("Please assign all required references in the inspector.", f.Host.Log.Lines.Select(l => l.Message));
    }

    static KavoDashSkill Dash(AbilitiesFixture f)
    {
        var d = f.Character.AddComponent<KavoDashSkill>();
        f.Host.Tick();
        return d;
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    public void Two_run_presses_close_together_dash(float apart, bool dashes)
    {
        using var f = new AbilitiesFixture();
        var d = Dash(f);
        f.Press(KavoInput.Run);
        f.Host.Tick();
        // The frame above has used one Dt of the gap, so the second press comes exactly the given
        // time after the first. The two cases place the limit of the window between 0.3 and 0.5
        // seconds.
        f.Host.TickSeconds(apart - Dt);
        f.Press(KavoInput.Run);
        f.Host.Tick(2);
        Assert.Equal(dashes, d.IsPlaying);
    }

    [Fact]
    public void A_dash_runs_on_layer_nine_drives_the_body_switches_movement_and_ik_off_and_cools_down()
    {
        using var f = new AbilitiesFixture();
        var d = Dash(f);
        int dashes = 0, ends = 0;
        d.OnDash += () => dashes++;
        d.OnEndDash += () => ends++;
        Assert.Equal(9, d.ActionLayer);
        f.Character.Transform.Rotation = Quaternion.Identity;
        d.StartDash();
        f.Host.Tick(3);
        Assert.True(d.IsPlaying);
        Assert.Equal("Dash", d.LayerStateName);
        Assert.True(f.K.MovementDisabled);
        Assert.False(f.K.EnableIK);
        Assert.False(d.CanDash);
        // The character has no rotation and so faces +Z, which makes the whole dash speed show up
        // in that one component.
        Assert.Equal(d.DashSpeed, f.Body.Velocity.Z, 1);
        Assert.Equal(1, dashes);

        // Three frames have already run, so a full duration on top is sure to pass the end of the
        // dash.
        f.Host.TickSeconds(d.ActionDuration);
        Assert.False(d.IsPlaying);
        Assert.Equal(1, ends);
        Assert.False(f.K.MovementDisabled);
        // Movement returns with the end of the dash but IK later, within the next 0.45 seconds.
        Assert.False(f.K.EnableIK);
        f.Host.TickSeconds(0.45f);
        Assert.True(f.K.EnableIK);

        // still cooling down: a double press does nothing; after the wait it dashes
        f.Press(KavoInput.Run); f.Host.Tick(); f.Press(KavoInput.Run); f.Host.Tick(2);
        Assert.False(d.IsPlaying);
        f.Host.TickSeconds(1f);
        Assert.True(d.CanDash);
        f.Press(KavoInput.Run); f.Host.Tick(); f.Press(KavoInput.Run); f.Host.Tick(2);
        Assert.True(d.IsPlaying);
    }

    [Fact]
    public void The_dash_listens_to_its_extra_buttons_once_while_enabled()
    {
        using var f = new AbilitiesFixture();
        var d = f.Character.AddComponent<KavoDashSkill>();
        d.CustomInputs.Buttons.Add(KavoInput.Roll);
        // Switching off and on twice would pile up listeners if enabling added one without
        // disabling taking it away; the count below must still be 1.
        d.Enabled = false; d.Enabled = true; d.Enabled = false; d.Enabled = true;
        f.Host.Tick();
        Assert.Equal(1, d.CustomInputs.ListenerCount);
        f.Press(KavoInput.Roll);
        // A single press of an extra button is enough, unlike Run, which needs two.
        f.Host.Tick(2);
        Assert.True(d.IsPlaying);
        d.Enabled = false;
        Assert.Equal(0, d.CustomInputs.ListenerCount);
    }
}
