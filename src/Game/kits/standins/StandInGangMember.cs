using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Kits.StandIns;

/// <summary>
/// Stand-in for a gang member until the combat enemies arrive: it turns to face the player when near, takes a hit
/// when the player presses fire within reach, and after its last hit falls over and tells its mission objective
/// (<see cref="EnemyMission.Die"/>) that it died. It does no harm.
/// </summary>
public sealed class StandInGangMember : Component
{
    public int health = 3;
    public float reach = 2.8f;
    public float noticeDistance = 14f;
    public bool Dead { get; private set; }

    [NotCopied] EnemyMission? mission;

    public override void OnCreate() => mission = GetComponent<EnemyMission>();

    public override void OnUpdate()
    {
        if (Dead) return;
        var gm = Game_Manager._Instance;
        if (gm == null || !gm.Chrecter_Selected.Exists() || gm.CurrentVehicleType != VehicleType.TPS) return;
        var to = gm.Chrecter_Selected.Transform.Position - Transform.Position;
        to.Y = 0;
        float d = to.Length();
        if (d < noticeDistance && d > 0.01f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(to / d, Vector3.UnitY), MathF.Min(1f, Time.DeltaTime * 4f));
        if (d <= reach && OpenCity.GameInput.Down(OpenCity.GameInput.Fire)) Hit();
    }

    /// <summary>One blow from the player; the last one knocks it down.</summary>
    public void Hit()
    {
        if (Dead) return;
        health -= 1;
        EffectLibrary.Of(GameEngine.Current).Spawn(EffectKind.Sparks, Transform.Position + new Vector3(0, 1.3f, 0), Quaternion.Identity, 0.5f);
        if (health > 0) return;
        Dead = true;
        // lies down where it stood
        Transform.Rotation = Transform.Rotation * MathX.Euler(-90, 0, 0);
        Transform.Position += new Vector3(0, 0.25f, 0);
        mission?.Die();
    }
}
