/*
 * Publishes live read-outs of the character's abilities to the state report. Registration hands
 * over lambdas, not values: each looks up the selected character, the hook or the camera when it
 * is evaluated, so the report follows a change of character. Where that object is missing, the
 * lambda yields null.
 */
using KavoTPS;
using OpenCity.Scenes;
using Platform.Engine;
using static OpenCity.Scenes.StateProbes;

namespace OpenCity.Abilities;

public static partial class AbilitiesContent
{
    /// <summary>
    /// Tests the manager first, then its selected character; the probes' "is { } k" patterns rely
    /// on null coming back when either is absent.
    /// </summary>
    static KavoCharacterController? Player() =>
        Game_Manager._Instance.Exists() && Game_Manager._Instance.Chrecter_Selected.Exists()
            ? Game_Manager._Instance.Chrecter_Selected.GetComponent<KavoCharacterController>() : null;

    /// <summary>The abilities' values in the state report: the pool and its bar, the modes and their models, the
    /// hook, the dash, the follow camera's distance and whether it stands inside a solid, the character's up.</summary>
    static void RegisterProbes(GameplayContext ctx)
    {
        var map = ctx.Map;
        StateReport.Set("stamina", () => Player() is { } k ? F(k.stamina) : null);
        StateReport.Set("staminaBar", () => Player() is { } k ? Shown(k.staminaUI) : null);
        StateReport.Set("staminaFill", () => Player() is { } k && k.staminaFill.Exists() ? F(k.staminaFill.FillAmount) : null);
        // The flags are independent, so several can show at once, as in "flying gliding air"; only
        // the last word is a choice between two.
        StateReport.Set("modes", () => Player() is { } k
            ? $"{(k.isFlying ? "flying " : "")}{(k.isGliding ? "gliding " : "")}{(k.isSwimming ? "swimming " : "")}{(k.isDead ? "dead " : "")}{(k.isGrounded ? "grounded" : "air")}" : null);
        StateReport.Set("jetpack", () => Player() is { } k ? Shown(k.JetPack) : null);
        StateReport.Set("wings", () => Player() is { } k ? Shown(k.Wings) : null);
        StateReport.Set("characterUp", () => Player() is { } k ? V(k.Transform.Up) : null);
        StateReport.Set("characterVelocity", () => Player() is { } k && k.Body != null ? V(k.Body.Velocity) : null);
        // Right after a dash with the default settings this reads "ready 9 cooling", then "ready 9
        // can" once the wait is over.
        StateReport.Set("dash", () => Player() is { } k && k.GetComponent<KavoDashSkill>() is { } d
            ? $"{(d.IsPlaying ? "dashing" : "ready")} {d.ActionLayer} {(d.CanDash ? "can" : "cooling")}" : null);
        StateReport.Set("hook", () => SceneObject.Find(HookName)?.GetComponent<HookMangmentScrpt>() is { } h
            ? (h.IsPulling ? "pulling " + V(h.HookPoint) : "idle") : null);
        StateReport.Set("cameraForward", () => KavoCameraController.Instance is { } c ? V(c.Transform.Forward) : null);
        StateReport.Set("cameraDistance", () => KavoCameraController.Instance is { } c ? F(c.CurrentDistance) : null);
        // A disabled camera gives null, not "no".
        StateReport.Set("cameraInsideSolid", () => KavoCameraController.Instance is { } c && c.IsActiveAndEnabled
            ? (map.IsInsideSolid(c.Transform.Position, 0.05f) ? "yes" : "no") : null);
        StateReport.Set("swimImage", () => Game_Manager._Instance.Exists() ? Shown(Game_Manager._Instance.SwimingImage) : null);
    }
}
