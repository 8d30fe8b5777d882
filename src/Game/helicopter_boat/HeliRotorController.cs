using Platform.Engine;

namespace Rotavel;

public enum Axis { X = 0, Y = 1, Z = 2 }

/// <summary>Spins a rotor about one of its own axes at a speed the engine sets.</summary>
public sealed class HeliRotorController : Component
{
    public bool InverceRotate;
    public Axis RotateAxis = Axis.Y;
    [Copied] float _rotarSpeed;
    [NotCopied] public float rotateDegree;
    [NotCopied] public System.Numerics.Vector3 OriginalRotate;

    /// <summary>Degrees per second, 0 to 3000.</summary>
    public float RotarSpeed { get => _rotarSpeed; set => _rotarSpeed = MathX.Clamp(value, 0, 3000); }

    public override void OnStart() => OriginalRotate = Transform.LocalEulerAngles;

    public override void OnUpdate()
    {
        float step = RotarSpeed * Time.DeltaTime;
        // the remainder keeps the sign, so a reversed rotor runs through negative angles
        rotateDegree = (rotateDegree + (InverceRotate ? -step : step)) % 360f;
        var o = OriginalRotate;
        Transform.LocalEulerAngles = RotateAxis switch
        {
            Axis.X => new(rotateDegree, o.Y, o.Z),
            Axis.Y => new(o.X, rotateDegree, o.Z),
            _ => new(o.X, o.Y, rotateDegree),
        };
    }
}
