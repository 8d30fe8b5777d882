using System.Globalization;
using Platform.Engine;
using Platform.Ui;

namespace KavoTPS;

/// <summary>The player's health on the on-foot canvas: a bar and the number.</summary>
public sealed class KavoHealthDisplay : Component
{
    public Image? Fill;
    public UiText? Label;
    [NotCopied] int shown = -1;
    static readonly OpenCity.Scenes.NumberTexts texts = new(1001, static n => "HP " + n.ToString(CultureInfo.InvariantCulture));

    public override void OnUpdate()
    {
        var player = KavoCharacterController.Player;
        var health = player != null ? player.GetComponent<KavoHealth>() : null;
        if (health == null) return;
        float max = MathF.Max(1f, health.maxHealth);
        if (Fill != null) Fill.FillAmount = health.health / max;
        int value = (int)MathF.Ceiling(health.health);
        if (Label != null && value != shown)
        {
            shown = value;
            Label.Text = texts[value];
        }
    }
}
