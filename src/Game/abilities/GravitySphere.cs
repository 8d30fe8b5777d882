using System.Numerics;
using KavoTPS;
using Platform.Engine;
using Platform.Physics;

/// <summary>
/// A point of radial gravity in the level: the bodies within reach are pushed along the line through it (a
/// negative force pulls them in) and turned to stand on it, and so are the kit's characters.
/// </summary>
public class GravitySphere : Component
{
    public float Radious = 10f;
    public float Force = 9.8f;
    public bool AlignRigidbodies;
    public float AlignForce = 35f;
    public float DistanceToStopAligning = 5f;

    /// <summary>Most colliders one sphere looks at in a frame.</summary>
    const int MaxColliders = 64;
    [NotCopied] readonly Collider[] found = new Collider[MaxColliders];
    [NotCopied] int foundCount;
    static readonly Collider[] shared = new Collider[MaxColliders];

    public int FoundCount => foundCount;

    public override void OnUpdate()
    {
        var centre = Transform.Position;
        foundCount = KavoGravity.GravityPoint(centre, found, Radious, Force, AlignRigidbodies, DistanceToStopAligning, AlignForce);
        KavoGravity.AlignCharacters(centre, found, foundCount, DistanceToStopAligning);
    }

    /// <summary>One frame of radial gravity around a point.</summary>
    public static void Change(Vector3 GravityCenterPosition, float Radious, float GravityForce, bool AlignRigidBodies, float DistanceToStopAligning, float AlingForce)
    {
        int n = KavoGravity.GravityPoint(GravityCenterPosition, shared, Radious, GravityForce, AlignRigidBodies, DistanceToStopAligning, AlingForce);
        Array.Clear(shared, 0, n); // the shared buffer keeps no scene object alive
    }

    /// <summary>The same step, handing back the colliders it found.</summary>
    public static void Change(Vector3 GravityCenterPosition, out Collider[] rblist, float Radious, float GravityForce, bool AlignRigidBodies, float DistanceToStopAligning, float AlingForce)
    {
        int n = KavoGravity.GravityPoint(GravityCenterPosition, shared, Radious, GravityForce, AlignRigidBodies, DistanceToStopAligning, AlingForce);
        rblist = new Collider[n];
        Array.Copy(shared, rblist, n);
        Array.Clear(shared, 0, n);
    }
}
