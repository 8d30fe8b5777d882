using System.Globalization;
using System.Numerics;
using Platform.Engine;

namespace OpenCity;

/// <summary>The input script's "teleport NAME DX DZ": puts the selected on-foot character at the named object's
/// position plus (DX, 0, DZ), facing the object, so a test need not walk across the whole city.</summary>
public static class TeleportCommand
{
    /// <summary>Runs the command; the script waits one frame after a teleport, none after a bad line.</summary>
    public static int Run(int line, string arg) => Teleport(line, arg) ? 1 : 0;

    static bool Teleport(int line, string arg)
    {
        var parts = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float dx = 0, dz = 0;
        if (parts.Length != 3 ||
            !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out dx) ||
            !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out dz))
        {
            Log.Warning($"Script line {line}: 'teleport {arg}' not understood, skipped.");
            return false;
        }
        var target = SceneObject.Find(parts[0]);
        if (!target.Exists()) { Log.Warning($"Script line {line}: no object named '{parts[0]}' to teleport to."); return false; }
        var gm = Game_Manager._Instance;
        var who = gm.Exists() ? gm.Chrecter_Selected : null;
        if (!who.Exists()) { Log.Warning($"Script line {line}: no selected character to teleport."); return false; }
        var at = target.Transform.Position;
        var pos = at + new Vector3(dx, 0, dz);
        who.Transform.Position = pos;
        var look = new Vector3(at.X - pos.X, 0, at.Z - pos.Z);
        if (look.LengthSquared() > 1e-6f) who.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
        KavoTPS.KavoCameraController.Instance?.PlaceBehind();
        Log.Info($"Script line {line}: '{who.Name}' teleported to {pos} by '{target.Name}'.");
        return true;
    }
}
