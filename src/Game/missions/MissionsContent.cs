using System.Numerics;
using OpenCity.Scenes;
using Platform.Rendering;
using static OpenCity.Scenes.GameplayWidgets;

namespace OpenCity.Missions;

/// <summary>Missions and navigation in the gameplay scene: for now the mini-map's root and panel.</summary>
public static class MissionsContent
{
    public static void Build(GameplayContext ctx)
    {
        var minimap = CanvasRoot("MinimapAllObj", null, 1);
        var mapPanel = Panel("MinimapPanel", minimap.Transform, TopRight, new Vector2(-300, 160), new Vector2(260, 260), new Color(0.1f, 0.18f, 0.14f, 0.75f));
        Label("MinimapLabel", mapPanel.Transform, "MAP", TopCenter, new Vector2(0, 20), new Vector2(200, 40), 26, true);
        ctx.Manager.MinimapAllObj = minimap;
    }
}
