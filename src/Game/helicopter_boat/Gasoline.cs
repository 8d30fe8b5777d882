/*
 * Connects the shared fuel logic to the helicopter canvas's gauge and repeats a warning sound
 * while the tank is empty.
 */
using Platform.Ui;

namespace Rotavel;

/// <summary>The helicopter's tank; warns when it runs dry.</summary>
public sealed class Gasoline : OpenCity.HelicopterBoat.FuelStore
{
    public static Gasoline? Instance;

    public override void OnCreate() => Instance = this;
    public override void OnRemove() { if (Instance == this) Instance = null; }

    protected override Slider? Gauge => GameCanvas.Instance?.Slider_CurrentFuel;
    protected override UiText? GaugeText => GameCanvas.Instance?.Text_CurrentFuel;

    public override void UpdateGasolineIndicators()
    {
        base.UpdateGasolineIndicators();
        // The exact comparison works because the base call has just raised any negative fuel to 0.
        if (CurrentFuel == 0) Warning_Gasoline_Empty();
    }

    public void Warning_Gasoline_Empty()
    {
        if (audioSource_Gasoline != null && !audioSource_Gasoline.IsPlaying) audioSource_Gasoline.Play();
    }
}
