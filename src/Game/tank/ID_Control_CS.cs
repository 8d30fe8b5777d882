using Platform.Engine;
using Platform.Physics;

namespace Brenmoor.Tarvik;

/// <summary>
/// On the tank's root: the tank's number, its place in the roster, whether it is the player's tank, and the main
/// references the other parts read once when they start.
/// </summary>
public class ID_Control_CS : Component
{
    public int id;
    public float cameraOffset = 3f;
    public Rigidbody? bodyRigidbody;
    public Transform? bodyTransform;
    public Aiming_Control_CS? aimingScript;
    public Wheel_Control_CS? wheelControlScript;
    public Fire_Spawn_CS? fireSpawnScript;
    public bool IsTankPlayer;
    bool isSelected;

    public bool IsSelected => isSelected;

    public override void OnCreate()
    {
        // the parts read these before their own first frame, which may come before ours
        Store_Components();
    }

    public override void OnStart()
    {
        if (IsTankPlayer) Store_Components();
        var roster = Tank_Roster_CS.Instance;
        if (roster.Exists()) roster.SendMessage("Receive_ID_Script", this);
        isSelected = roster.Exists() && roster.currentID == id;
        BroadcastMessage("Selected", isSelected);
        Store_Components();
        hasStarted = true;
    }

    public override void OnEnable()
    {
        // a pooled copy handed out again: the camera takes it up once more
        if (hasStarted && isSelected) BroadcastMessage("Selected", true);
    }

    bool hasStarted;

    public void Store_Components()
    {
        bodyRigidbody = GetComponentInChildren<Rigidbody>(true);
        bodyTransform = bodyRigidbody?.Transform;
        if (bodyTransform != null)
        {
            aimingScript = bodyTransform.SceneObject.GetComponent<Aiming_Control_CS>();
            wheelControlScript = bodyTransform.SceneObject.GetComponent<Wheel_Control_CS>();
            fireSpawnScript = bodyTransform.SceneObject.GetComponentInChildren<Fire_Spawn_CS>(true);
        }
    }

    public void Receive_Current_ID(int currentID)
    {
        isSelected = currentID == id;
        BroadcastMessage("Selected", isSelected);
    }

    public void Selected(bool selected)
    {
        if (!selected) return;
        var manager = Camera_Manager_CS.instance;
        if (manager.Exists() && bodyTransform != null) manager.Set_Follow_Target(bodyTransform, cameraOffset);
    }

    public void Destroyed_Linkage() => SceneObject.Tag = "Finish";

    public override void OnRemove()
    {
        var roster = Tank_Roster_CS.Instance;
        if (roster.Exists()) roster.SendMessage("Remove_ID", this);
    }
}
