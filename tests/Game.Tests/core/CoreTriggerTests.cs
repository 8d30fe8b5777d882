/*
 * Checks how the character, a driven vehicle and a tank zone react to the colliders they meet,
 * mostly told apart by tag. The tests call OnTriggerEnter, OnTriggerStay, OnTriggerExit and
 * OnContactEnter themselves instead of moving bodies together, so each one fixes the exact order
 * of events. Results are read from the fixture's GM, from the objects touched, from saved points
 * and from the log. Only the gift box test advances time after the contact, because its delivery
 * runs in timed stages.
 */
using System.Numerics;
using Brenmoor.Tarvik;
using KavoTPS;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

public class CoreTriggerTests
{
    [Fact]
    public void TheGetInButtonFollowsTheZoneButNotWhileDriving()
    {
        using var f = new CoreFixture();
        var tps = f.Character.GetComponent<TPS_Collision>()!;
        var ctrl = f.Character.GetComponent<KavoCharacterController>()!;
        var parked = f.Parked[VehicleType.Dravo];
        var zone = f.ZoneOf(parked);
        var button = f.GM.CarInButtn!.SceneObject;

        // Entering only records the vehicle and its zone; the button waits for the first Stay
        // call.
        tps.OnTriggerEnter(zone);
        Assert.Same(parked, f.GM.Vehicle_Selected);
        Assert.Same(zone.SceneObject, f.GM.SlectedCarTrigger);
        Assert.False(button.ActiveSelf); // shown while standing in it, on the physics steps
        tps.OnTriggerStay(zone);
        Assert.True(button.ActiveSelf);
        tps.OnTriggerExit(zone);
        Assert.False(button.ActiveSelf);

        // driving one of the kit's vehicles: the zone is ignored, and leaving still hides the button
        f.GM.Vehicle_Selected = null; f.GM.SlectedCarTrigger = null;
        ctrl.isDriving = true;
        tps.OnTriggerEnter(zone);
        tps.OnTriggerStay(zone);
        Assert.Null(f.GM.Vehicle_Selected);
        Assert.False(button.ActiveSelf);
        // Forced on by hand, since Stay no longer shows it; otherwise the check after Exit would
        // pass without Exit doing anything.
        button.SetActive(true);
        tps.OnTriggerExit(zone);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void AnIndoorZoneDisablesTheFlyingButtonUntilLeft()
    {
        using var f = new CoreFixture();
        var tps = f.Character.GetComponent<TPS_Collision>()!;
        var room = new SceneObject("Room") { Tag = "inhouse" };
        var col = room.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        tps.OnTriggerEnter(col);
        Assert.False(f.GM.FlyButton!.Interactable);
        // Stay must not switch the button back on; only Exit does.
        tps.OnTriggerStay(col);
        Assert.False(f.GM.FlyButton.Interactable);
        tps.OnTriggerExit(col);
        Assert.True(f.GM.FlyButton.Interactable);
    }

    /// <summary>
    /// The order of the children matters: the test reads Lid as child 0 and Opened as child 1,
    /// while Position is found by name. Its local offset of 4 along Z puts the delivery for a box
    /// at (10, 0, 10) at (10, 0, 14).
    /// </summary>
    static SceneObject GiftBox(Vector3 at)
    {
        var box = new SceneObject("GiftBox") { Tag = "gft" };
        box.Transform.Position = at;
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        var lid = new SceneObject("Lid", box.Transform);
        lid.AddComponent<Animator>().Enabled = false;
        new SceneObject("Opened", box.Transform).SetActive(false);
        var pos = new SceneObject("Position", box.Transform);
        pos.Transform.LocalPosition = new Vector3(0, 0, 4);
        return box;
    }

    static Contact Touch(SceneObject box) => new() { Collider = box.GetComponent<BoxCollider>()! };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGiftBoxOpensDeliversTheVehicleAndVanishes(bool templateHasBody)
    {
        using var f = new CoreFixture(new()
        {
            Tweak = gm =>
            {
                var plane = new SceneObject("GiftPlane0");
                gm.GiftPlanesAll = new() { plane };
            },
        });
        var template = SceneObject.CreateTemplate("GiftCar");
        if (templateHasBody) template.AddComponent<Rigidbody>().IsKinematic = true;
        f.GM.GiftPlanesVehicle = template;
        // The box is not turned, so a car facing 30 degrees must have taken its heading from the
        // character.
        f.Character.Transform.Rotation = MathX.Euler(0, 30, 0);
        var box = GiftBox(new Vector3(10, 0, 10));
        f.Host.Tick();
        var tps = f.Character.GetComponent<TPS_Collision>()!;
        // The contact at once turns off the box's collider, freezes its body, starts the lid's
        // Animator and hides the plane; the rest follows with time.
        tps.OnContactEnter(Touch(box));

        Assert.Same(box, tps.ColidedGftObj);
        Assert.False(box.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(box.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(box.Transform.GetChild(0).SceneObject.GetComponent<Animator>()!.Enabled);
        Assert.Same(box.Transform.Find("Position"), tps.GftedVehcilePosition);
        Assert.False(f.GM.GiftPlanesAll[0]!.ActiveSelf);

        // Stages after the contact: at 0.12 s the opened part shows but there is no car yet, at
        // 0.62 s the car exists, at 1.67 s the box is gone.
        f.Host.TickSeconds(0.12f);
        Assert.True(box.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.Null(SceneObject.Find("GiftCar(Clone)"));
        f.Host.TickSeconds(0.5f);
        var car = SceneObject.Find("GiftCar(Clone)")!;
        // the delivered car is a dynamic body by then and has begun to fall (the fixture has no ground)
        Assert.True(Vector3.Distance(new Vector3(10, 0, 14), car.Transform.Position) < 0.05f, car.Transform.Position.ToString());
        Assert.True(MathX.Angle(car.Transform.Rotation, MathX.Euler(0, 30, 0)) < 0.01f);
        var body = car.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.Equal(templateHasBody ? 1f : 5000f, body.Mass);
        Assert.Equal(!templateHasBody, car.GetComponent<DestroyObjects>() != null);
        f.Host.TickSeconds(1.05f);
        Assert.True(box.IsDestroyed);

        f.Host.TickSeconds(30);
        Assert.Equal(!templateHasBody, car.IsDestroyed);
    }

    [Fact]
    public void TheVehicleCompletesOnEveryFinishAndFailsOnAFailureObject()
    {
        using var f = new CoreFixture(new() { SceneLevel = 2 });
        var car = new SceneObject("PlayerCar");
        var vc = car.AddComponent<Vehicle_collision>();
        var finish = new SceneObject("Finish") { Tag = "Finish" };
        var fc = finish.AddComponent<BoxCollider>();
        fc.IsTrigger = true;
        // Both entries into the same finish count, giving 2 × 102 = 204 points, and time keeps
        // running.
        vc.OnTriggerEnter(fc);
        vc.OnTriggerEnter(fc);
        Assert.Equal(2 * 102, Platform.Storage.Prefs.GetInt("Points"));
        Assert.Equal(1f, Time.TimeScale);

        var wall = new SceneObject("Wall") { Tag = "Failed" };
        var wc = wall.AddComponent<BoxCollider>();
        vc.OnContactEnter(new Contact { Collider = fc }); // other tags do nothing
        Assert.False(f.GM.Failed_Panel!.ActiveSelf);
        vc.OnContactEnter(new Contact { Collider = wc });
        Assert.True(f.GM.Failed_Panel.ActiveSelf);
        // Failing, unlike finishing, stops game time.
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// Counts the calls in place of the base class's destruction, so the test sees how often the
    /// zone asked for it.
    /// </summary>
    sealed class CountingDamage : Damage_Control_CS
    {
        public int Calls;
        public override void Destroyed_Linkage() => Calls++;
    }

    [Fact]
    public void ATankZoneDestroysATankAndLogsEveryEntry()
    {
        using var f = new CoreFixture();
        var zone = new SceneObject("TankTrap").AddComponent<TankCollision>();
        var tank = new SceneObject("Tank");
        var damage = tank.AddComponent<CountingDamage>();
        // The collider sits on a child, so the zone has to look up the hierarchy to find the
        // damage component on Tank.
        var hull = new SceneObject("Hull", tank.Transform).AddComponent<BoxCollider>();
        var rock = new SceneObject("Rock").AddComponent<BoxCollider>();
        zone.OnTriggerEnter(hull);
        zone.OnTriggerEnter(rock);
        Assert.Equal(1, damage.Calls);
        // The rock has no damage component, yet its entry is logged too: two log lines for one
        // destruction.
        Assert.Equal(2, f.Host.Log.Count("destroyed"));
    }
}
