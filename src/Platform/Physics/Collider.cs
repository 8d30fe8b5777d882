using Platform.Engine;

namespace Platform.Physics;

/// <summary>Base of every collider shape. (Filled in by the physics layer.)</summary>
public abstract class Collider : Component
{
}

/// <summary>A contact between two colliders as delivered to contact handlers.</summary>
public sealed class Contact
{
}
