/*
 * Moves an object along a closed loop of waypoints held by an EditorPath. MovePathScript finds its
 * path in OnStart and disables itself if there is none; each OnUpdate then steps towards the
 * current node, turns to face it and moves on to the next once close enough, going back to node 0
 * after the last.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

/// <summary>A path of waypoint nodes, in order.</summary>
public class EditorPath : Component
{
    public Color rayColor = Color.White;
    public List<Transform?> path_objs = new();
    public Transform?[] theArray = Array.Empty<Transform?>();
}

/// <summary>Moves its object round and round a waypoint path.</summary>
public class MovePathScript : Component
{
    public EditorPath? PathFollow;
    public float speed = 5f;
    /// <summary>
    /// Share of the remaining turn made per second, not degrees: at 5, a 0.02 second frame closes a
    /// tenth of the gap, and the share is capped at 1.
    /// </summary>
    public float rotationSpeed = 5f;
    public float reachDistance = 1f;
    public string pathName = "";
    public int currentWayPointID;

    public override void OnStart()
    {
        // The lookup by name is only a fallback; a path assigned directly wins.
        if (PathFollow == null && !string.IsNullOrEmpty(pathName))
        {
            var o = SceneObject.Find(pathName);
            if (o != null) PathFollow = o.GetComponent<EditorPath>();
        }
        if (!PathFollow.Exists() || PathFollow!.path_objs == null || PathFollow.path_objs.Count == 0)
        {
            Log.Error("PathFollow is not assigned or contains no waypoints.");
            Enabled = false;
        }
    }

    public override void OnUpdate()
    {
        var path = PathFollow;
        if (!path.Exists() || path!.path_objs == null || path.path_objs.Count == 0) return;
        // Restarts at node 0 if the index was set out of range or the list has since become
        // shorter.
        if (currentWayPointID < 0 || currentWayPointID >= path.path_objs.Count) currentWayPointID = 0;
        var node = path.path_objs[currentWayPointID];
        if (!node.Exists())
        {
            // a waypoint removed from the scene is passed over
            currentWayPointID = (currentWayPointID + 1) % path.path_objs.Count;
            return;
        }
        var target = node!.Position;
        var p = Transform.Position;
        var moved = MoveTowards(p, target, speed * Time.DeltaTime);
        Transform.Position = moved;
        var dir = target - moved;
        // On reaching the node the direction is zero and cannot be normalized, so the rotation is
        // left alone.
        if (dir.LengthSquared() > 1e-8f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY), MathF.Min(1f, Time.DeltaTime * rotationSpeed));
        // Measured from the position before this frame's step. From 1.05 away, a step of 0.08 ends
        // at 0.97, inside the default reach of 1, but the index moves on only in the next update.
        if (Vector3.Distance(p, target) <= reachDistance)
        {
            currentWayPointID += 1;
            if (currentWayPointID >= path.path_objs.Count) currentWayPointID = 0;
        }
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // Returning the target itself prevents overshoot, and the tiny-length test avoids dividing
        // by zero below.
        if (len <= maxStep || len < 1e-6f) return to;
        return from + d / len * maxStep;
    }
}
