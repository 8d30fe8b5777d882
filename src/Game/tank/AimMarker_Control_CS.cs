/*
 * Places and colours a UI image over the aim point of the aiming script last handed to it.
 * Aiming_Control_CS.Selected finds it through the static instance and passes itself in; from then
 * on OnUpdate reads that script each frame, and Game_Manager decides whether the image is drawn.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace Brenmoor.Tarvik;

/// <summary>The on-screen mark of the selected tank's aim point: red when locked on, white otherwise; shown only in
/// tank mode.</summary>
public class AimMarker_Control_CS : Component
{
    public static AimMarker_Control_CS? instance;

    Transform? thisTransform;
    Image? thisImage;
    UiRect? rect;
    Aiming_Control_CS? aimingScript;
    Vector3 screenPosition;

    public static readonly Color Locked = new(1, 0, 0, 1), Free = new(1, 1, 1, 1);

    /// <summary>Screen pixels and depth of the mark (depth 128 in front of the camera).</summary>
    public Vector3 ScreenPosition => screenPosition;
    public Image? MarkerImage => thisImage;

    public override void OnCreate()
    {
        instance = this;
        thisTransform = Transform;
        thisImage = GetComponent<Image>();
        rect = GetComponent<UiRect>();
    }

    public override void OnRemove()
    {
        // Cleared only if it still points here, so a newer marker that took over is kept.
        if (instance == this) instance = null;
    }

    public void Get_Aiming_Control_Script(Aiming_Control_CS script) => aimingScript = script;

    public override void OnUpdate()
    {
        if (thisImage == null) return;
        var a = aimingScript;
        if (a.Exists() && a.isSelected && (a.mode == 1 || a.mode == 2))
        {
            thisImage.Color = a.targetTransform != null ? Locked : Free;
            var cam = Camera.Main;
            if (cam != null)
            {
                var s = cam.WorldToScreenPoint(a.targetPosition);
                // A negative depth is kept so a point behind the camera can be told apart: 40
                // becomes 128, -3 stays -3.
                screenPosition = new Vector3(s.X, s.Y, s.Z < 0 ? s.Z : 128f);
                if (rect != null)
                {
                    float scale = UiSystem.ScaleOf(this);
                    rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
                    // Screen pixels become canvas units: x = 960 at scale 1.5 gives 640. A scale
                    // of zero or less counts as 1.
                    rect.AnchoredPosition = new Vector2(s.X, s.Y) / (scale > 0 ? scale : 1f);
                }
            }
        }
        var gm = Game_Manager._Instance;
        thisImage.Enabled = gm.Exists() && gm.IsTankOn;
    }
}
