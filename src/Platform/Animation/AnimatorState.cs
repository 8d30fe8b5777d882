namespace Platform.Animation;

/// <summary>A state of an animation player: a name on a layer, an optional clip and the behaviours that hear it
/// being entered, stepped and left.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";
    public int Layer;
    public AnimationClip? Clip;
    public float Speed = 1f;
    public readonly List<StateBehaviour> Behaviours = new();

    public AnimatorState Add(StateBehaviour behaviour)
    {
        if (behaviour != null) Behaviours.Add(behaviour);
        return this;
    }
}

/// <summary>Logic attached to a state: told when the state is entered, on every frame it plays, and when it is left.
/// One behaviour object may serve several players; keep per-player data on the player's object.</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorState state) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorState state, float timeInState) { }
    public virtual void OnStateExit(Animator animator, AnimatorState state) { }
}

/// <summary>A behaviour made of three optional delegates (handy for content built in code).</summary>
public sealed class StateCallbacks : StateBehaviour
{
    public Action<Animator, AnimatorState>? Enter, Exit;
    public Action<Animator, AnimatorState, float>? Step;
    public override void OnStateEnter(Animator animator, AnimatorState state) => Enter?.Invoke(animator, state);
    public override void OnStateUpdate(Animator animator, AnimatorState state, float timeInState) => Step?.Invoke(animator, state, timeInState);
    public override void OnStateExit(Animator animator, AnimatorState state) => Exit?.Invoke(animator, state);
}
