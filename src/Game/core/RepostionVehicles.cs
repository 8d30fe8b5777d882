using Platform.Engine;
using Platform.Physics;

/// <summary>Half a minute after the player walks away, the vehicle returns to where it first stood.</summary>
public class RepostionVehicles : Component
{
    public Transform? InitialPostion;

    public void RepositionFun() => Schedule(nameof(DelayPostion), 30f);

    public void DelayPostion()
    {
        CancelScheduled(nameof(DelayPostion));
        if (InitialPostion.Exists()) Transform.SetPositionAndRotation(InitialPostion.Position, InitialPostion.Rotation);
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }
}
