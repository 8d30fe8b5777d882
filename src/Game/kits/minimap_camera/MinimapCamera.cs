using Platform.Engine;

namespace OpenCity.Kits.MinimapCamera;

/// <summary>
/// Marks a camera object as one the mini-map can be drawn from: the map centres on the followed object (or on this
/// object until one is set) and turns with <see cref="objectToFollowRotation"/>.
/// </summary>
public sealed class MinimapCamera : Component
{
    /// <summary>The object whose heading the map follows (and that it centres on); empty: this object.</summary>
    public Transform? objectToFollowRotation;

    /// <summary>Where the map centres.</summary>
    public Transform Centre => objectToFollowRotation.Exists() ? objectToFollowRotation! : Transform;

    /// <summary>The heading the map turns with, degrees from north (+Z) clockwise.</summary>
    public float Heading => HeadingOf(Centre);

    /// <summary>Degrees from north (+Z) clockwise that an object faces, ignoring its pitch (0 when it looks straight down).</summary>
    public static float HeadingOf(Transform t)
    {
        var f = t.Forward;
        return f.X * f.X + f.Z * f.Z < 1e-8f ? 0f : MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }
}
