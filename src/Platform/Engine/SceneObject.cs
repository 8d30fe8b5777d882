using System.Numerics;

namespace Platform.Engine;

/// <summary>A node of the scene: name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    string name;
    string tag = Tags.Untagged;
    int layer;
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool registered;
    internal bool keepWhenLive;
    internal Scene? scene;
    internal readonly List<Component> components = new();

    public Transform Transform { get; }

    /// <summary>Creates an object in the scene being built (the active one, or the one a load is building),
    /// or under <paramref name="parent"/> (a template parent makes it part of that template).</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        this.name = name ?? "Object";
        Transform = new Transform(this);
        var engine = GameEngine.Current;
        if (parent != null)
        {
            scene = parent.SceneObject.scene;
            Transform.SetParentSilently(parent);
            layer = 0;
        }
        else
        {
            scene = engine.BuildTarget;
            scene?.roots.Add(this);
        }
        engine.ObjectCreated(this, parent?.SceneObject.activeInHierarchy ?? true);
    }

    SceneObject(string name, bool template)
    {
        this.name = name;
        Transform = new Transform(this);
        scene = null;
    }

    /// <summary>Creates the root of an object template: kept outside every scene, none of its handlers run.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, template: true);

    public override string Name
    {
        get => name;
        set { value ??= ""; if (name == value) return; if (registered) GameEngine.Current.Registry.Rename(this, name, value); name = value; }
    }

    public string Tag
    {
        get => tag;
        set { value ??= Tags.Untagged; if (tag == value) return; if (registered) GameEngine.Current.Registry.Retag(this, tag, value); tag = value; }
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Layer number 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            int v = Math.Clamp(value, 0, 31);
            if (v == layer) return;
            layer = v;
            // colliders keep their own copy for the physics pair filter
            for (int i = 0; i < components.Count; i++) if (components[i] is Physics.Collider c) c.layer = v;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsTemplate => scene == null;
    public Scene? Scene => scene;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActive(ParentActive());
    }

    bool ParentActive() => Transform.Parent == null || Transform.Parent.SceneObject.activeInHierarchy;

    internal void RefreshActive(bool parentActive)
    {
        bool now = activeSelf && parentActive && !destroyed && scene != null && scene.live;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        var engine = GameEngine.Current;
        if (now)
        {
            for (int i = 0; i < components.Count && activeInHierarchy; i++) engine.ComponentActivated(components[i]);
            if (!activeInHierarchy) return;
        }
        else
        {
            for (int i = 0; i < components.Count; i++) engine.ComponentDeactivated(components[i]);
        }
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (now && !activeInHierarchy) return;
            kids[i].SceneObject.RefreshActive(activeInHierarchy);
        }
    }

    internal void ParentChanged()
    {
        var engine = GameEngine.Current;
        var p = Transform.Parent;
        var newScene = p != null ? p.SceneObject.scene : (scene ?? engine.BuildTarget);
        if (p == null) { if (scene != null && !scene.roots.Contains(this)) scene.roots.Add(this); }
        else scene?.roots.Remove(this);
        if (newScene != scene) MoveToScene(newScene);
        RefreshActive(ParentActive());
    }

    internal void MoveToScene(Scene? target)
    {
        if (scene == target) return;
        bool wasTop = scene != null && scene.roots.Remove(this);
        scene = target;
        if (wasTop || Transform.Parent == null) target?.roots.Add(this);
        GameEngine.Current.Registry.Sync(this);
        foreach (var c in Transform.children) c.SceneObject.MoveToSceneRecursive(target);
    }

    void MoveToSceneRecursive(Scene? target)
    {
        scene = target;
        GameEngine.Current.Registry.Sync(this);
        foreach (var c in Transform.children) c.SceneObject.MoveToSceneRecursive(target);
    }

    internal void MoveToSceneForCopy(Scene? target) { scene = null; MoveToSceneRecursive(target); }

    internal int RootIndex() => scene?.roots.IndexOf(this) ?? 0;

    /// <summary>Marks this object (its root) to survive every later scene load.</summary>
    public void KeepAcrossLoads()
    {
        var root = Transform.Root.SceneObject;
        if (root.IsTemplate || root.destroyed) return;
        var engine = GameEngine.Current;
        // inside a scene builder the object stays dormant with the rest of the scene; it moves when the scene switches in
        if (root.scene != null && !root.scene.live) { root.keepWhenLive = true; return; }
        root.scene?.roots.Remove(root);
        root.scene = null;
        root.MoveToScene(engine.Scenes.KeptScene);
        root.RefreshActive(true);
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component c, bool activate = true)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' has been removed.");
        c.SceneObject = this;
        c.handlers = HandlerSet.Of(c.GetType());
        components.Add(c);
        if (c.handlers.Contact) Interlocked.Increment(ref ContactListenersChanged);
        if (registered) GameEngine.Current.Registry.AddComponent(c);
        if (activate && activeInHierarchy) GameEngine.Current.ComponentActivated(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c)
    {
        if (components.Remove(c) && c.handlers.Contact) Interlocked.Increment(ref ContactListenersChanged);
    }

    /// <summary>Rises whenever a component that handles contacts joins or leaves any object, so whoever asks
    /// "does anything here listen to contacts?" can keep the answer until it does.</summary>
    internal static int ContactListenersChanged;

    public IReadOnlyList<Component> Components => components;

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].destroyed) list.Add(t);
        return list.ToArray();
    }

    // Active for searches: in a dormant scene (still being built) the own active flags count, as they will once it is live.
    bool Searchable => activeInHierarchy || IsTemplate || (!scene!.live && !destroyed && activeSelf);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !Searchable) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in Transform.children)
        {
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !Searchable) return;
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].destroyed) into.Add(t);
        foreach (var child in Transform.children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- messages ----
    /// <summary>Runs every method of that name on this object's components (none is not an error).</summary>
    public void SendMessage(string method, object? arg = null)
    {
        if (!activeInHierarchy) return;
        Messages.Send(this, method, arg);
    }

    /// <summary>Sends the message to this object and every active descendant. The receivers are gathered first,
    /// so one that deactivates or removes part of the tree does not keep the others from hearing it.</summary>
    public void BroadcastMessage(string method, object? arg = null)
    {
        if (!activeInHierarchy) return;
        var list = Messages.RentList();
        try
        {
            GatherActive(list);
            for (int i = 0; i < list.Count; i++) if (!list[i].destroyed) Messages.Send(list[i], method, arg);
        }
        finally { Messages.ReturnList(list); }
    }

    void GatherActive(List<SceneObject> into)
    {
        if (!activeInHierarchy) return;
        into.Add(this);
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.GatherActive(into);
    }

    /// <summary>Sends the message to this object and each of its parents.</summary>
    public void SendMessageUpwards(string method, object? arg = null)
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.activeInHierarchy) Messages.Send(t.SceneObject, method, arg);
    }

    // ---- finding in the loaded scenes ----
    /// <summary>An active object by name, or by a slash path from a root ("Canvas/Panel").</summary>
    public static SceneObject? Find(string nameOrPath) => GameEngine.Current.Registry.Find(nameOrPath);
    public static SceneObject? FindWithTag(string tag) => GameEngine.Current.Registry.FindWithTag(tag);
    public static SceneObject[] FindAllWithTag(string tag) => GameEngine.Current.Registry.FindAllWithTag(tag);
    /// <summary>Objects with the tag in the loaded scenes; inactive ones too when asked.</summary>
    public static SceneObject? FindWithTag(string tag, bool includeInactive) => GameEngine.Current.Registry.FindWithTag(tag, includeInactive);
    public static SceneObject[] FindAllWithTag(string tag, bool includeInactive) => GameEngine.Current.Registry.FindAllWithTag(tag, includeInactive);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameEngine.Current.Registry.FindOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameEngine.Current.Registry.FindAllOfType<T>(includeInactive);

    // ---- copies and removal ----
    public static SceneObject Instantiate(SceneObject original) => Copier.Copy(original, null, null, null);
    public static SceneObject Instantiate(SceneObject original, Transform? parent) =>
        Copier.Copy(original, parent, parent?.Position ?? original.Transform.Position, parent?.Rotation ?? original.Transform.Rotation, keepLocal: true);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copier.Copy(original, parent, position, rotation);

    /// <summary>Removes an object (with its children) or a component at the end of this frame, or after a delay in game time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target == null || target.destroyed) return;
        var e = GameEngine.Current;
        switch (target)
        {
            case SceneObject so: e.QueueDestroy(so, delay); break;
            case Component c: e.QueueDestroy(c, delay); break;
            case Transform t: e.QueueDestroy(t.SceneObject, delay); break;
        }
    }

    internal void MarkDestroyed() => destroyed = true;
}

public static class Tags
{
    public const string Untagged = "Untagged";
}
