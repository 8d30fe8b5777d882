/*
 * Plays the animator state named in AnimatorStateName while Started is set from outside; OnUpdate
 * starts it when CurrentTime is zero or the name has changed, and Stop clears the run so that the
 * next one begins afresh.
 */
using Platform.Animation;
using Platform.Engine;

namespace KavoTPS;

/// <summary>The kit's play-motion action: plays one named state on the character's animator until stopped.</summary>
public class KavoPlayMotion : Component
{
    public string AnimatorStateName = "";
    public bool Started;
    public float CurrentTime;
    public int Layer;

    [NotCopied] Animator? animator;
    [NotCopied] string playing = "";

    public override void OnCreate() => animator = GetComponent<Animator>();

    public override void OnUpdate()
    {
        if (!Started) return;
        if (CurrentTime == 0 || playing != AnimatorStateName)
        {
            animator?.Play(AnimatorStateName, Layer);
            playing = AnimatorStateName;
        }
        CurrentTime += Time.DeltaTime;
    }

    public void Stop()
    {
        if (!Started) return;
        Started = false;
        CurrentTime = 0;
        playing = "";
        // A different state that has meanwhile taken over the layer is left playing.
        if (animator != null && animator.CurrentState(Layer) == AnimatorStateName) animator.Play("Locomotion", Layer);
    }
}
