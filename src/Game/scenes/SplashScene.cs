using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>Builds the Splash scene (build index 1): a title card shown for a few seconds before the menu.</summary>
public static class SplashScene
{
    /// <summary>How long the title card stays, seconds.</summary>
    public static float Duration = 2.5f;

    public static IEnumerable<float>? Build()
    {
        var cam = new SceneObject("SplashCamera").AddComponent<Camera>();
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = new Color(0.07f, 0.08f, 0.16f);

        var canvasObj = new SceneObject("SplashCanvas");
        canvasObj.AddComponent<UiRect>().Stretch();
        canvasObj.AddComponent<Canvas>();
        var bg = MenuUi.Panel("SplashBackground", canvasObj.Transform, MenuUi.Night);
        bg.GetComponent<Image>()!.RaycastTarget = false;
        var card = MenuUi.Box("SplashCard", bg.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(980, 420), MenuUi.Card, 48);
        MenuUi.Label("SplashTitle", card.Transform, "OPEN CITY", 130, MenuUi.Gold, new Vector2(0.5f, 0.38f), new Vector2(940, 170), bold: true);
        MenuUi.Label("SplashSubtitle", card.Transform, "Run it. Drive it. Own the streets.", 44, Color.White, new Vector2(0.5f, 0.72f), new Vector2(900, 70));
        MenuUi.Label("SplashHint", bg.Transform, "Loading...", 34, new Color(1, 1, 1, 0.6f), new Vector2(0.5f, 0.92f), new Vector2(600, 60));

        var s = new SceneObject("Splash").AddComponent<splash>();
        s.TimeToNextScene = Duration;
        return null;
    }
}
