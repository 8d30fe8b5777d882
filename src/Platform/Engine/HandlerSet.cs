using System.Reflection;

namespace Platform.Engine;

/// <summary>Which handlers a component type overrides, found once per type.</summary>
internal sealed class HandlerSet
{
    public bool Start, Update, FixedUpdate, LateUpdate, Gui, IK, Trigger, Contact;

    static readonly Dictionary<Type, HandlerSet> cache = new();

    public static HandlerSet Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var h)) return h;
            h = new HandlerSet
            {
                Start = Overrides(t, nameof(Component.OnStart)),
                Update = Overrides(t, nameof(Component.OnUpdate)),
                FixedUpdate = Overrides(t, nameof(Component.OnFixedUpdate)),
                LateUpdate = Overrides(t, nameof(Component.OnLateUpdate)),
                Gui = Overrides(t, nameof(Component.OnGui)),
                IK = Overrides(t, nameof(Component.OnIK)),
                Trigger = Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerStay)) || Overrides(t, nameof(Component.OnTriggerExit)),
                Contact = Overrides(t, nameof(Component.OnContactEnter)) || Overrides(t, nameof(Component.OnContactStay)) || Overrides(t, nameof(Component.OnContactExit)),
            };
            cache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string name)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}

/// <summary>Named messages: every method of that name with zero or one parameter, looked up once per type.</summary>
internal static class Messages
{
    static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();
    static readonly object?[] noArgs = Array.Empty<object?>();

    public static MethodInfo[] Lookup(Type t, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((t, name), out var ms)) return ms;
            var list = new List<MethodInfo>();
            for (var type = t; type != null && type != typeof(object); type = type.BaseType)
                foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                        list.Add(m);
            ms = list.ToArray();
            cache[(t, name)] = ms;
            return ms;
        }
    }

    public static void Send(SceneObject o, string name, object? arg)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            var ms = Lookup(c.GetType(), name);
            foreach (var m in ms)
            {
                var ps = m.GetParameters();
                object?[] args;
                if (ps.Length == 0) args = noArgs;
                else if (arg == null || ps[0].ParameterType.IsInstanceOfType(arg)) args = new[] { arg };
                else continue;
                try { m.Invoke(c, args); }
                catch (TargetInvocationException ex) { GameEngine.ReportHandlerError(c, name, ex.InnerException ?? ex); }
            }
        }
    }
}
