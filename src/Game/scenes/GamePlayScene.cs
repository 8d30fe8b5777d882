using OpenCity.Abilities;
using OpenCity.Attractions;
using OpenCity.Cameras;
using OpenCity.Core;
using OpenCity.Damage;
using OpenCity.HelicopterBoat;
using OpenCity.Missions;
using OpenCity.Persistence;
using OpenCity.Tank;
using OpenCity.Vehicles;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Scenes;

/// <summary>
/// Builds the "Game_Play" scene: the city, then each subsystem's content in order, one loading stage after another
/// (the scene loader shows the progress between them).
/// </summary>
public static class GamePlayScene
{
    public static IEnumerable<float>? Build() => Stages();

    static IEnumerable<float> Stages()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 0.0035f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50, -35, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        // each stage is one frame of loading: the bar moves as each part is built
        yield return 0.02f;
        var cityRoot = new SceneObject("City");
        var ctx = new GameplayContext(CityBuilder.Build(cityRoot.Transform), cityRoot.Transform);
        yield return ctx.Reach(0.3f);
        // merged while the scene loads, so its first frame does not pay for it
        StaticBatching.Prepare(GameEngine.Current, cityRoot.Transform);
        yield return ctx.Reach(0.45f);

        PersistenceContent.Build(ctx);
        CoreContent.Build(ctx);
        yield return ctx.Reach(0.6f);

        VehiclesContent.Build(ctx);
        yield return ctx.Reach(0.7f);
        HelicopterBoatContent.Build(ctx);
        TankContent.Build(ctx);
        yield return ctx.Reach(0.8f);

        MissionsContent.Build(ctx);
        AbilitiesContent.Build(ctx);
        yield return ctx.Reach(0.9f);
        CamerasContent.Build(ctx);
        DamageContent.Build(ctx);
        AttractionsContent.Build(ctx);
        yield return ctx.Reach(1f);
    }
}
