using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Abilities;

/// <summary>
/// The look of a skill effect: its shape swells from <see cref="From"/> to <see cref="To"/> times its size, spins,
/// and shrinks away at the end of <see cref="Life"/>; a burst of particles marks the start. With
/// <see cref="RemoveAtEnd"/> the effect removes itself when its look is over.
/// </summary>
public sealed class SkillVisual : Component
{
    public float Life = 0.45f;
    public float From = 0.4f, To = 1.3f;
    public float SpinSpeed;
    public EffectKind? Burst = EffectKind.Sparks;
    public float BurstScale = 1f;
    public bool RemoveAtEnd;
    public Vector3 Drift;

    [NotCopied] float age;
    [NotCopied] Transform? shape;
    [NotCopied] Vector3 baseScale;
    [NotCopied] bool looked;

    // each time the effect appears (a copy from the pool appears again): its look starts over
    public override void OnEnable()
    {
        if (!looked)
        {
            looked = true;
            shape = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
            if (shape != null) baseScale = shape.LocalScale;
        }
        age = 0;
        if (shape != null && !shape.SceneObject.ActiveSelf) shape.SceneObject.SetActive(true);
        if (Burst is { } kind) Effects.Spawn(kind, Transform.Position, Transform.Rotation, BurstScale);
        Apply(0);
    }

    public override void OnUpdate()
    {
        if (age > Life) return;
        age += Time.DeltaTime;
        Transform.Position += Vector3.Transform(Drift, Transform.Rotation) * Time.DeltaTime;
        Apply(MathX.Clamp01(age / MathF.Max(0.01f, Life)));
        if (age > Life)
        {
            if (shape != null) shape.SceneObject.SetActive(false);
            if (RemoveAtEnd) CopyPool.Release(SceneObject);
        }
    }

    void Apply(float t)
    {
        if (shape == null) return;
        float k = t < 0.7f ? From + (To - From) * (t / 0.7f) : To * (1f - (t - 0.7f) / 0.3f);
        shape.LocalScale = baseScale * MathF.Max(0.01f, k);
        if (SpinSpeed != 0) shape.Rotate(new Vector3(0, SpinSpeed * Time.DeltaTime, 0), Space.Self);
    }
}
