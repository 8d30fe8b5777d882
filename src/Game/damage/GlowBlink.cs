/*
 * Pulses the emission of the materials under this object: OnUpdate moves EmissiveValue towards 1
 * while IsBlinking is set and back to 0 otherwise, then writes the scaled colour to the renderers
 * OnStart collected. DisableEmission does nothing until OnStart has filled Meshes.
 */
using Platform.Engine;
using Platform.Rendering;

/// <summary>Makes a pick-up's materials glow in a short pulse every <see cref="Interval"/> seconds.</summary>
public class GlowBlink : Component
{
    Renderer[]? Meshes;
    public Color EmissiveColor = new(1, 1, 1, 1);
    public float EmissiveIntensity = 0.5f;
    public float Interval = 2f;
    public float Speed = 5f;
    float EmissiveValue;
    bool IsBlinking;
    float currentime;

    public float Glow => EmissiveValue;

    public override void OnStart()
    {
        Meshes = GetComponentsInChildren<Renderer>(true);
        foreach (var r in Meshes)
        {
            _ = r.Material; // its own copy, so the glow does not light every object sharing the material
            foreach (var m in r.Materials) m.EnableKeyword("_EMISSION");
        }
    }

    public override void OnEnable() => DisableEmission();
    public override void OnRemove() => DisableEmission();

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        EmissiveValue = MathX.MoveTowards(EmissiveValue, IsBlinking ? 1f : 0f, Speed * dt);
        // With the defaults a pulse starts about every 2 s, rises in 0.2 s (1 / Speed) and falls
        // as fast once it reaches 1. An Interval of 0 takes the other branch on each frame, so the
        // glow stays full.
        if (currentime < Interval)
        {
            currentime += dt;
            if (EmissiveValue >= 1f) IsBlinking = false;
        }
        else
        {
            IsBlinking = true;
            currentime = 0;
        }
        if (Meshes == null) return;
        var c = EmissiveColor * (EmissiveValue * EmissiveIntensity);
        foreach (var r in Meshes)
            foreach (var m in r.Materials) m.Emission = c;
    }

    public void DisableEmission()
    {
        if (Meshes == null) return;
        foreach (var r in Meshes)
        {
            var m = r.SharedMaterial;
            if (m == null) continue;
            m.DisableKeyword("_EMISSION");
            m.Emission = new Color(0, 0, 0, 0);
        }
    }
}
