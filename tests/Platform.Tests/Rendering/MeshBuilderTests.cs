using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests;

public class MeshBuilderTests
{
    // every appended triangle faces the way its normals say, and the normals stand at right angles to it
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 6f, 1f)]     // a tall cone: the side normals must lean out, not stay the unit cone's
    [InlineData(3f, 0.5f, 1f)]
    [InlineData(-1f, 2f, 1f)]    // mirrored: the triangles turn round
    public void AppendKeepsNormalsAtRightAnglesAndFacesOutwardUnderUnevenScale(float sx, float sy, float sz)
    {
        var cone = MeshBuilder.Cone(0.5f, 1f, 12);
        var b = new MeshBuilder();
        b.Append(cone, Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(2, 0, 1), Color.White);
        var m = b.Build();
        int checkedSides = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, c, d) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
            var face = Vector3.Cross(c - a, d - a);
            if (face.LengthSquared() < 1e-10f) continue;
            face = Vector3.Normalize(face);
            var avg = Vector3.Normalize(m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]]);
            // clockwise seen from outside in this left-handed world: the cross product points inwards
            Assert.True(Vector3.Dot(face, avg) < -0.9f, $"triangle {t / 3} faces {face}, its normals {avg}");
            if (MathF.Abs(avg.Y) < 0.99f) checkedSides++;
        }
        Assert.True(checkedSides > 0);
    }

    static IEnumerable<float> Facing(Mesh m)
    {
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, c, d) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
            var face = Vector3.Cross(c - a, d - a);
            if (face.LengthSquared() < 1e-10f) continue;
            yield return Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]]));
        }
    }

    // the coarse primitives stand in for the full ones: about the same size, every triangle turned the way the full
    // mesh's are (a fan turned round is a hole once back faces are culled), a fraction of the vertices
    [Theory]
    [InlineData(PrimitiveType.Sphere, 24)]
    [InlineData(PrimitiveType.Capsule, 30)]
    [InlineData(PrimitiveType.Cylinder, 36)]
    [InlineData(PrimitiveType.Cone, 80)]
    public void ALowPrimitiveHasTheFullOnesSizeAndWindingWithFewVertices(PrimitiveType type, int maxVertices)
    {
        var full = Mesh.Primitive(type);
        var low = Mesh.Primitive(type, PrimitiveDetail.Low);
        Assert.Same(low, Mesh.Primitive(type, PrimitiveDetail.Low));
        Assert.InRange(low.Vertices.Length, 4, maxVertices);
        // (six sides reach the full width one way and 0.87 of it the other)
        Assert.True(Vector3.Distance(full.BoundsMin, low.BoundsMin) < 0.07f && Vector3.Distance(full.BoundsMax, low.BoundsMax) < 0.07f,
            $"{type}: {low.BoundsMin}..{low.BoundsMax} against {full.BoundsMin}..{full.BoundsMax}");
        float sign = MathF.Sign(Facing(full).First());
        Assert.All(Facing(full), f => Assert.True(f * sign > 0.3f));
        Assert.All(Facing(low), f => Assert.True(f * sign > 0.3f, $"{type}: a triangle faces against its normals ({f})"));
        Assert.Equal(full.WoundAgainstNormals, low.WoundAgainstNormals);
        // the box has no coarser form
        Assert.Same(Mesh.Primitive(PrimitiveType.Box), Mesh.Primitive(PrimitiveType.Box, PrimitiveDetail.Low));
    }
}
