/*
 * Runs a club activity as a timed swap: the player's on-foot objects are hidden and a posed copy
 * of the chosen character is shown in their place. OnTriggerEnter checks the visitor, closes the
 * spot, makes the copy and starts one of two sequences that differ only in their wait. Both go on
 * into Finish, which restores the player, waits out the cool-down and reopens the spot. The busy
 * flag spans all of this, so contacts in between are ignored.
 */
using System.Collections;
using KavoTPS;
using Platform.Animation;
using Platform.Engine;
using Platform.Physics;
using Platform.Services;

/// <summary>
/// An activity spot in the night club (dance floor, bar, seat): the on-foot player walking in is shown dancing,
/// drinking or sitting there, watched from the spot's camera; then the on-foot mode comes back and, after a
/// cool-down, the spot opens again.
/// </summary>
public class ClubMnageScrpt : Component
{
    public Transform? DancePosition;
    /// <summary>
    /// The three flags are tested in the order Dancing, IsTalking, IsSitting, and the first one set
    /// wins. With none set the spot refuses visitors and logs a warning.
    /// </summary>
    public bool Dancing;
    public bool IsTalking;
    public bool IsSitting;
    public bool IsPositionOn;
    public SceneObject? CameraDancing;
    public SceneObject? PlayerDnc;

    /// <summary>
    /// Seconds. The spot stays closed for activity plus cool-down: 15 + 15 = 30 for dancing, 8.5 +
    /// 15 = 23.5 for the others.
    /// </summary>
    public const float DanceTime = 15f, TalkSitTime = 8.5f, CoolDown = 15f;
    [NotCopied] bool busy;
    static readonly WaitSeconds danceWait = new(DanceTime), talkWait = new(TalkSitTime), coolWait = new(CoolDown);

    public bool Busy => busy;

    public override void OnCreate()
    {
        if (CameraDancing.Exists()) CameraDancing!.SetActive(false);
        IsPositionOn = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || busy) return;
        // only the on-foot player: traffic or debris touching the spot must not hide the player's mode
        var controller = other.AttachedRigidbody?.SceneObject.GetComponent<KavoCharacterController>() ?? other.GetComponent<KavoCharacterController>();
        if (controller == null) return;
        var gm = Game_Manager._Instance;
        if (gm == null || gm.CurrentVehicleType != VehicleType.TPS) return;
        if (!Dancing && !IsTalking && !IsSitting)
        {
            Log.Warning($"{SceneObject.Name}: a club spot needs Dancing, IsTalking or IsSitting; nothing happens here.");
            return;
        }
        // Set only after every refusal above, so a rejected contact leaves the spot open, and
        // before anything is changed, so another collider of the same player cannot start a second
        // run.
        busy = true;

        int n = gm.ChrecterNumber;
        PlayerDnc = null;
        // Without a valid place or character model the activity still runs: the camera and timer
        // work as usual and the animation calls below are skipped.
        if (DancePosition != null && n >= 0 && n < gm.ChrectersModelsGp.Count && gm.ChrectersModelsGp[n].Exists())
        {
            PlayerDnc = Instantiate(gm.ChrectersModelsGp[n]!, DancePosition.Position, DancePosition.Rotation);
            PlayerDnc.SetActive(true);
        }
        var box = GetComponent<BoxCollider>();
        // Only the collider and the marker child are switched off. This object must stay active,
        // because the sequence that reopens the spot is started on it.
        if (box != null) box.Enabled = false;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
        if (gm.TPS_AllObj.Exists()) gm.TPS_AllObj!.SetActive(false);
        if (CameraDancing.Exists()) CameraDancing!.SetActive(true);

        var anim = PlayerDnc.Exists() ? PlayerDnc!.GetComponent<Animator>() : null;
        // The clips go in before Play, which asks for them by name.
        if (anim != null) OpenCity.Attractions.AttractionClips.AddTo(anim);
        if (Dancing)
        {
            anim?.Play("dance2");
            StartSequence(DelayDanceReset());
        }
        else if (IsTalking)
        {
            anim?.Play("drinking");
            anim?.SetBool("drink", true);
            StartSequence(DelayTalkingSitting());
        }
        else
        {
            anim?.Play("sitting");
            anim?.SetBool("sit", true);
            StartSequence(DelayTalkingSitting());
        }
    }

    /// <summary>
    /// Passes on each value Finish yields, so its cool-down wait reaches the sequence runner too.
    /// </summary>
    IEnumerator DelayDanceReset() { yield return danceWait; foreach (var w in Finish()) yield return w; }
    IEnumerator DelayTalkingSitting() { yield return talkWait; foreach (var w in Finish()) yield return w; }

    /// <summary>
    /// An iterator, so nothing runs until it is enumerated. The part before the yield gives control
    /// back to the player at once; the part after it reopens the spot, clearing busy last.
    /// </summary>
    IEnumerable<object?> Finish()
    {
        if (CameraDancing.Exists()) CameraDancing!.SetActive(false);
        var gm = Game_Manager._Instance;
        if (gm != null && gm.TPS_AllObj.Exists()) gm.TPS_AllObj!.SetActive(true);
        if (PlayerDnc.Exists()) Destroy(PlayerDnc);
        PlayerDnc = null;
        ShowIntertial();
        yield return coolWait;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = true;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(true);
        busy = false;
    }

    public void ShowIntertial() => AdService.Instance?.ShowInterstitial();
}
