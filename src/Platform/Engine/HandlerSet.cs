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

/// <summary>Named messages: a method of that name with zero or one parameter, looked up once per type and name.</summary>
internal static class Messages
{
    /// <summary>A receiving method and its parameter type (null for none), so a send does not ask reflection again.</summary>
    internal readonly record struct Receiver(MethodInfo Method, Type? Parameter);

    static readonly Dictionary<(Type, string), Receiver[]> cache = new();
    static readonly object?[] noArgs = Array.Empty<object?>();
    // lists for gathering a broadcast's receivers (broadcasts may nest: a receiver can broadcast again)
    static readonly Stack<List<SceneObject>> lists = new();

    internal static List<SceneObject> RentList() { lock (lists) return lists.Count > 0 ? lists.Pop() : new List<SceneObject>(32); }
    internal static void ReturnList(List<SceneObject> l) { l.Clear(); lock (lists) lists.Push(l); }

    /// <summary>The methods of that name (most derived first, overrides once), public or not, with 0 or 1 parameter.</summary>
    public static MethodInfo[] Lookup(Type t, string name)
    {
        var rs = Receivers(t, name);
        var ms = new MethodInfo[rs.Length];
        for (int i = 0; i < rs.Length; i++) ms[i] = rs[i].Method;
        return ms;
    }

    internal static Receiver[] Receivers(Type t, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((t, name), out var rs)) return rs;
            var list = new List<Receiver>();
            for (var type = t; type != null && type != typeof(object); type = type.BaseType)
                foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length > 1 || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].IsOut))) continue;
                    if (list.Exists(x => x.Method.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                    list.Add(new Receiver(m, ps.Length == 0 ? null : ps[0].ParameterType));
                }
            rs = list.ToArray();
            cache[(t, name)] = rs;
            return rs;
        }
    }

    /// <summary>
    /// Runs the message on each live component of the object: on each, the one method that fits best (with an
    /// argument: a one-parameter method taking it, else a parameterless one; without: a parameterless one, else a
    /// one-parameter method given its default), so overloads do not all run.
    /// </summary>
    public static void Send(SceneObject o, string name, object? arg)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            var rs = Receivers(c.GetType(), name);
            if (rs.Length == 0) continue;
            int best = -1, bestScore = 0;
            for (int k = 0; k < rs.Length; k++)
            {
                var p = rs[k].Parameter;
                int score;
                if (p == null) score = arg == null ? 3 : 2;
                else if (arg == null) score = 1;
                else score = p.IsInstanceOfType(arg) ? 3 : 0;
                if (score > bestScore) { bestScore = score; best = k; }
            }
            if (best < 0) continue;
            var r = rs[best];
            object?[] args = r.Parameter == null ? noArgs : new[] { arg ?? DefaultOf(r.Parameter) };
            try { r.Method.Invoke(c, args); }
            catch (TargetInvocationException ex) { GameEngine.ReportHandlerError(c, name, ex.InnerException ?? ex); }
            catch (Exception ex) when (ex is ArgumentException or TargetParameterCountException or MemberAccessException)
            {
                GameEngine.ReportHandlerError(c, name, ex);
            }
        }
    }

    static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;
}
