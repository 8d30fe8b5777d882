/*
 * Indexes registered objects by name and tag, and their components by exact runtime type. Sync
 * decides whether an object belongs in the tables and calls Register or Unregister; renames,
 * retags and component changes then update single entries. Queries by name or tag read one list,
 * while queries by type first resolve the requested type to the concrete types seen so far.
 * Nothing here locks, so calls must not overlap across threads.
 */
namespace Platform.Engine;

/// <summary>Lookup tables of the objects in live scenes, so finding by name, tag or type is no scene-wide scan.</summary>
public sealed class Registry
{
    readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    readonly Dictionary<Type, List<Component>> byType = new();
    /// <summary>
    /// Maps a requested type to the byType keys assignable to it. An entry holds only while the set
    /// of keys is unchanged.
    /// </summary>
    readonly Dictionary<Type, Type[]> assignable = new();

    /// <summary>
    /// Compares the wanted state with the registered flag, so repeated calls are harmless and an
    /// object is listed at most once through this path.
    /// </summary>
    internal void Sync(SceneObject o)
    {
        bool should = o.scene != null && o.scene.live && !o.destroyed;
        if (should == o.registered) return;
        if (should) Register(o); else Unregister(o);
    }

    internal void Register(SceneObject o)
    {
        if (o.registered) return;
        o.registered = true;
        Add(byName, o.Name, o);
        Add(byTag, o.Tag, o);
        foreach (var c in o.components) AddComponent(c);
    }

    /// <summary>
    /// Entries are looked up by the current name and tag, so any change made while registered must
    /// have gone through Rename or Retag, or the old entry stays behind.
    /// </summary>
    internal void Unregister(SceneObject o)
    {
        if (!o.registered) return;
        o.registered = false;
        Remove(byName, o.Name, o);
        Remove(byTag, o.Tag, o);
        foreach (var c in o.components) RemoveComponent(c);
    }

    /// <summary>
    /// Adds under the new name without looking at the registered flag, so it is meant for objects
    /// already in the tables; Retag works the same way.
    /// </summary>
    internal void Rename(SceneObject o, string oldName, string newName) { Remove(byName, oldName, o); Add(byName, newName, o); }
    internal void Retag(SceneObject o, string oldTag, string newTag) { Remove(byTag, oldTag, o); Add(byTag, newTag, o); }

    internal void AddComponent(Component c)
    {
        var t = c.GetType();
        if (!byType.TryGetValue(t, out var list))
        {
            byType[t] = list = new List<Component>();
            // A first component of a new type may satisfy types already resolved, so the cached
            // answers are dropped. Further components of a known type leave them valid.
            assignable.Clear();
        }
        list.Add(c);
    }

    internal void RemoveComponent(Component c)
    {
        // An emptied list keeps its key, so type arrays cached in assignable never point to a
        // missing entry.
        if (byType.TryGetValue(c.GetType(), out var list)) list.Remove(c);
    }

    static void Add(Dictionary<string, List<SceneObject>> d, string key, SceneObject o)
    {
        if (!d.TryGetValue(key, out var l)) d[key] = l = new List<SceneObject>();
        l.Add(o);
    }

    static void Remove(Dictionary<string, List<SceneObject>> d, string key, SceneObject o)
    {
        if (d.TryGetValue(key, out var l)) l.Remove(o);
    }

    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            // a path from a root object: "Canvas/Panel" (a leading slash is allowed: "/Canvas/Panel")
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            // "Canvas/Panel/Title" splits into root "Canvas" and rest "Panel/Title". "/Canvas" has
            // no rest and yields the root itself.
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            string? rest = slash < 0 ? null : trimmed[(slash + 1)..];
            if (!byName.TryGetValue(rootName, out var roots)) return null;
            foreach (var r in roots)
            {
                // The name table also holds children, which cannot start a path. Several roots may
                // share a name, so a failed or inactive match moves on to the next.
                if (r.Transform.Parent != null) continue;
                var t = string.IsNullOrEmpty(rest) ? r.Transform : r.Transform.Find(rest);
                if (t != null && t.SceneObject.activeInHierarchy) return t.SceneObject;
            }
            return null;
        }
        // A plain name matches at any depth, and the first active object in list order wins.
        if (byName.TryGetValue(nameOrPath, out var l))
            foreach (var o in l) if (o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>Every object by that name in the loaded scenes, active or not.</summary>
    public List<SceneObject> AllNamed(string name) => byName.TryGetValue(name, out var l) ? new List<SceneObject>(l) : new List<SceneObject>();

    public SceneObject? FindWithTag(string tag, bool includeInactive = false)
    {
        if (tag == null) return null;
        if (byTag.TryGetValue(tag, out var l))
            foreach (var o in l) if (!o.destroyed && (includeInactive || o.activeInHierarchy)) return o;
        return null;
    }

    /// <summary>
    /// The result is a fresh array, so the caller may destroy or retag objects while looping over
    /// it.
    /// </summary>
    public SceneObject[] FindAllWithTag(string tag, bool includeInactive = false)
    {
        if (tag == null || !byTag.TryGetValue(tag, out var l)) return Array.Empty<SceneObject>();
        var r = new List<SceneObject>();
        foreach (var o in l) if (!o.destroyed && (includeInactive || o.activeInHierarchy)) r.Add(o);
        return r.ToArray();
    }

    /// <summary>
    /// Resolves a base class or interface to the concrete component types registered so far,
    /// scanning the keys only on the first request after a new type appears.
    /// </summary>
    Type[] TypesFor(Type t)
    {
        if (assignable.TryGetValue(t, out var arr)) return arr;
        var list = new List<Type>();
        foreach (var k in byType.Keys) if (t.IsAssignableFrom(k)) list.Add(k);
        arr = list.ToArray();
        assignable[t] = arr;
        return arr;
    }

    /// <summary>
    /// Searches one concrete type after another, so with several matching types the result need not
    /// be the component registered first.
    /// </summary>
    public T? FindOfType<T>(bool includeInactive) where T : class
    {
        foreach (var k in TypesFor(typeof(T)))
            foreach (var c in byType[k])
                if (!c.destroyed && (includeInactive || c.SceneObject.activeInHierarchy)) return c as T;
        return null;
    }

    /// <summary>
    /// Results are grouped by concrete type, in registration order within each as long as nothing
    /// is removed and re-added.
    /// </summary>
    public T[] FindAllOfType<T>(bool includeInactive) where T : class
    {
        var r = new List<T>();
        foreach (var k in TypesFor(typeof(T)))
            foreach (var c in byType[k])
                if (!c.destroyed && (includeInactive || c.SceneObject.activeInHierarchy)) r.Add((T)(object)c);
        return r.ToArray();
    }
}
