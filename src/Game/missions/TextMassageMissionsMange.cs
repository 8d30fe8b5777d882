using Platform.Animation;
using Platform.Engine;
using Platform.Ui;

/// <summary>The mission message pop-up: it comes back every second; its two buttons only put it away.</summary>
public class TextMassageMissionsMange : Component
{
    public UiText? TextMission;

    [NotCopied] Animator? animator;

    public override void OnCreate() => animator = GetComponent<Animator>();

    public override void OnStart() => ScheduleRepeating(nameof(ShowMission), 1f, 1f);

    public void ShowMission() => animator?.Play("on");

    public void AcceptButton() => animator?.Play("off");

    public void RejectButton() => animator?.Play("off");
}
