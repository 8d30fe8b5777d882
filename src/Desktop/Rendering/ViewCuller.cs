using System.Numerics;

namespace OpenCity.Desktop;

/// <summary>
/// What one camera can see: the six planes of its view volume, where it stands, how far it sees and how big a
/// metre looks on its screen. Boxes are tested against it before anything is sent to GL.
/// </summary>
public sealed class ViewCuller
{
    readonly Vector4[] planes = new Vector4[6];
    /// <summary>The camera's position.</summary>
    public Vector3 Eye;
    /// <summary>How far the camera sees, metres (its far clip, or where the fog became complete).</summary>
    public float Far;
    /// <summary>Pixels per unit of size over distance (0 for orthographic views: nothing is too small).</summary>
    public float PixelScale;
    /// <summary>Objects whose whole box would cover less than this many pixels across are not drawn.</summary>
    public static float MinPixels = 1f;

    /// <summary>Takes the planes from a view-projection matrix (row vectors: clip = v * M).</summary>
    public void Set(in Matrix4x4 m, Vector3 eye, float far, float pixelScale)
    {
        // the planes are sums of M's columns
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        Eye = eye; Far = far; PixelScale = pixelScale;
    }

    /// <summary>Whether any part of the box may be inside the view volume.</summary>
    public bool BoxVisible(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float x = p.X >= 0 ? max.X : min.X, y = p.Y >= 0 ? max.Y : min.Y, z = p.Z >= 0 ? max.Z : min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0) return false;
        }
        return true;
    }

    /// <summary>Squared distance from the camera to the nearest point of the box.</summary>
    public float GapSquared(Vector3 min, Vector3 max) => Vector3.Max(Vector3.Max(min - Eye, Eye - max), Vector3.Zero).LengthSquared();

    /// <summary>How far something with this draw distance is drawn (0: as far as the camera sees).</summary>
    public float Reach(float drawDistance) => drawDistance > 0 ? MathF.Min(Far, drawDistance) : Far;

    /// <summary>Whether the nearest point of the box lies within <paramref name="reach"/> of the camera (the far plane alone leaves the corners of the view).</summary>
    public bool WithinReach(Vector3 min, Vector3 max, float reach) => GapSquared(min, max) <= reach * reach;

    /// <summary>
    /// Whether a box spans less than <see cref="MinPixels"/> on the screen (its diagonal over its nearest distance,
    /// in pixels).
    /// </summary>
    public bool TooSmallToSee(Vector3 min, Vector3 max)
    {
        if (PixelScale <= 0) return false;
        float size = (max - min).Length() * PixelScale;
        return size * size < MinPixels * MinPixels * GapSquared(min, max);
    }

    /// <summary>The full test for one object: in the view, within its reach and big enough to see.</summary>
    public bool Sees(Vector3 min, Vector3 max, float drawDistance) =>
        BoxVisible(min, max) && WithinReach(min, max, Reach(drawDistance)) && !TooSmallToSee(min, max);
}
