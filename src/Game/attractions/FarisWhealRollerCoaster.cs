/*
 * Runs a ride from entry to reopening. OnTriggerEnter accepts the on-foot player, hides the
 * on-foot objects, turns on the first camera and the shared HUD button, starts the timer and the
 * ride animation, then calls Seat to put a copy of the character on board. During the ride the
 * button calls ChangeCamera. When the time is up EndRide undoes the set-up, waits for the
 * cool-down and opens the zone again, with busy held throughout.
 */
using System.Collections;
using KavoTPS;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;
using Platform.Services;
using Platform.Ui;

/// <summary>
/// A ride's entry zone (Ferris wheel or roller coaster): the on-foot player walking in rides for a fixed time,
/// seated in the ride as a display model, watched from ride cameras the camera button cycles; then the on-foot mode
/// comes back where it was and, after a cool-down, the zone opens again.
/// </summary>
public class FarisWhealRollerCoaster : Component
{
    /// <summary>
    /// List order is the order in which the button cycles, and entry 0 is the view a ride opens
    /// with. Null or destroyed entries are tolerated.
    /// </summary>
    public List<SceneObject?> FarisWheelCamera = new();
    public bool IsFarisWheel;
    public bool IsRollerCoaster;
    public Animator? ThisAnimator;
    public Button? CameraBtn;
    /// <summary>
    /// Marks the seat. The copy takes its pose and scale and is placed under the same parent, so it
    /// moves with the ride.
    /// </summary>
    public Transform? ThisPosition;

    /// <summary>
    /// Seconds. The zone is closed for ride plus cool-down: 20 + 20 = 40 for the wheel, 37 + 20 =
    /// 57 for the coaster.
    /// </summary>
    public const float FerrisWheelTime = 20f, RollerCoasterTime = 37f, CoolDown = 20f;
    int cameranum;
    SceneObject? ChrecterInt;
    [NotCopied] bool busy;
    [NotCopied] Action? changeCamera;
    static readonly WaitSeconds wheelWait = new(FerrisWheelTime), coasterWait = new(RollerCoasterTime), coolWait = new(CoolDown);

    public int CameraNumber => cameranum;
    public SceneObject? SeatedCopy => ChrecterInt;
    /// <summary>Whether a ride or its cool-down is under way (the zone takes nobody then).</summary>
    public bool Busy => busy;

    public override void OnStart()
    {
        // The ride's Animator is looked for on the zone's direct parent, so the zone must hang
        // right under the animated object. Otherwise this is null and the ride runs without its
        // animation.
        ThisAnimator = Transform.Parent?.SceneObject.GetComponent<Animator>();
        foreach (var c in FarisWheelCamera) if (c.Exists()) c!.SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || busy) return;
        // only the on-foot player rides, and one contact starts one ride however many of its colliders touch
        var controller = other.AttachedRigidbody?.SceneObject.GetComponent<KavoCharacterController>() ?? other.GetComponent<KavoCharacterController>();
        if (controller == null) return;
        var gm = Game_Manager._Instance;
        if (gm == null) return;
        if (!IsFarisWheel && !IsRollerCoaster)
        {
            Log.Warning($"{SceneObject.Name}: a ride zone needs IsFarisWheel or IsRollerCoaster; nobody rides here.");
            return;
        }
        // Set once all refusals are past, so a rejected contact does not lock the zone.
        busy = true;

        CameraBtn = gm.JholaCameraBtn.Exists() ? gm.JholaCameraBtn!.GetComponent<Button>() : null;
        if (CameraBtn != null) CameraBtn.SceneObject.SetActive(true);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
        if (gm.TPS_AllObj.Exists()) gm.TPS_AllObj!.SetActive(false);
        if (FarisWheelCamera.Count > 0 && FarisWheelCamera[0].Exists()) FarisWheelCamera[0]!.SetActive(true);
        // If both flags are set, the Ferris wheel's duration is used.
        StartSequence(IsFarisWheel ? Delay_Fariswheel() : Delay_RollerCoaster());
        ThisAnimator?.Play("jhola", 0, 0f);
        if (CameraBtn != null)
        {
            // The button is shared and outlives a ride, so old handlers are cleared first.
            // Otherwise, on a second ride, one press would call ChangeCamera twice and skip a
            // view.
            CameraBtn.OnClick.RemoveAllListeners();
            CameraBtn.OnClick.AddListener(changeCamera ??= ChangeCamera);
        }
        Seat(gm);
    }

    /// <summary>
    /// Puts the display copy in the seat. When there is no seat, the character number is out of
    /// range or the model is gone, it returns early and the ride carries on with nobody shown.
    /// </summary>
    void Seat(Game_Manager gm)
    {
        int n = gm.ChrecterNumber;
        if (ThisPosition == null || n < 0 || n >= gm.ChrectersModelsGp.Count || !gm.ChrectersModelsGp[n].Exists()) return;
        var copy = Instantiate(gm.ChrectersModelsGp[n]!, ThisPosition.Position, ThisPosition.Rotation, ThisPosition.Parent);
        copy.SetActive(true);
        var anim = copy.GetComponent<Animator>();
        if (anim != null)
        {
            OpenCity.Attractions.AttractionClips.AddTo(anim);
            anim.Play("sitting");
            anim.SetBool("sit", true);
        }
        // The copy and the seat marker share a parent, so their local scales are measured alike
        // and can be assigned directly.
        copy.Transform.LocalScale = ThisPosition.LocalScale;
        ChrecterInt = copy;
    }

    /// <summary>
    /// Waits out the ride, then forwards what EndRide yields so that the cool-down is waited for as
    /// well.
    /// </summary>
    IEnumerator Delay_Fariswheel() { yield return wheelWait; foreach (var w in EndRide()) yield return w; }
    IEnumerator Delay_RollerCoaster() { yield return coasterWait; foreach (var w in EndRide()) yield return w; }

    /// <summary>
    /// Runs in two halves around the yield: first the player returns and the copy, button and
    /// cameras go, then after the cool-down the collider and marker come back and busy is cleared.
    /// </summary>
    IEnumerable<object?> EndRide()
    {
        var gm = Game_Manager._Instance;
        if (gm != null && gm.TPS_AllObj.Exists()) gm.TPS_AllObj!.SetActive(true);
        if (CameraBtn != null) CameraBtn.SceneObject.SetActive(false);
        ShowIntertial();
        if (ChrecterInt.Exists()) Destroy(ChrecterInt);
        ChrecterInt = null;
        // The button may have left any camera on, so the whole list is switched off and not just
        // the first.
        foreach (var c in FarisWheelCamera) if (c.Exists()) c!.SetActive(false);
        yield return coolWait;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = true;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(true);
        busy = false;
    }

    /// <summary>
    /// Switches every camera off before turning the next one on, so no two from the list stay
    /// active. The index wraps: with three cameras, 2 becomes 3 and then 0. An empty list returns
    /// early, as there would be no entry to index.
    /// </summary>
    public void ChangeCamera()
    {
        if (FarisWheelCamera.Count == 0) return;
        foreach (var c in FarisWheelCamera) if (c.Exists()) c!.SetActive(false);
        cameranum++;
        if (cameranum >= FarisWheelCamera.Count) cameranum = 0;
        if (FarisWheelCamera[cameranum].Exists()) FarisWheelCamera[cameranum]!.SetActive(true);
    }

    public void ShowIntertial() => AdService.Instance?.ShowInterstitial();
}
