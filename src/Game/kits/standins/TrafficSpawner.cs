using Platform.Engine;

namespace OpenCity.Kits.StandIns;

/// <summary>
/// The traffic kit's spawner: the object around which traffic is made. The game moves this object to follow the
/// player's camera; the kit's traffic itself is not part of this stand-in.
/// </summary>
public sealed class TrafficSpawner : Component
{
    /// <summary>Radius around the spawner in which traffic would live, metres.</summary>
    public float radius = 120f;
}
