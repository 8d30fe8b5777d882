/*
 * Two timed calls hand over to each other: PlayNextAnim plays the greeting and books PlayPrevAnim,
 * which plays the stand and books PlayNextAnim.
 */
using Platform.Animation;
using Platform.Engine;

/// <summary>Makes a display character greet and stand alternately, 3 s each, while enabled.</summary>
public class PlayAnimationChrctr : Component
{
    Animator? animator;

    public override void OnCreate() => animator = GetComponent<Animator>();

    public override void OnEnable() => Schedule(nameof(PlayNextAnim), 3f);

    public void PlayNextAnim()
    {
        CancelScheduled(nameof(PlayNextAnim));
        animator?.Play("greeting");
        Schedule(nameof(PlayPrevAnim), 3f);
    }

    public void PlayPrevAnim()
    {
        CancelScheduled(nameof(PlayPrevAnim));
        animator?.Play("stand");
        Schedule(nameof(PlayNextAnim), 3f);
    }

    public override void OnDisable()
    {
        // Either call may be the pending one, so both are cancelled; otherwise the cycle would go
        // on after disabling.
        CancelScheduled(nameof(PlayNextAnim));
        CancelScheduled(nameof(PlayPrevAnim));
    }
}
