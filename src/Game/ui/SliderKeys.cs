using Platform.Engine;
using Platform.Input;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>Moves a slider with two keys (the altitude slider on the desktop).</summary>
public sealed class SliderKeys : Component
{
    public Slider? slider;
    public Key up = Key.X, down = Key.Z, altUp = Key.PageUp, altDown = Key.PageDown;
    /// <summary>Share of the slider's range per second.</summary>
    public float rate = 0.35f;

    public override void OnUpdate()
    {
        if (slider == null || !slider.IsActiveAndEnabled || !slider.Interactable) return;
        float dir = 0;
        if (Input.GetKey(up) || Input.GetKey(altUp)) dir += 1;
        if (Input.GetKey(down) || Input.GetKey(altDown)) dir -= 1;
        if (dir != 0) slider.Value += dir * rate * (slider.MaxValue - slider.MinValue) * Time.UnscaledDeltaTime;
    }
}
