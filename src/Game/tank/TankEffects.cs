using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Brenmoor.Tarvik;

/// <summary>A fireball that swells and fades (the shell's blast and the muzzle flash).</summary>
// TODO(engine effects): replace with the engine's explosion and muzzle-flash effects once they land.
public class Blast_Flash_CS : Component
{
    public float duration = 0.6f;
    public float startSize = 0.5f, endSize = 6f;
    float age;
    MeshRenderer? mesh;
    Light? glow;

    public float Age => age;

    public override void OnStart()
    {
        mesh = GetComponent<MeshRenderer>();
        glow = GetComponent<Light>();
        Transform.LocalScale = Vector3.One * startSize;
    }

    public override void OnUpdate()
    {
        age += Time.DeltaTime;
        float t = duration > 0 ? MathX.Clamp01(age / duration) : 1f;
        float s = MathX.Lerp(startSize, endSize, MathF.Sqrt(t));
        Transform.LocalScale = Vector3.One * s;
        if (mesh != null)
        {
            var m = mesh.Material;
            m.Color = new Color(1f, 0.55f + 0.35f * (1 - t), 0.15f, 1f - t);
            m.Emission = new Color(1f * (1 - t), 0.5f * (1 - t), 0.1f * (1 - t));
        }
        if (glow != null) glow.Intensity = 3f * (1 - t);
        if (t >= 1f && mesh != null) mesh.Enabled = false;
    }
}

/// <summary>The tank's effect and shell templates, made once per scene.</summary>
public static class TankEffects
{
    static Material Mat(Color c, string name, bool unlit = false, bool transparent = false) =>
        new(c, name) { Unlit = unlit, Transparent = transparent };

    public static SceneObject Explosion(string name = "Shell_Explosion", float size = 6f, float life = 2.5f)
    {
        var t = SceneObject.CreateTemplate(name);
        var ball = new SceneObject("Fireball", t.Transform);
        var r = ball.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(PrimitiveType.Sphere);
        r.SharedMaterial = Mat(new Color(1f, 0.8f, 0.2f), "Blast", unlit: true, transparent: true);
        var f = ball.AddComponent<Blast_Flash_CS>();
        f.endSize = size;
        var light = ball.AddComponent<Light>();
        light.Type = LightType.Point; light.Color = new Color(1f, 0.6f, 0.2f); light.Range = size * 3; light.Shadows = false;
        var smoke = new SceneObject("Smoke", t.Transform);
        smoke.Transform.LocalRotation = MathX.Euler(-90, 0, 0);
        var p = smoke.AddComponent<ParticleSystem>();
        p.Loop = false; p.Duration = 0.2f; p.EmissionRate = 0; p.BurstCount = 40; p.MaxParticles = 60;
        p.StartLifetime = 1.6f; p.StartSpeed = size * 1.2f; p.StartSize = size * 0.25f; p.SpreadAngle = 70f; p.GravityModifier = -0.05f;
        p.StartColor = new Color(1f, 0.6f, 0.2f, 1f); p.EndColor = new Color(0.25f, 0.25f, 0.25f, 0f);
        t.AddComponent<Delete_Timer_CS>().lifeTime = life;
        return t;
    }

    public static SceneObject MuzzleFlash() => Explosion("Muzzle_Flash", 1.6f, 0.8f);

    public static SceneObject Shell(SceneObject? impact)
    {
        var t = SceneObject.CreateTemplate("Tank_Shell");
        var tracer = new SceneObject("Tracer", t.Transform);
        tracer.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        tracer.Transform.LocalScale = new Vector3(0.16f, 0.5f, 0.16f);
        var r = tracer.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(PrimitiveType.Capsule);
        r.SharedMaterial = Mat(new Color(1f, 0.85f, 0.4f), "Tracer", unlit: true);
        var col = t.AddComponent<SphereCollider>();
        col.Radius = 0.1f;
        col.IsTrigger = true;
        var rb = t.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        rb.Drag = 0f;
        var flight = t.AddComponent<Shell_Flight_CS>();
        flight.impactPrefab = impact;
        return t;
    }
}
