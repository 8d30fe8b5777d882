/*
 * Checks the vehicle pool, the delayed return of a vehicle to its starting place, the timed
 * destruction of an object and the two jobs of one gameplay button. Each test builds its own
 * CoreFixture, acts through direct calls or button presses, and moves game time forward with Tick
 * or TickSeconds on the fixture's Host. Results that depend on a delay are read only after such a
 * step. For the 30 s return and the 2 s timer, one assertion falls just before the due moment and
 * one just after it.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

public class CorePoolTests
{
    [Fact]
    public void ThePoolHandsOutCopiesFirstInFirstOutUnderTheTemplatesExactName()
    {
        using var f = new CoreFixture();
        var template = f.DriveTemplates[VehicleType.Dravo];
        var a = f.Pool.GetVehicle(template, new Vector3(1, 0, 0), Quaternion.Identity)!;
        var b = f.Pool.GetVehicle(template, new Vector3(2, 0, 0), Quaternion.Identity)!;
        Assert.Equal("DravoDrive", a.Name);
        Assert.Equal("DravoDrive", b.Name);
        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf);

        // The order of these two returns decides the order of the next two requests: a goes in
        // first, so a must come out first.
        f.Pool.ReturnVehicle(a);
        f.Pool.ReturnVehicle(b);
        Assert.False(a.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position); // keeps its place while queued
        var rot = MathX.Euler(0, 45, 0);
        var first = f.Pool.GetVehicle(template, new Vector3(9, 0, 9), rot)!;
        var second = f.Pool.GetVehicle(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.Same(a, first);
        Assert.Same(b, second);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(9, 0, 9), first.Transform.Position);
        // Compared by angle with a small tolerance, since the rotation may pick up rounding on its
        // way through the transform.
        Assert.True(MathX.Angle(rot, first.Transform.Rotation) < 0.01f);

        // a copy under a name the pool has not seen gets its own queue
        var stranger = new SceneObject("Stranger");
        // This object never came out of GetVehicle, so the return itself has to create the entry,
        // keyed by the object's Name.
        f.Pool.ReturnVehicle(stranger);
        Assert.Single(f.Pool.poolDictionary["Stranger"]);

        // a queued copy removed meanwhile is never handed out again
        f.Pool.ReturnVehicle(first);
        // With b handed out again, first is the only copy queued under DravoDrive. Once it is
        // destroyed the queue holds nothing usable, so the next request has to build a new copy.
        SceneObject.Destroy(first);
        f.Host.Tick();
        var fresh = f.Pool.GetVehicle(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(first, fresh);
        Assert.False(fresh.IsDestroyed);

        Assert.Null(f.Pool.GetVehicle(null, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void ASecondPoolRemovesItself()
    {
        using var f = new CoreFixture();
        var extra = new SceneObject("Pool2");
        extra.AddComponent<VehiclePoolManager>();
        f.Host.Tick();
        // Read only after a tick, when the extra manager has had its chance to run and remove its
        // object; Instance must still point at the fixture's pool.
        Assert.True(extra.IsDestroyed);
        Assert.Same(f.Pool, VehiclePoolManager.Instance);
    }

    [Fact]
    public void RepositionCalledAtZeroAndTenSecondsReturnsTheVehicleOnceAtThirty()
    {
        using var f = new CoreFixture();
        var home = new SceneObject("Home");
        home.Transform.SetPositionAndRotation(new Vector3(3, 0, 3), MathX.Euler(0, 180, 0));
        var car = new SceneObject("Car");
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false; // no ground in this fixture: only the repositioning is under test
        var rep = car.AddComponent<RepostionVehicles>();
        rep.InitialPostion = home.Transform;

        // Two calls overlap: this one falls due at 30 s, the one made at 10 s would fall due at 40
        // s.
        rep.RepositionFun();
        f.Host.TickSeconds(10);
        rep.RepositionFun();
        // Moved away from home so that the return shows up as a change of position.
        car.Transform.Position = new Vector3(50, 0, 50);
        // 10 + 19.8 = 29.8 s, still before the first return; the next step ends at 30.1 s.
        f.Host.TickSeconds(19.8f);
        Assert.Equal(new Vector3(50, 0, 50), car.Transform.Position);
        Assert.False(body.IsKinematic);
        f.Host.TickSeconds(0.3f);
        Assert.Equal(new Vector3(3, 0, 3), car.Transform.Position);
        Assert.True(body.IsKinematic);

        // the second call was cancelled by the first return: nothing happens at 40 s
        car.Transform.Position = new Vector3(60, 0, 60);
        // Runs to 45.1 s, past the 40 s mark, so a second return that was still pending would pull
        // the car off this spot.
        f.Host.TickSeconds(15);
        Assert.Equal(new Vector3(60, 0, 60), car.Transform.Position);
    }

    [Fact]
    public void WithoutAStartingPlaceRepositioningOnlyMakesTheBodyKinematic()
    {
        using var f = new CoreFixture();
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(7, 0, 7);
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false; // no ground in this fixture: only the repositioning is under test
        var rep = car.AddComponent<RepostionVehicles>();
        // InitialPostion is left unset, so after the delay there is no place to move to and the
        // position has to stay.
        rep.RepositionFun();
        f.Host.TickSeconds(30.1f);
        Assert.Equal(new Vector3(7, 0, 7), car.Transform.Position);
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void AnAddedDestroyTimerUsesTheTimeSetRightAfterAdding()
    {
        using var f = new CoreFixture();
        var o = new SceneObject("Left");
        // The time is assigned after AddComponent has returned, so the component must read it
        // later than that: alive at 1.9 s, gone at 2.1 s.
        o.AddComponent<DestroyObjects>().TimeToDestroy = 2f;
        f.Host.TickSeconds(1.9f);
        Assert.False(o.IsDestroyed);
        f.Host.TickSeconds(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void TheSpotButtonMovesTheCharacterAndTheOrderButtonCallsTheGiftPlane()
    {
        using var f = new CoreFixture(new()
        {
            Tweak = gm =>
            {
                var plane = new SceneObject("GiftPlane0");
                // Starts hidden, so that finding it active later proves the order button called
                // it.
                plane.SetActive(false);
                gm.GiftPlanesAll = new() { plane };
            },
        });
        var cam = f.GM.TpsCamera!.GetComponent<KavoTPS.KavoCameraController>()!;
        var spot = new SceneObject("Spot");
        spot.Transform.Position = new Vector3(-50, 0, 12);
        var menu = new SceneObject("Menu");
        menu.AddComponent<Platform.Animation.Animator>();
        var spawnBtn = CoreFixture.MakeButton("SpotButton", menu.Transform, active: false);
        var spawn = spawnBtn.SceneObject.AddComponent<SpwnPositonPlayerGameplayBtn>();
        spawn.UseSpwnPosition = true;
        spawn.ObjPostion = spot.Transform;
        // Switched on only after UseSpwnPosition and ObjPostion are filled, so activation already
        // finds them set.
        spawnBtn.SceneObject.SetActive(true);
        f.Host.Tick();
        spawnBtn.Press();
        Assert.Equal(new Vector3(-50, 0, 12), f.Character.Transform.Position);
        Assert.True(cam.EnableAutoRotator);
        f.Host.TickSeconds(1.1f);
        Assert.False(cam.EnableAutoRotator);
        Assert.Equal("Interstitial", f.Host.Ads.Requests[^1]);

        var orderBtn = CoreFixture.MakeButton("OrderButton", menu.Transform);
        var order = orderBtn.SceneObject.AddComponent<SpwnPositonPlayerGameplayBtn>();
        // UseSpwnPosition is not set here, so the press takes the ordering path: the template goes
        // to GiftPlanesVehicle, the plane appears and the menu closes.
        order.ThisButtonVehiclePrefeb = f.DisplayTemplates[VehicleType.Tank];
        f.Host.Tick();
        orderBtn.Press();
        Assert.Same(f.DisplayTemplates[VehicleType.Tank], f.GM.GiftPlanesVehicle);
        Assert.True(f.GM.GiftPlanesAll[0]!.ActiveSelf);
        Assert.False(menu.ActiveSelf);
        Assert.Contains("user_clicked_call_plane_for_gft_button", f.Host.Analytics.Events);

        // reopened, the button still runs its handler once per click
        menu.SetActive(true);
        menu.SetActive(false);
        menu.SetActive(true);
        // Counted after the menu is reopened, so the difference covers the press alone; a handler
        // added again on each activation would make it more than 1.
        int before = f.Host.Analytics.Events.Count;
        orderBtn.Press();
        Assert.Equal(1, f.Host.Analytics.Events.Count - before);
    }
}
