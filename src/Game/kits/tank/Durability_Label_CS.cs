using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace Brenmoor.Tarvik;

/// <summary>
/// A small bar with the hit points over a tank, on the texts canvas. Shown only while the tank stands in front of
/// the camera within <see cref="showDistance"/>.
/// </summary>
public class Durability_Label_CS : Component
{
    public float showDistance = 120f;
    public float heightAboveBody = 3.2f;
    public UiText? text;
    public Image? fill;

    Damage_Control_CS? owner;
    UiRect? rect;
    float current = 1f, initial = 1f;

    public Damage_Control_CS? Owner => owner;
    public string Text => text?.Text ?? "";

    public void Set_Damage_Control(Damage_Control_CS damage)
    {
        owner = damage;
        current = damage.CurrentDurability;
        initial = damage.InitialDurability;
        Show();
    }

    public void Get_Current_Durability(float currentDurability, float initialDurability)
    {
        current = currentDurability;
        initial = initialDurability;
        Show();
    }

    void Show()
    {
        if (text != null) text.Text = $"{MathF.Ceiling(current)} / {MathF.Ceiling(initial)}";
        if (fill != null) fill.FillAmount = initial > 0 ? current / initial : 0f;
    }

    public override void OnLateUpdate()
    {
        rect ??= GetComponent<UiRect>();
        var cam = Camera.Main;
        var body = owner.Exists() ? owner.bodyTransform : null;
        var gm = Game_Manager._Instance;
        // the labels belong to tank mode (a scene without a controller shows them always)
        bool visible = cam != null && body.Exists() && body.SceneObject.ActiveInHierarchy && (!gm.Exists() || gm.IsTankOn) && !owner!.isSelected; // the player's own bar would sit in the way
        if (visible)
        {
            var at = body!.Position + new Vector3(0, heightAboveBody, 0);
            var s = cam!.WorldToScreenPoint(at);
            visible = s.Z > 0 && s.Z < showDistance;
            if (visible && rect != null)
            {
                float scale = UiSystem.ScaleOf(this);
                rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
                rect.AnchoredPosition = new Vector2(s.X, s.Y) / (scale > 0 ? scale : 1f);
            }
        }
        SetChildrenVisible(visible);
    }

    bool shown = true;
    void SetChildrenVisible(bool on)
    {
        if (on == shown) return;
        shown = on;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(on);
    }
}
