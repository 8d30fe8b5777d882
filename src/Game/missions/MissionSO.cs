using Platform.Engine;

/// <summary>One mission as authored data: what it asks for, what it pays, where a kill mission begins.</summary>
public class MissionSO
{
    public string missionID = "";
    public string title = "";
    public string description = "";
    public MissionManager.MissionType missionType;
    public int requiredCount = 1;
    public string targetID = "";
    public int rewardCoins;
    public string rewardItemID = "";
    public Transform? startPosition;
    public SceneObject? EnemyObjToSpwn;
    /// <summary>Where the guide points while nothing of the mission is in the scene yet (before it starts).</summary>
    public System.Numerics.Vector3? guidePoint;
}
