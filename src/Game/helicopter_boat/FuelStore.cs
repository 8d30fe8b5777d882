using Platform.Audio;
using Platform.Engine;
using Platform.Ui;

namespace OpenCity.HelicopterBoat;

/// <summary>A craft's tank: fuel left, the gauge and its text, the refill.</summary>
public abstract class FuelStore : Component
{
    public float FuelCapacity = 100;
    public float CurrentFuel = 100;
    public float FuelConsumptionRate = 0.05f;
    public AudioSource? audioSource_Gasoline;

    protected abstract Slider? Gauge { get; }
    protected abstract UiText? GaugeText { get; }

    public override void OnStart() { if (GaugeText != null) GaugeText.Text = CurrentFuel.ToString("F0", System.Globalization.CultureInfo.InvariantCulture); }

    public override void OnFixedUpdate() => UpdateGasolineIndicators();

    public virtual void UpdateGasolineIndicators()
    {
        if (CurrentFuel <= 0) CurrentFuel = 0;
        Refresh();
    }

    /// <summary>Adds fuel up to the tank's size and plays the pick-up clip.</summary>
    public void Add_Gassoline(float Amount, AudioClip? clip)
    {
        CurrentFuel = MathF.Min(CurrentFuel + Amount, FuelCapacity);
        if (audioSource_Gasoline != null)
        {
            if (audioSource_Gasoline.IsPlaying) audioSource_Gasoline.Stop();
            audioSource_Gasoline.PlayOneShot(clip);
        }
        Refilled();
        Refresh();
    }

    protected virtual void Refilled() { }

    void Refresh()
    {
        if (Gauge != null) Gauge.Value = FuelCapacity > 0 ? CurrentFuel * 100 / FuelCapacity : 0;
        var text = GaugeText;
        if (text == null) return;
        // a new string only when the shown number changes
        double shown = Math.Round(CurrentFuel, MidpointRounding.AwayFromZero);
        if (shown == lastShown && ReferenceEquals(text, lastText)) return;
        lastShown = shown; lastText = text;
        text.Text = shown >= 0 && shown < FuelTexts.Count ? FuelTexts[(int)shown] : CurrentFuel.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
    }

    // fuel only runs down between refills, so every value is made at once
    static readonly OpenCity.Scenes.NumberTexts FuelTexts = new(1001, static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture), allNow: true);

    [NotCopied] double lastShown = double.NaN;
    [NotCopied] UiText? lastText;
}
