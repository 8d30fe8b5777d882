using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Kits.MinimapCamera;

/// <summary>A route line on the map from <see cref="StartPoint"/> to <see cref="Destination"/>, drawn on the map's layer only.</summary>
public sealed class MinimapRoute : Component
{
    public Transform? StartPoint;
    public Transform? Destination;
    public LineRenderer? line;
    public float lift = 2f;

    public override void OnLateUpdate()
    {
        if (line == null) return;
        bool shown = StartPoint.Exists() && Destination.Exists() && Destination!.SceneObject.ActiveInHierarchy;
        if (line.Enabled != shown) line.Enabled = shown;
        if (!shown) return;
        if (line.PositionCount != 2) line.PositionCount = 2;
        line.SetPosition(0, StartPoint!.Position with { Y = lift });
        line.SetPosition(1, Destination!.Position with { Y = lift });
    }
}
