using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;

/// <summary>Scrolls the main texture of its renderer sideways.</summary>
public class Offset_Change : Component
{
    public float scrollSpeed = 0.5f;
    Renderer? rend;

    public override void OnStart() => rend = GetComponent<Renderer>();

    public override void OnUpdate()
    {
        if (rend == null) return;
        rend.Material.SetTextureOffset("_MainTex", new Vector2(Time.SinceStart * scrollSpeed, 0));
    }
}

/// <summary>Turns its object: by the pointer while the primary button is held, else at a steady rate.</summary>
public class Rotate_GameobjctInput : Component
{
    public float speed;
    public Vector3 rotation;
    public Space space = Space.Self;

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (Input.GetMouseButton(0)) Transform.Rotate(new Vector3(0, -(Input.GetAxis("Mouse X") * dt * speed), 0), space);
        else Transform.Rotate(rotation * dt, space);
    }
}
