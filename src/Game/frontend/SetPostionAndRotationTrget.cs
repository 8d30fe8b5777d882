using Platform.Engine;

/// <summary>Once switched on, keeps its object at the position and rotation of <see cref="Target"/> every frame.</summary>
public class SetPostionAndRotationTrget : Component
{
    public Transform? Target;
    public bool Postiontrue;

    public override void OnUpdate()
    {
        if (Postiontrue) Follow();
    }

    public void SetPostionAndRotation()
    {
        Follow();
        Postiontrue = true;
    }

    void Follow()
    {
        if (Target.Exists()) Transform.SetPositionAndRotation(Target.Position, Target.Rotation);
    }
}
