using System.Collections;
using Platform.Engine;
using Platform.Physics;

/// <summary>
/// The gift plane: while it flies in, its camera shows it and the on-foot camera and canvas are off; passing the drop
/// point it releases the gift box. If the plane is switched off early (the box has reached the character) it gives
/// the on-foot camera and canvas back itself.
/// </summary>
public class AirplaneGft : Component
{
    public SceneObject? GftPrefeb;
    public SceneObject? PlaneTrigger;
    public SceneObject? GftModel;
    Transform? GftTarget;
    public SceneObject? THISCamera;

    public const float CameraTime = 6f, CanvasTime = 6f;
    static readonly WaitSeconds cameraWait = new(CameraTime), canvasWait = new(CanvasTime);
    [NotCopied] bool cameraPending, canvasPending;

    public Transform? LastRelease => GftTarget;

    public override void OnEnable()
    {
        var gm = Game_Manager._Instance;
        if (gm != null)
        {
            if (gm.TpsCamera.Exists()) gm.TpsCamera!.SetActive(false);
            if (gm.Tps_Convas.Exists()) gm.Tps_Convas!.SetActive(false);
        }
        if (THISCamera.Exists()) THISCamera!.SetActive(true);
        cameraPending = canvasPending = true;
        StartSequence(DELAYDISABLE());
        if (PlaneTrigger.Exists()) PlaneTrigger!.SetActive(true);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag("gft")) return;
        Log.Info("colidedairplne");
        var t = other.Transform;
        GftTarget = t.ChildCount > 0 ? t.GetChild(0) : t;
        if (GftPrefeb != null && !GftPrefeb.IsDestroyed)
        {
            var box = Instantiate(GftPrefeb, GftTarget.Position, GftTarget.Rotation);
            box.Name = "GiftBox";
            box.SetActive(true);
        }
        other.SceneObject.SetActive(false);
        if (GftModel.Exists()) GftModel!.SetActive(false);
    }

    IEnumerator DELAYDISABLE()
    {
        yield return cameraWait;
        GiveCameraBack();
        yield return canvasWait;
        canvasPending = false;
        if (GftModel.Exists()) GftModel!.SetActive(true);
        var gm = Game_Manager._Instance;
        if (gm != null && gm.Tps_Convas.Exists()) gm.Tps_Convas!.SetActive(true);
        var root = Transform.Parent;
        if (root != null) root.SceneObject.SetActive(false);
    }

    void GiveCameraBack()
    {
        cameraPending = false;
        if (THISCamera.Exists()) THISCamera!.SetActive(false);
        var gm = Game_Manager._Instance;
        if (gm != null && gm.TpsCamera.Exists()) gm.TpsCamera!.SetActive(true);
    }

    public override void OnDisable()
    {
        // switched off before the end of its flight: what the flight took away comes back now
        if (cameraPending) GiveCameraBack();
        if (canvasPending)
        {
            canvasPending = false;
            var gm = Game_Manager._Instance;
            if (gm != null && gm.Tps_Convas.Exists()) gm.Tps_Convas!.SetActive(true);
            if (GftModel.Exists()) GftModel!.SetActive(true);
        }
    }
}

/// <summary>A gate that opens when something comes near and closes when it has gone.</summary>
public class GatesOpenClose : Component
{
    public bool Opened;
    [NotCopied] int inside;

    public override void OnTriggerEnter(Collider other)
    {
        inside++;
        GetComponent<Platform.Animation.Animator>()?.Play("open");
    }

    public override void OnTriggerExit(Collider other)
    {
        inside = Math.Max(0, inside - 1);
        GetComponent<Platform.Animation.Animator>()?.Play("close");
    }
}

/// <summary>A prop that comes back some time after it was switched off (a smashed bin, a knocked-down sign).</summary>
public class ReaxctivteHouseObjs : Component
{
    public float TimeToReactivate = 10f;

    public override void OnDisable()
    {
        if (IsDestroyed) return;
        ReActivateThisModel();
    }

    void ReActivateThisModel() => Schedule(nameof(ActivateThis), TimeToReactivate);

    public void ActivateThis()
    {
        CancelScheduled(nameof(ActivateThis));
        if (!SceneObject.ActiveInHierarchy) SceneObject.SetActive(true);
    }
}

/// <summary>Turns the sky slowly, a full turn every 360 / <see cref="rotationSpeed"/> seconds.</summary>
public class SkyboxManager : Component
{
    public float rotationSpeed = 1f;
    [NotCopied] float angle;

    public float Angle => angle;

    public override void OnStart() => StartSequence(Turn());

    IEnumerator Turn()
    {
        while (true)
        {
            angle = (angle + rotationSpeed * Time.DeltaTime) % 360f;
            var sky = Platform.Rendering.RenderSettings.Skybox;
            if (sky != null) sky.SetFloat("_Rotation", angle);
            // TODO: the desktop sky reads SkyRotation; drop this once it reads the material's "_Rotation"
            Platform.Rendering.RenderSettings.SkyRotation = angle;
            yield return null;
        }
    }
}
