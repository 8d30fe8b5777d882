using Platform.Engine;
using Platform.Physics;

namespace KavoTPS;

/// <summary>The kit's ragdoll switch: in its ragdolled state the body lets go of its upright hold and falls over.</summary>
public class KavoRagdoll : Component
{
    public const int Animated = 0, Blending = 1, Ragdolled = 2;

    [NotCopied] int state;

    public int State
    {
        get => state;
        set
        {
            if (state == value) return;
            state = value;
            var body = GetComponent<Rigidbody>();
            if (body == null) return;
            if (state == Ragdolled)
            {
                body.Constraints = RigidbodyConstraints.None;
                body.UseGravity = true;
                body.AddTorque(Transform.Right * 40f, ForceMode.Impulse);
            }
            else body.Constraints = RigidbodyConstraints.FreezeRotation;
        }
    }
}
