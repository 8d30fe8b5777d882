using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>
/// The event system: finds the topmost UI target under the pointer each frame and routes pointer down, up,
/// click, drag, enter and exit to it (each to the nearest object at or above the hit that handles it).
/// </summary>
public sealed partial class UiSystem : IEngineModule
{
    readonly List<Canvas> canvases = new(8);
    readonly List<Canvas> roots = new(8);
    bool rootsDirty = true;

    public static UiSystem Of(GameEngine e) => e.GetOrAddModule(static () => new UiSystem());

    public UiSystem()
    {
        keyboardGate = () => KeyboardCapturedNow;
        // the engine makes its input before its UI; the frame's first routing picks it up otherwise
        if (GameEngine.HasCurrent) GameEngine.Current.GetModule<InputSystem>()?.SetKeyboardGate(keyboardGate);
    }

    /// <summary>The input field receiving typed text.</summary>
    public InputField? Focused { get; internal set; }

    /// <summary>Root canvases in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            if (rootsDirty) RebuildRoots();
            SortRoots();
            return roots;
        }
    }

    internal void AddCanvas(Canvas c) { canvases.Add(c); rootsDirty = true; }
    internal void RemoveCanvas(Canvas c) { canvases.Remove(c); rootsDirty = true; }

    void RebuildRoots()
    {
        roots.Clear();
        foreach (var c in canvases)
        {
            bool nested = false;
            for (var t = c.Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) { nested = true; break; }
            if (!nested) roots.Add(c);
        }
        rootsDirty = false;
    }

    void SortRoots()
    {
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i]; int j = i - 1;
            while (j >= 0 && roots[j].SortOrder > c.SortOrder) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = c;
        }
    }

    // ---- layout ----
    internal static Rect ComputeRect(UiRect r)
    {
        var parentT = r.Transform.Parent;
        UiRect? parent = null;
        while (parentT != null && parent == null) { parent = parentT.SceneObject.GetComponent<UiRect>(); if (parent == null) parentT = parentT.Parent; }
        var canvas = r.GetComponent<Canvas>();
        if (canvas != null && parent == null) return new Rect(0, 0, Screen.Width, Screen.Height);
        Rect pr = parent != null ? ComputeRect(parent) : new Rect(0, 0, Screen.Width, Screen.Height);
        float scale = ScaleOf(r);
        var aMin = new Vector2(pr.X + pr.Width * r.AnchorMin.X, pr.Y + pr.Height * r.AnchorMin.Y);
        var aMax = new Vector2(pr.X + pr.Width * r.AnchorMax.X, pr.Y + pr.Height * r.AnchorMax.Y);
        var size = aMax - aMin + r.SizeDelta * scale;
        var pivotPos = aMin + (aMax - aMin) * r.Pivot + r.AnchoredPosition * scale;
        var min = pivotPos - size * r.Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Pixels per reference pixel for an element (its root canvas' scale).</summary>
    public static float ScaleOf(Component c)
    {
        Canvas? found = null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var cv = t.SceneObject.GetComponent<Canvas>();
            if (cv != null) found = cv;
        }
        return found?.ScaleFactor ?? 1f;
    }

    /// <summary>Opacity of an element from the canvas groups above it.</summary>
    public static float AlphaOf(Component c)
    {
        float a = 1f;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null) a *= g.Alpha;
        }
        return a;
    }

    // ---- hit testing ----
    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 p)
    {
        Graphic? best = null;
        var rs = RootCanvases;
        for (int i = 0; i < rs.Count; i++)
        {
            var c = rs[i];
            if (!c.IsActiveAndEnabled) continue;
            Visit(c.Transform, p, true, ref best);
        }
        return best;
    }

    static void Visit(Transform t, Vector2 p, bool blocks, ref Graphic? best)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var group = so.GetComponent<CanvasGroup>();
        if (group != null && !group.BlocksRaycasts) blocks = false;
        if (blocks)
        {
            var comps = so.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.RaycastTarget && g.Enabled)
                {
                    var rect = so.GetComponent<UiRect>();
                    if (rect != null && rect.ScreenRect.Contains(p)) best = g;
                    break;
                }
        }
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], p, blocks, ref best);
    }

    internal static T? Handler<T>(SceneObject? start, out SceneObject? owner) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].IsActiveAndEnabled) { owner = t.SceneObject; return h; }
        }
        owner = null;
        return null;
    }

    /// <summary>The centre of a named, active UI element on the screen, if there is one.</summary>
    public static Vector2? CenterOf(string name)
    {
        foreach (var o in GameEngine.Current.Registry.AllNamed(name))
        {
            if (!o.ActiveInHierarchy) continue;
            var r = o.GetComponent<UiRect>();
            if (r != null) return r.ScreenRect.Center;
        }
        return null;
    }
}

public static class UiScriptExtensions
{
    /// <summary>Clicks the centre of the named active UI element; false when there is none.</summary>
    public static bool ClickUi(this ScriptedInput input, string name)
    {
        var c = UiSystem.CenterOf(name);
        if (c == null) { Log.Warning($"No active UI element named '{name}' to click."); return false; }
        input.Click(c.Value);
        return true;
    }
}
