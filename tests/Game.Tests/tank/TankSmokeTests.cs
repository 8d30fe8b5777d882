/*
 * Prints the tank's position, speed and drive state while it goes forward for ten seconds and
 * turns right for five. It asserts nothing of its own, so it fails only if something throws or the
 * fixture cannot load its scene.
 */
using System.Numerics;
using Brenmoor.Tarvik;
using Platform.Engine;

namespace Game.Tests.Tank;

public class TankSmokeTests
{
    [Fact]
    public void Smoke()
    {
        using var f = new TankFixture();
        var t = f.Spawn(f.Opt(0, player: true), Vector3.Zero);
        f.Tick(100);
        Console.WriteLine($"pos {t.Position} up {t.Body.Up} sel {t.Drive!.isSelected} log: {string.Join(" | ", f.Host.Log.Lines.Select(l => l.Message))}");
        Key_Bindings_CS.IsForwardButtonPressing = true;
        // Fifty ticks make one second of game time per printed line.
        for (int i = 0; i < 10; i++) { f.Tick(50); Console.WriteLine($"t {i} pos {t.Position} v {t.Rb.Velocity.Length():F2} axis {t.Drive.moveAxis} L {t.Drive.wheelLeftRate} up {t.Body.Up.Y:F3}"); }
        Key_Bindings_CS.IsForwardButtonPressing = false;
        Key_Bindings_CS.IsRightButtonPressing = true;
        for (int i = 0; i < 5; i++) { f.Tick(50); Console.WriteLine($"turn {i} pos {t.Position} head {t.Heading:F1} axis {t.Drive.moveAxis}"); }
        Console.WriteLine($"log: {string.Join(" | ", f.Host.Log.Lines.Select(l => l.Message))}");
    }
}
