using System.Numerics;
using Platform.Engine;

public partial class MissionManager
{
    /// <summary>
    /// Where the player should go now: the closest objective still open for the mission being offered or played
    /// (before it starts, the spot it will start at), and once the list is done, the level's open finish. False when
    /// there is nowhere to go. The guide and the mini-map read this.
    /// </summary>
    public static bool TryGetCurrentObjective(out Vector3 position)
    {
        position = default;
        var mm = Instance;
        if (!mm.Exists() || !GameEngine.HasCurrent) return false;
        var from = PlayerPosition();
        if (mm.AllMissionsDone)
        {
            var finish = FinishZone.Current;
            if (finish.Exists() && finish.IsOpen) { position = finish.Transform.Position; return true; }
            return false;
        }
        var data = mm.allMissionsToAutoOffer[mm.currentMissionIndex];
        if (data == null) return false;
        if (MissionTargets.Of(GameEngine.Current).Nearest(data.missionID ?? "", from, out position)) return true;
        var entry = mm.Find(data.missionID ?? "");
        bool started = entry != null && entry.isAccepted;
        if (!started && data.missionType == MissionType.Kill && data.EnemyObjToSpwn.Exists())
        {
            position = data.EnemyObjToSpwn.Transform.Position;
            return true;
        }
        if (data.guidePoint is { } p) { position = p; return true; }
        return false;
    }

    /// <summary>The player's place: the vehicle while driving, else the character.</summary>
    public static Vector3 PlayerPosition()
    {
        var gm = Game_Manager._Instance;
        if (gm == null) return Vector3.Zero;
        if (gm.CurrentVehicleType != VehicleType.TPS && gm.CurrentVehicleType != VehicleType.None && gm.Vehicle_Selected.Exists())
            return gm.Vehicle_Selected.Transform.Position;
        return gm.Chrecter_Selected.Exists() ? gm.Chrecter_Selected.Transform.Position : Vector3.Zero;
    }
}
