using Platform.Engine;
using Platform.Ui;

namespace Rotavel;

/// <summary>The helicopter control canvas: its throttle slider (the rest of the canvas comes with the helicopter kit).</summary>
public class GameCanvas : Component
{
    public static GameCanvas? Instance;

    /// <summary>The throttle.</summary>
    public Slider? slider_Propeller;

    public override void OnCreate() => Instance = this;
    public override void OnRemove() => SingleInstance.Release(ref Instance, this);
}
