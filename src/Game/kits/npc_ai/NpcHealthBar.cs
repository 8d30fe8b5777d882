/*
 * Shows an NPC's remaining health as a bar on a shared screen canvas. Each late update decides
 * from the NpcController whether a bar is wanted, then places it over the head and sets its fill.
 * The bar is built at start if the canvas exists, otherwise on the first frame that needs it. It
 * hangs under the canvas, not under the NPC, so this component must hide and destroy it itself.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Kits.NpcAi;

/// <summary>A bar over the enemy's head, on the shared canvas <see cref="Layer"/>, shown while it is hurt and alive.</summary>
public sealed class NpcHealthBar : Component
{
    /// <summary>Where the bars go (a screen canvas the scene makes); no bars without it.</summary>
    public static Transform? Layer { get => NpcRegistry.Current.BarLayer; set => NpcRegistry.Current.BarLayer = value; }

    public float HeadHeight = 2.15f;
    public Vector2 Size = new(90, 12);
    public Color FillColor = new(0.9f, 0.15f, 0.12f);

    [NotCopied] NpcController? npc;
    [NotCopied] SceneObject? bar;
    [NotCopied] UiRect? rect;
    [NotCopied] Image? fill;

    public SceneObject? Bar => bar;
    /// <summary>
    /// Gives -1 while no bar is showing, otherwise the fraction set by the last late update.
    /// </summary>
    public float Shown => fill != null && bar.Exists() && bar!.ActiveSelf ? fill.FillAmount : -1f;

    public override void OnStart()
    {
        npc = GetComponent<NpcController>();
        // made hidden now rather than at the first blow, so a fight allocates nothing
        if (!bar.Exists() && Layer.Exists()) { Make(); bar!.SetActive(false); }
    }

    public override void OnRemove() { if (bar.Exists()) Destroy(bar); }
    /// <summary>
    /// Late updates stop while disabled, so a visible bar would otherwise stay frozen on the
    /// canvas.
    /// </summary>
    public override void OnDisable() { if (bar.Exists()) bar!.SetActive(false); }

    public override void OnLateUpdate()
    {
        bool want = npc != null && !npc.IsDead && npc.Health < npc.MaxHealth && Layer.Exists();
        if (!want) { if (bar.Exists() && bar!.ActiveSelf) bar.SetActive(false); return; }
        if (!bar.Exists()) Make();
        var head = Transform.Position + new Vector3(0, HeadHeight, 0);
        // PlaceAt runs only for a head that is on screen; if either call fails, the bar is hidden
        // but kept.
        bool seen = ScreenPoints.IsOnScreen(head) && ScreenPoints.PlaceAt(rect!, head);
        if (bar!.ActiveSelf != seen) bar.SetActive(seen);
        // The floor of 1 prevents division by zero; 30 health of 120 fills 0.25.
        fill!.FillAmount = npc!.Health / MathF.Max(1f, npc.MaxHealth);
    }

    void Make()
    {
        bar = new SceneObject(SceneObject.Name + "_HealthBar", Layer);
        rect = bar.AddComponent<UiRect>();
        rect.At(Vector2.Zero, Vector2.Zero, Size, new Vector2(0.5f, 1f));
        var back = bar.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.05f, 0.05f, 0.75f);
        back.RaycastTarget = false;
        back.CornerRadius = 3;
        var f = new SceneObject("Fill", bar.Transform);
        f.AddComponent<UiRect>().Stretch(2);
        fill = f.AddComponent<Image>();
        fill.Color = FillColor;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        fill.CornerRadius = 2;
    }
}
