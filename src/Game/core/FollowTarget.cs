using System.Numerics;
using Platform.Engine;

/// <summary>Keeps its object (the traffic spawner, or the full-screen map) near the camera of the player's mode.</summary>
public class FollowTarget : Component
{
    public Transform? target;
    public Vector3 offset = Vector3.Zero;
    public float moveSpeed = 5f;

    /// <summary>Points <see cref="target"/> at the camera of the current mode.</summary>
    public void TargetUpdateTrafficSpwner()
    {
        var gm = Game_Manager._Instance;
        if (gm == null) return;
        target = gm.CameraOf(gm.CurrentVehicleType)?.Transform;
    }

    public override void OnUpdate()
    {
        TargetUpdateTrafficSpwner();
        var gm = Game_Manager._Instance;
        if (gm != null)
        {
            SceneObject? chosen = gm.IsTpsOn ? gm.TpsCamera
                : gm.IsDravoOn ? gm.Dravo_camera
                : gm.IsHelicoptrOn ? gm.HelicopterCmaera
                : gm.IsTankOn ? gm.TankCmaera
                : gm.IsBoatOn ? gm.BoatCamera
                : null;
            if (gm.IsTpsOn || gm.IsDravoOn || gm.IsHelicoptrOn || gm.IsTankOn || gm.IsBoatOn) target = chosen?.Transform;
        }
        if (!target.Exists()) return;
        var p = Transform.Position;
        float t = MathX.Clamp01(moveSpeed * Time.DeltaTime);
        Transform.Position = p + (target.Position + offset - p) * t;
    }
}
