/*
 * Polls an image's fill amount on each update and writes it as a whole percentage, touching the
 * text only when the rounded number changes and reusing strings from a table built once.
 */
using System.Globalization;
using Platform.Engine;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>Shows the loading fill as a percentage.</summary>
public sealed class LoadingPercent : Component
{
    public Image? Fill;
    public UiText? Text;
    /// <summary>
    /// No normal percentage equals -1, so the first update writes even 0%.
    /// </summary>
    int shown = -1;
    static readonly string[] Cache = BuildCache();

    static string[] BuildCache()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return a;
    }

    public override void OnUpdate()
    {
        if (Fill == null || Text == null) return;
        int p = (int)MathF.Round(Fill.FillAmount * 100);
        if (p == shown) return;
        shown = p;
        Text.Text = Cache[Math.Clamp(p, 0, 100)];
    }
}
