/*
 * Turns a double press of run, or an extra button, into a timed burst built on the base action's
 * callbacks. Both inputs end in StartAction and respect CanDash. Starting switches off movement,
 * inverse kinematics and further dashes; each playing step overwrites the body's velocity; ending
 * restores movement at once and schedules the other two, so a cooldown counts from the end of a
 * dash.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;

namespace KavoTPS;

/// <summary>
/// A short burst along the character's own axes: a double press of run (or one of its extra buttons) plays "Dash"
/// on its layer and drives the body by three speed curves while it lasts; movement and inverse kinematics are off
/// meanwhile, and the next dash waits a while after this one.
/// </summary>
public class KavoDashSkill : KavoAnimatedAction
{
    readonly string DashStateName = "Dash";
    public int AnimatorLayerIndex = 9;
    public float DashSpeed = 12f;
    /// <summary>
    /// Curves run over the dash's progress from 0 to 1. With the default speed of 12, forward speed
    /// holds for the first 70 percent of the dash, then falls to 2.4.
    /// </summary>
    public AnimationCurve ForwardMovementCurve = new(new Keyframe(0, 1), new Keyframe(0.7f, 1), new Keyframe(1, 0.2f));
    public AnimationCurve SidesMovementCurve = AnimationCurve.Linear(0, 0, 1, 0);
    public AnimationCurve UpMovementCurve = AnimationCurve.Linear(0, 0, 1, 0);
    public bool UseGravity = true;
    public bool UseDoubleRunButtonToDash = true;
    public bool RotateToDesiredDirection = true;
    bool pressedRunButton;
    readonly float timeToDisable_PressedRunButton = 0.4f;
    float currentTimeToDisable_PressedRunButton;
    /// <summary>Extra buttons (the kit's numbers) whose press starts a dash.</summary>
    public KavoInputGroup CustomInputs = new();
    public float TimeToUseDashAgain = 1f;
    public event Action? OnDash;
    public event Action? OnEndDash;
    public bool DisableIK = true;
    public float TimeToEnableIK = 0.4f;
    public bool CanDash = true;

    [NotCopied] Action? startDash;

    public KavoDashSkill() { NoAction = true; ActionDuration = 0.35f; }

    public override void OnEnable()
    {
        if (CustomInputs.Count == 0) return;
        CustomInputs.Enable();
        startDash ??= StartDash;
        // Removing before adding keeps a single subscription however often the component is
        // enabled.
        CustomInputs.ButtonsDown -= startDash;
        CustomInputs.ButtonsDown += startDash;
    }

    public override void OnDisable()
    {
        if (CustomInputs.Count == 0) return;
        CustomInputs.Disable();
        if (startDash != null) CustomInputs.ButtonsDown -= startDash;
    }

    /// <summary>
    /// Copied once at start, so changing AnimatorLayerIndex later has no effect on the layer in
    /// use.
    /// </summary>
    public override void OnStart() => ActionLayer = AnimatorLayerIndex;

    public void StartDash()
    {
        if (CanDash) StartAction();
    }

    public override void OnUpdate()
    {
        if (Controller != null) CustomInputs.Poll(Controller.Buttons);
        base.OnUpdate();
    }

    protected override void ActionCondition()
    {
        if (!UseDoubleRunButtonToDash || Controller == null) return;
        if (Controller.Buttons.Down(KavoInput.Run))
        {
            // The first press opens a window of 0.4 s. A second press 0.3 s later dashes; one 0.5
            // s later finds the window closed and counts as a new first press.
            if (!pressedRunButton) pressedRunButton = true;
            else if (CanDash) StartAction();
        }
        else if (!pressedRunButton) return;
        currentTimeToDisable_PressedRunButton += Time.DeltaTime;
        if (currentTimeToDisable_PressedRunButton >= timeToDisable_PressedRunButton)
        {
            pressedRunButton = false;
            currentTimeToDisable_PressedRunButton = 0;
        }
    }

    protected override void OnActionStarted()
    {
        if (RotateToDesiredDirection && Controller != null && Controller.DesiredDirection.Exists())
            Controller.Transform.Rotation = Controller.DesiredDirection.Rotation;
        DisableCharacterMovement(0);
        PlayAnimationState(DashStateName);
        if (DisableIK)
        {
            if (Controller != null) Controller.EnableIK = false;
            // A timer left from the previous dash would otherwise turn inverse kinematics back on
            // in the middle of this one.
            CancelScheduled("enableIK");
        }
        if (TimeToUseDashAgain > 0)
        {
            CancelScheduled("enableDash");
            CanDash = false;
        }
        OnDash?.Invoke();
    }

    protected override void OnActionIsPlaying()
    {
        if (Controller == null || Body == null) return;
        // A duration of zero counts as finished, which avoids dividing by it.
        float t = ActionDuration > 0 ? CurrentActionTime / ActionDuration : 1f;
        var tr = Controller.Transform;
        var v = tr.Forward * ForwardMovementCurve.Evaluate(t) * DashSpeed + tr.Right * SidesMovementCurve.Evaluate(t) * DashSpeed;
        // Keeps the body's present vertical speed so falling continues through the dash; the up
        // curve is read only with UseGravity off.
        if (UseGravity) v += Vector3.UnitY * Body.Velocity.Y;
        else v += tr.Up * UpMovementCurve.Evaluate(t) * DashSpeed;
        Body.Velocity = v;
    }

    protected override void OnActionEnded()
    {
        EnableCharacterMovement();
        if (DisableIK) Schedule("enableIK", TimeToEnableIK);
        if (TimeToUseDashAgain > 0) Schedule("enableDash", TimeToUseDashAgain);
        OnEndDash?.Invoke();
    }

    /// <summary>
    /// Scheduled by name: renaming this or enableDash means changing the strings passed to Schedule
    /// and CancelScheduled.
    /// </summary>
    void enableIK() { if (Controller != null) Controller.EnableIK = true; }
    void enableDash() => CanDash = true;
    void disableDash() => CanDash = false;
}
