/*
 * Puts the splash screen together in code and animates its progress bar. Build makes the set, the
 * camera, the light and the canvas, then hands the bar's image to a SplashBar that sits on the
 * same object as the splash component. The scene timer and the bar both take their length from
 * Duration, so the bar measures time shown, not loading work done.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Ui;

namespace OpenCity.Scenes;

/// <summary>
/// Builds the Splash scene (build index 1): the title card over the night city (the menu's set, seen from the
/// street with a slow drifting camera), with a bar that fills while the card is shown.
/// </summary>
public static class SplashScene
{
    /// <summary>How long the title card stays, seconds.</summary>
    public static float Duration = 2.5f;

    public static IEnumerable<float>? Build()
    {
        MenuSet.Build("SplashSet", Vector3.Zero, withStage: false);
        var camObj = new SceneObject("SplashCamera");
        camObj.Transform.Position = new Vector3(0, 1.4f, 6f);
        var look = new Vector3(0, 4.2f, -20);
        camObj.Transform.LookAt(look);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.FarClip = 200;
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = new Color(0.07f, 0.08f, 0.16f);
        var drift = camObj.AddComponent<MenuCameraDrift>();
        // The drift gets the same point the camera has just been turned to, so both agree on where
        // to look.
        drift.LookAt = look;
        drift.Amplitude = new Vector3(1.5f, 0.15f, 1.2f);
        drift.Speed = 0.4f;
        var sun = new SceneObject("SplashLight");
        sun.Transform.Rotation = MathX.Euler(45, 150, 0);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var canvasObj = new SceneObject("SplashCanvas");
        canvasObj.AddComponent<UiRect>().Stretch();
        canvasObj.AddComponent<Canvas>();
        var bg = UiKit.Fill(canvasObj.Transform, "SplashBackground", UiStyle.Veil);
        // The veil is only a backdrop, so it is taken out of pointer hit testing.
        bg.GetComponent<Image>()!.RaycastTarget = false;
        var card = UiKit.Panel(bg.Transform, "SplashCard", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1000, 420), UiStyle.Card, 48, pivot: UiKit.Centre);
        card.GetComponent<Image>()!.OutlineColor = new Color(1f, 0.82f, 0.2f, 0.6f);
        card.GetComponent<Image>()!.OutlineWidth = 4;
        UiKit.Text(card.Transform, "SplashTitle", "OPEN CITY", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(960, 180), 140, bold: true, color: UiStyle.Gold, pivot: UiKit.Centre);
        UiKit.Text(card.Transform, "SplashSubtitle", "Run it. Drive it. Own the streets.", new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(920, 70), 46, color: Color.White, pivot: UiKit.Centre);

        var fill = UiKit.LoadingBar(bg.Transform, "SplashBar", new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(640, 26), UiStyle.Orange);
        UiKit.Text(bg.Transform, "SplashHint", "Loading the city...", new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(600, 50), 32, color: new Color(1, 1, 1, 0.75f), pivot: UiKit.Centre);

        var s = new SceneObject("Splash").AddComponent<splash>();
        // Copied once here, while SplashBar reads Duration each frame: change Duration before
        // Build, or the bar and the timer part ways.
        s.TimeToNextScene = Duration;
        s.SceneObject.AddComponent<SplashBar>().Fill = fill;
        return null;
    }
}

/// <summary>Fills the splash bar over the time the title card is shown.</summary>
public sealed class SplashBar : Component
{
    public Image? Fill;
    float t;

    public override void OnUpdate()
    {
        // With no image the clock does not run either, so a Fill set later starts from empty.
        if (Fill == null) return;
        t += Time.DeltaTime;
        // Elapsed over total, held to 0..1: 1.25 s of 2.5 gives 0.5, and past the end it stays at
        // 1. The 0.01 floor keeps a zero Duration from dividing by zero.
        Fill.FillAmount = MathX.Clamp01(t / MathF.Max(0.01f, SplashScene.Duration));
    }
}
