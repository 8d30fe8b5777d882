/*
 * Ties a slider to the height of the flying character. OnStart finds the character and its
 * controller and sets the slider's range, then each physics step shows or hides the slider by the
 * controller's isFlying and eases the character's height towards the slider's value. Without a
 * controller found at the start, the physics step does nothing.
 */
using KavoTPS;
using Platform.Engine;
using Platform.Ui;

/// <summary>The altitude slider: while the character flies, its height follows the slider.</summary>
public class SliderUpDownChrecter : Component
{
    public Slider? UsedSlider;
    public Transform? PlayerTransform;
    KavoCharacterController? playerController;
    public float minAltitude = -8f;
    public float maxAltitude = 50f;
    public float altitudeSmoothSpeed = 5f;
    public Image? FillImage;

    public override void OnStart()
    {
        // A transform assigned beforehand takes precedence over the selected character.
        if (!PlayerTransform.Exists())
        {
            var gm = Game_Manager._Instance;
            PlayerTransform = gm != null && gm.Chrecter_Selected.Exists() ? gm.Chrecter_Selected.Transform : null;
        }
        playerController = PlayerTransform.Exists() ? PlayerTransform.SceneObject.GetComponent<KavoCharacterController>() : null;
        if (!UsedSlider.Exists()) return;
        UsedSlider.MinValue = minAltitude;
        UsedSlider.MaxValue = maxAltitude;
        // Starting at the character's own height keeps the first step from pulling it elsewhere.
        if (PlayerTransform.Exists()) UsedSlider.Value = PlayerTransform.Position.Y;
        ShowSlider(playerController != null && playerController.isFlying);
    }

    void ShowSlider(bool flying)
    {
        if (!UsedSlider.Exists()) return;
        UsedSlider.SceneObject.SetActive(flying);
        UsedSlider.Interactable = flying;
    }

    public override void OnFixedUpdate()
    {
        if (playerController == null || !playerController.Exists()) return;
        bool flying = playerController.isFlying;
        ShowSlider(flying);
        if (!flying || !UsedSlider.Exists() || !PlayerTransform.Exists()) return;
        var p = PlayerTransform.Position;
        // A share of the remaining gap, not a fixed speed: at a 0.02 s step and speed 5 it is 0.1,
        // so a gap of 10 closes by 1. The clamp stops a long step from overshooting the target.
        float t = MathX.Clamp01(Time.DeltaTime * altitudeSmoothSpeed);
        p.Y += (UsedSlider.Value - p.Y) * t;
        PlayerTransform.Position = p;
    }

    /// <summary>The slider's value-changed handler: the gauge shows the value over a fixed 70.</summary>
    public void SliderVlueChgeFun()
    {
        // A value of 35 fills half the gauge.
        if (FillImage.Exists() && UsedSlider.Exists()) FillImage.FillAmount = UsedSlider.Value / 70f;
    }
}
