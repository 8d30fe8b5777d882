/*
 * Checks that merging rigid parts under one transform gives the same picture as showing each part
 * as its own object. The first test feeds one table of parts both to RigidParts and to Shapes.Add,
 * then walks the merged meshes and the separate ones side by side in world space, comparing
 * positions, normals and colours. It relies on the merge appending vertices in the order the parts
 * were added. The second test covers sharing a mesh through a key and building with no parts at
 * all.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests;

public class RigidPartsTests
{
    static readonly Material Red = new(new Color(0.9f, 0.1f, 0.1f), "Red");
    static readonly Material Blue = new(new Color(0.1f, 0.2f, 0.9f), "Blue");
    /// <summary>
    /// The emission sets this material apart: its parts can't go into the vertex-coloured mesh, so
    /// they come out as a second renderer that keeps the material.
    /// </summary>
    static readonly Material Glow = new(new Color(1f, 0.9f, 0.6f), "Glow") { Emission = new Color(0.8f, 0.7f, 0.4f) };

    // a box, a sphere squashed unevenly and turned, a mirrored box, and two glowing parts of one material
    static readonly (PrimitiveType Type, Vector3 Pos, Vector3 Scale, Material Mat, Quaternion Rot)[] Parts =
    {
        (PrimitiveType.Box, new(0, 0.6f, 0), new(1.9f, 0.6f, 4.3f), Red, Quaternion.Identity),
        (PrimitiveType.Sphere, new(0.5f, 1.1f, 1.5f), new(0.4f, 0.15f, 0.9f), Blue, MathX.Euler(-25, 30, 0)),
        (PrimitiveType.Box, new(-0.7f, 0.4f, -2f), new(-0.3f, 0.2f, 0.1f), Red, MathX.Euler(0, 0, 20)),
        (PrimitiveType.Sphere, new(0.65f, 0.7f, 2.1f), new(0.3f, 0.2f, 0.1f), Glow, Quaternion.Identity),
        (PrimitiveType.Sphere, new(-0.65f, 0.7f, 2.1f), new(0.3f, 0.2f, 0.1f), Glow, Quaternion.Identity),
    };

    [Fact]
    public void MergedPartsKeepEveryVertexWhereAndAsTheSeparatePartsShowedIt()
    {
        using var host = new HeadlessHost(0.02f);
        var model = new SceneObject("Model");
        // The model is moved, turned and scaled so that a merge mixing up local and world space
        // would show. With an identity transform both spaces agree and the comparison below would
        // prove less.
        model.Transform.Position = new Vector3(10, 2, -4);
        model.Transform.Rotation = MathX.Euler(5, 40, -3);
        model.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        var merge = new RigidParts(model.Transform);
        var separate = new List<MeshRenderer>();
        foreach (var p in Parts)
        {
            // Both sides get the same five values under the same parent, so any difference found
            // later comes from the merge.
            merge.Add(p.Type, p.Pos, p.Scale, p.Mat, p.Rot);
            separate.Add(Shapes.Add(model.Transform, "Part", p.Type, p.Pos, p.Scale, p.Mat, p.Rot).GetComponent<MeshRenderer>()!);
        }
        var built = merge.Build("Body");

        // the plain parts in one vertex-coloured mesh, the glowing ones in one mesh keeping their material
        Assert.Equal(new[] { "Body", "Body Glow" }, built.Select(r => r.SceneObject.Name));
        Assert.Same(RigidParts.VertexColoured, built[0].SharedMaterial);
        Assert.Same(Glow, built[1].SharedMaterial);

        // Gives the index in built for each entry of Parts: the three plain parts are in mesh 0,
        // the two glowing spheres in mesh 1. It has to be kept in step with the order of Parts.
        int[] group = { 0, 0, 0, 1, 1 };
        // One read position per merged mesh, carried on from part to part. The mirrored box, for
        // example, starts in mesh 0 at the vertex count of the first box plus that of the first
        // sphere.
        var at = new int[2];
        for (int k = 0; k < Parts.Length; k++)
        {
            var part = separate[k];
            var merged = built[group[k]];
            var pm = part.Transform.LocalToWorld; var mm = merged.Transform.LocalToWorld;
            // The inverses are needed for the normals: under an uneven scale such as (0.4, 0.15,
            // 0.9) a normal turned by the plain model matrix would no longer stand upright on its
            // surface.
            Matrix4x4.Invert(pm, out var pInv); Matrix4x4.Invert(mm, out var mInv);
            var src = part.Mesh!;
            for (int i = 0; i < src.Vertices.Length; i++)
            {
                int j = at[group[k]]++;
                var want = Vector3.Transform(src.Vertices[i], pm);
                var got = Vector3.Transform(merged.Mesh!.Vertices[j], mm);
                Assert.True(Vector3.Distance(want, got) < 1e-4f, $"part {k} vertex {i}: {got} instead of {want}");
                // the normal as the renderer lights it (inverse transpose of the model matrix)
                var wantN = Vector3.Normalize(Vector3.TransformNormal(src.Normals[i], Matrix4x4.Transpose(pInv)));
                var gotN = Vector3.Normalize(Vector3.TransformNormal(merged.Mesh.Normals[j], Matrix4x4.Transpose(mInv)));
                Assert.True(Vector3.Dot(wantN, gotN) > 0.999f, $"part {k} normal {i}: {gotN} instead of {wantN}");
                var c = merged.Mesh.Colors[j];
                // In the plain mesh the part's colour has to sit in the vertices. In the glowing
                // mesh the material still supplies it, so white vertices keep it from being
                // applied twice.
                var expect = group[k] == 0 ? Parts[k].Mat.Color : Color.White;
                Assert.True(MathF.Abs(c.R - expect.R) + MathF.Abs(c.G - expect.G) + MathF.Abs(c.B - expect.B) < 1e-4f, $"part {k} colour {c}");
            }
        }
        // Both read positions must have reached the end, otherwise the merge holds vertices that
        // came from no part.
        Assert.Equal(at[0], built[0].Mesh!.Vertices.Length);
        Assert.Equal(at[1], built[1].Mesh!.Vertices.Length);

        // every triangle faces the way its normals do, the mirrored box's included: one culling rule fits the mesh
        foreach (var r in built)
        {
            var m = r.Mesh!;
            Assert.False(m.WoundAgainstNormals);
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
                var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
                // A triangle with almost no area has no usable direction, so it is left out of the
                // check.
                if (face.LengthSquared() < 1e-12f) continue;
                Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0, $"{r.SceneObject.Name} triangle {i / 3} is turned the wrong way");
            }
        }
    }

    [Fact]
    public void ModelsAskingWithTheSameKeyShareTheirMeshesAndAnEmptyMergeBuildsNothing()
    {
        using var host = new HeadlessHost(0.02f);
        List<MeshRenderer> Build(string key, Material mat)
        {
            var o = new SceneObject("Model");
            return new RigidParts(o.Transform).Add(PrimitiveType.Box, Vector3.Zero, Vector3.One, mat).Build("Body", key);
        }
        // The Guid makes the key new on each run, so no mesh kept under an earlier key can be the
        // one returned here.
        string key = "rigid parts test " + Guid.NewGuid();
        // The first two agree in key and material and must get the very same mesh object; the
        // third differs in both.
        var a = Build(key, Red); var b = Build(key, Red); var c = Build(key + " other", Blue);
        Assert.Same(a[0].Mesh, b[0].Mesh);
        Assert.NotSame(a[0].Mesh, c[0].Mesh);
        Assert.Empty(new RigidParts(new SceneObject("Empty").Transform).Build("Nothing"));
    }
}
