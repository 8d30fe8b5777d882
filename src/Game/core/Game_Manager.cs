/*
 * Runs the gameplay scene and moves the player between walking and four vehicle modes. OnCreate
 * claims the shared instance, settles the character and level numbers and places the character;
 * OnStart then switches the level on, starts the music and begins the timed sequences. CarInFun
 * and CarOutFun work as a pair through Vehicle_Selected and the counterpart object named in
 * Dravo_Vehicle_Int: getting in swaps the parked object for the driven one, getting out swaps it
 * back. Preferences bring the chosen numbers in and carry points, level counts and dance unlocks
 * out. Pausing and failing stop the time scale, and Resume, Next or a newly started scene set it
 * running again.
 */
using System.Collections;
using KavoTPS;
using Platform.Engine;
using OpenCity.Kits.Car;
using OpenCity.Kits.Traffic;
using Platform.Physics;
using Platform.Services;
using Platform.Storage;
using Platform.Ui;
using Rotavel;

/// <summary>
/// The gameplay scene's controller: level and character set-up, the end of a level, the pause menu, points and
/// level unlocks, the advert moments, and the switching between the on-foot mode and the vehicle modes.
/// </summary>
public class Game_Manager : Component
{
    /// <summary>
    /// Claimed in OnCreate and released in OnRemove, so callers have to allow for null before the
    /// scene is created and after it is gone.
    /// </summary>
    public static Game_Manager? _Instance;

    /// <summary>
    /// Decides where the two numbers below come from: the stored preferences when true, the values
    /// already set on this component when false, which lets the scene run without the menu.
    /// </summary>
    public bool Is_From_Main_Menu;
    /// <summary>
    /// Index into both ChrectersGP and GiftPlanesAll, so these lists must keep the same order.
    /// </summary>
    public int ChrecterNumber;
    /// <summary>
    /// Index into Levels, Starting_point and Total_Points. The lists may differ in length, so each
    /// use checks the range of its own list.
    /// </summary>
    public int Level_Number;
    /// <summary>
    /// The object last taken from the vehicle pool: the driven vehicle while driving, and the
    /// parked copy after getting out.
    /// </summary>
    public SceneObject? Vehicle_Selected;
    public SceneObject? Chrecter_Selected;
    public SceneObject? Dravo_camera;
    public SceneObject? TpsCamera;
    public SceneObject? Tps_Convas;
    public SceneObject? DravoAllObj;
    public SceneObject? TPS_AllObj;
    public SceneObject? HelicopterCmaera;
    public SceneObject? HelicopterConvas;
    public SceneObject? HelicopterAllObj;
    public SceneObject? TankCmaera;
    public SceneObject? TankAllObj;
    public SceneObject? BoatControllerObj;
    public SceneObject? BoatCamera;
    public SceneObject? MinimapAllObj;
    public SceneObject? ShowInterGamePlayPanel;
    public List<SceneObject?> Levels = new();
    public List<SceneObject?> ChrectersGP = new();
    public List<SceneObject?> ChrectersModelsGp = new();
    public List<Transform?> Starting_point = new();
    public SceneObject? Complete_Panel;
    public SceneObject? Failed_Panel;
    public SceneObject? Pause_Panel;
    /// <summary>
    /// Points awarded for each level, in the order of Levels.
    /// </summary>
    public List<int> Total_Points = new();
    public UiText? points_text;
    public UiText? Total_Points_text;
    public int Controler_GP;
    public DravoSettings? dravo_settingss;
    /// <summary>
    /// SetVehicleFlags writes the four vehicle flags together from one type, so after a call at
    /// most one of them is true.
    /// </summary>
    public bool IsTpsOn, IsDravoOn, IsHelicoptrOn, IsTankOn, IsBoatOn;
    public Button? CarInButtn, CarOutButtn;
    /// <summary>
    /// The trigger of the vehicle the player can enter. CarInFun finds the vehicle from its place
    /// in the hierarchy, so moving the trigger to another depth breaks getting in.
    /// </summary>
    public SceneObject? SlectedCarTrigger;
    public SceneObject? AllVehiclesModelsObj;
    public SceneObject? EnterExitBikeButton;
    public SceneObject? BoatEnemyPrefeb, HelicopterEnemyPrefeb;
    public KavoScopeSystemUIScrpt? KavoScopeSystemUIScrpt;
    public Button? HookButton;
    public Button? FlyButton;
    /// <summary>The picture over the screen while the character swims.</summary>
    public SceneObject? SwimingImage;
    /// <summary>The speed lines while the character runs on stamina.</summary>
    public Platform.Rendering.ParticleSystem? TpsSpeedParticles;
    public List<SceneObject?> GiftPlanesAll = new();
    public SceneObject? GiftPlanesVehicle;
    public SceneObject? JholaCameraBtn;
    public VehicleType CurrentVehicleType;

    Transform? ToSpwnTrnsform;
    /// <summary>
    /// Where the parked copy is put on getting out: the vehicle's root, or its first child for a
    /// tank.
    /// </summary>
    Transform? ToSpwnModelTransfrom;
    SceneObject? VehicleSpwn;

    // waits and callbacks made once, so the repeating sequences and advert requests allocate nothing
    static readonly WaitSeconds advertPanelWait = new(45f);
    static readonly WaitSeconds trafficWait = new(0.5f);
    /// <summary>
    /// Real time, because Home can be pressed in the pause menu while the time scale is 0; a wait
    /// in game time would not end there.
    /// </summary>
    static readonly WaitRealSeconds homeWait = new(0.5f);
    Action? rewardAnimations;

    /// <summary>Whether this component is the scene's controller (a second copy removes itself).</summary>
    bool isInstance;

    public override void OnCreate()
    {
        // A copy that fails the claim leaves with isInstance still false, which also keeps its
        // OnStart from running a second set of music, adverts and sequences.
        if (!SingleInstance.Claim(ref _Instance, this, removeCopy: true)) return;
        isInstance = true;

        // a sound manager of this engine means the start-up scenes ran before this one
        Is_From_Main_Menu = SingleInstance.IsLive(SoundsManager.instance);
        if (Is_From_Main_Menu)
        {
            // Both numbers must be read and corrected before the lists below are indexed with
            // them.
            Level_Number = Prefs.GetInt(PlayerPrefIntlizer.LevelNo);
            ChrecterNumber = Prefs.GetInt(PlayerPrefIntlizer.ChrecterNo);
            FallBackFromStoredValues();
        }

        // Every level is hidden here and OnStart shows just the chosen one, so it does not matter
        // which levels were left active in the scene.
        for (int i = 0; i < Levels.Count; i++)
            if (Levels[i].Exists()) Levels[i]!.SetActive(false);

        // A number outside the list gives no character instead of an exception; this can still
        // happen with values set on the component, which are not corrected.
        Chrecter_Selected = ChrecterNumber >= 0 && ChrecterNumber < ChrectersGP.Count ? ChrectersGP[ChrecterNumber] : null;
        // Turns an entry that no longer exists into a plain null, so the null test below is
        // enough.
        if (!Chrecter_Selected.Exists()) Chrecter_Selected = null;
        if (Chrecter_Selected != null && Level_Number >= 0 && Level_Number < Starting_point.Count)
        {
            // The character is moved before it is activated, so it does not appear at its old
            // place first. A missing starting point leaves it where the scene put it.
            var start = Starting_point[Level_Number];
            if (start.Exists()) Chrecter_Selected.Transform.SetPositionAndRotation(start.Position, start.Rotation);
            Chrecter_Selected.SetActive(true);
        }

        // The scene begins on foot, whichever of the two groups was left active.
        if (DravoAllObj.Exists()) DravoAllObj.SetActive(false);
        if (TPS_AllObj.Exists()) TPS_AllObj.SetActive(true);

        if (dravo_settingss != null)
            dravo_settingss.controlType = App.IsMobilePlatform ? DravoControlType.Mobile : DravoControlType.Keyboard;
    }

    /// <summary>
    /// A character or level number from a hand-edited or older preference file may point past the lists: the scene
    /// would then have no character or no level. Such a number falls back to the first valid one, with a line in
    /// the failure log.
    /// </summary>
    void FallBackFromStoredValues()
    {
        // Example: stored number 7 with four characters, the first of them missing, ends as
        // character 1. An empty list is left alone, as there is nothing to fall back to.
        if ((ChrecterNumber < 0 || ChrecterNumber >= ChrectersGP.Count || !ChrectersGP[ChrecterNumber].Exists()) && ChrectersGP.Count > 0)
        {
            // FindIndex gives -1 when no entry exists; the number then stays as it was and
            // OnCreate selects no character.
            int first = ChrectersGP.FindIndex(c => c.Exists());
            if (first >= 0)
            {
                FailureLog.Report($"Stored character number {ChrecterNumber} is not one of the {ChrectersGP.Count} characters; playing character {first}.");
                ChrecterNumber = first;
            }
        }
        // The longer list sets the limit. With 10 levels and 12 starting points, number 11 is kept
        // and 12 becomes 0, so a kept number can still lie outside one of the lists.
        int levels = Math.Max(Levels.Count, Starting_point.Count);
        if ((Level_Number < 0 || Level_Number >= levels) && levels > 0)
        {
            FailureLog.Report($"Stored level number {Level_Number} is not one of the {levels} levels; playing level 0.");
            Level_Number = 0;
        }
    }

    public override void OnStart()
    {
        if (!isInstance) return;
        var sound = SoundsManager.instance;
        if (sound.Exists()) sound.PlayGP_MusicVehicles(sound.TPSMusic);
        // A restart from the pause or failure panel arrives here with the time scale still at 0,
        // and nothing would move without this.
        Time.TimeScale = 1f;
        if (Level_Number >= 0 && Level_Number < Levels.Count && Levels[Level_Number].Exists()) Levels[Level_Number]!.SetActive(true);
        StartSequence(DelayTpsMange());
        ShowAdsInGamePlay();
        AnalyticsService.Instance?.LogEvent("user_entered_in_gameplay");
        StartSequence(Delay_Showintertial());
    }

    public override void OnRemove() => SingleInstance.Release(ref _Instance, this);

    IEnumerator DelayTpsMange()
    {
        // Holds the hand-over of the character back until the first frame's other work is done.
        yield return Wait.EndOfFrame;
        if (Chrecter_Selected.Exists())
        {
            // Covers the case where OnCreate did not activate the character because its level had
            // no entry in Starting_point.
            Chrecter_Selected.SetActive(true);
            var controller = Chrecter_Selected.GetComponent<KavoCharacterController>();
            if (controller != null && KavoScopeSystemUIScrpt.Exists()) KavoScopeSystemUIScrpt.PlayerCharacter = controller;
        }
        CurrentVehicleType = VehicleType.TPS;
        if (AllVehiclesModelsObj.Exists()) AllVehiclesModelsObj.SetActive(true);
    }

    IEnumerator Delay_Showintertial()
    {
        // Repeats for as long as the sequence runs; each round waits first, so no offer comes at
        // the very start.
        while (true)
        {
            yield return advertPanelWait;
            // the desktop's quiet adverts do not stop the game to offer a break; the moment is only counted
            if (AdService.Instance is { Style: AdvertStyle.Quiet }) { AnalyticsService.Instance?.LogEvent("advert_break_offer"); continue; }
            if (ShowInterGamePlayPanel.Exists()) ShowInterGamePlayPanel.SetActive(true);
        }
    }

    // ---- adverts ----
    public void ShowAdsInGamePlay()
    {
        var ads = AdService.Instance;
        if (ads == null) return;
        // Hiding first clears the three banners that AdsShowFunPanels may have left, so play
        // continues with banner 1 alone.
        ads.HideAllBanners();
        ads.ShowBanner(1);
    }

    public void AdsShowFunPanels()
    {
        var ads = AdService.Instance;
        if (ads == null) return;
        ads.HideAllBanners();
        ads.ShowBanner(0);
        ads.ShowBanner(1);
        ads.ShowBanner(2);
        ads.ShowInterstitial();
    }

    public void ShowIntertialInGameply() => AdService.Instance?.ShowInterstitial();

    // ---- end of a level ----
    public void Complete_Fun()
    {
        // Points and unlock are stored before the panel and adverts appear. Each call adds both
        // again, so it must run once per finished level. Unlike failing, it leaves the time scale
        // as it is.
        UpdateGamePoints();
        UnlockNextLevel();
        if (Complete_Panel.Exists()) Complete_Panel.SetActive(true);
        AdsShowFunPanels();
        AnalyticsService.Instance?.LogEvent("level_complete_function_called");
    }

    public void UpdateGamePoints()
    {
        // Without an entry for the level, neither the texts nor the stored total change.
        if (Level_Number < 0 || Level_Number >= Total_Points.Count)
        {
            Log.Warning("Level_Number is out of range in Total_Points array.");
            return;
        }
        int p = Total_Points[Level_Number];
        if (points_text.Exists()) points_text.Text = p.ToString();
        // Adds to the running total over all levels: 500 stored and 300 for this level store and
        // show 800, while points_text shows 300.
        int total = Prefs.GetInt(PlayerPrefIntlizer.Points) + p;
        Prefs.SetInt(PlayerPrefIntlizer.Points, total);
        if (Total_Points_text.Exists()) Total_Points_text.Text = total.ToString();
    }

    public void UnlockNextLevel()
    {
        int l = Level_Number;
        // Levels 0 to 8 count up Mode1 and levels 10 to 18 count up Mode2; any other number, such
        // as 9 or 19, changes nothing. The stored value is a count raised by one per call, not the
        // number of the level.
        if (l >= 0 && l <= 8)
        {
            Prefs.SetInt(PlayerPrefIntlizer.Mode1, Prefs.GetInt(PlayerPrefIntlizer.Mode1) + 1);
            Prefs.Save();
        }
        else if (l >= 10 && l <= 18)
        {
            Prefs.SetInt(PlayerPrefIntlizer.Mode2, Prefs.GetInt(PlayerPrefIntlizer.Mode2) + 1);
            Prefs.Save();
        }
    }

    public void Faild_Fun()
    {
        if (Failed_Panel.Exists()) Failed_Panel.SetActive(true);
        // Stops game time behind the panel; Restart gets it going again through OnStart.
        Time.TimeScale = 0f;
        AdsShowFunPanels();
        AnalyticsService.Instance?.LogEvent("level_failed_function_called");
    }

    public void Paused_Fun()
    {
        PlayClick();
        if (Pause_Panel.Exists()) Pause_Panel.SetActive(true);
        // Undone by the Resume button, or by OnStart when a scene with this controller is loaded.
        Time.TimeScale = 0f;
        AdsShowFunPanels();
        AnalyticsService.Instance?.LogEvent("user_clicked_pause_button");
    }

    public void GP_Buttons_Fun(string BTN)
    {
        PlayClick();
        // The text must match a case exactly, capitals included; any other text only plays the
        // click.
        switch (BTN)
        {
            case "Home":
                StartSequence(DelayLoadingHome());
                AnalyticsService.Instance?.LogEvent("user_clicked_home_button");
                break;
            case "Restart":
                // Loads the active scene again, so its new controller repeats the whole set-up and
                // resets the time scale.
                GameEngine.Current.Scenes.Load(GameEngine.Current.Scenes.ActiveIndex);
                AnalyticsService.Instance?.LogEvent("user_clicked_restart_button");
                break;
            case "Resume":
                Time.TimeScale = 1f;
                if (Pause_Panel.Exists()) Pause_Panel.SetActive(false);
                // Takes away the extra banners that pausing brought up.
                ShowAdsInGamePlay();
                AnalyticsService.Instance?.LogEvent("user_clicked_resume_button");
                break;
            case "Next":
                if (Complete_Panel.Exists()) Complete_Panel.SetActive(false);
                Time.TimeScale = 1f;
                AnalyticsService.Instance?.LogEvent("user_clicked_next_button");
                break;
        }
    }

    IEnumerator DelayLoadingHome()
    {
        // The advert is requested first and gets half a second before the scene, and this sequence
        // with it, is replaced.
        ShowIntertialInGameply();
        yield return homeWait;
        GameEngine.Current.Scenes.Load("Main_Menu");
    }

    static void PlayClick()
    {
        var sound = SoundsManager.instance;
        if (sound.Exists()) sound.playClick();
    }

    // ---- vehicle switching ----
    public void ResetAllVehicleUI()
    {
        // Leaves every mode's group off and the mini-map on. The caller must switch one group on
        // afterwards, or the player has no controls.
        if (TPS_AllObj.Exists()) TPS_AllObj.SetActive(false);
        if (DravoAllObj.Exists()) DravoAllObj.SetActive(false);
        if (HelicopterAllObj.Exists()) HelicopterAllObj.SetActive(false);
        if (TankAllObj.Exists()) TankAllObj.SetActive(false);
        if (BoatControllerObj.Exists()) BoatControllerObj.SetActive(false);
        if (MinimapAllObj.Exists()) MinimapAllObj.SetActive(true);
    }

    public void SetVehicleFlags(VehicleType type)
    {
        // None and TPS match none of the four, so either one clears them all.
        IsDravoOn = type == VehicleType.Dravo;
        IsHelicoptrOn = type == VehicleType.Helicopter;
        IsTankOn = type == VehicleType.Tank;
        IsBoatOn = type == VehicleType.Boat;
    }

    public void CarInFun()
    {
        // The trigger is expected two levels below the vehicle's root (root, child, trigger). With
        // no trigger, or one nested less deeply, nothing happens.
        var root = SlectedCarTrigger.Exists() ? SlectedCarTrigger.Transform.Parent?.Parent : null;
        if (root == null || !root.Exists()) return;
        ToSpwnTrnsform = root;
        var identity = root.SceneObject.GetComponent<Dravo_Vehicle_Int>();
        if (identity == null) return;

        // an unknown type is refused before anything is switched off, so the player keeps the on-foot mode
        if (identity.vehicleType is not (VehicleType.Dravo or VehicleType.Helicopter or VehicleType.Tank or VehicleType.Boat))
        {
            Log.Warning("Unsupported vehicle type.");
            return;
        }
        // Everything is cleared first, then the one matching group is switched on, so a mode left
        // active earlier cannot overlap the new one.
        ResetAllVehicleUI();
        SetVehicleFlags(VehicleType.None);
        switch (identity.vehicleType)
        {
            case VehicleType.Dravo:
                if (DravoAllObj.Exists()) DravoAllObj.SetActive(true);
                break;
            case VehicleType.Helicopter:
                if (HelicopterAllObj.Exists()) HelicopterAllObj.SetActive(true);
                break;
            case VehicleType.Tank:
                if (TankAllObj.Exists()) TankAllObj.SetActive(true);
                break;
            case VehicleType.Boat:
                if (BoatControllerObj.Exists()) BoatControllerObj.SetActive(true);
                // ResetAllVehicleUI has just shown the mini-map; the boat is the one mode that
                // hides it again.
                if (MinimapAllObj.Exists()) MinimapAllObj.SetActive(false);
                break;
            default:
                Log.Warning("Unsupported vehicle type.");
                return;
        }
        // Set only after the switch, so the flags never name a type whose case was not handled.
        SetVehicleFlags(identity.vehicleType);
        CurrentVehicleType = identity.vehicleType;

        var sound = SoundsManager.instance;
        if (sound.Exists())
            sound.PlayGP_MusicVehicles(identity.vehicleType switch
            {
                VehicleType.Dravo => sound.CarMusic,
                VehicleType.Helicopter => sound.HelicopterMusic,
                VehicleType.Tank => sound.TankMusic,
                _ => sound.BoatMusic,
            });

        if (CarOutButtn.Exists()) CarOutButtn.SceneObject.SetActive(true);
        if (CarInButtn.Exists()) CarInButtn.SceneObject.SetActive(false);
        // Cannot be null here, because root was found through it. CarOutFun shows it again.
        SlectedCarTrigger!.SetActive(false);

        // On a parked vehicle this names the one to drive; on a driven vehicle it names the parked
        // one, which CarOutFun uses. Without it the mode has changed but no vehicle is brought in.
        VehicleSpwn = identity.DravoModelThis;
        if (VehicleSpwn == null) return;
        // a vehicle left standing earlier goes back to the pool for the next time one is left; a parked one of the
        // level is only hidden
        var pool = VehiclePoolManager.Instance;
        if (pool.Exists() && pool!.Made(root.SceneObject)) pool.ReturnVehicle(root.SceneObject);
        else root.SceneObject.SetActive(false);
        // Taken at the parked vehicle's place and rotation, so the driven one appears exactly
        // where the other stood.
        Vehicle_Selected = VehiclePoolManager.Take(VehicleSpwn, root.Position, root.Rotation);

        // The character may board straight from the water, for example into a boat, and would
        // otherwise keep its swimming state while driving.
        Chrecter_Selected?.GetComponent<KavoCharacterController>()?.StopSwimming();
        if (SceneObject.ActiveInHierarchy) StartSequence(ChangeTrafficSpwnrTarget());
        AnalyticsService.Instance?.LogEvent("user_clicked_vehiclein_button");
    }

    public void CarOutFun()
    {
        var v = Vehicle_Selected.Exists() ? Vehicle_Selected.GetComponent<Dravo_Vehicle_Int>() : null;
        // Without a vehicle that carries its identity component nothing is changed, so a call with
        // no vehicle selected has no effect.
        if (v == null) return;
        var vehicle = Vehicle_Selected!;

        // The on-foot group goes off with the others here and is switched back on just below.
        ResetAllVehicleUI();
        SetVehicleFlags(VehicleType.None);
        if (TPS_AllObj.Exists()) TPS_AllObj.SetActive(true);
        CurrentVehicleType = VehicleType.TPS;
        var sound = SoundsManager.instance;
        if (sound.Exists()) sound.PlayGP_MusicVehicles(sound.TPSMusic);

        Transform? exit;
        if (v.vehicleType == VehicleType.Tank)
        {
            // A tank's exit point and parking place come from its first child instead of its root,
            // so they follow that part. A tank without children gives null for both.
            var body = vehicle.Transform.ChildCount > 0 ? vehicle.Transform.GetChild(0) : null;
            exit = body?.Find("Position");
            ToSpwnModelTransfrom = body;
        }
        else
        {
            exit = vehicle.Transform.Find("Position");
            ToSpwnModelTransfrom = vehicle.Transform;
        }
        // Without a child named "Position" the character is not moved and reappears where it last
        // stood.
        if (exit != null && Chrecter_Selected.Exists())
            Chrecter_Selected.Transform.SetPositionAndRotation(exit.Position, exit.Rotation);

        // The locals v and vehicle keep the returned object within reach after the field is
        // cleared; the parked copy is chosen and placed from them below.
        VehiclePoolManager.Give(vehicle);
        Vehicle_Selected = null;

        var display = v.DravoModelThis;
        if (display == null) return;
        // The root is the fallback for a tank that had no child to take the place from.
        var place = ToSpwnModelTransfrom ?? vehicle.Transform;
        var copy = VehiclePoolManager.Take(display, place.Position, place.Rotation);
        Vehicle_Selected = copy;
        if (copy == null) return;

        if (CarOutButtn.Exists()) CarOutButtn.SceneObject.SetActive(false);
        if (SlectedCarTrigger.Exists()) SlectedCarTrigger.SetActive(true);
        if (MinimapAllObj.Exists()) MinimapAllObj.SetActive(true);

        if (v.vehicleType == VehicleType.Helicopter)
        {
            // A copy from the pool may still have the body added on an earlier landing, so one is
            // added only when it is missing. Its mass is set just on a newly added body.
            if (copy.GetComponent<Rigidbody>() == null) copy.AddComponent<Rigidbody>().Mass = 200f;
            if (HelicopterConvas.Exists())
            {
                var canvas = HelicopterConvas.GetComponent<GameCanvas>();
                // Puts the throttle slider back to zero, so the next flight does not begin with
                // the setting of the last one.
                if (canvas != null && canvas.slider_Propeller.Exists()) canvas.slider_Propeller.Value = 0f;
                else Log.Warning("GameCanvas or slider_Propeller is not set on HelicopterConvas.");
            }
            else Log.Warning("HelicopterConvas is not assigned.");
        }

        // A reused copy can already carry a timer; taking that one avoids two on the same object.
        // The time is set on each exit, whether the timer is old or new.
        var timer = copy.GetComponent<DestroyObjects>() ?? copy.AddComponent<DestroyObjects>();
        timer.TimeToDestroy = 30f;
        AnalyticsService.Instance?.LogEvent("user_clicked_vehicleout_button");
    }

    IEnumerator ChangeTrafficSpwnrTarget()
    {
        // Gives the switch to the new vehicle half a second before the spawner's target is
        // updated. A scene without a spawner, or a spawner without FollowTarget, is passed over.
        yield return trafficWait;
        var spawner = SceneObject.FindObjectOfType<TrafficSpawner>();
        spawner?.GetComponent<FollowTarget>()?.TargetUpdateTrafficSpwner();
    }

    /// <summary>The camera object of a mode (the on-foot camera for anything else).</summary>
    public SceneObject? CameraOf(VehicleType type) => type switch
    {
        VehicleType.Dravo => Dravo_camera,
        VehicleType.Helicopter => HelicopterCmaera,
        VehicleType.Tank => TankCmaera,
        VehicleType.Boat => BoatCamera,
        _ => TpsCamera,
    };

    public void Control_Change_GP()
    {
        // Steps through 0, 1, 2 and back to 0: touch screen, steering wheel, gyro, touch screen.
        // The number moves on even when there are no car settings to receive it.
        Controler_GP++;
        if (Controler_GP >= 3) Controler_GP = 0;
        var scheme = Controler_GP switch
        {
            1 => DravoMobileController.SteeringWheel,
            2 => DravoMobileController.Gyro,
            _ => DravoMobileController.TouchScreen,
        };
        dravo_settingss?.SetMobileController(scheme);
    }

    public void ToggleFlyingFun()
    {
        var controller = Chrecter_Selected.Exists() ? Chrecter_Selected.GetComponent<KavoCharacterController>() : null;
        if (controller == null) return;
        if (controller.isFlying)
        {
            // Flying and the hook exclude each other: the hook button is locked on take-off and
            // freed here.
            controller.StopFlying();
            if (HookButton.Exists()) HookButton.Interactable = true;
        }
        else
        {
            // not off the seat of a parked car or bike the character rides (it would stay pinned to the seat, flying)
            if (Chrecter_Selected!.GetComponent<DriveVehicles>() is { IsDriving: true }) return;
            controller.StartFlying();
            if (HookButton.Exists()) HookButton.Interactable = false;
        }
    }

    public void CallPlaneForGftFun()
    {
        // The plane is picked by character, not by level. A missing plane is skipped, but the
        // press is still counted below.
        if (ChrecterNumber >= 0 && ChrecterNumber < GiftPlanesAll.Count && GiftPlanesAll[ChrecterNumber].Exists())
            GiftPlanesAll[ChrecterNumber]!.SetActive(true);
        AnalyticsService.Instance?.LogEvent("user_clicked_call_plane_for_gft_button");
    }

    // ---- dances ----
    public void PlayAnimationsFun(int num)
    {
        // The number goes through the preferences because the reward callback takes no argument
        // and may run after the advert, long after this call has ended.
        Prefs.SetInt("AnimationsButtonPressed", num);
        RewardShownUnlockAnimations();
    }

    public void RewardShownUnlockAnimations()
    {
        var key = AnimationUnlockKey();
        // No valid character means no key, and so neither an advert nor a dance.
        if (key == null) return;
        // A dance unlocked before plays at once; any value other than 0 counts as unlocked.
        if (Prefs.GetInt(key) != 0) { RewardGivenUnlockAnimations(); return; }
        // Here the dance waits for the reward callback, which plays it and stores the unlock.
        // Without an advert service a locked dance stays locked.
        AdService.Instance?.ShowRewarded(rewardAnimations ??= RewardGivenUnlockAnimations, null, 0);
    }

    public void RewardGivenUnlockAnimations()
    {
        PlayClick();
        // Reads the number stored by PlayAnimationsFun, so 2 plays the state "dance2"; the
        // character's animator has to use these names.
        int n = Prefs.GetInt("AnimationsButtonPressed");
        if (Chrecter_Selected.Exists()) Chrecter_Selected.GetComponent<Platform.Animation.Animator>()?.Play("dance" + n);
        var key = AnimationUnlockKey();
        // For a dance that was already unlocked this writes the same 1 again and changes nothing.
        if (key != null) Prefs.SetInt(key, 1);
    }

    string? AnimationUnlockKey()
    {
        if (ChrecterNumber < 0 || ChrecterNumber >= ChrectersGP.Count || !ChrectersGP[ChrecterNumber].Exists())
        {
            Log.Warning($"No gameplay character {ChrecterNumber} for the dance unlock.");
            return null;
        }
        // Builds one key per character and dance: an object named "Hero" with dance 2 gives
        // "HeroAnimations2Unlocked". Renaming the character's scene object, or changing this
        // format, makes players lose the dances they unlocked.
        return ChrectersGP[ChrecterNumber]!.Name + "Animations" + Prefs.GetInt("AnimationsButtonPressed") + "Unlocked";
    }
}
