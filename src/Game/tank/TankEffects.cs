/*
 * Supplies the templates a tank's gun copies when it fires: the engine's stock flash, and a shell
 * built here from a glowing tracer and a small trigger body.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Brenmoor.Tarvik;

/// <summary>The tank's shell template and the muzzle flash it fires with.</summary>
public static class TankEffects
{
    static Material Mat(Color c, string name, bool unlit = false, bool transparent = false) =>
        new(c, name) { Unlit = unlit, Transparent = transparent };

    /// <summary>The engine's muzzle flash, as the template a gun copies on each shot.</summary>
    public static SceneObject MuzzleFlash() => EffectLibrary.Of(GameEngine.Current).Template(EffectKind.MuzzleFlash);

    /// <summary>
    /// The flight script receives the impact effect, which stays null unless a caller passes one.
    /// </summary>
    public static SceneObject Shell(SceneObject? impact = null)
    {
        var t = SceneObject.CreateTemplate("Tank_Shell");
        var tracer = new SceneObject("Tracer", t.Transform);
        // A capsule's long axis is Y; this quarter turn lays it along Z, the direction of flight.
        tracer.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        tracer.Transform.LocalScale = new Vector3(0.16f, 0.5f, 0.16f);
        var r = tracer.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(PrimitiveType.Capsule);
        r.SharedMaterial = Mat(new Color(1f, 0.85f, 0.4f), "Tracer", unlit: true);
        var col = t.AddComponent<SphereCollider>();
        col.Radius = 0.1f;
        // As a trigger, the shell reports contact without pushing what it touches.
        col.IsTrigger = true;
        var rb = t.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        rb.Drag = 0f;
        var flight = t.AddComponent<Shell_Flight_CS>();
        flight.impactPrefab = impact;
        return t;
    }
}
