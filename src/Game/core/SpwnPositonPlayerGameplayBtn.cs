/*
 * Gives a menu button one of two actions, chosen by UseSpwnPosition each time the button is
 * enabled. The first moves the selected character to ObjPostion, turns the camera's auto-rotator
 * on and, a second later, has DelayRoatate turn it off and show an advert. The second leaves the
 * vehicle template with the game manager, calls the gift plane, closes the menu and shows the
 * advert straight away.
 */
using KavoTPS;
using Platform.Animation;
using Platform.Engine;
using Platform.Services;
using Platform.Ui;

/// <summary>An in-game menu button that either moves the character to a spot of the map or orders a vehicle by gift plane.</summary>
public class SpwnPositonPlayerGameplayBtn : Component
{
    public Transform? ObjPostion;
    public Transform? PlayerPostion;
    public SceneObject? ThisButtonVehiclePrefeb;
    public bool UseSpwnPosition;
    public Animator? MainAnimator;

    /// <summary>
    /// Kept in fields so that removal is given the same delegates that were added.
    /// </summary>
    Action? spawnHandler, planeHandler;

    public override void OnEnable()
    {
        var button = GetComponent<Button>();
        if (button != null)
        {
            // registered once however often the panel opens (a handler added on every enabling would run once
            // more per opening: repeated adverts and gift planes for one click)
            spawnHandler ??= SpwnPostionFun;
            planeHandler ??= CallPlaneFun;
            // Both are removed before one is added, so a change of UseSpwnPosition between
            // openings cannot leave the other action attached.
            button.OnClick.RemoveListener(spawnHandler);
            button.OnClick.RemoveListener(planeHandler);
            button.OnClick.AddListener(UseSpwnPosition ? spawnHandler : planeHandler);
        }
        // Looked up at each enabling, which replaces any animator assigned beforehand.
        MainAnimator = GetComponentInParent<Animator>();
    }

    public void SpwnPostionFun()
    {
        var missions = MissionManager.Instance;
        if (missions.Exists() && missions.missionCompletePanel.Exists()) missions.missionCompletePanel.SetActive(false);
        var gm = Game_Manager._Instance;
        var character = gm != null && gm.Chrecter_Selected.Exists() ? gm.Chrecter_Selected : null;
        if (character != null)
        {
            PlayerPostion = character.Transform;
            if (ObjPostion.Exists()) character.Transform.SetPositionAndRotation(ObjPostion.Position, ObjPostion.Rotation);
        }
        var cam = CameraController();
        if (cam != null) cam.EnableAutoRotator = true;
        Schedule(nameof(DelayRoatate), 1f);
        var sound = SoundsManager.instance;
        if (sound.Exists()) sound.playClick();
    }

    public void DelayRoatate()
    {
        // Drops a call still pending under this name, so quick repeated clicks need not each end
        // in an advert.
        CancelScheduled(nameof(DelayRoatate));
        var cam = CameraController();
        if (cam != null) cam.EnableAutoRotator = false;
        AdService.Instance?.ShowInterstitial();
    }

    public void CallPlaneFun()
    {
        var gm = Game_Manager._Instance;
        if (gm != null)
        {
            // Must be set before the plane is called. TPS_Collision reads this same field only
            // when the crate opens, so another order placed before then replaces this one.
            gm.GiftPlanesVehicle = ThisButtonVehiclePrefeb;
            gm.CallPlaneForGftFun();
        }
        if (MainAnimator.Exists())
        {
            MainAnimator.Play("off");
            MainAnimator.SceneObject.SetActive(false);
        }
        var sound = SoundsManager.instance;
        if (sound.Exists()) sound.playClick();
        AdService.Instance?.ShowInterstitial();
    }

    /// <summary>
    /// Null when the manager, its camera or the controller is missing; callers then leave the
    /// rotation alone.
    /// </summary>
    static KavoCameraController? CameraController()
    {
        var gm = Game_Manager._Instance;
        return gm != null && gm.TpsCamera.Exists() ? gm.TpsCamera.GetComponent<KavoCameraController>() : null;
    }
}
