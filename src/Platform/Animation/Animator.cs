using System.Numerics;
using Platform.Engine;

namespace Platform.Animation;

public enum IKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>The points a bent limb's middle joint leans toward.</summary>
public enum IKHint { LeftKnee, RightKnee, LeftElbow, RightElbow }

/// <summary>Bones of the humanoid rig.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
    LeftEye, RightEye,
    Count
}

/// <summary>
/// An animation player: named states on up to <see cref="MaxLayers"/> layers, bool, float, int and trigger
/// parameters, layer weights and IK goals. A state may carry a clip that moves, turns or scales named children of
/// the object, and behaviours told when it is entered, stepped and left. Procedural rig poses (<see cref="Clips"/>,
/// by state name) pose a humanoid rig. The IK pass calls <see cref="Component.OnIK"/> on the object's components
/// for each layer in use, then applies the goals to the rig.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>Layers per player (0 is the base layer, always at full weight).</summary>
    public const int MaxLayers = 12;

    public float Speed = 1f;
    /// <summary>On: root tracks of a clip ("" path, position and rotation) move and turn the object by their change
    /// each frame. Off: they are not applied and the object stays where its own logic puts it.</summary>
    public bool ApplyRootMotion;
    /// <summary>The rig this player poses (bones by name); may be empty.</summary>
    public HumanoidRig? Rig;
    /// <summary>Layers the IK pass runs for (grows when a state is added or played on a higher layer).</summary>
    public int LayerCount = 1;
    /// <summary>The states of every layer (see <see cref="AddState"/>).</summary>
    public readonly List<AnimatorState> States = new();

    /// <summary>Per-state procedural poses, keyed by state name: (rig, time in state).</summary>
    public readonly Dictionary<string, Action<HumanoidRig, float>> Clips = new();

    [NotCopied] readonly Dictionary<string, bool> bools = new();
    [NotCopied] readonly Dictionary<string, float> floats = new();
    [NotCopied] readonly Dictionary<string, int> ints = new();
    [NotCopied] readonly HashSet<string> triggers = new();
    [NotCopied] readonly string[] layerStates = NewNames();
    [NotCopied] readonly AnimatorState?[] layerCurrent = new AnimatorState?[MaxLayers];
    [NotCopied] readonly float[] layerTimes = new float[MaxLayers];
    [NotCopied] readonly float[] layerWeights = new float[MaxLayers];
    [NotCopied] readonly HashSet<string> warned = new();
    [NotCopied] internal readonly (Vector3 pos, float posW, Quaternion rot, float rotW)[] ik = new (Vector3, float, Quaternion, float)[4];
    [NotCopied] internal readonly (Vector3 pos, float w)[] hints = new (Vector3, float)[4];
    [NotCopied] internal Vector3 lookAt;
    [NotCopied] internal float lookAtWeight, lookBody, lookHead = 1f, lookEyes, lookClamp = 0.5f;
    [NotCopied] internal float spineIncline, spineInclineWeight;

    static string[] NewNames() { var a = new string[MaxLayers]; Array.Fill(a, ""); return a; }

    /// <summary>Root motion of the last frame, in the object's own frame (also measured when it is not applied).</summary>
    public Vector3 DeltaPosition { get; private set; }
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    // ---- states ----
    /// <summary>Adds (or replaces the clip of) a state on a layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, int layer = 0)
    {
        name ??= "";
        var s = FindState(name, layer);
        if (s == null)
        {
            s = new AnimatorState { Name = name, Layer = Math.Clamp(layer, 0, MaxLayers - 1) };
            States.Add(s);
        }
        s.Clip = clip;
        if (layer >= 0 && layer < MaxLayers && layer >= LayerCount) LayerCount = layer + 1;
        if (layer < 0 || layer >= MaxLayers) WarnOnce("layer" + layer, $"Animator on '{SceneObject?.Name}': layer {layer} does not exist (0..{MaxLayers - 1}); state '{name}' went to layer {s.Layer}.");
        return s;
    }

    public AnimatorState? FindState(string name, int layer = 0)
    {
        for (int i = 0; i < States.Count; i++) if (States[i].Layer == layer && States[i].Name == name) return States[i];
        return null;
    }

    public bool HasState(string name, int layer = 0) => FindState(name, layer) != null || (Clips.ContainsKey(name ?? ""));

    /// <summary>Adds a behaviour to a state (the state is made when missing).</summary>
    public AnimatorState AddBehaviour(string state, StateBehaviour behaviour, int layer = 0) =>
        (FindState(state, layer) ?? AddState(state, null, layer)).Add(behaviour);

    /// <summary>Switches a layer to a state from the given point of its clip (0..1). Leaving and entering
    /// behaviours run now. An unknown layer is refused with a log line; an unknown state is played (its name is
    /// the layer's state) with a log line once, and nothing animates.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        state ??= "";
        if (layer < 0 || layer >= MaxLayers)
        {
            WarnOnce("layer" + layer, $"Animator on '{SceneObject?.Name}': layer {layer} does not exist (0..{MaxLayers - 1}); '{state}' was not played.");
            return;
        }
        if (layer >= LayerCount) LayerCount = layer + 1;
        var next = FindState(state, layer);
        if (next == null && state.Length > 0 && (States.Count > 0 || Clips.Count > 0) && !Clips.ContainsKey(state))
            WarnOnce(layer + "/" + state, $"Animator on '{SceneObject?.Name}': no state '{state}' on layer {layer}.");
        var old = layerCurrent[layer];
        layerStates[layer] = state;
        layerCurrent[layer] = next;
        float len = next?.Clip?.Length ?? 0f;
        layerTimes[layer] = float.IsFinite(normalizedTime) ? MathX.Clamp01(normalizedTime) * len : 0f;
        if (old != null) Notify(old, 2, 0);
        if (next != null) Notify(next, 0, 0);
    }

    public void CrossFade(string state, float duration, int layer = 0) => Play(state, layer);
    public string CurrentState(int layer = 0) => layer >= 0 && layer < MaxLayers ? layerStates[layer] : "";
    /// <summary>Seconds spent in the current state of a layer.</summary>
    public float CurrentStateTime(int layer = 0) => layer >= 0 && layer < MaxLayers ? layerTimes[layer] : 0f;
    /// <summary>How far the current clip of a layer has played (1 and more: a clip that does not loop is done).</summary>
    public float NormalizedTime(int layer = 0)
    {
        if (layer < 0 || layer >= MaxLayers) return 0f;
        float len = layerCurrent[layer]?.Clip?.Length ?? 0f;
        return len > 0 ? layerTimes[layer] / len : 0f;
    }
    public bool IsInState(string state, int layer = 0) => CurrentState(layer) == state;

    // ---- parameters ----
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

    public void SetLayerWeight(int layer, float w)
    {
        if (layer <= 0 || layer >= MaxLayers)
        {
            if (layer != 0) WarnOnce("layer" + layer, $"Animator on '{SceneObject?.Name}': layer {layer} does not exist (0..{MaxLayers - 1}).");
            return;
        }
        layerWeights[layer] = float.IsFinite(w) ? MathX.Clamp01(w) : 0f;
    }
    public float GetLayerWeight(int layer) => layer == 0 ? 1f : layer > 0 && layer < MaxLayers ? layerWeights[layer] : 0f;

    // ---- IK ----
    public void SetIKPosition(IKGoal g, Vector3 p) => ik[(int)g].pos = p;
    public void SetIKPositionWeight(IKGoal g, float w) => ik[(int)g].posW = MathX.Clamp01(w);
    public void SetIKRotation(IKGoal g, Quaternion r) => ik[(int)g].rot = r;
    public void SetIKRotationWeight(IKGoal g, float w) => ik[(int)g].rotW = MathX.Clamp01(w);
    public Vector3 GetIKPosition(IKGoal g) => ik[(int)g].pos;
    public float GetIKPositionWeight(IKGoal g) => ik[(int)g].posW;
    /// <summary>A knee or elbow hint: the bent joint leans toward this point, by the hint's weight.</summary>
    public void SetIKHintPosition(IKHint h, Vector3 p) => hints[(int)h].pos = p;
    public void SetIKHintPositionWeight(IKHint h, float w) => hints[(int)h].w = MathX.Clamp01(w);
    public Vector3 GetIKHintPosition(IKHint h) => hints[(int)h].pos;
    public float GetIKHintPositionWeight(IKHint h) => hints[(int)h].w;
    public void SetLookAtPosition(Vector3 p) => lookAt = p;
    /// <summary>Overall look-at weight, and how much the body (spine and chest), head and eyes turn; the clamp
    /// limits the turn (0: free, 1: none) as in half a circle times (1 - clamp).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookAtWeight = MathX.Clamp01(weight); lookBody = MathX.Clamp01(bodyWeight); lookHead = MathX.Clamp01(headWeight);
        lookEyes = MathX.Clamp01(eyesWeight); lookClamp = MathX.Clamp01(clampWeight);
    }
    /// <summary>Leans the spine and chest forward by this many degrees (negative leans back), by the weight.</summary>
    public void SetSpineIncline(float degrees, float weight = 1f)
    {
        spineIncline = float.IsFinite(degrees) ? MathX.Clamp(degrees, -90f, 90f) : 0f;
        spineInclineWeight = MathX.Clamp01(weight);
    }
    public float SpineIncline => spineIncline;

    public Transform? GetBoneTransform(HumanBone bone) => Rig?.Bone(bone);

    public override void OnEnable() => AnimationSystem.Of(GameEngine.Current).Players.Add(this);
    public override void OnDisable() => AnimationSystem.Of(GameEngine.Current).Players.Remove(this);

    void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Log.Warning(message);
    }

    /// <summary>Runs the behaviours of a state: 0 entered, 1 step, 2 left.</summary>
    void Notify(AnimatorState s, int what, float t)
    {
        var bs = s.Behaviours;
        for (int i = 0; i < bs.Count; i++)
        {
            try
            {
                switch (what)
                {
                    case 0: bs[i].OnStateEnter(this, s); break;
                    case 1: bs[i].OnStateUpdate(this, s, t); break;
                    default: bs[i].OnStateExit(this, s); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{ex.GetType().Name} in state behaviour {bs[i].GetType().Name} of '{s.Name}' on '{SceneObject?.Name}': {ex.Message}");
            }
        }
    }

    internal void Advance(float dt)
    {
        DeltaPosition = Vector3.Zero; DeltaRotation = Quaternion.Identity;
        for (int l = 0; l < MaxLayers; l++)
        {
            var name = layerStates[l];
            if (name.Length == 0) continue;
            var cur = layerCurrent[l];
            float prev = layerTimes[l];
            layerTimes[l] = prev + dt * Speed * (cur?.Speed ?? 1f);
            float w = GetLayerWeight(l);
            if (cur?.Clip != null && w > 0) Sample(cur.Clip, prev, layerTimes[l], w);
            if (Rig != null && (l == 0 || w > 0) && Clips.TryGetValue(name, out var pose)) pose(Rig, layerTimes[l]);
            // a behaviour may switch the layer; the step goes to the state that was playing
            if (cur != null && cur.Behaviours.Count > 0) Notify(cur, 1, layerTimes[l]);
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
