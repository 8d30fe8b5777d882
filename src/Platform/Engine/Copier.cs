/*
 * Copies a live object tree in two passes. CloneInto first builds the new objects and components
 * and records each original with its copy in a map; CopyFields then fills the component fields
 * through MapValue, which swaps references into the tree for their copies. The map holds the whole
 * tree before the first field is copied, so a component may refer to one that comes later. Copy
 * then places the new root, gives it a scene and refreshes its active state last. The map serves
 * one Copy call, while the field lists per type are kept between calls.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Platform.Engine;

/// <summary>Marks a field that a copy leaves at its fresh value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>Marks a non-public field of a component as part of what a copy takes over (public fields always are).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CopiedAttribute : Attribute { }

/// <summary>Deep copies of object hierarchies, with references into the copied hierarchy remapped to the copies.</summary>
internal static class Copier
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It copies fields without running a
    /// constructor, so callers still have to remap the references in the result.
    /// </summary>
    static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// A null position or rotation means the original's own. With keepLocal and a parent, both
    /// arguments are ignored and the local placement is taken over instead.
    /// </summary>
    public static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool keepLocal = false)
    {
        var engine = GameEngine.Current;
        // Keyed by identity, so two objects that call themselves equal still get separate entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var template = SceneObject.CreateTemplate(original.Name + "(Clone)");
        var pairs = new List<(Component from, Component to)>();
        CloneInto(original, template, map, pairs);
        // CloneInto has just overwritten the root's name with the original's, so the suffix is put
        // back; children keep their plain names.
        template.Name = original.Name + "(Clone)";
        foreach (var (from, to) in pairs) CopyFields(from, to, map);

        // place it, then let it live in the target scene
        var t = template.Transform;
        if (keepLocal && parent != null)
        {
            t.SetParentSilentlyForCopy(parent);
            t.LocalPosition = original.Transform.LocalPosition;
            t.LocalRotation = original.Transform.LocalRotation;
            t.LocalScale = original.Transform.LocalScale;
        }
        else
        {
            t.LocalScale = original.Transform.LocalScale;
            if (parent != null) t.SetParentSilentlyForCopy(parent);
            // Written after the parent is attached, so the requested placement is resolved with
            // that parent in place.
            t.Position = position ?? original.Transform.Position;
            t.Rotation = rotation ?? original.Transform.Rotation;
        }
        var scene = parent != null ? parent.SceneObject.scene : engine.BuildTarget;
        // Only a copy without a parent is listed among the scene's roots; a child is reached
        // through its parent.
        if (parent == null) scene?.roots.Add(template);
        template.MoveToSceneForCopy(scene);
        bool parentActive = parent == null || parent.SceneObject.activeInHierarchy;
        // Components were added with activate: false. Activation waits until fields, placement and
        // scene are set, so whatever it triggers meets a finished copy.
        template.RefreshActive(parentActive);
        return template;
    }

    static void CloneInto(SceneObject src, SceneObject dst, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Name = src.Name;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.components)
        {
            // A destroyed component gets no map entry, so a reference to it is passed on
            // unchanged.
            if (c.destroyed) continue;
            // Needs a public parameterless constructor. Field initialisers run here, which gives
            // the fields that are not copied their fresh values.
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // Sets the field, not the Enabled property, so no change is announced. FieldsOf stops
            // short of Component, so CopyFields would not bring this value over.
            copy.enabled = c.enabled;
            dst.AddComponent(copy, activate: false);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.children)
        {
            if (child.SceneObject.destroyed) continue;
            var kid = SceneObject.CreateTemplate(child.Name);
            kid.Transform.SetParentSilentlyForCopy(dst.Transform);
            CloneInto(child.SceneObject, kid, map, pairs);
        }
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Climbs level by level because GetFields on a derived type leaves out the private
            // fields of its bases. Stopping at Component keeps engine state such as created and
            // owner out of the copy.
            for (var type = t; type != null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A non-public readonly field is skipped even when marked Copied. For
                    // AudioSource, Clip and Volume are listed, while playing (NotCopied) and
                    // pendingOneShots are not.
                    if (f.IsInitOnly && !f.IsPublic) continue;
                    if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(CopiedAttribute))) list.Add(f);
                }
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var v = f.GetValue(from);
            f.SetValue(to, MapValue(v, map, 0));
        }
    }

    internal static object? MapValue(object? v, Dictionary<object, object> map, int depth)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || t.IsValueType) return v;
        // A reference to an object outside the copied tree stays as it is. This comes before the
        // depth test, so engine objects are remapped even at the last level.
        if (v is EngineObject eo) return map.TryGetValue(eo, out var m) ? m : v;
        // Lists, dictionaries and arrays are not recorded in the map, so this limit is what ends a
        // cycle running only through them.
        if (depth > 8) return v;
        if (v is Delegate d) return MapDelegate(d, map, depth);
        if (IsClosure(t)) return MapClosure(v, map, depth);
        if (v is Array arr && arr.Rank == 1)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(MapValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var item in src) copy.Add(MapValue(item, map, depth + 1));
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            // a copy gets its own table (sharing one would let copies change each other's values)
            var src = (IDictionary)v;
            // Carries the comparer over, so lookups in the copy match keys by the same rule.
            var copy = (IDictionary)Activator.CreateInstance(t, t.GetProperty("Comparer")!.GetValue(v))!;
            foreach (DictionaryEntry e in src) copy[MapValue(e.Key, map, depth + 1)!] = MapValue(e.Value, map, depth + 1);
            return copy;
        }
        if (v is Array multi) return multi.Clone();
        // Copies the program's own serializable classes and shares library ones. An AnimatorState
        // gets a new object with its own Behaviours list, but a StateCallbacks in that list is
        // shared, as its class is not marked.
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            if (map.TryGetValue(v, out var done)) return done;
            var copy = memberwiseClone.Invoke(v, null)!;
            // Recorded before its fields are visited, so a cycle back to this object finds the
            // copy, and two fields sharing one object share one copy.
            map[v] = copy;
            for (var type = t; type != null && type != typeof(object); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string))
                        f.SetValue(copy, MapValue(f.GetValue(v), map, depth + 1));
            return copy;
        }
        return v; // shared assets (meshes, materials, clips) and everything else
    }

    static Delegate? MapDelegate(Delegate d, Dictionary<object, object> map, int depth)
    {
        Delegate? result = null;
        // Each subscriber has its own target, so each is mapped alone and recombined in the same
        // order; one without a target in the copied tree is kept as it is.
        foreach (var part in d.GetInvocationList())
        {
            var mapped = part;
            object? target = part.Target;
            if (target is EngineObject eo && map.TryGetValue(eo, out var copyTarget))
                mapped = Delegate.CreateDelegate(part.GetType(), copyTarget, part.Method);
            else if (target != null && IsClosure(target.GetType()))
            {
                // a lambda: "() => menu.Show()" with the menu inside the copy must drive the copy's menu
                var closure = MapClosure(target, map, depth + 1);
                if (!ReferenceEquals(closure, target)) mapped = Delegate.CreateDelegate(part.GetType(), closure, part.Method);
            }
            result = Delegate.Combine(result, mapped);
        }
        return result;
    }

    /// <summary>
    /// Captured variables live in a generated class with this name part; the attribute test keeps
    /// out a handwritten class that merely has a similar name.
    /// </summary>
    static bool IsClosure(Type t) =>
        t.IsClass && t.Name.Contains("DisplayClass", StringComparison.Ordinal) && t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);

    /// <summary>
    /// The captured variables of a lambda, copied with references into the copied hierarchy remapped, when it
    /// captures any such reference; otherwise the closure is shared (a lambda counting into a local keeps counting there).
    /// </summary>
    static object MapClosure(object closure, Dictionary<object, object> map, int depth)
    {
        // Lambdas from one scope can share a closure. Reusing its copy lets them go on seeing each
        // other's writes.
        if (map.TryGetValue(closure, out var done)) return done;
        if (depth > 8 || !CapturesCopied(closure, map, depth)) return closure;
        var copy = memberwiseClone.Invoke(closure, null)!;
        map[closure] = copy;
        foreach (var f in closure.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string))
                f.SetValue(copy, MapValue(f.GetValue(closure), map, depth + 1));
        return copy;
    }

    static bool CapturesCopied(object closure, Dictionary<object, object> map, int depth)
    {
        foreach (var f in closure.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var v = f.GetValue(closure);
            if (v is EngineObject eo && map.ContainsKey(eo)) return true;
            // A lambda may reach outer variables through a field holding the outer closure, so
            // that one is searched too, with depth bounding the search.
            if (v != null && depth < 8 && IsClosure(v.GetType()) && CapturesCopied(v, map, depth + 1)) return true;
        }
        return false;
    }
}
