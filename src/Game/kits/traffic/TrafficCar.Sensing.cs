using System.Numerics;
using Platform.Engine;

namespace OpenCity.Kits.Traffic;

/// <summary>What a traffic car looks out for: the player's vehicle coming to a junction, and anything in its lane ahead.</summary>
public sealed partial class TrafficCar
{
    // where the player's vehicle is and how fast it goes, worked out once a frame for every traffic car
    static int playerFrame = -1;
    // which engine the figures belong to, by its identity number (a reference would keep a finished engine alive)
    static int playerEngine;
    static bool playerDriving;
    static Vector3 playerAt, playerVelocity, playerLast;

    static void UpdatePlayer()
    {
        int engine = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(GameEngine.Current);
        if (playerFrame == Time.FrameCount && playerEngine == engine) return;
        bool wasDriving = playerDriving && playerEngine == engine;
        playerFrame = Time.FrameCount;
        playerEngine = engine;
        playerDriving = false;
        var gm = Game_Manager._Instance;
        if (gm == null) return;
        Vector3 p;
        if (gm.IsDravoOn && gm.Vehicle_Selected.Exists() && gm.Vehicle_Selected!.ActiveInHierarchy) p = gm.Vehicle_Selected.Transform.Position;
        else if (gm.Chrecter_Selected.Exists() && gm.Chrecter_Selected!.GetComponent<KavoTPS.DriveVehicles>() is { IsDriving: true }) p = gm.Chrecter_Selected.Transform.Position;
        else return;
        p.Y = 0;
        playerDriving = true;
        float dt = Time.DeltaTime;
        playerVelocity = wasDriving && dt > 0 ? (p - playerLast) / dt : Vector3.Zero;
        // a jump across the city is no speed
        if (playerVelocity.LengthSquared() > 60f * 60f) playerVelocity = Vector3.Zero;
        playerLast = playerAt = p;
    }

    /// <summary>
    /// The player's vehicle in the junction or heading into it within a few seconds: the traffic lets it through.
    /// A player's car standing still a little way off holds nobody.
    /// </summary>
    static bool PlayerApproaching(Vector3 junction)
    {
        UpdatePlayer();
        if (!playerDriving) return false;
        junction.Y = 0;
        var to = junction - playerAt;
        if (to.LengthSquared() < 14f * 14f) return true;
        float speed = playerVelocity.Length();
        if (speed < 1f) return false;
        var dir = playerVelocity / speed;
        float along = Vector3.Dot(to, dir);
        if (along <= 0) return false;
        float side = (to - dir * along).Length();
        return side < 12f && along < 14f + speed * 4.5f;
    }

    /// <summary>Something in the lane ahead: the player's vehicle or character, or another traffic car.</summary>
    bool BlockedAhead()
    {
        var p = Transform.Position;
        var f = Transform.Forward;
        var gm = Game_Manager._Instance;
        if (gm != null)
        {
            if (gm.Vehicle_Selected.Exists() && gm.Vehicle_Selected!.ActiveInHierarchy && Ahead(p, f, gm.Vehicle_Selected.Transform.Position, 3f)) return true;
            if (gm.Chrecter_Selected.Exists() && gm.Chrecter_Selected!.ActiveInHierarchy && Ahead(p, f, gm.Chrecter_Selected.Transform.Position, 2f)) return true;
        }
        if (spawner != null)
        {
            bool leavingJunction = !crossing && net != null && lane >= 0 && Vector3.Dot(p - net.Lanes[lane].Start, net.Lanes[lane].Direction) < 0;
            var cars = spawner.Cars;
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i];
                if (c == this || !c.InTraffic) continue;
                // inside a junction the cars standing at its stop lines wait for this one: they are no obstacle
                if (crossing && c.atStopLine) continue;
                // just out of a junction, still in the box: the cars crossing behind it wait for it to get clear
                if (c.crossing && leavingJunction) continue;
                if (Ahead(p, f, c.Transform.Position, 2.4f)) return true;
            }
        }
        return false;
    }

    bool Ahead(Vector3 p, Vector3 f, Vector3 other, float halfWidth)
    {
        var d = other - p;
        float ahead = Vector3.Dot(d, f);
        if (ahead < 2.5f || ahead > lookAhead) return false;
        float side = MathF.Abs(Vector3.Dot(d, Transform.Right));
        return side < halfWidth;
    }
}
