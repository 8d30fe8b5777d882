using KavoTPS;
using Platform.Engine;
using Platform.Ui;

namespace OpenCity;

/// <summary>
/// The on-foot key hint, which names the riding keys while the player's character rides one of the city's parked
/// cars or bikes (the on-foot panel stays up then), and the on-foot keys again once it is off.
/// </summary>
public sealed class OnFootHintText : Component
{
    public UiText? Text;
    public string OnFoot = "", Riding = "";
    SceneObject? character;
    DriveVehicles? drive;
    bool shownRiding;

    public override void OnUpdate()
    {
        if (Text == null) return;
        var who = Game_Manager._Instance?.Chrecter_Selected;
        // the character's driving action is looked up again only when another character is chosen
        if (!ReferenceEquals(who, character)) { character = who; drive = who.Exists() ? who!.GetComponent<DriveVehicles>() : null; }
        bool riding = drive != null && drive.Exists() && drive.IsDriving;
        if (riding == shownRiding && Text.Text.Length > 0) return;
        shownRiding = riding;
        Text.Text = riding ? Riding : OnFoot;
    }
}
