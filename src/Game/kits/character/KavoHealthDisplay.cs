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
    // the label's texts made once: every value of a normal health pool up front, higher ones when first seen, so a
    // fight makes no garbage
    static string?[] labels = MakeLabels(101);

    static string?[] MakeLabels(int count)
    {
        var l = new string?[count];
        for (int i = 0; i < count; i++) l[i] = "HP " + i.ToString(CultureInfo.InvariantCulture);
        return l;
    }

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
            Label.Text = LabelFor(value);
        }
    }

    static string LabelFor(int value)
    {
        if (value < 0 || value > 100_000) return "HP " + value.ToString(CultureInfo.InvariantCulture);
        var l = labels;
        if (value >= l.Length)
        {
            var grown = new string?[Math.Max(value + 1, Math.Max(101, l.Length * 2))];
            Array.Copy(l, grown, l.Length);
            labels = l = grown;
        }
        return l[value] ??= "HP " + value.ToString(CultureInfo.InvariantCulture);
    }
}
