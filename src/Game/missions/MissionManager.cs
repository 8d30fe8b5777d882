/*
 * Runs a level's missions one at a time, from the timed offer to the payout. OnStart waits, then
 * Show fills the panel and wires its two buttons. Accepting starts the mission by its type;
 * reports then arrive through ProgressMission, and the one that reaches the required count
 * triggers Complete, which pays, moves the list index on and schedules the next offer. Rejecting
 * schedules the same mission again instead. The list index and the run-time states kept by mission
 * id are the shared state, and the delayed sequences read them after their waits, not before.
 */
using System.Collections;
using KavoTPS;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Services;
using Platform.Storage;
using Platform.Ui;

/// <summary>
/// The gameplay scene's mission controller: offers the missions of its list one after another, starts an
/// accepted one by its kind, counts the objectives' reports, pays the coins and offers the next one later.
/// </summary>
public partial class MissionManager : Component
{
    public enum MissionType { Kill = 0, Collect = 1, TalkToNPC = 2, ReachLocation = 3 }

    /// <summary>How far one mission has got in this play.</summary>
    public class MissionInstance
    {
        public MissionSO data;
        public bool isAccepted;
        public bool isCompleted;
        public int currentCount;
        public Action? onComplete;

        public MissionInstance(MissionSO data) { this.data = data; }

        /// <summary>
        /// Counts one report, and ignores it when the mission is not accepted, is already complete
        /// or names another target. With a required count of 3 the third matching report completes
        /// the mission; with 0 or 1 the first one does.
        /// </summary>
        public void Progress(string targetID)
        {
            if (!isAccepted || isCompleted || targetID != data.targetID) return;
            currentCount += 1;
            if (currentCount >= data.requiredCount)
            {
                // Set before the callback, so a further report arriving while the reward is paid
                // returns early and cannot pay twice.
                isCompleted = true;
                onComplete?.Invoke();
            }
        }
    }

    public static MissionManager? Instance;

    public SceneObject? missionPanel;
    public UiText? titleText, descriptionText;
    public UiText? RewardText, TotalPointsText;
    public Button? acceptButton, rejectButton;
    public SceneObject? missionCompletePanel;
    public List<MissionSO?> allMissionsToAutoOffer = new();
    public float firstMissionDelay = 5f;
    /// <summary>
    /// Seconds before a rejected mission returns, and also the gap between a completion and the
    /// next offer. Keep it above the one-second panel wait, or the pending switch-off would hide
    /// the new offer.
    /// </summary>
    public float retryDelay = 60f;
    /// <summary>Shows the coins a mission on offer pays (may be unset).</summary>
    public UiText? offerRewardText;

    /// <summary>
    /// Run-time states by mission id. Entries stay after completion or rejection, so ids must be
    /// unique in the list: two missions with one id would share a count and a completed flag.
    /// </summary>
    [NotCopied] readonly Dictionary<string, MissionInstance> activeMissions = new();
    public MissionInstance? currentMission;
    [NotCopied] Animator? panelAnimator;
    /// <summary>
    /// Goes forward only, by one for a completed mission or an entry without data, and equals the
    /// list's length when all are done. Check that bound before indexing the list with it.
    /// </summary>
    int currentMissionIndex;
    /// <summary>
    /// The group made by the latest kill start; clean-up goes through spawnedGroups, which also
    /// holds the earlier ones.
    /// </summary>
    SceneObject? EnemiesInstiated;
    // every enemy group a kill start made, with the mission it belongs to: all of them go when that mission is done
    [NotCopied] readonly List<(string mission, SceneObject group)> spawnedGroups = new();
    /// <summary>
    /// Result of the claim in OnCreate; OnStart reads it so that a second copy never starts
    /// offering missions.
    /// </summary>
    [NotCopied] bool isInstance;

    static readonly WaitSeconds panelOffWait = new(1f), completePanelWait = new(2f);

    /// <summary>The mission the offer panel showed most recently (null before the first offer).</summary>
    public MissionInstance? CurrentMission => currentMission;
    /// <summary>Position in the list of the mission being offered or played.</summary>
    public int CurrentMissionIndex => currentMissionIndex;
    /// <summary>Whether every mission of the list has been completed (an empty list counts as done).</summary>
    public bool AllMissionsDone => currentMissionIndex >= allMissionsToAutoOffer.Count;
    /// <summary>Raised after a mission completes (its reward paid), for the level's finish and the guide.</summary>
    public event Action<MissionInstance>? MissionCompleted;

    public override void OnCreate()
    {
        isInstance = SingleInstance.Claim(ref Instance, this, removeCopy: true);
        panelAnimator = missionPanel.Exists() ? missionPanel.GetComponent<Animator>() : null;
        if (missionPanel.Exists()) missionPanel.SetActive(false);
        if (missionCompletePanel.Exists()) missionCompletePanel.SetActive(false);
    }

    public override void OnStart()
    {
        if (!isInstance) return;
        if (allMissionsToAutoOffer.Count > 0) StartSequence(ShowNextMissionUI(firstMissionDelay));
    }

    public override void OnRemove() => SingleInstance.Release(ref Instance, this);

    // ---- reports and questions ----
    public void ProgressMission(string missionID, string targetID)
    {
        if (missionID != null && activeMissions.TryGetValue(missionID, out var m)) m.Progress(targetID);
    }

    /// <summary>
    /// False for a mission not offered yet, and true for the rest of this play once it is complete,
    /// because its entry is kept.
    /// </summary>
    public bool IsMissionCompleted(string missionID) =>
        missionID != null && activeMissions.TryGetValue(missionID, out var m) && m.isCompleted;

    /// <summary>Whether the mission is accepted and still running (a checkpoint only moves on then).</summary>
    public bool IsMissionInProgress(string missionID) =>
        missionID != null && activeMissions.TryGetValue(missionID, out var m) && m.isAccepted && !m.isCompleted;

    /// <summary>The run-time state of a mission that has been offered, or null.</summary>
    public MissionInstance? Find(string missionID) =>
        missionID != null && activeMissions.TryGetValue(missionID, out var m) ? m : null;

    // ---- offering ----
    IEnumerator ShowNextMissionUI(float delay)
    {
        yield return new WaitSeconds(delay);
        // an entry without data is passed over, so one bad entry does not stop the list
        while (currentMissionIndex < allMissionsToAutoOffer.Count && allMissionsToAutoOffer[currentMissionIndex] == null)
        {
            Log.Warning($"Mission {currentMissionIndex} of the list has no data; skipped.");
            // Moves the shared index itself, so if the remaining entries are all empty the list
            // counts as done and no panel opens.
            currentMissionIndex++;
        }
        if (currentMissionIndex >= allMissionsToAutoOffer.Count) yield break;
        Show(allMissionsToAutoOffer[currentMissionIndex]!);
    }

    void ShowMission(MissionSO missionSO) => Show(missionSO);

    /// <summary>
    /// Reuses the state when a mission is offered again, so progress survives a rejection: 2
    /// packages of 5 picked up before it still count after the next accept.
    /// </summary>
    MissionInstance Entry(MissionSO m)
    {
        var id = m.missionID ?? "";
        if (!activeMissions.TryGetValue(id, out var entry)) activeMissions[id] = entry = new MissionInstance(m);
        return entry;
    }

    void Show(MissionSO m)
    {
        currentMission = Entry(m);
        if (titleText.Exists()) titleText.Text = m.title ?? "";
        if (descriptionText.Exists()) descriptionText.Text = m.description ?? "";
        // A mission that pays nothing blanks the text, so the amount of an earlier offer does not
        // stay on the panel.
        if (offerRewardText.Exists()) offerRewardText.Text = m.rewardCoins > 0 ? $"Reward: {m.rewardCoins} coins" : "";
        if (missionPanel.Exists())
        {
            missionPanel.SetActive(true);
            if (panelAnimator != null) panelAnimator.Play("on");
            var source = missionPanel.GetComponent<AudioSource>();
            if (source != null && source.Clip != null) source.PlayOneShot(source.Clip);
        }
        if (acceptButton.Exists())
        {
            // Each offer wires the button anew. Without clearing first, the second offer would
            // leave two handlers and one click would accept twice, bringing in two enemy groups
            // for a kill mission.
            acceptButton.OnClick.RemoveAllListeners();
            acceptButton.OnClick.AddListener(() => { if (currentMission != null) AcceptMission(currentMission); });
        }
        if (rejectButton.Exists())
        {
            rejectButton.OnClick.RemoveAllListeners();
            rejectButton.OnClick.AddListener(() => RejectMission(m));
        }
    }

    void AcceptMission(MissionInstance mission)
    {
        PlayClick();
        mission.isAccepted = true;
        HandleMissionTypeStart(mission.data);
        // Assigned rather than added, so a mission rejected and accepted again still has one
        // completion handler and pays once.
        mission.onComplete = () => Complete(mission);
        PanelOff();
        AdService.Instance?.ShowInterstitial();
    }

    void Complete(MissionInstance mission)
    {
        var data = mission.data;
        Log.Info("🎯 Mission Complete: " + data.title);
        GiveReward(data);
        ShowMissionCompletePopup(data.missionID ?? "");
        // Moved on before the event below, so its listeners already see AllMissionsDone as true
        // after the last mission. The sequence started next then finds no entry left and ends
        // without an offer.
        currentMissionIndex += 1;
        if (SceneObject.ActiveInHierarchy) StartSequence(ShowNextMissionUI(retryDelay));
        MissionCompleted?.Invoke(mission);
    }

    void PanelOff()
    {
        // The panel stays active for one second so that its "off" state has time to play;
        // switching it off at once would cut that short.
        if (SceneObject.ActiveInHierarchy) StartSequence(OffPanelAfterAnimation());
        if (panelAnimator != null) panelAnimator.Play("off");
    }

    IEnumerator OffPanelAfterAnimation()
    {
        yield return panelOffWait;
        if (missionPanel.Exists()) missionPanel.SetActive(false);
    }

    void RejectMission(MissionSO missionSO)
    {
        PlayClick();
        // Makes sure a state exists, since the delayed re-offer gives up when it finds none.
        Entry(missionSO);
        Reject(missionSO);
        AdService.Instance?.ShowInterstitial();
    }

    void Reject(MissionSO missionSO)
    {
        // Stops reports from counting while the mission is turned down, but leaves the count and
        // the groups already brought in.
        if (currentMission != null) currentMission.isAccepted = false;
        PanelOff();
        Log.Info("❌ Mission rejected — will reoffer after delay.");
        if (SceneObject.ActiveInHierarchy) StartSequence(ReofferRejectedMission(missionSO));
    }

    /// <summary>
    /// Rejects the mission at the current index from other code, without the click sound or the
    /// advert of the button. It works on a running mission too, and does nothing but warn once the
    /// list is done.
    /// </summary>
    public void RejectMissionFromOtherScrpt()
    {
        if (currentMissionIndex < 0 || currentMissionIndex >= allMissionsToAutoOffer.Count || allMissionsToAutoOffer[currentMissionIndex] == null)
        {
            Log.Warning("No mission on offer or in progress to reject.");
            return;
        }
        Reject(allMissionsToAutoOffer[currentMissionIndex]!);
    }

    IEnumerator ReofferRejectedMission(MissionSO missionSO)
    {
        yield return new WaitSeconds(retryDelay);
        var entry = Find(missionSO.missionID ?? "");
        // a mission the player has taken up again meanwhile is not offered over itself
        if (entry == null || entry.isCompleted || entry.isAccepted) yield break;
        Log.Info("🔁 Reoffering rejected mission: " + missionSO.title);
        ShowMission(missionSO);
    }

    // ---- completion ----
    void ShowMissionCompletePopup(string missionID)
    {
        if (SceneObject.ActiveInHierarchy) StartSequence(HideMissionCompletePopupAfterDelay(missionID));
    }

    /// <summary>
    /// Two seconds after completion, shows the complete panel and destroys the enemy groups
    /// recorded under this mission, including those of earlier accepts.
    /// </summary>
    IEnumerator HideMissionCompletePopupAfterDelay(string missionID)
    {
        yield return completePanelWait;
        if (missionCompletePanel.Exists()) missionCompletePanel.SetActive(true);
        // Runs backwards because RemoveAt shifts the later entries down; going forwards would skip
        // the one after each removal.
        for (int i = spawnedGroups.Count - 1; i >= 0; i--)
        {
            if (spawnedGroups[i].mission != missionID) continue;
            if (spawnedGroups[i].group.Exists()) Destroy(spawnedGroups[i].group);
            spawnedGroups.RemoveAt(i);
        }
        if (!EnemiesInstiated.Exists()) EnemiesInstiated = null;
    }

    void GiveReward(MissionSO missionData)
    {
        if (missionData.rewardCoins > 0)
        {
            Log.Info(string.Format("+{0} Coins!", missionData.rewardCoins));
            // The total lives in the saved preferences, not in this component: 500 saved plus a
            // reward of 200 stores 700, while RewardText shows just the 200.
            Prefs.SetInt("Points", Prefs.GetInt("Points") + missionData.rewardCoins);
            if (TotalPointsText.Exists()) TotalPointsText.Text = Prefs.GetInt("Points").ToString();
            if (RewardText.Exists()) RewardText.Text = missionData.rewardCoins.ToString();
        }
        if (!string.IsNullOrEmpty(missionData.rewardItemID)) Log.Info("Item Given: " + missionData.rewardItemID);
    }

    // ---- start actions ----
    void HandleMissionTypeStart(MissionSO missionData)
    {
        switch (missionData.missionType)
        {
            case MissionType.Kill:
                Log.Info("⚔️ Starting kill mission. Spawning enemies or teleporting player...");
                if (missionData.startPosition.Exists()) MovePlayerTo(missionData.startPosition);
                else Log.Warning($"Kill mission '{missionData.missionID}' has no start position; the character stays where it is.");
                if (missionData.missionID == "KILLENEMIES") EquipWeapon();
                if (missionData.EnemyObjToSpwn.Exists())
                {
                    var t = missionData.EnemyObjToSpwn.Transform;
                    // The group in the mission data serves as the template and gives the place, so
                    // accepting again after a rejection brings in another copy beside the first.
                    EnemiesInstiated = Instantiate(missionData.EnemyObjToSpwn, t.Position, t.Rotation);
                    spawnedGroups.Add((missionData.missionID ?? "", EnemiesInstiated));
                }
                else Log.Warning($"Kill mission '{missionData.missionID}' has no enemy group to bring in.");
                break;
            case MissionType.Collect:
                Log.Info("📦 Starting collect mission. Enabling collectables...");
                EnableCollectables(missionData.targetID);
                break;
            case MissionType.TalkToNPC:
                Log.Info("🗣️ Talk to NPC mission. Highlighting NPC...");
                HighlightNPC(missionData.targetID);
                break;
            case MissionType.ReachLocation:
                Log.Info("📍 Reach location mission. Marking destination...");
                SetWaypoint(missionData.targetID);
                break;
            default:
                Log.Warning("Unknown mission type.");
                break;
        }
    }

    void MovePlayerTo(Transform targetPos)
    {
        var gm = Game_Manager._Instance;
        if (gm == null || !gm.Chrecter_Selected.Exists()) return;
        gm.Chrecter_Selected.Transform.SetPositionAndRotation(targetPos.Position, targetPos.Rotation);
        // the camera comes round behind the character, so the player looks where the mission starts
        KavoCameraController.Instance?.PlaceBehind();
    }

    void EquipWeapon()
    {
        var gm = Game_Manager._Instance;
        var inventory = gm != null && gm.Chrecter_Selected.Exists() ? gm.Chrecter_Selected.GetComponent<KavoInventory>() : null;
        inventory?.EquipItem(2);
    }

    void EnableCollectables(string id)
    {
        // An empty id must stop here, because each name contains the empty string and the loop
        // would switch on all the collectables.
        if (string.IsNullOrEmpty(id)) return;
        // Inactive objects are included because those still switched off are the ones to turn on.
        // The match is by part of the name and is case-sensitive.
        foreach (var o in SceneObject.FindAllWithTag("Collectable", includeInactive: true))
            if (o.Name.Contains(id, StringComparison.Ordinal)) o.SetActive(true);
    }

    /// <summary>
    /// Starting a talk or reach mission only writes a log line; the mission then waits for reports
    /// through ProgressMission.
    /// </summary>
    void HighlightNPC(string npcID) => Log.Info("Highlighting NPC: " + npcID);

    void SetWaypoint(string locationID) => Log.Info("Setting waypoint to: " + locationID);

    static void PlayClick()
    {
        var sound = SoundsManager.instance;
        if (sound.Exists()) sound.playClick();
    }
}
