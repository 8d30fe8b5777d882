using Platform.Animation;
using Platform.Engine;
using Platform.Physics;

namespace KavoTPS;

/// <summary>
/// The kit's timed action on the character (a dash, a roll): once started it runs for its duration on its own
/// animation layer, blended in while it plays and out after, and calls its hooks at the start, in every frame
/// of it and at the end.
/// </summary>
public abstract class KavoAnimatedAction : Component
{
    /// <summary>Length of the action, seconds.</summary>
    public float ActionDuration = 0.5f;
    public int ActionLayer = 5;
    /// <summary>Layer weight change per second while blending in and out.</summary>
    public float LayerBlendSpeed = 8f;
    /// <summary>The action needs no free hands or feet of the kit (it is not an attack or an item use).</summary>
    protected bool NoAction;

    protected bool ActionStarted;
    protected bool ActionPlaying;
    protected float CurrentActionTime;
    [NotCopied] bool startedCalled;

    [NotCopied] protected KavoCharacterController? Controller;
    [NotCopied] protected Rigidbody? Body;
    [NotCopied] protected Animator? Anim;

    public bool IsPlaying => ActionPlaying;
    public bool IsStarted => ActionStarted;
    public float ElapsedTime => CurrentActionTime;

    public override void OnCreate()
    {
        Controller = GetComponent<KavoCharacterController>() ?? GetComponentInParent<KavoCharacterController>();
        Body = Controller?.GetComponent<Rigidbody>();
        Anim = Controller?.GetComponent<Animator>();
    }

    protected virtual void ActionCondition() { }
    protected virtual void OnActionStarted() { }
    protected virtual void OnActionIsPlaying() { }
    protected virtual void OnActionEnded() { }

    /// <summary>Starts (or restarts) the action.</summary>
    protected void StartAction() { ActionStarted = true; CurrentActionTime = 0; }

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        ActionCondition();
        float weight = Anim != null ? Anim.GetLayerWeight(ActionLayer) : 0;
        if (!ActionStarted)
        {
            if (Anim != null && weight > 0) Anim.SetLayerWeight(ActionLayer, weight - LayerBlendSpeed * dt);
            return;
        }
        CurrentActionTime += dt;
        if (Anim != null && weight < 1) Anim.SetLayerWeight(ActionLayer, weight + LayerBlendSpeed * dt);
        if (!startedCalled && CurrentActionTime > 0)
        {
            startedCalled = true;
            ActionPlaying = true;
            OnActionStarted();
        }
        if (CurrentActionTime > ActionDuration)
        {
            OnActionEnded();
            ActionStarted = ActionPlaying = startedCalled = false;
            CurrentActionTime = 0;
            return;
        }
        if (CurrentActionTime >= 0.001f) OnActionIsPlaying();
    }

    /// <summary>The state the action's layer plays.</summary>
    public string LayerStateName => Anim?.CurrentState(ActionLayer) ?? "";

    /// <summary>Plays a state on the action's layer from its start.</summary>
    protected void PlayAnimationState(string state) => Anim?.Play(state, ActionLayer, 0f);

    protected void DisableCharacterMovement(float duration) => Controller?.DisableMovement(duration);
    protected void EnableCharacterMovement() => Controller?.EnableMovement();
}
