using System.Collections;
using Platform.Physics;

namespace Platform.Engine;

/// <summary>
/// A piece of behaviour attached to a scene object. Handlers are plain overridable methods the engine calls;
/// override only the ones you need (the engine registers a component for per-frame work only when its type
/// overrides that handler).
/// </summary>
public abstract class Component : EngineObject
{
    internal bool created, started, enabledCalled, enabled = true;
    internal int updateIndex = -1, fixedIndex = -1, lateIndex = -1, guiIndex = -1;
    internal List<Sequence>? sequences;
    /// <summary>The engine that created this component (ran its creation handler).</summary>
    internal GameEngine? engine;
    internal HandlerSet handlers = null!;
    SceneObject owner = null!;

    public SceneObject SceneObject { get => owner; internal set => owner = value; }
    public Transform Transform => owner.Transform;
    public override string Name { get => owner.Name; set => owner.Name = value; }
    public string Tag { get => owner.Tag; set => owner.Tag = value; }
    public bool CompareTag(string tag) => owner.Tag == tag;

    /// <summary>Disabled components get no per-frame or per-step handlers; sequences and scheduled calls keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner.activeInHierarchy && created && !destroyed) GameEngine.Current.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner.activeInHierarchy && !destroyed;

    // ---- handlers ----
    /// <summary>Once, when the object is first active (also for a disabled component).</summary>
    public virtual void OnCreate() { }
    /// <summary>Each time the component becomes enabled and active.</summary>
    public virtual void OnEnable() { }
    /// <summary>Once, before the first per-frame or per-step handler.</summary>
    public virtual void OnStart() { }
    public virtual void OnUpdate() { }
    public virtual void OnFixedUpdate() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnDisable() { }
    /// <summary>When the component or its object is removed (only if it was ever created).</summary>
    public virtual void OnRemove() { }
    /// <summary>Immediate-mode drawing, called by the host after the canvases.</summary>
    public virtual void OnGui() { }
    /// <summary>Inverse-kinematics pass of an animation player on this object.</summary>
    public virtual void OnIK(int layerIndex) { }

    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnContactEnter(Contact contact) { }
    public virtual void OnContactStay(Contact contact) { }
    public virtual void OnContactExit(Contact contact) { }

    // ---- finding ----
    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => owner.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();

    // ---- timed sequences ----
    /// <summary>Starts a timed sequence owned by this component; it runs to its first wait at once.</summary>
    public Sequence? StartSequence(IEnumerator routine) => GameEngine.Current.StartSequence(this, routine);
    public void StopSequence(Sequence? sequence) { if (sequence != null) GameEngine.Current.StopSequence(sequence); }
    public void StopAllSequences() => GameEngine.Current.StopAllSequences(this);

    // ---- scheduled calls ----
    /// <summary>Runs the named method of this component after a delay in game time.</summary>
    public void Schedule(string methodName, float delay) => GameEngine.Current.Schedule(this, methodName, delay, -1f);
    /// <summary>Runs the named method after a delay, then every <paramref name="repeatRate"/> seconds.</summary>
    public void ScheduleRepeating(string methodName, float delay, float repeatRate) => GameEngine.Current.Schedule(this, methodName, delay, repeatRate);
    public void CancelScheduled(string methodName) => GameEngine.Current.CancelScheduled(this, methodName);
    public void CancelAllScheduled() => GameEngine.Current.CancelScheduled(this, null);
    public bool IsScheduled(string methodName) => GameEngine.Current.IsScheduled(this, methodName);

    // ---- messages ----
    public void SendMessage(string method, object? arg = null) => owner.SendMessage(method, arg);
    public void BroadcastMessage(string method, object? arg = null) => owner.BroadcastMessage(method, arg);
    public void SendMessageUpwards(string method, object? arg = null) => owner.SendMessageUpwards(method, arg);

    // ---- shorthands ----
    public static SceneObject Instantiate(SceneObject original) => SceneObject.Instantiate(original);
    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        SceneObject.Instantiate(original, position, rotation, parent);
    public static SceneObject Instantiate(SceneObject original, Transform? parent) => SceneObject.Instantiate(original, parent);
    public static void Destroy(EngineObject? target, float delay = 0f) => SceneObject.Destroy(target, delay);
}
