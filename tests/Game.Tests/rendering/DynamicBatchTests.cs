/*
 * Tests how drawn objects are gathered into shared vertex and index buffers, mostly by driving a
 * DynamicBatches set directly and reading the resulting batches back on the CPU. A frame is Begin,
 * then TryAdd per object, then End; only after that are the batches read by index. Several tests
 * keep one set over many frames, because what they check (kept indices, written ranges, reused
 * pages) depends on the frame before. The last test goes one step further out and lets
 * ObjectPass.Gather fill the set from a headless scene through a camera culler.
 */
using System.Numerics;
using OpenCity.Desktop;
using Platform.Engine;
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests;

public class DynamicBatchTests
{
    /// <summary>
    /// Calls Mesh.Primitive at each use, so tests that must hand in the same mesh frame after frame
    /// hold it in a local first.
    /// </summary>
    static Mesh Box => Mesh.Primitive(PrimitiveType.Box);

    /// <summary>Every triangle of the batch faces the way its vertex normals point, as the renderer's culling expects.</summary>
    static void AssertFacesOutward(DynamicBatch b)
    {
        var v = b.Vertices;
        for (int i = 0; i < b.IndexCount; i += 3)
        {
            var (p0, p1, p2) = (v[b.Indices[i]], v[b.Indices[i + 1]], v[b.Indices[i + 2]]);
            // The cross product's direction follows the order of the three corners: swapping two
            // of them reverses it. Its length is twice the triangle's area, which is why it also
            // serves as the test for empty triangles.
            var face = Vector3.Cross(p1.Position - p0.Position, p2.Position - p0.Position);
            // (the poles of a sphere have triangles of no area)
            if (face.Length() < 1e-5f) continue;
            // Only the sign matters, so the three normals are summed without being normalised. The
            // sum stands for the whole triangle where the corners' normals differ, as on a sphere.
            Assert.True(Vector3.Dot(face, p0.Normal + p1.Normal + p2.Normal) > 0, $"triangle {i / 3} is wound against its normals");
        }
    }

    /// <summary>
    /// The sign of the scale's determinant says whether a placement reverses the winding. It is 2 *
    /// 0.5 * 1 = 1 for the stretched case, -1 for the mirrored one and (-1) * (-2) * 1 = 2 for the
    /// one mirrored twice, whose triangles must therefore keep their order.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "moved", Matrix4x4.CreateTranslation(3, 1, -7) },
        { "turned and stretched", Matrix4x4.CreateScale(2, 0.5f, 1) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(-4, 2, 9) },
        { "mirrored", Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(1, 0, 5) },
        { "mirrored twice", Matrix4x4.CreateScale(-1, -2, 1) * Matrix4x4.CreateTranslation(0, 3, 0) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheBatchHoldsTheMeshWhereTheObjectWouldDrawIt(string name, Matrix4x4 model)
    {
        var mesh = Mesh.Primitive(PrimitiveType.Sphere);
        var mat = new Material(new Color(1f, 0.5f, 0.2f)) { TextureOffset = new Vector2(0.25f, 0), TextureScale = new Vector2(2, 2) };
        var set = new DynamicBatches();
        set.Begin();
        Assert.True(set.TryAdd(mesh, model, mat));
        set.End();
        var b = set[0];
        // With one object in the batch the counts must match the mesh exactly; the loop below
        // relies on it, comparing vertex i of the batch with vertex i of the mesh.
        Assert.Equal(mesh.Vertices.Length, b.VertexCount);
        Assert.Equal(mesh.Indices.Length, b.IndexCount);
        // Normals need the inverse transpose of the model matrix, since an uneven stretch would
        // tilt them off the surface if they were moved like positions. None of the placements has
        // a zero scale, so the inverse exists.
        Matrix4x4.Invert(model, out var inv);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = b.Vertices[i];
            Assert.True(Vector3.Distance(Vector3.Transform(mesh.Vertices[i], model), v.Position) < 1e-4f, $"{name}: vertex {i} at {v.Position}");
            var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], Matrix4x4.Transpose(inv)));
            Assert.True(Vector3.Dot(n, Vector3.Normalize(v.Normal)) > 0.9999f, $"{name}: normal {i} is {v.Normal}, not {n}");
            // Scale comes before offset: a mesh UV of (0.5, 0.5) ends as (0.5 * 2 + 0.25, 0.5 * 2)
            // = (1.25, 1).
            Assert.True(Vector2.Distance(mesh.Uvs[i] * 2 + new Vector2(0.25f, 0), v.Uv) < 1e-5f);
            // the material colour is in the vertices (red first)
            Assert.Equal(0xFF3380FFu, v.Color);
        }
        AssertFacesOutward(b);
    }

    [Fact]
    public void AMeshWoundAgainstItsNormalsIsTurnedRoundLikeTheSingleDrawsTurnIt()
    {
        var box = Box;
        // Each triangle (a, b, c) becomes (a, c, b), which reverses its winding while vertices and
        // normals stay as they were.
        var back = new Mesh { Vertices = box.Vertices, Normals = box.Normals, Uvs = box.Uvs, Indices = box.Indices.Chunk(3).SelectMany(t => new[] { t[0], t[2], t[1] }).ToArray() };
        back.Apply();
        // Checks the premise: the mesh must really be flagged as wound the wrong way, or the loop
        // below would prove nothing about that case.
        Assert.True(back.WoundAgainstNormals);
        // With the identity the triangles have to be turned once. With the mirrored Z the mirror
        // already reverses them, so the two reversals cancel and turning them again would be
        // wrong.
        foreach (var model in new[] { Matrix4x4.Identity, Matrix4x4.CreateScale(1, 1, -1) })
        {
            var set = new DynamicBatches();
            set.Begin(); set.TryAdd(back, model, null); set.End();
            AssertFacesOutward(set[0]);
        }
    }

    [Fact]
    public void OnlyObjectsOfOneLookShareABatchAndTheRestAreDrawnOneByOne()
    {
        // Both textures have the same size and nothing drawn in them, so the two can be told apart
        // only as objects.
        var tex = new Texture(2, 2);
        var other = new Texture(2, 2);
        var glow = new Color(0.9f, 0.8f, 0.4f);
        (Material? mat, int batch)[] cases =
        {
            (null, 0),
            (new Material(new Color(1, 0, 0)), 0),                 // colours go into the vertices
            (new Material(new Color(0, 0, 1)), 0),
            (new Material(Color.White) { Emission = glow }, 1),
            (new Material(Color.White) { Emission = glow }, 1),    // another material, the same glow
            (new Material(Color.White) { Emission = new Color(0.5f, 0, 0) }, 2),
            (new Material(Color.White) { Unlit = true }, 3),
            (new Material(Color.White) { Texture = tex }, 4),
            (new Material(new Color(0.5f, 0.5f, 0.5f)) { Texture = tex, TextureScale = new Vector2(3, 3) }, 4),
            (new Material(Color.White) { Texture = other }, 5),
            (new Material(Color.White) { Transparent = true }, -1),
        };
        var set = new DynamicBatches();
        set.Begin();
        // The number in each case is the index of the batch it should land in, counted in the
        // order the looks first appear; -1 expects TryAdd to refuse. Reordering the cases
        // therefore means renumbering them.
        foreach (var (mat, batch) in cases) Assert.Equal(batch >= 0, set.TryAdd(Box, Matrix4x4.Identity, mat));
        // too big to be worth moving on the CPU
        var bigger = new MeshBuilder();
        while (bigger.VertexCount <= DynamicBatches.MaxObjectVertices) bigger.Append(Mesh.Primitive(PrimitiveType.Sphere), Matrix4x4.Identity, Color.White);
        // A box with a null material was accepted above, so here the size is what gets the mesh
        // refused: the loop stops at the first whole sphere that takes it past MaxObjectVertices.
        Assert.False(set.TryAdd(bigger.Build(), Matrix4x4.Identity, null));
        set.End();

        // Batches 0 to 5; the two refused objects must not have opened one of their own.
        Assert.Equal(6, set.Count);
        for (int k = 0; k < set.Count; k++)
        {
            var members = cases.Where(c => c.batch == k).ToArray();
            Assert.Equal(members.Length, set[k].Objects);
            // Looks are compared by value, so the two materials with an equal glow must both equal
            // the look of batch 1.
            Assert.True(members.All(m => BatchLook.Of(m.mat).Equals(set[k].Look)));
        }
    }

    [Fact]
    public void ABatchThatWouldPassSixteenBitIndicesGoesOnInAnotherOfTheSameLook()
    {
        var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        // The division gives the number of whole spheres that fit in one batch, and three more
        // force a second. If 10 fitted, n would be 13, split 10 and 3.
        int n = DynamicBatch.MaxVertices / sphere.Vertices.Length + 3;
        var set = new DynamicBatches();
        set.Begin();
        for (int i = 0; i < n; i++) set.TryAdd(sphere, Matrix4x4.CreateTranslation(i, 0, 0), null);
        set.End();
        Assert.Equal(2, set.Count);
        // No sphere may be lost or added twice where one batch ends and the next begins.
        Assert.Equal(n, set[0].Objects + set[1].Objects);
        for (int k = 0; k < 2; k++)
        {
            Assert.True(set[k].VertexCount <= DynamicBatch.MaxVertices);
            // Indices count from the start of their own batch, so the second one must begin again
            // at zero rather than carry on from the first.
            for (int i = 0; i < set[k].IndexCount; i++) Assert.True(set[k].Indices[i] < set[k].VertexCount);
        }
    }

    [Fact]
    public void TheNextFrameKeepsItsIndicesOnlyWhileTheSameMeshesComeInTheSameOrder()
    {
        var box = Box; var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        var set = new DynamicBatches();
        // Runs a whole frame on the shared set. The null material gives the objects one look, so
        // they all land in set[0], in the order given.
        void Frame(params (Mesh mesh, float x)[] objects)
        {
            set.Begin();
            foreach (var (mesh, x) in objects) set.TryAdd(mesh, Matrix4x4.CreateTranslation(x, 0, 0), null);
            set.End();
        }
        Frame((box, 0), (sphere, 5));
        Assert.True(set[0].IndicesChanged);
        Frame((box, 1), (sphere, 6));
        // Only the positions differ from the frame before; indices depend on the meshes and their
        // order, so the old ones still hold.
        Assert.False(set[0].IndicesChanged);
        // moved all the same
        Assert.Equal(Vector3.Transform(sphere.Vertices[0], Matrix4x4.CreateTranslation(6, 0, 0)), set[0].Vertices[box.Vertices.Length].Position);

        // the other way round: the indices are made again and point at the right vertices
        Frame((sphere, 6), (box, 1));
        var b = set[0];
        Assert.True(b.IndicesChanged);
        Assert.Equal(sphere.Indices.Length + box.Indices.Length, b.IndexCount);
        // (a mesh wound against its normals comes in turned round)
        static int At(Mesh m, int i) => m.WoundAgainstNormals && i % 3 != 0 ? m.Indices[i % 3 == 1 ? i + 1 : i - 1] : m.Indices[i];
        // For a mesh wound against its normals, At swaps the second and third corner: i = 1 reads
        // index 2, i = 2 reads index 1, and i = 0 stays.
        for (int i = 0; i < sphere.Indices.Length; i++) Assert.Equal(At(sphere, i), b.Indices[i]);
        // The box now comes second, so its indices are shifted by the number of sphere vertices
        // before it.
        for (int i = 0; i < box.Indices.Length; i++) Assert.Equal(sphere.Vertices.Length + At(box, i), b.Indices[sphere.Indices.Length + i]);
        // one object fewer: what is left is still right
        Frame((sphere, 6));
        Assert.Equal(sphere.Indices.Length, set[0].IndexCount);
        Assert.Equal(1, set[0].Objects);
    }

    [Fact]
    public void OnlyTheVerticesOfObjectsThatMovedOrChangedAreWrittenAndSentAgain()
    {
        var box = Box; var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        // a box of its own, to be edited
        var copy = new MeshBuilder(); copy.Append(box, Matrix4x4.Identity, Color.White);
        // Has as many vertices as the box but is a mesh of its own, so it can trade places with
        // the box without shifting the sphere, and editing it later leaves the box alone.
        var other = copy.Build();
        int nb = box.Vertices.Length, ns = sphere.Vertices.Length;
        var set = new DynamicBatches();
        DynamicBatch Frame(params (Mesh mesh, float x)[] objects)
        {
            set.Begin();
            foreach (var (mesh, x) in objects) set.TryAdd(mesh, Matrix4x4.CreateTranslation(x, 0, 0), null);
            set.End();
            var b = set[0];
            // wherever the range ends, every vertex is where its object stands now
            int at = 0;
            foreach (var (mesh, x) in objects)
                for (int i = 0; i < mesh.Vertices.Length; i++, at++)
                    Assert.Equal(mesh.Vertices[i] + new Vector3(x, 0, 0), b.Vertices[at].Position);
            return b;
        }
        var first = Frame((box, 0), (sphere, 5), (other, 10));
        // The range is half open: ChangedTo is one past the last vertex written. In the first
        // frame there is nothing to keep, so it covers all three objects.
        Assert.Equal((0, nb + ns + nb), (first.ChangedFrom, first.ChangedTo));
        // (frame, objects, the range written)
        var frames = new (string name, (Mesh, float)[] objects, int from, int to)[]
        {
            ("the sphere moved", new[] { (box, 0f), (sphere, 6f), (other, 10f) }, nb, nb + ns),
            ("nothing moved", new[] { (box, 0f), (sphere, 6f), (other, 10f) }, 0, 0),
            ("the last box moved", new[] { (box, 0f), (sphere, 6f), (other, 11f) }, nb + ns, nb + ns + nb),
            ("the boxes changed places", new[] { (other, 11f), (sphere, 6f), (box, 0f) }, 0, nb + ns + nb),
            ("one object fewer, the rest still", new[] { (other, 11f), (sphere, 6f) }, 0, 0),
        };
        // Each row is measured against the one before, so their order matters. There is a single
        // range: when the boxes swap, it runs from the first to the last and takes in the sphere
        // between them, which did not move.
        foreach (var (name, objects, from, to) in frames)
        {
            var b = Frame(objects);
            Assert.True((from, to) == (b.ChangedFrom, b.ChangedTo), $"{name}: written {b.ChangedFrom}..{b.ChangedTo}, not {from}..{to}");
        }
        // a mesh edited in place is written again though it stands still
        other.Vertices = other.Vertices.Select(v => v * 2).ToArray();
        other.Apply();
        var edited = Frame((other, 11f), (sphere, 6f));
        // The edited box comes first, so the range must start at 0 and reach at least its nb
        // vertices; whether the still sphere is written along with it is left open.
        Assert.True(edited.ChangedFrom == 0 && edited.ChangedTo >= nb, $"written {edited.ChangedFrom}..{edited.ChangedTo}");
    }

    [Fact]
    public void BatchesRunOverTheirPagesAndHandThemOnSoANewLookOrAQuietFrameMakesNone()
    {
        var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        // three looks (the colour alone would not make one)
        var red = new Material(new Color(1, 0, 0)); var blue = new Material(new Color(0, 0, 1)) { Unlit = true }; var glow = new Material(Color.White) { Emission = new Color(1, 1, 0) };
        var set = new DynamicBatches();
        int page = set.VertexPages.PageSize;
        void Frame(params (Material mat, int objects)[] looks)
        {
            set.Begin();
            foreach (var (mat, n) in looks)
                for (int i = 0; i < n; i++) Assert.True(set.TryAdd(sphere, Matrix4x4.CreateTranslation(i * 3, 0, 0), mat));
            set.End();
        }
        // enough spheres that some lie across two pages
        int many = 3 * page / sphere.Vertices.Length + 1;
        // If spheres filled a page exactly, none would lie across an edge and the test would miss
        // that case. With a page of 1000 and a sphere of 300 vertices, say, the fourth sphere runs
        // from 900 to 1200.
        Assert.NotEqual(0, page % sphere.Vertices.Length);
        Frame((red, many), (blue, 2));
        var b = set[0];
        for (int i = 0; i < many; i++)
            for (int k = 0; k < sphere.Vertices.Length; k++)
                Assert.Equal(sphere.Vertices[k] + new Vector3(i * 3, 0, 0), b.Vertices[i * sphere.Vertices.Length + k].Position);
        for (int i = 0; i < b.IndexCount; i++) Assert.True(b.Indices[i] < b.VertexCount);
        AssertFacesOutward(b);
        int made = set.VertexPages.Made;
        // The red batch needs its vertex count divided by the page size, rounded up, and the two
        // blue spheres one page more. In the same example many is 11, so 3300 vertices take (3300
        // + 999) / 1000 = 4 pages, and 5 in all.
        Assert.Equal((many * sphere.Vertices.Length + page - 1) / page + 1, made);

        // looks change places: pages go from batch to batch, a few are made while a batch that has not yet been
        // reached this frame holds last frame's, and none once each change has been seen
        var changes = new[]
        {
            new[] { (glow, many / 2), (blue, many / 2) },
            new[] { (red, many), (blue, 2) },
            new[] { (blue, many), (red, many / 2) },
            new[] { (glow, many / 2), (blue, many / 2) },
        };
        foreach (var looks in changes) Frame(looks);
        int settled = set.VertexPages.Made;
        Assert.True(settled <= 2 * made, $"{settled} pages for a view of {made}");
        // The first pass over the changes may still make pages; these two repeat the same frames
        // and must get by with those already there.
        for (int round = 0; round < 2; round++) foreach (var looks in changes) Frame(looks);
        Assert.Equal(settled, set.VertexPages.Made);
        made = settled;
        // a quiet frame gives every page back, and the busy one after it takes them again
        Frame();
        // Free equals the number made, so no batch still holds a page after an empty frame.
        Assert.Equal(made, set.VertexPages.Free);
        Frame((red, many), (blue, 2));
        Assert.Equal(made, set.VertexPages.Made);
        // Reused pages must carry this frame's data: the second sphere stands at x = 3.
        Assert.Equal(sphere.Vertices[0] + new Vector3(3, 0, 0), set[0].Vertices[sphere.Vertices.Length].Position);
    }

    /// <summary>A camera at the origin looking along +Z with a 60 degree view, 200 m deep.</summary>
    static ViewCuller Culler()
    {
        var view = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3, 16f / 9f, 0.3f, 200f);
        var c = new ViewCuller();
        // The last argument is 720 / (2 * tan 30°), about 623.5: a size divided by its distance
        // and multiplied by this gives its height on a picture 720 pixels high.
        c.Set(view * proj, Vector3.Zero, 200f, 720f / (2f * MathF.Tan(MathF.PI / 6)));
        return c;
    }

    [Fact]
    public void WhatTheCameraCannotSeeOrMayNotShowStaysOutOfTheBatches()
    {
        using var host = new HeadlessHost();
        // Puts a renderer on a scene object of its own. Without a mesh it gets the box, and
        // without a material the same look as the others, so whatever passes the culling shares
        // one batch.
        MeshRenderer Add(string name, Vector3 at, Material? mat = null, Mesh? mesh = null)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh ?? Box; r.SharedMaterial = mat;
            return r;
        }
        var seen = Add("Seen", new Vector3(0, 0, 10));
        Add("Behind", new Vector3(0, 0, -10));
        // At a depth of 10 the view reaches 10 * tan 30° * 16 / 9, about 10.3, to either side, so
        // 60 is well outside.
        Add("Beside", new Vector3(60, 0, 10));
        Add("Too far", new Vector3(0, 0, 300));
        // This object and the next two stand in plain view, so only the switch, the inactive
        // object or the layer can keep them out.
        Add("Switched off", new Vector3(1, 0, 10)).Enabled = false;
        Add("Inactive", new Vector3(2, 0, 10)).SceneObject.SetActive(false);
        Add("Other layer", new Vector3(3, 0, 10)).SceneObject.Layer = 5;
        var glass = Add("Glass", new Vector3(0, 1, 12), new Material(Color.White) { Transparent = true });
        // a model whose far level is shown: its near parts are hidden
        var model = new SceneObject("Model");
        model.Transform.Position = new Vector3(-2, 0, 20);
        var near = Add("Near part", new Vector3(-2, 0, 20)); near.Transform.SetParent(model.Transform);
        var far = Add("Far box", new Vector3(-2, 0, 20)); far.Transform.SetParent(model.Transform);
        var g = model.AddComponent<LodGroup>();
        g.AddLevel(0.5f, near).AddLevel(0.001f, far);
        // 0.01 lies below the near level's 0.5 but above the far level's 0.001, so the far box is
        // the part shown.
        g.Select(0.01f);
        var bigMesh = new MeshBuilder();
        while (bigMesh.VertexCount <= DynamicBatches.MaxObjectVertices) bigMesh.Append(Mesh.Primitive(PrimitiveType.Sphere), Matrix4x4.Identity, Color.White);
        var big = Add("Big", new Vector3(4, 0, 30), null, bigMesh.Build());

        var pass = new ObjectPass();
        var set = new DynamicBatches();
        // The mask has every bit set but that of layer 5, the layer given to one of the objects
        // above.
        pass.Gather(RenderRegistry.Of(host.Engine), ~(1 << 5), Culler(), null, set, opaqueList: true);

        Assert.Equal(1, set.Count);
        var b = set[0];
        Assert.Equal(2, b.Objects);
        // the seen box and the far box, in registry order, where they stand
        Assert.Equal(Vector3.Transform(Box.Vertices[0], seen.Transform.LocalToWorld), b.Vertices[0].Position);
        Assert.Equal(Vector3.Transform(Box.Vertices[0], far.Transform.LocalToWorld), b.Vertices[Box.Vertices.Length].Position);
        // The big mesh is in view and opaque but over the batch's size limit, so it must turn up
        // here instead of vanishing.
        Assert.Equal(new[] { big }, pass.Singles);
        Assert.Equal(glass, Assert.Single(pass.Transparent).r);
        // the contact shadows hear of every opaque object drawn, batched or not
        Assert.Equal(new[] { seen, far, big }.OrderBy(r => r.SceneObject.Name), pass.Opaque.OrderBy(r => r.SceneObject.Name));
    }
}
