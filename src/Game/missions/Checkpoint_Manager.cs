using Platform.Engine;
using Platform.Physics;
using Platform.Storage;

/// <summary>The current level's chain of checkpoints: one shows at a time, and reaching it shows the next.</summary>
public class Checkpoint_Manager : Component
{
    public static Checkpoint_Manager? instPath;

    public Transform?[] CheckPoint_Parent = Array.Empty<Transform?>();
    public Transform[] CkPointChilds = Array.Empty<Transform>();
    public int levelNo;
    public int CkChildNo;
    public int temp;

    /// <summary>The checkpoint to reach now, or null when the level has no chain.</summary>
    public Transform? Active => CkChildNo > 0 && temp < CkChildNo ? CkPointChilds[temp] : null;
    public bool IsLast => CkChildNo > 0 && temp + 1 == CkChildNo;

    public override void OnCreate()
    {
        Time.TimeScale = 1f;
        if (!instPath.Exists()) instPath = this;
        levelNo = Prefs.GetInt("LevelNo");
        CkChildNo = 0;
        temp = 0;
        var parent = levelNo >= 0 && levelNo < CheckPoint_Parent.Length ? CheckPoint_Parent[levelNo] : null;
        if (!parent.Exists())
        {
            // a level without a chase: nothing to show, and moving on does nothing
            Log.Info($"No checkpoint chain for level {levelNo}.");
            CkPointChilds = Array.Empty<Transform>();
            return;
        }
        CkPointChilds = new Transform[parent!.ChildCount];
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            CkPointChilds[i] = child;
            child.SceneObject.SetActive(false);
            CkChildNo += 1;
        }
        if (CkChildNo == 0)
        {
            Log.Info($"The checkpoint chain of level {levelNo} is empty.");
            return;
        }
        CkPointChilds[0].SceneObject.SetActive(true);
    }

    public override void OnRemove()
    {
        if (ReferenceEquals(instPath, this)) instPath = null;
    }

    public void GotoNextCk()
    {
        if (CkChildNo == 0 || temp + 1 >= CkChildNo) return;
        CkPointChilds[temp].SceneObject.SetActive(false);
        temp += 1;
        CkPointChilds[temp].SceneObject.SetActive(true);
    }
}

/// <summary>
/// On a checkpoint of a chase: driving (or running) through the active one counts for the chase mission and moves
/// the chain on. Before the chase is accepted it only shows the way to the start.
/// </summary>
public class CheckpointGate : MissionObjective
{
    public string checkpointID = "checkpoint";
    public override string TargetID => checkpointID;

    public override void OnTriggerEnter(Collider other)
    {
        if (Done || !IsPlayerOrVehicle(other)) return;
        var mm = MissionManager.Instance;
        if (!mm.Exists() || !mm.IsMissionInProgress(relatedMissionID)) return;
        Done = true;
        Report();
        var chain = Checkpoint_Manager.instPath;
        if (chain.Exists()) chain.GotoNextCk();
    }
}
