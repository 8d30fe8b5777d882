using System.Numerics;
using Platform.Engine;

namespace OpenCity.Scenes;

/// <summary>
/// The one turning component: rotors and propellers about their own axes, showcase props and markers about the
/// world's up axis, optionally bobbing up and down about the height they started at.
/// </summary>
public sealed class Spin : Component
{
    public Vector3 degreesPerSecond = new(0, 720, 0);
    public Space space = Space.Self;
    /// <summary>Height of the bob in metres (0: no bob) and its pace in radians per second.</summary>
    public float bobHeight, bobSpeed = 2f;

    [NotCopied] float bobTime, baseY;

    public override void OnStart() => baseY = Transform.LocalPosition.Y;

    public override void OnUpdate()
    {
        Transform.Rotate(degreesPerSecond * Time.DeltaTime, space);
        if (bobHeight == 0) return;
        bobTime += Time.DeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, baseY + bobHeight * MathF.Sin(bobTime * bobSpeed), p.Z);
    }

    /// <summary>A slow turn about the world's up axis (showcase props).</summary>
    public static Spin Slow(SceneObject o, float degreesPerSecond = 20f)
    {
        var s = o.AddComponent<Spin>();
        s.degreesPerSecond = new Vector3(0, degreesPerSecond, 0);
        s.space = Space.World;
        return s;
    }
}
