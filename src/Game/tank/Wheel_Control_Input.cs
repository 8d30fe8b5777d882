using System.Numerics;
using Platform.Engine;
using static OpenCity.GameInput;

namespace Brenmoor.Tarvik;

/// <summary>Writes the driver's axis of a tank's drive; this base writes nothing.</summary>
public class Wheel_Control_Input_00_Base_CS : Component
{
    protected Wheel_Control_CS? wheelControlScript;

    public virtual void Prepare(Wheel_Control_CS wheelControlScript) => this.wheelControlScript = wheelControlScript;

    public virtual void Get_Input() { }
}

public class Wheel_Control_Input_01_Desktop_CS : Wheel_Control_Input_00_Base_CS { }

/// <summary>The on-screen drive buttons and the drive keys (A, D, W, S and X unless the player rebound them).</summary>
public class Wheel_Control_Input_02_Mobile_CS : Wheel_Control_Input_00_Base_CS
{
    public Vector2 currentAxis, targetAxis;
    public float turnVelocity;

    public override void Get_Input()
    {
        var w = wheelControlScript;
        if (w == null) return;
        bool selected = w.isSelected;

        float turn = 0;
        if (selected)
        {
            if (Key_Bindings_CS.IsLeftButtonPressing || Held(TankLeft)) turn = -1;
            else if (Key_Bindings_CS.IsRightButtonPressing || Held(TankRight)) turn = 1;
        }
        targetAxis.X = turn;
        float dt = Time.DeltaTime;
        // practically an immediate follow; the damping only rounds the first frame off
        currentAxis.X = MathX.SmoothDamp(currentAxis.X, turn, ref turnVelocity, 0.2f * dt, dt);

        float target, rate;
        if (!selected) { target = 0; rate = 2; }
        else if (Key_Bindings_CS.IsForwardButtonPressing || Held(TankForward)) { target = 1; rate = 2; }
        else if (Key_Bindings_CS.IsBackwardButtonPressing || Held(TankBack)) { target = -0.5f; rate = 2; }
        else if (Key_Bindings_CS.IsStopButtonPressing || Held(TankStop)) { target = 0; rate = 4; }
        else if (currentAxis.X == 0) { target = 0; rate = 0.2f; }
        else if (currentAxis.Y == 0) { target = targetAxis.Y; rate = 2; }
        else { target = MathX.Sign(currentAxis.Y) * MathX.Clamp(MathF.Abs(currentAxis.Y), 0.25f, 1f); rate = 2; }
        targetAxis.Y = target;
        currentAxis.Y = MathX.MoveTowards(currentAxis.Y, target, rate * dt);
        w.moveAxis = currentAxis;
    }
}
