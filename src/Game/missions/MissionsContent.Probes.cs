using System.Globalization;
using Platform.Engine;
using Platform.Testing;
using static OpenCity.Scenes.StateProbes;

namespace OpenCity.Missions;

public static partial class MissionsContent
{
    /// <summary>The missions' values in the state report: the mission on offer or in progress and how far it is, the
    /// offer and completion panels, where the guide points, the countdown, and the gang members still standing. Also
    /// the input script's "countdown SECONDS", which sets the running countdown (so a test need not wait minutes).</summary>
    public static void RegisterProbes()
    {
        StateReport.Set("mission", () =>
        {
            var mm = MissionManager.Instance;
            if (!mm.Exists()) return null;
            if (mm.AllMissionsDone) return "done";
            var m = mm.CurrentMission;
            if (m == null) return "waiting";
            string state = m.isCompleted ? "completed" : m.isAccepted ? "accepted" : "offered";
            return $"{m.data.missionID} {state} {m.currentCount}/{m.data.requiredCount}";
        });
        StateReport.Set("missionOffer", () => MissionManager.Instance.Exists() ? Shown(MissionManager.Instance!.missionPanel) : null);
        StateReport.Set("missionComplete", () => MissionManager.Instance.Exists() ? Shown(MissionManager.Instance!.missionCompletePanel) : null);
        StateReport.Set("objective", () => MissionManager.TryGetCurrentObjective(out var p) ? V(p) : null);
        StateReport.Set("countdown", () => Timer.Instance.Exists() ? F(Timer.Instance!.totalTimeSec) : null);
        StateReport.Set("gangStanding", () =>
        {
            int n = 0;
            foreach (var o in MissionTargets.Of(GameEngine.Current).All)
                if (o is EnemyMission && !o.Done && o.SceneObject.ActiveInHierarchy) n++;
            return n.ToString(CultureInfo.InvariantCulture);
        });
        ScriptCommands.Register("countdown", SetCountdown);
    }

    static int SetCountdown(int line, string arg)
    {
        if (!float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds))
        {
            Log.Warning($"Script line {line}: 'countdown {arg}' not understood, skipped.");
            return 0;
        }
        var timer = Timer.Instance;
        if (!timer.Exists()) { Log.Warning($"Script line {line}: no countdown runs in this level."); return 0; }
        timer!.totalTimeSec = seconds;
        return 1;
    }
}
