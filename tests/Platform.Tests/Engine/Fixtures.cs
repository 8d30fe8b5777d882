using Platform.Engine;

namespace Platform.Tests;

/// <summary>One shared journal of handler calls ("label:handler"), so ordering across components can be checked.</summary>
static class Journal
{
    public static readonly List<string> Lines = new();
    public static void Clear() => Lines.Clear();
    /// <summary>The label's lines without the per-step and after-frame handlers.</summary>
    public static string[] Core(string label) => Of(label).Where(x => x is not ("fixed" or "late")).ToArray();
    public static string[] Of(string label) => Lines.Where(l => l.StartsWith(label + ":", StringComparison.Ordinal)).Select(l => l[(label.Length + 1)..]).ToArray();
}

/// <summary>Writes every lifecycle handler into the journal under its label; optional hooks run inside handlers.</summary>
class Rec : Component
{
    public string Label = "?";
    public Action<Rec>? OnUpdateHook;
    public int Updates, Fixed, Late;
    public float LastDelta = -1, LastFixedDelta = -1;

    void W(string what) => Journal.Lines.Add(Label + ":" + what);
    public override void OnCreate() => W("create");
    public override void OnEnable() => W("enable");
    public override void OnStart() => W("start");
    public override void OnUpdate() { Updates++; LastDelta = Time.DeltaTime; W("update"); OnUpdateHook?.Invoke(this); }
    public override void OnFixedUpdate() { Fixed++; LastFixedDelta = Time.DeltaTime; W("fixed"); }
    public override void OnLateUpdate() { Late++; W("late"); }
    public override void OnDisable() => W("disable");
    public override void OnRemove() => W("remove");
}

static class Make
{
    public static Rec Rec(SceneObject o, string label)
    {
        var r = o.AddComponent<Rec>();
        r.Label = label;
        return r;
    }

    /// <summary>An object with a recorder, created inactive so the label is set before it wakes up.</summary>
    public static (SceneObject Obj, Rec Rec) Object(string name, Transform? parent = null, bool active = true)
    {
        var o = new SceneObject(name, parent);
        bool was = o.ActiveSelf;
        o.SetActive(false);
        var r = Rec(o, name);
        if (active && was) o.SetActive(true);
        return (o, r);
    }
}
