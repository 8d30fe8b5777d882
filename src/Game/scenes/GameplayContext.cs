using Platform.Engine;

namespace OpenCity.Scenes;

/// <summary>
/// What the gameplay scene's content builders share while the scene is made: the city, the scene controller (and
/// through it the mode roots <c>TPS_AllObj</c>, <c>DravoAllObj</c>, <c>HelicopterAllObj</c>, <c>TankAllObj</c>,
/// <c>BoatControllerObj</c>), the vehicle templates, the canvases and the characters. Each builder fills in what it
/// makes for the ones after it.
/// </summary>
public sealed class GameplayContext
{
    public GameplayContext(CityMap map, Transform cityRoot)
    {
        Map = map;
        CityRoot = cityRoot;
    }

    /// <summary>The generated city: spots for start points, vehicles, save points, hazards, water.</summary>
    public CityMap Map { get; }
    public Transform CityRoot { get; }

    /// <summary>The scene controller (set by the core builder, which comes first).</summary>
    public Game_Manager Manager { get; set; } = null!;

    /// <summary>The vehicle templates by name ("Car_Display", "Car_Drive", ...).</summary>
    public Dictionary<string, SceneObject> Templates { get; } = new();

    /// <summary>The shared HUD canvas (get-out, pause, the end and pause panels).</summary>
    public Transform Hud { get; set; } = null!;

    /// <summary>The on-foot canvas (<c>Tps_Convas</c>).</summary>
    public Transform OnFootCanvas { get; set; } = null!;

    /// <summary>The on-foot characters, one per menu character (<c>ChrectersGP</c>).</summary>
    public List<SceneObject?> Characters => Manager.ChrectersGP;

    /// <summary>The loading progress last reported (0 to 1).</summary>
    public float Progress { get; private set; }

    /// <summary>Notes the progress reached, for the composer to yield: <c>yield return ctx.Reach(0.5f)</c>.</summary>
    public float Reach(float progress) => Progress = progress;
}
