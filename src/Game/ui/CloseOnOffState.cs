using Platform.Animation;
using Platform.Engine;

namespace OpenCity.Scenes;

/// <summary>Closes its object when its animation player is told to play "off" (the closing animation of a menu).</summary>
public sealed class CloseOnOffState : Component
{
    [NotCopied] Animator? animator;
    public override void OnCreate() => animator = GetComponent<Animator>();
    // opening again plays the opening state, so an "off" left from the last closing does not close it at once
    public override void OnEnable() { if (animator != null && animator.IsInState("off")) animator.Play("on"); }
    public override void OnUpdate()
    {
        if (animator == null || !animator.IsInState("off")) return;
        animator.Play("");
        SceneObject.SetActive(false);
    }
}
