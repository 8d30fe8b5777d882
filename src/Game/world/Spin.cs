using System.Numerics;
using Platform.Engine;

namespace OpenCity.Scenes;

/// <summary>Spins a part (rotors, propellers) about one of its own axes.</summary>
public sealed class Spin : Component
{
    public Vector3 degreesPerSecond = new(0, 720, 0);
    public override void OnUpdate() => Transform.Rotate(degreesPerSecond * Time.DeltaTime, Space.Self);
}
