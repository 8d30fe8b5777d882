using System.Numerics;
using Platform.Engine;
using Platform.Physics;

/// <summary>
/// The objectives of the running scene by mission id, so the guide and the mini-map can find the nearest one
/// without searching the scene.
/// </summary>
public sealed class MissionTargets : IEngineModule
{
    readonly List<MissionObjective> all = new(64);
    public static MissionTargets Of(GameEngine e) => e.GetOrAddModule(static () => new MissionTargets());
    public IReadOnlyList<MissionObjective> All => all;
    internal void Add(MissionObjective o) { if (!all.Contains(o)) all.Add(o); }
    internal void Remove(MissionObjective o) => all.Remove(o);

    /// <summary>The nearest active, unfinished objective of a mission to a point; false when there is none.</summary>
    public bool Nearest(string missionID, Vector3 from, out Vector3 position)
    {
        position = default;
        float best = float.MaxValue;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.Done || o.relatedMissionID != missionID || !o.Exists() || !o.SceneObject.ActiveInHierarchy) continue;
            var p = o.Transform.Position;
            float d = Vector3.DistanceSquared(p, from);
            if (d < best) { best = d; position = p; }
        }
        return best < float.MaxValue;
    }
}

/// <summary>Something a mission counts: it names the mission and, through its target id, what it is.</summary>
public abstract class MissionObjective : Component
{
    public string relatedMissionID = "";
    /// <summary>Set once the objective has made its report (it no longer guides the player).</summary>
    public bool Done { get; protected set; }
    public abstract string TargetID { get; }

    public override void OnEnable() => MissionTargets.Of(GameEngine.Current).Add(this);
    public override void OnDisable() => MissionTargets.Of(GameEngine.Current).Remove(this);
    public override void OnRemove() => MissionTargets.Of(GameEngine.Current).Remove(this);

    protected static bool IsPlayer(Collider? other)
    {
        if (other == null) return false;
        if (other.SceneObject.CompareTag("Player")) return true;
        var body = other.AttachedRigidbody;
        return body != null && body.SceneObject.CompareTag("Player");
    }

    /// <summary>The player's vehicle counts too: a chase is driven.</summary>
    protected static bool IsPlayerOrVehicle(Collider? other)
    {
        if (IsPlayer(other)) return true;
        var gm = Game_Manager._Instance;
        if (other == null || gm == null || !gm.Vehicle_Selected.Exists() || gm.CurrentVehicleType == VehicleType.TPS) return false;
        var root = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        for (var t = root.Transform; t != null; t = t.Parent)
            if (t.SceneObject == gm.Vehicle_Selected) return true;
        return false;
    }

    protected void Report()
    {
        var mm = MissionManager.Instance;
        if (mm.Exists()) mm.ProgressMission(relatedMissionID, TargetID);
    }
}

/// <summary>On an enemy: its death counts for a kill mission.</summary>
public class EnemyMission : MissionObjective
{
    public string enemyID = "";
    public override string TargetID => enemyID;

    /// <summary>Called by the enemy when it dies; a second call (a body hit again) reports nothing.</summary>
    public void Die()
    {
        if (Done) return;
        Done = true;
        Report();
        Destroy(SceneObject, 30f);
    }
}

/// <summary>A pick-up: walking into it counts for a collect mission, and it goes.</summary>
public class CollectableItemMission : MissionObjective
{
    public string itemID = "";
    public override string TargetID => itemID;

    public override void OnTriggerEnter(Collider other)
    {
        // the character has more than one collider: only the first one in makes the report
        if (Done || !IsPlayer(other)) return;
        Done = true;
        Report();
        Destroy(SceneObject);
    }
}

/// <summary>A person the player has to meet: coming up to them counts for a talk mission.</summary>
public class TalkToNpcObjective : MissionObjective
{
    public string npcID = "";
    /// <summary>What the person says when met (shown by the guide's message line).</summary>
    public string line = "";
    public override string TargetID => npcID;

    public override void OnTriggerEnter(Collider other)
    {
        if (Done || !IsPlayer(other)) return;
        var mm = MissionManager.Instance;
        // met before the mission is taken, the person waits to be met again
        if (!mm.Exists() || !mm.IsMissionInProgress(relatedMissionID)) return;
        Done = true;
        Report();
        if (line.Length > 0) MissionGuide.Say(line);
    }
}

/// <summary>A place to get to: arriving counts for a reach mission (on foot or in the player's vehicle).</summary>
public class ReachLocationObjective : MissionObjective
{
    public string placeID = "";
    public override string TargetID => placeID;

    public override void OnTriggerEnter(Collider other)
    {
        if (Done || !IsPlayerOrVehicle(other)) return;
        var mm = MissionManager.Instance;
        if (!mm.Exists() || !mm.IsMissionInProgress(relatedMissionID)) return;
        Done = true;
        Report();
    }
}
