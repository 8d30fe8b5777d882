using System.Numerics;
using Platform.Engine;

namespace Platform.Animation;

public enum IKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>Bones of the humanoid rig.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
    Count
}

/// <summary>
/// An animation player: named states per layer, bool, float, int and trigger parameters, layer weights, IK goals.
/// States are plain names; procedural clips (registered per state) pose the rig each frame. The IK pass calls
/// <see cref="Component.OnIK"/> on the object's components, then applies the goals to the rig's limbs.
/// </summary>
public sealed class Animator : Component
{
    public float Speed = 1f;
    public bool ApplyRootMotion;
    /// <summary>The rig this player poses (bones by name); may be empty.</summary>
    public HumanoidRig? Rig;
    public int LayerCount = 1;

    [NotCopied] readonly Dictionary<string, bool> bools = new();
    [NotCopied] readonly Dictionary<string, float> floats = new();
    [NotCopied] readonly Dictionary<string, int> ints = new();
    [NotCopied] readonly HashSet<string> triggers = new();
    [NotCopied] readonly string[] layerStates = { "", "", "", "" };
    [NotCopied] readonly float[] layerTimes = new float[4];
    [NotCopied] readonly Dictionary<int, float> layerWeights = new();
    [NotCopied] internal readonly (Vector3 pos, float posW, Quaternion rot, float rotW)[] ik = new (Vector3, float, Quaternion, float)[4];
    [NotCopied] internal Vector3 lookAt; [NotCopied] internal float lookAtWeight;

    /// <summary>Per-state procedural poses, keyed by state name: (rig, time in state, weight).</summary>
    public readonly Dictionary<string, Action<HumanoidRig, float>> Clips = new();

    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (layer < 0 || layer >= layerStates.Length) return;
        layerStates[layer] = state ?? ""; layerTimes[layer] = normalizedTime;
    }
    public void CrossFade(string state, float duration, int layer = 0) => Play(state, layer);
    public string CurrentState(int layer = 0) => layer >= 0 && layer < layerStates.Length ? layerStates[layer] : "";
    /// <summary>Seconds spent in the current state of a layer.</summary>
    public float CurrentStateTime(int layer = 0) => layer >= 0 && layer < layerTimes.Length ? layerTimes[layer] : 0f;
    public bool IsInState(string state, int layer = 0) => CurrentState(layer) == state;

    public void SetBool(string name, bool v) => bools[name] = v;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float v) { if (float.IsFinite(v)) floats[name] = v; }
    public void SetFloat(string name, float v, float dampTime, float deltaTime)
    {
        float cur = GetFloat(name);
        SetFloat(name, dampTime <= 0 ? v : cur + (v - cur) * MathX.Clamp01(deltaTime / dampTime));
    }
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInteger(string name, int v) => ints[name] = v;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);
    /// <summary>Consumes a trigger (state logic calls this when it acts on one).</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public void SetLayerWeight(int layer, float w) => layerWeights[layer] = MathX.Clamp01(w);
    public float GetLayerWeight(int layer) => layer == 0 ? 1f : layerWeights.TryGetValue(layer, out var w) ? w : 0f;

    public void SetIKPosition(IKGoal g, Vector3 p) => ik[(int)g].pos = p;
    public void SetIKPositionWeight(IKGoal g, float w) => ik[(int)g].posW = MathX.Clamp01(w);
    public void SetIKRotation(IKGoal g, Quaternion r) => ik[(int)g].rot = r;
    public void SetIKRotationWeight(IKGoal g, float w) => ik[(int)g].rotW = MathX.Clamp01(w);
    public Vector3 GetIKPosition(IKGoal g) => ik[(int)g].pos;
    public float GetIKPositionWeight(IKGoal g) => ik[(int)g].posW;
    public void SetLookAtPosition(Vector3 p) => lookAt = p;
    public void SetLookAtWeight(float w) => lookAtWeight = MathX.Clamp01(w);

    public Transform? GetBoneTransform(HumanBone bone) => Rig?.Bone(bone);

    public override void OnEnable() => AnimationSystem.Of(GameEngine.Current).Players.Add(this);
    public override void OnDisable() => AnimationSystem.Of(GameEngine.Current).Players.Remove(this);

    internal void Advance(float dt)
    {
        for (int l = 0; l < layerTimes.Length; l++) layerTimes[l] += dt * Speed;
        if (Rig != null)
        {
            var state = CurrentState(0);
            if (state.Length > 0 && Clips.TryGetValue(state, out var clip)) clip(Rig, CurrentStateTime(0));
        }
        // IK pass
        var comps = SceneObject.Components;
        for (int layer = 0; layer < LayerCount; layer++)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && comps[i].handlers.IK)
                {
                    try { comps[i].OnIK(layer); }
                    catch (Exception ex) { GameEngine.ReportHandlerError(comps[i], "OnIK", ex); }
                }
        Rig?.ApplyIK(this);
    }
}

/// <summary>Advances every enabled animation player after the frame's handlers (frame step 5).</summary>
public sealed class AnimationSystem : IEngineModule
{
    public readonly List<Animator> Players = new(32);
    public static AnimationSystem Of(GameEngine e) => e.GetOrAddModule(static () => new AnimationSystem());
    void IEngineModule.AfterUpdate(float dt)
    {
        for (int i = 0; i < Players.Count; i++) Players[i].Advance(dt);
    }
}
