/*
 * Drives a player tank by the static key flags over boxes laid on the fixture's flat ground and
 * checks that the physics stays believable. Obstacles are made by Block inside the fixture's Extra
 * callback, so they exist before the tank is spawned. The tests then tick the scene, pass the tank
 * to AssertSound along the way and measure position, height or heading at the end. The camera rig,
 * marker and label are left out because nothing here reads them.
 */
using System.Numerics;
using Brenmoor.Tarvik;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests.Tank;

/// <summary>The drivable tank on its physical road wheels, over the city's kerbs, up a ramp and for two minutes of
/// random driving.</summary>
public class TankPhysicsTests
{
    /// <summary>
    /// The given centre is the middle of the box, not its foot, so a slab resting on the ground
    /// needs half its height as y.
    /// </summary>
    static SceneObject Block(string name, Vector3 centre, Vector3 size, Quaternion? rot = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        if (rot != null) o.Transform.Rotation = rot.Value;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size; c.Friction = 0.8f;
        return o;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Finite values are checked first, since a NaN would fail the later comparisons too and be
    /// reported as a tipped tank. An up.Y of 0.6 allows a tilt of about 53 degrees. The wheel
    /// height is measured from y = 0, so it finds sinking into the ground but not into a raised
    /// block.
    /// </summary>
    static void AssertSound(TankHandle t, string when)
    {
        Assert.True(Finite(t.Position) && Finite(t.Rb.Velocity) && Finite(t.Rb.AngularVelocity), "NaN " + when);
        Assert.True(t.Body.Up.Y > 0.6f, $"tipped over {when}: up {t.Body.Up}");
        foreach (var w in t.Wheels)
        {
            Assert.True(Vector3.Distance(w.Position, t.Position) < 3.6f, $"a wheel left its hinge {when}");
            Assert.True(w.Position.Y > TankBuilder.WheelRadius * 0.6f, $"a wheel sank through the ground {when}: {w.Position}");
        }
    }

    [Fact]
    public void ClimbsTheKerbsAndARampAndTurnsOnTheSpot()
    {
        using var f = new TankFixture(new TankFixture.Options
        {
            Rig = false,
            Marker = false,
            Label = false,
            Extra = () =>
            {
                // a pavement slab with kerbs of the city's height, then a ramp up to a loading dock
                Block("Pavement", new Vector3(0, CityLayout.PavementY / 2, 30), new Vector3(30, CityLayout.PavementY, 16));
                // A pitch of -12 degrees lifts the far end. The upper face leaves the ground near
                // z 55.8 and ends near z 66 at a height of about 2.2, above the front edge of the
                // dock, whose top is at 1.3.
                Block("Ramp", new Vector3(0, 0.75f, 60), new Vector3(8, 0.3f, 12.4f), MathX.Euler(-12, 0, 0));
                Block("Dock", new Vector3(0, 0.65f, 75), new Vector3(12, 1.3f, 18));
            },
        });
        var t = f.Spawn(f.Opt(0, player: true), Vector3.Zero);
        f.Tick(10);
        Key_Bindings_CS.IsForwardButtonPressing = true;
        float highest = 0;
        bool onPavement = false;
        // Gives the tank up to 14 seconds and stops early at z 72, which is 6 units onto the dock.
        for (int i = 0; i < 50 * 14 && t.Position.Z < 72f; i++)
        {
            f.Tick();
            // The pavement spans z 22 to 38, and the window looks only at its middle. One tick
            // with all wheels raised is enough; 0.05 allows for settling.
            if (t.Position.Z is > 26 and < 34) onPavement |= t.Wheels.All(w => w.Position.Y > TankBuilder.WheelRadius + CityLayout.PavementY - 0.05f);
            highest = MathF.Max(highest, t.Position.Y);
            AssertSound(t, $"at z {t.Position.Z:F1}");
        }
        Assert.True(onPavement, "all wheels up on the pavement");
        Assert.True(t.Position.Z >= 72f, $"reached the dock: z {t.Position.Z}");
        Assert.True(highest > 1.6f, $"climbed: {highest}");
        Key_Bindings_CS.IsForwardButtonPressing = false;
        // The tank is braked for 1.5 seconds before its place is noted, so that leftover forward
        // speed does not count as drift in the turn.
        Key_Bindings_CS.IsStopButtonPressing = true;
        f.Seconds(1.5f);
        Key_Bindings_CS.IsStopButtonPressing = false;

        // on the spot: the heading turns, the tank stays where it is
        var here = t.Position;
        float h = t.Heading, turned = 0;
        Key_Bindings_CS.IsRightButtonPressing = true;
        // Adds up the small change of each tick because the heading jumps at 180 degrees: from 179
        // to -179 counts as 2, and a turn of more than half a circle is still measured in full.
        for (int i = 0; i < 50 * 5; i++) { f.Tick(); turned += MathX.DeltaAngle(h, t.Heading); h = t.Heading; }
        Key_Bindings_CS.IsRightButtonPressing = false;
        Assert.True(turned > 90f, $"the right button turns right on the spot: {turned} degrees");
        Assert.True(Vector3.Distance(new Vector3(here.X, 0, here.Z), new Vector3(t.Position.X, 0, t.Position.Z)) < 1.5f, "pivoted in place");
        AssertSound(t, "after the pivot");
    }

    [Fact]
    public void StaysSoundThroughTwoMinutesOfRandomDriving()
    {
        using var f = new TankFixture(new TankFixture.Options
        {
            Rig = false,
            Marker = false,
            Label = false,
            Extra = () =>
            {
                // Fixed seeds, 7 for the blocks and 11 for the driving, give the same layout and
                // key sequence on each run, so a failure can be repeated.
                var rng = new Random(7);
                for (int i = 0; i < 14; i++)
                {
                    var at = new Vector3(rng.Next(-60, 60), CityLayout.PavementY / 2, rng.Next(-60, 60));
                    Block("Kerb_" + i, at, new Vector3(rng.Next(6, 20), CityLayout.PavementY, rng.Next(6, 20)));
                }
            },
        });
        var t = f.Spawn(f.Opt(0, player: true), Vector3.Zero);
        var rand = new Random(11);
        // The order matters: the loop below gives index 0, forward, and index 4, stop, chances of
        // their own.
        var input = new Action<bool>[]
        {
            b => Key_Bindings_CS.IsForwardButtonPressing = b, b => Key_Bindings_CS.IsBackwardButtonPressing = b,
            b => Key_Bindings_CS.IsLeftButtonPressing = b, b => Key_Bindings_CS.IsRightButtonPressing = b,
            b => Key_Bindings_CS.IsStopButtonPressing = b,
        };
        float travelled = 0;
        var last = t.Position;
        for (int s = 0; s < 50 * 120; s++)
        {
            // The keys are drawn anew every 60 ticks, or 1.2 seconds: forward is down with a
            // chance of 55 per cent, stop 8, the others 30. Opposite keys can be down together.
            if (s % 60 == 0)
                for (int k = 0; k < input.Length; k++) input[k](rand.NextDouble() < (k == 0 ? 0.55 : k == 4 ? 0.08 : 0.3));
            f.Tick();
            if (s % 25 == 0) AssertSound(t, $"at step {s}");
            // Sums the path tick by tick, since random driving may end close to where it began.
            travelled += Vector3.Distance(last, t.Position);
            last = t.Position;
            Assert.InRange(t.Position.Y, 0.2f, 1.2f);
        }
        Assert.True(travelled > 150f, $"it drove: {travelled} m");
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Message.Contains("invalid state"));
    }
}
