using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace OpenCity.HelicopterBoat;

/// <summary>
/// Input-script helpers for the end-to-end runs: "craft NAME DX DY DZ" puts the helicopter or boat being driven
/// at a named object plus an offset, facing the object and at rest; "holdui NAME FRAMES" holds a hold-to-fire
/// button down for that many frames (the script has no way to keep the mouse pressed).
/// </summary>
public static class CraftScriptCommands
{
    public static int Craft(int line, string arg)
    {
        var p = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 4 || !F(p[1], out float dx) || !F(p[2], out float dy) || !F(p[3], out float dz))
        {
            Log.Warning($"Script line {line}: 'craft {arg}' not understood, skipped.");
            return 0;
        }
        var target = SceneObject.Find(p[0]);
        Rigidbody? body = Rotavel.HelicopterController.Instance is { } h && h.SceneObject.ActiveInHierarchy ? h.HelicopterModel
            : Marevik.BoatController.Instance is { } b && b.SceneObject.ActiveInHierarchy ? b.Body : null;
        if (!target.Exists() || body == null)
        {
            Log.Warning($"Script line {line}: no object '{p[0]}' or no craft being driven, skipped.");
            return 0;
        }
        var at = target.Transform.Position;
        var pos = at + new Vector3(dx, dy, dz);
        var look = new Vector3(at.X - pos.X, 0, at.Z - pos.Z);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Position = pos;
        if (look.LengthSquared() > 1e-6f) body.Rotation = MathX.LookRotation(Vector3.Normalize(look));
        Log.Info($"Script line {line}: the craft is put at {pos} by '{target.Name}'.");
        return 1;
    }

    public static int HoldUi(int line, string arg)
    {
        var p = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 2 || !int.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
        {
            Log.Warning($"Script line {line}: 'holdui {arg}' not understood, skipped.");
            return 0;
        }
        var o = SceneObject.Find(p[0]);
        var button = o.Exists() && o.ActiveInHierarchy ? o.GetComponent<HoldButton>() : null;
        if (button == null) { Log.Warning($"Script line {line}: no active hold button named '{p[0]}'."); return 0; }
        button.OnPointerDown(new Platform.Ui.PointerEvent());
        button.StartSequence(ReleaseAfter(button, frames));
        return frames + 1;
    }

    static IEnumerator ReleaseAfter(HoldButton button, int frames)
    {
        for (int i = 0; i < frames; i++) yield return Wait.NextFrame;
        button.OnPointerUp(new Platform.Ui.PointerEvent());
    }

    static bool F(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
}
