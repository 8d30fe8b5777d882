using System.Numerics;

namespace OpenCity.Missions;

/// <summary>What one objective of a level is: a gang to beat, packages to pick up, a person, a place, a chase.</summary>
public enum ObjectiveKind { Gang, Packages, Person, Place, Chase }

/// <summary>
/// One mission of a level, as data: its texts, its kind, what it pays, and the spots (x, z) of its objectives in
/// the city (the gang's members, the packages, the person, the place, the chase's checkpoints in order). The builder
/// puts each spot on the nearest pavement, or for a chase on the nearest lane.
/// </summary>
public sealed record MissionPlan(string Id, string Title, string Description, ObjectiveKind Kind, int Reward, Vector2[] Spots)
{
    /// <summary>For a gang: where the character is put when the mission is taken (none: where it stands).</summary>
    public Vector2? Start { get; init; }
    /// <summary>For a person: what they say when met.</summary>
    public string Line { get; init; } = "";

    public string TargetId => Kind switch
    {
        ObjectiveKind.Gang => Id + "_MEMBER",
        ObjectiveKind.Packages => Id + "_PKG",
        ObjectiveKind.Person => Id + "_NPC",
        ObjectiveKind.Place => Id + "_SPOT",
        _ => Id + "_CP",
    };

    public MissionManager.MissionType Type => Kind switch
    {
        ObjectiveKind.Gang => MissionManager.MissionType.Kill,
        ObjectiveKind.Packages => MissionManager.MissionType.Collect,
        ObjectiveKind.Person => MissionManager.MissionType.TalkToNPC,
        _ => MissionManager.MissionType.ReachLocation,
    };

    /// <summary>Reports needed: every member, package or checkpoint; one person or place.</summary>
    public int Required => Kind is ObjectiveKind.Person or ObjectiveKind.Place ? 1 : Spots.Length;
}

/// <summary>One level: the brief typed at its start, its missions in the order they are offered, its finish, and
/// the countdown (seconds; 0 for none). A chase level gets a car parked beside the start.</summary>
public sealed record LevelPlan(string Name, string Instruction, Vector2 Finish, float Countdown, params MissionPlan[] Missions)
{
    public bool HasChase => Array.Exists(Missions, m => m.Kind == ObjectiveKind.Chase);
}

/// <summary>The twenty levels: mode 1 (on foot, no clock) and mode 2 (against the clock, vehicles).</summary>
public static partial class LevelPlans
{
    static Vector2 P(float x, float z) => new(x, z);
    static Vector2[] At(params Vector2[] spots) => spots;

    /// <summary>Level number 0 to 19.</summary>
    public static LevelPlan? For(int level) =>
        level >= 0 && level < 10 ? Mode1[level] : level >= 10 && level < 20 ? Mode2[level - 10] : null;

    /// <summary>The briefs by level number, for the loading screen and the in-game typed text.</summary>
    public static string[] Instructions()
    {
        var all = new string[Mode1.Length + Mode2.Length];
        for (int i = 0; i < Mode1.Length; i++) all[i] = Mode1[i].Instruction;
        for (int i = 0; i < Mode2.Length; i++) all[Mode1.Length + i] = Mode2[i].Instruction;
        return all;
    }
}
