using Platform.Engine;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>Moves a slider with two input actions (the altitude slider on the desktop).</summary>
public sealed class SliderKeys : Component
{
    public Slider? slider;
    public string up = GameInput.AltitudeUp, down = GameInput.AltitudeDown;
    /// <summary>Further actions that move it the same way (none when empty).</summary>
    public string? upToo, downToo;
    /// <summary>Share of the slider's range per second.</summary>
    public float rate = 0.35f;

    public override void OnUpdate()
    {
        if (slider == null || !slider.IsActiveAndEnabled || !slider.Interactable) return;
        float dir = 0;
        if (GameInput.Held(up) || upToo != null && GameInput.Held(upToo)) dir += 1;
        if (GameInput.Held(down) || downToo != null && GameInput.Held(downToo)) dir -= 1;
        if (dir != 0) slider.Value += dir * rate * (slider.MaxValue - slider.MinValue) * Time.UnscaledDeltaTime;
    }
}
