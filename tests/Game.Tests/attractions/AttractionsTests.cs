/*
 * Runs the timed attractions of the game on one shared core fixture: rides, club spots, the gift
 * plane, returning props and the turning sky. The constructor gives the character the colliders
 * that zones react to, and the Ride and Spot helpers build a zone around a chosen place. Each
 * timed test then steps the host to just before a deadline and just after it, so the waits add up
 * and must not be changed one at a time. A seated or dancing copy of the walker model stands in
 * for the hidden on-foot player.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Ui;

namespace Game.Tests;

/// <summary>The rides, the club's spots, the gift plane, the props that come back and the sky.</summary>
public sealed class AttractionsTests : IDisposable
{
    /// <summary>
    /// The tweak adds the objects the attractions look for on the game manager: a hidden
    /// ride-camera button, a walker model to copy and an on-foot canvas.
    /// </summary>
    readonly CoreFixture f = new(new CoreFixture.Options
    {
        Tweak = gm =>
    {
        gm.JholaCameraBtn = CoreFixture.MakeButton("RideCameraButton", new SceneObject("Hud").Transform, active: false).SceneObject;
        var model = new SceneObject("Walker_Model");
        model.AddComponent<Animator>();
        // The model itself stays inactive; the copies made from it are what appear in the scene.
        model.SetActive(false);
        gm.ChrectersModelsGp.Add(model);
        // The canvas is a child of the on-foot object, so it is hidden with its parent as well as
        // by its own flag. The plane test reads only that own flag.
        gm.Tps_Convas = new SceneObject("TpsCanvas", gm.TPS_AllObj!.Transform);
    }
    });

    public AttractionsTests()
    {
        // the player's body as in the game: kinematic, a solid capsule and a larger sensing one
        var c = f.Character;
        var body = c.AddComponent<Rigidbody>(); body.IsKinematic = true;
        var solid = c.AddComponent<CapsuleCollider>(); solid.Radius = 0.35f; solid.Height = 1.8f; solid.Center = new Vector3(0, 0.9f, 0);
        // Two colliders on one body mean a zone is touched twice on a single entry, which is what
        // the one-copy and one-listener checks below rely on.
        var sense = c.AddComponent<CapsuleCollider>(); sense.IsTrigger = true; sense.Radius = 0.6f; sense.Height = 2f; sense.Center = new Vector3(0, 1f, 0);
        f.Host.Tick(2);
    }

    public void Dispose() => f.Dispose();

    /// <summary>A ride zone around the character (it enters at the next physics step).</summary>
    FarisWhealRollerCoaster Ride(bool wheel, bool coaster, int cameras)
    {
        var ride = new SceneObject("Ride");
        ride.AddComponent<Animator>();
        // The seat hangs under a gondola so the test can see that the copy is parented to the
        // seat's parent, not to the seat.
        var seatParent = new SceneObject("Gondola", ride.Transform);
        var seat = new SceneObject("Seat", seatParent.Transform);
        var zone = new SceneObject("Zone", ride.Transform);
        // The marker is the zone's first child, read back later as GetChild(0) to see that it
        // shows again on reopening.
        new SceneObject("Marker", zone.Transform);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true; box.Size = new Vector3(3, 3, 3);
        var r = zone.AddComponent<FarisWhealRollerCoaster>();
        r.IsFarisWheel = wheel; r.IsRollerCoaster = coaster; r.ThisPosition = seat.Transform;
        for (int i = 0; i < cameras; i++) r.FarisWheelCamera.Add(new SceneObject("RideCam" + i));
        // The zone spends two frames far from the character, fully set up, and only then moves
        // onto it. The entry therefore falls in the caller's own ticks, not in this helper.
        zone.Transform.Position = new Vector3(500, 0, 500);
        f.Host.Tick(2);
        zone.Transform.Position = f.Character.Transform.Position;
        return r;
    }

    /// <summary>
    /// The "(Clone)" part leaves out the template model, whose name is just Walker_Model.
    /// </summary>
    int Seated() => SceneObject.FindObjectsOfType<Animator>().Count(a => a.SceneObject.Name.StartsWith("Walker_Model(Clone)"));

    /// <summary>
    /// A wheel ride lasts 20 seconds and a coaster 37; the cool-down after either is the same.
    /// </summary>
    [Theory]
    [InlineData(true, false, 20f)]
    [InlineData(false, true, 37f)]
    public void ARideHidesTheOnFootModeForItsTimeAndReopensTwentySecondsLater(bool wheel, bool coaster, float time)
    {
        var r = Ride(wheel, coaster, 2);
        f.Host.Tick(3);
        var tps = f.GM.TPS_AllObj!;
        Assert.False(tps.ActiveSelf);
        Assert.Equal(1, Seated()); // both of the character's colliders touch the zone: one seated copy
        Assert.Equal("sitting", r.SeatedCopy!.GetComponent<Animator>()!.CurrentState());
        Assert.True(r.SeatedCopy.GetComponent<Animator>()!.GetBool("sit"));
        Assert.Equal(r.ThisPosition!.Parent, r.SeatedCopy.Transform.Parent);
        Assert.True(r.FarisWheelCamera[0]!.ActiveSelf);
        Assert.Equal("jhola", r.Transform.Parent!.SceneObject.GetComponent<Animator>()!.CurrentState());
        // Stops 0.3 s short of the end, then goes 0.5 s on, so the clock stands about 0.2 s past
        // it when the mode is expected back.
        f.Host.TickSeconds(time - 0.3f);
        Assert.False(tps.ActiveSelf);
        f.Host.TickSeconds(0.5f);
        Assert.True(tps.ActiveSelf);
        Assert.Equal(0, Seated());
        Assert.False(r.FarisWheelCamera[0]!.ActiveSelf);
        Assert.False(f.GM.JholaCameraBtn!.ActiveSelf);
        Assert.Contains("Interstitial", f.Host.Ads.Requests);
        Assert.False(r.GetComponent<BoxCollider>()!.Enabled);
        // Without this the character would still stand in the zone when it reopens and could be
        // seated again.
        f.Character.Transform.Position += new Vector3(30, 0, 0); // the player walks off during the cool-down
        // About 0.2 s of the cool-down has already gone, so this reaches roughly 19.6 of 20
        // seconds, and the next half second passes the end.
        f.Host.TickSeconds(19.4f);
        Assert.False(r.GetComponent<BoxCollider>()!.Enabled);
        f.Host.TickSeconds(0.5f);
        Assert.True(r.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(r.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheCameraButtonCyclesTheRideCameras()
    {
        var r = Ride(true, false, 3);
        f.Host.Tick(3);
        int Shown() => r.FarisWheelCamera.FindIndex(c => c!.ActiveSelf);
        Assert.Equal(0, Shown());
        var btn = f.GM.JholaCameraBtn!.GetComponent<Button>()!;
        // A second listener from the second collider would advance two cameras on one press.
        Assert.Equal(1, btn.OnClick.ListenerCount);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++) { btn.OnClick.Invoke(); seen.Add(Shown()); }
        // Camera 0 is showing at the start, so three presses give 1, 2 and then back to 0.
        Assert.Equal(new[] { 1, 2, 0 }, seen);
    }

    [Fact]
    public void AZoneWithNeitherRideFlagRefusesEntry()
    {
        Ride(false, false, 1);
        f.Host.Tick(3);
        // The refusal must leave the player in control, with a log line and no seated copy.
        Assert.True(f.GM.TPS_AllObj!.ActiveSelf);
        Assert.True(f.Host.Log.Contains("a ride zone needs IsFarisWheel or IsRollerCoaster"));
        Assert.Equal(0, Seated());
    }

    ClubMnageScrpt Spot(Action<ClubMnageScrpt> kind, Vector3 at)
    {
        var spot = new SceneObject("Spot");
        new SceneObject("Marker", spot.Transform);
        var box = spot.AddComponent<BoxCollider>();
        box.IsTrigger = true; box.Size = new Vector3(2, 3, 2);
        var cam = new SceneObject("SpotCam");
        var s = spot.AddComponent<ClubMnageScrpt>();
        s.CameraDancing = cam; s.DancePosition = new SceneObject("Place").Transform;
        // The flags are set before any frame runs, so the spot already has its kind when the
        // character is first touched.
        kind(s);
        spot.Transform.Position = at;
        return s;
    }

    [Fact]
    public void TheBarSpotDrinksGivesControlBackAfterEightAndAHalfSecondsAndReopensAtTwentyThreeAndAHalf()
    {
        var s = Spot(x => x.IsTalking = true, f.Character.Transform.Position);
        f.Host.Tick(3);
        Assert.False(f.GM.TPS_AllObj!.ActiveSelf);
        Assert.True(s.CameraDancing!.ActiveSelf);
        var anim = s.PlayerDnc!.GetComponent<Animator>()!;
        Assert.Equal("drinking", anim.CurrentState());
        Assert.True(anim.GetBool("drink"));
        // Checks 8.3 s and then 8.6 s, on either side of the 8.5 s at which control returns.
        f.Host.TickSeconds(8.3f);
        Assert.False(f.GM.TPS_AllObj.ActiveSelf);
        f.Host.TickSeconds(0.3f);
        Assert.True(f.GM.TPS_AllObj.ActiveSelf);
        Assert.False(s.PlayerDnc.Exists());
        // Moved away so that the reopened spot does not start another drink.
        f.Character.Transform.Position += new Vector3(30, 0, 0);
        // 8.6 + 14.6 is 23.2 s, still closed; another 0.4 s gives 23.6, past the 23.5 s reopening.
        f.Host.TickSeconds(14.6f);
        Assert.False(s.GetComponent<BoxCollider>()!.Enabled);
        f.Host.TickSeconds(0.4f);
        Assert.True(s.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void ASpotWithDanceAndSeatDancesAndTrafficDoesNotStartIt()
    {
        // Both flags are set on purpose: the dance state checked at the end shows that dancing
        // wins over sitting.
        var s = Spot(x => { x.Dancing = true; x.IsSitting = true; }, new Vector3(40, 0, 40));
        // a falling crate lands on the spot: nothing happens
        var crate = new SceneObject("Crate");
        // The crate starts above the trigger, whose top is at 1.5, and has more than enough time
        // in 1.5 s to fall into it.
        crate.Transform.Position = new Vector3(40, 2, 40);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        f.Host.TickSeconds(1.5f);
        Assert.True(f.GM.TPS_AllObj!.ActiveSelf);
        Assert.Null(s.PlayerDnc);
        f.Character.Transform.Position = new Vector3(40, 0, 40);
        f.Host.Tick(3);
        Assert.Equal("dance2", s.PlayerDnc!.GetComponent<Animator>()!.CurrentState());
    }

    [Fact]
    public void ThePlaneShowsItsCameraSixSecondsTheCanvasComesBackAtTwelveAndItDropsAtTheTrigger()
    {
        var gm = f.GM;
        var root = new SceneObject("GiftPlane_1");
        // The plane waits switched off; calling it is what activates the root and starts its
        // clock.
        root.SetActive(false);
        var plane = new SceneObject("Plane", root.Transform);
        var body = plane.AddComponent<Rigidbody>(); body.IsKinematic = true; body.UseGravity = false;
        plane.AddComponent<BoxCollider>().IsTrigger = true;
        var cam = new SceneObject("PlaneCamera", plane.Transform);
        cam.SetActive(false);
        var carried = new SceneObject("Carried", plane.Transform);
        var drop = new SceneObject("Drop") { Tag = "gft" };
        drop.AddComponent<BoxCollider>().IsTrigger = true;
        new SceneObject("Release", drop.Transform).Transform.LocalPosition = new Vector3(0, -2, 0);
        drop.Transform.Position = new Vector3(300, 50, 0);
        // The drop trigger is hidden as well, and must be shown by the call for the plane to have
        // something to hit.
        drop.SetActive(false);
        var box = SceneObject.CreateTemplate("Box");
        var gft = plane.AddComponent<AirplaneGft>();
        gft.GftPrefeb = box; gft.PlaneTrigger = drop; gft.GftModel = carried; gft.THISCamera = cam;
        root.Transform.Position = new Vector3(300, 50, -30);
        gm.GiftPlanesAll.Add(root);

        gm.CallPlaneForGftFun();
        f.Host.Tick();
        Assert.True(cam.ActiveSelf);
        Assert.False(gm.TpsCamera!.ActiveSelf);
        Assert.False(gm.Tps_Convas!.ActiveSelf);
        Assert.True(drop.ActiveSelf);
        // the plane reaches the drop point
        root.Transform.Position = new Vector3(300, 50, 0);
        f.Host.Tick(3);
        Assert.True(f.Host.Log.Contains("colidedairplne"));
        // The dropped box is found under the name GiftBox, although its template is called Box.
        Assert.True(SceneObject.Find("GiftBox").Exists());
        Assert.False(drop.ActiveSelf);
        Assert.False(carried.ActiveSelf);
        // a second call while flying changes nothing
        f.Host.TickSeconds(3f);
        // Had this call restarted the clock at 3 s, the camera would stay on until about 9 s and
        // the check at 6.2 s would fail.
        gm.CallPlaneForGftFun();
        f.Host.TickSeconds(2.8f);
        Assert.True(cam.ActiveSelf);
        f.Host.TickSeconds(0.4f);
        Assert.False(cam.ActiveSelf);
        Assert.True(gm.TpsCamera.ActiveSelf);
        Assert.False(gm.Tps_Convas.ActiveSelf);
        // 6.2 + 5.6 is 11.8 s, just before the canvas returns at 12; the next 0.4 s crosses it.
        f.Host.TickSeconds(5.6f);
        Assert.False(gm.Tps_Convas.ActiveSelf);
        f.Host.TickSeconds(0.4f);
        Assert.True(gm.Tps_Convas.ActiveSelf);
        Assert.False(root.ActiveSelf);
        // The carried model is shown again so the plane is ready for another call.
        Assert.True(carried.ActiveSelf);
    }

    [Fact]
    public void APlaneSwitchedOffEarlyGivesTheCameraAndCanvasBack()
    {
        var gm = f.GM;
        var root = new SceneObject("GiftPlane_1");
        root.SetActive(false);
        var plane = new SceneObject("Plane", root.Transform);
        var cam = new SceneObject("PlaneCamera", plane.Transform);
        var gft = plane.AddComponent<AirplaneGft>();
        gft.THISCamera = cam;
        gm.GiftPlanesAll.Add(root);
        gm.CallPlaneForGftFun();
        f.Host.TickSeconds(2f);
        // Two seconds in, well before the 6 s and 12 s deadlines. No frame runs before the checks,
        // so the restoring has to happen during the switch-off itself.
        root.SetActive(false); // the box reached the character
        Assert.True(gm.TpsCamera!.ActiveSelf);
        Assert.True(gm.Tps_Convas!.ActiveSelf);
        Assert.False(cam.ActiveSelf);
    }

    [Fact]
    public void APropComesBackAfterItsTimeAndTheSkyTurnsOncePer360Seconds()
    {
        var prop = new SceneObject("Bin");
        prop.AddComponent<ReaxctivteHouseObjs>().TimeToReactivate = 10f;
        var sky = new SceneObject("Sky").AddComponent<SkyboxManager>();
        f.Host.Tick();
        prop.SetActive(false);
        // The prop's wait must run on while its own object is inactive, with checks at 9.8 s and
        // 10.2 s around the 10 s limit.
        f.Host.TickSeconds(9.8f);
        Assert.False(prop.ActiveSelf);
        f.Host.TickSeconds(0.4f);
        Assert.True(prop.ActiveSelf);

        // The 10.2 s already spent are taken off so the sky has turned for 180 s in all, which is
        // 180 degrees at one degree a second.
        f.Host.TickSeconds(180f - 10.2f);
        Assert.InRange(sky.Angle, 179f, 181f);
        Assert.InRange(RenderSettings.SkyRotation, 179f, 181f);
        // The total is now 360.5 s, so the angle has wrapped to about 0.5 instead of growing past
        // 360.
        f.Host.TickSeconds(180.5f);
        Assert.InRange(sky.Angle, 0f, 1.5f);
    }
}
