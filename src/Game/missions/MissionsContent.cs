using System.Numerics;
using OpenCity.Scenes;
using Platform.Rendering;
using static OpenCity.Scenes.UiKit;

namespace OpenCity.Missions;

/// <summary>Missions and navigation in the gameplay scene: for now the mini-map's root and panel.</summary>
public static partial class MissionsContent
{
    public static void Build(GameplayContext ctx)
    {
        var minimap = Canvas("MinimapAllObj", 1);
        var mapPanel = Panel(minimap.Transform, "MinimapPanel", TopRight, new Vector2(-300, 160), new Vector2(260, 260), new Color(0.1f, 0.18f, 0.14f, 0.75f), 22);
        Text(mapPanel.Transform, "MinimapLabel", "MAP", TopCentre, new Vector2(0, 20), new Vector2(200, 40), UiStyle.SmallSize, bold: true);
        ctx.Manager.MinimapAllObj = minimap;
        BuildLevels(ctx, BuildUi(ctx));
    }
}
