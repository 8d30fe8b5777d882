/*
 * Tests the merging of static geometry into chunks, first on StaticBatcher alone and then through
 * StaticBatching in a running host. Sources are put in with Set under a key, Flush rebuilds the
 * cells they touch, and Added and Dropped tell a host what changed until AcceptChanges empties
 * them. Many tests therefore call AcceptChanges before the step they want to count. The host tests
 * change renderers, materials and scenes and let Tick carry those changes to the batcher.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests;

public class StaticBatcherTests
{
    /// <summary>A flat square of two triangles, wound clockwise seen from above, centred at the origin.</summary>
    static Mesh Square(float size, Color? vertexColour = null)
    {
        float h = size / 2;
        // For size 1 the first triangle's edges from its first corner are (0, 0, 1) and (1, 0, 1).
        // Their cross product is (0, 1, 0), the same way as the normals.
        var m = new Mesh
        {
            Vertices = new[] { new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // Without a colour the mesh's Colors are not set here, so the colour given to Set alone
        // decides the look.
        if (vertexColour is Color c) m.Colors = new[] { c, c, c, c };
        m.Apply();
        return m;
    }

    /// <summary>A strip of <paramref name="quads"/> unit squares along X from x = 0, each with its own four vertices.</summary>
    static Mesh Strip(int quads)
    {
        var b = new MeshBuilder();
        // Each square keeps a margin of 0.1 on all sides and shares no corner with its neighbour.
        // The mesh therefore has exactly 4 vertices and 2 triangles per square, which the limit
        // and memory tests count on.
        for (int q = 0; q < quads; q++)
        {
            // AddVertex returns the new vertex's index; the other three corners follow it
            // directly, so a + 1 to a + 3 name them.
            int a = b.AddVertex(new Vector3(q + 0.1f, 0, 0.1f), Vector3.UnitY, Vector2.Zero, Color.White);
            b.AddVertex(new Vector3(q + 0.1f, 0, 0.9f), Vector3.UnitY, Vector2.Zero, Color.White);
            b.AddVertex(new Vector3(q + 0.9f, 0, 0.9f), Vector3.UnitY, Vector2.Zero, Color.White);
            b.AddVertex(new Vector3(q + 0.9f, 0, 0.1f), Vector3.UnitY, Vector2.Zero, Color.White);
            b.AddTriangle(a, a + 1, a + 2); b.AddTriangle(a, a + 2, a + 3);
        }
        return b.Build("Strip");
    }

    /// <summary>
    /// Counts over all chunks, so it shows lost or doubled triangles however the geometry was
    /// split.
    /// </summary>
    static int Triangles(StaticBatcher b) => b.Chunks.Sum(c => c.TriangleCount);

    [Fact]
    public void TrianglesGoToTheCellOfTheirCentreWithTheirLookBakedIn()
    {
        var b = new StaticBatcher(10f);
        // spans the line x = 0: one triangle's centre on each side
        b.Set("ground", Square(4), Matrix4x4.CreateTranslation(0, 0, 5), new Color(0.5f, 1, 1));
        // With cells of 10, x = z = 25 falls in cell (2, 2), and the square of size 1 stays well
        // inside it.
        b.Set("lamp", Square(1), Matrix4x4.CreateTranslation(25, 3, 25), Color.White, unlit: true);
        Assert.True(b.Flush());

        var cells = b.Chunks.Select(c => (c.CellX, c.CellZ)).OrderBy(c => c).ToArray();
        // The ground's triangles have their centres at x = -2/3 and x = 2/3, and both have z
        // between 4 and 6. Cell numbers round down, so -2/3 belongs to cell -1; cutting off the
        // fraction would put both in cell 0.
        Assert.Equal(new[] { (-1, 0), (0, 0), (2, 2) }, cells);
        var lamp = b.Chunks.Single(c => c.CellX == 2);
        // A zero normal is how a chunk marks unlit geometry, which lets it share the vertex layout
        // of lit geometry.
        Assert.All(lamp.Normals, n => Assert.Equal(Vector3.Zero, n));
        Assert.Equal(new Vector3(24.5f, 3, 24.5f), lamp.Min);
        Assert.Equal(new Vector3(25.5f, 3, 25.5f), lamp.Max);
        var ground = b.Chunks.Single(c => c.CellX == 0);
        Assert.Equal(StaticBatcher.Pack(new Color(0.5f, 1, 1)), ground.Colors[0]);
        Assert.All(ground.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // The ground's corners lie at z = 5 - 2 and 5 + 2. The positions in a chunk are world
        // positions, with the matrix already applied.
        Assert.All(ground.Positions, p => Assert.InRange(p.Z, 3f, 7f));
        Assert.Equal(4, Triangles(b));
        Assert.Equal(b.Chunks.Sum(c => c.VertexCount), b.VertexCount);
    }

    [Fact]
    public void AMirroringMatrixAndAMeshWoundAgainstItsNormalsTurnTheTrianglesRound()
    {
        // Gives the direction of the chunk's first triangle from its index order alone, without
        // looking at the stored normals.
        static Vector3 Facing(StaticChunk c)
        {
            var p = c.Positions; var i = c.Indices;
            return Vector3.Normalize(Vector3.Cross(p[i[1]] - p[i[0]], p[i[2]] - p[i[0]]));
        }
        var plain = new StaticBatcher(); plain.Set(1, Square(1), Matrix4x4.Identity, Color.White); plain.Flush();
        // A scale of -1 along one axis reverses the turning direction of every triangle. The
        // indices have to be swapped to make up for it, or the square would be culled from the
        // side it should be seen from.
        var mirrored = new StaticBatcher(); mirrored.Set(1, Square(1), Matrix4x4.CreateScale(-1, 1, 1), Color.White); mirrored.Flush();
        var backwards = Square(1);
        // Positions and indices stay as they were and only the normals point down, so the
        // triangles now disagree with them. The batcher must follow the normals, which is why the
        // opposite direction is expected.
        backwards.Normals = backwards.Normals.Select(n => -n).ToArray();
        backwards.Apply();
        var turned = new StaticBatcher(); turned.Set(1, backwards, Matrix4x4.Identity, Color.White); turned.Flush();

        // clockwise seen from above gives a cross product pointing down in this left-handed world
        var expected = Facing(plain.Chunks[0]);
        Assert.Equal(expected, Facing(mirrored.Chunks[0]));
        Assert.Equal(-expected, Facing(turned.Chunks[0]));
    }

    [Fact]
    public void AChangeRebuildsOnlyTheCellsItTouches()
    {
        var b = new StaticBatcher(10f);
        var blocks = Enumerable.Range(0, 5).Select(_ => new object()).ToArray();
        // The squares stand at x = 5, 15, 25, 35 and 45, one in the middle of each of the cells 0
        // to 4. They are 2 wide, so none reaches into a neighbour.
        for (int i = 0; i < 5; i++) b.Set(blocks[i], Square(2), Matrix4x4.CreateTranslation(i * 10 + 5, 0, 5), Color.White);
        // This lies in the same place as block 1, but its draw distance gives it a chunk of its
        // own: 5 + 1 = 6.
        b.Set("detail", Square(1), Matrix4x4.CreateTranslation(15, 0, 5), Color.White, drawDistance: 50);
        b.Flush();
        Assert.Equal(6, b.Chunks.Count);
        b.AcceptChanges();
        // A copy is needed because the batcher's own list changes with the next Flush.
        var before = b.Chunks.ToList();
        int rebuilds = b.CellRebuilds;

        // moved from cell 1 to cell 3 (plain cells: the detail beside it is in a cell of its own)
        b.Set(blocks[1], Square(2), Matrix4x4.CreateTranslation(35, 0, 5), Color.White);
        Assert.True(b.Flush());
        // The rebuilt cells are 1, which is now empty, and 3. Both old chunks are dropped, but
        // only cell 3 gets a new one, holding two squares of 2 triangles each.
        Assert.Equal(2, b.CellRebuilds - rebuilds);
        Assert.Equal(2, b.Dropped.Count);
        Assert.Single(b.Added);
        Assert.Equal(3, b.Added[0].CellX);
        Assert.Equal(4, b.Added[0].TriangleCount);
        // Cells 0, 2 and 4 and the detail keep the same chunk objects, so a host need not upload
        // them again.
        Assert.Equal(4, before.Intersect(b.Chunks).Count());
        b.AcceptChanges();

        // removed: its cell is rebuilt with what is left; nothing else changes
        Assert.True(b.Remove(blocks[3]));
        // The key is gone after the first call, so removing it again reports that there was
        // nothing to remove.
        Assert.False(b.Remove(blocks[3]));
        b.Flush();
        Assert.Single(b.Added);
        // Block 1 was moved into this cell earlier and its 2 triangles are what is left.
        Assert.Equal(2, b.Added[0].TriangleCount);
        // With nothing changed since the last call there is no work, and Flush says so.
        Assert.False(b.Flush());
    }

    [Fact]
    public void ChunksStayUnderTheVertexLimitAndKeepEveryTriangle()
    {
        // The cell is wider than the 20000 long strip, so any split comes from the vertex limit
        // and not from the grid.
        var b = new StaticBatcher(100000f);
        // 20000 quads of four vertices: 80000 vertices in one cell
        b.Set("strip", Strip(20000), Matrix4x4.Identity, Color.White);
        b.Flush();
        Assert.Equal(2, b.Chunks.Count);
        Assert.All(b.Chunks, c => Assert.True(c.VertexCount <= StaticBatcher.MaxVertices));
        // Indices count from the start of their own chunk. A second chunk that kept the numbers of
        // the whole mesh would point past its vertices.
        Assert.All(b.Chunks, c => Assert.All(c.Indices, i => Assert.True(i < c.VertexCount)));
        Assert.Equal(40000, Triangles(b));
    }

    [Fact]
    public void DrawDistancesAndPatternsAreKeptApartAndBadIndicesAreSkipped()
    {
        var grid = new GridPattern();
        var other = new GridPattern();
        var b = new StaticBatcher(10f);
        // All sources share one spot and one cell, so only draw distance and pattern can keep them
        // apart.
        var at = Matrix4x4.CreateTranslation(5, 0, 5);
        b.Set(1, Square(1), at, Color.White);
        b.Set(2, Square(1), at, Color.White, drawDistance: 80);
        b.Set(3, Square(1), at, Color.White, pattern: grid);
        b.Set(6, Square(1), at, Color.White, pattern: other);
        // Only the first triangle is good: the second names vertex 7 of a mesh with 3, and the
        // last index stands alone without making up a triangle. One triangle is left.
        var broken = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Indices = new[] { 0, 1, 2, 0, 1, 7, 2 } };
        broken.Apply();
        b.Set(4, broken, at, Color.White);
        // A mesh without vertices is accepted and adds nothing.
        b.Set(5, new Mesh(), at, Color.White);
        b.Flush();
        // geometry without a pattern shares the chunk of the first pattern of its distance
        Assert.Equal(3, b.Chunks.Count);
        Assert.Contains(b.Chunks, c => c.DrawDistance == 80 && c.Pattern == null);
        // The 5 are 2 from source 1, which has no pattern, 2 from source 3 with this pattern, and
        // 1 from the broken mesh.
        Assert.Equal(5, b.Chunks.Single(c => c.DrawDistance == 0 && c.Pattern == grid).TriangleCount);
        Assert.Equal(2, b.Chunks.Single(c => c.Pattern == other).TriangleCount);
    }

    [Fact]
    public void ChunksMadeAndDroppedBeforeTheHostTookThemNeedNoFreeing()
    {
        var b = new StaticBatcher(10f);
        b.Set("a", Square(1), Matrix4x4.CreateTranslation(5, 0, 5), Color.White);
        b.Flush();
        // The move to cell 2 comes before AcceptChanges, so the host has never seen the chunk made
        // for cell 0. It disappears from Added and must not turn up in Dropped, since the host
        // holds nothing to free for it.
        b.Set("a", Square(1), Matrix4x4.CreateTranslation(25, 0, 5), Color.White);
        b.Flush();
        Assert.Single(b.Added);
        Assert.Empty(b.Dropped);
        b.AcceptChanges();
        b.Clear();
        b.Flush();
        // This chunk was accepted, so the host may hold buffers for it and has to be told that it
        // is gone.
        Assert.Single(b.Dropped);
        Assert.Empty(b.Chunks);
        Assert.Equal(0, b.VertexCount);
    }

    [Fact]
    public void MovingASourceMakesNoGarbageBeyondTheNewChunksBuffers()
    {
        var b = new StaticBatcher(40f);
        var city = Strip(3000);
        // Scaled to 0.2 the 3000 squares cover x = 0 to 600, which is 15 cells of 40. The box
        // therefore moves among plenty of geometry that has to be copied again.
        b.Set("city", city, Matrix4x4.CreateScale(0.2f, 1, 1), Color.White);
        var box = Strip(50);
        // Three rounds of the same work come first, so that one-time allocations are over before
        // the measuring starts.
        for (int i = 0; i < 3; i++) { b.Set("box", box, Matrix4x4.CreateTranslation(i, 0, 0), Color.White); b.Flush(); b.AcceptChanges(); }

        // Counts this thread's allocations only, so tests running beside this one do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.Set("box", box, Matrix4x4.CreateTranslation(1.5f, 0, 0), Color.White);
        b.Flush();
        long garbage = GC.GetAllocatedBytesForCurrentThread() - before;
        // The new chunks need 36 bytes per vertex and 2 per index. Added holds only this Flush's
        // chunks, because the last round ended with AcceptChanges.
        long buffers = b.Added.Sum(c => (long)c.VertexCount * (12 + 12 + 8 + 4) + c.Indices.Length * 2);
        // The 2048 bytes leave room for small objects and array headers, but not for a temporary
        // copy of the geometry.
        Assert.True(garbage < buffers + 2048, $"{garbage} bytes for {buffers} bytes of chunk buffers");
    }

    [Fact]
    public void StaticRenderersAreFollowedAsTheyComeMoveAndGo()
    {
        using var host = new HeadlessHost();
        var batching = StaticBatching.Of(host.Engine, 10f);
        var solid = new Material(Color.White);
        // Builds a static renderer with a square of size 2. Blocks share one material unless given
        // another, so a single colour change below reaches all merged ones.
        SceneObject Block(string name, Vector3 at, Material? mat = null)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Square(2); r.SharedMaterial = mat ?? solid; r.IsStatic = true;
            return o;
        }
        var a = Block("A", new Vector3(5, 0, 5));
        var c = Block("C", new Vector3(25, 0, 5));
        var glass = Block("Glass", new Vector3(45, 0, 5), new Material(Color.White) { Transparent = true });
        host.Tick();
        var b = batching.Batcher;
        // The glass block is static too, but a transparent material keeps it out of the merge,
        // which leaves cells 0 and 2.
        Assert.Equal(2, b.Chunks.Count);
        Assert.True(batching.IsMerged(a.GetComponent<MeshRenderer>()!));
        Assert.False(batching.IsMerged(glass.GetComponent<MeshRenderer>()!));
        b.AcceptChanges();

        int rebuilds = b.CellRebuilds;
        a.Transform.Position = new Vector3(5, 0, 15);
        host.Tick();
        // Going from z = 5 to z = 15 touches the cell left and the cell entered; C's cell is not
        // rebuilt.
        Assert.Equal(2, b.CellRebuilds - rebuilds);
        Assert.Contains(b.Chunks, ch => ch.CellZ == 1);

        // Colours are baked into the vertices, so a change to the shared material has to rebuild
        // the chunks to be seen.
        solid.Color = Color.Red;
        host.Tick();
        Assert.All(b.Chunks, ch => Assert.Equal(StaticBatcher.Pack(Color.Red), ch.Colors[0]));

        c.SetActive(false);
        host.Tick();
        Assert.Single(b.Chunks);
        c.GetComponent<MeshRenderer>()!.IsStatic = true;
        c.SetActive(true);
        // C returns in the same tick in which A leaves the merge. One chunk is right both before
        // and after, so the cell number below is what tells them apart.
        a.GetComponent<MeshRenderer>()!.IsStatic = false;
        host.Tick();
        Assert.Single(b.Chunks);
        Assert.Equal(2, b.Chunks[0].CellX);
    }

    [Fact]
    public void AStaticSceneMergedWhileItLoadsIsShownWithoutARebuild()
    {
        using var host = new HeadlessHost();
        var batching = StaticBatching.Of(host.Engine, 10f);
        host.Engine.Scenes.Register("Town", Town);
        static IEnumerable<float> Town()
        {
            var root = new SceneObject("Town");
            for (int i = 0; i < 4; i++)
            {
                var o = new SceneObject($"Block{i}", root.Transform);
                o.Transform.Position = new Vector3(i * 10 + 5, 0, 5);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = Square(2); r.IsStatic = true;
            }
            // Called before the first yield, so the merge is done while the scene is still loading
            // and not in the frame that first shows it.
            StaticBatching.Prepare(GameEngine.Current, root.Transform);
            yield return 0.5f;
            yield return 1f;
        }
        var op = host.Engine.Scenes.LoadAsync("Town")!;
        host.Tick();
        var b = batching.Batcher;
        Assert.False(op.IsDone);
        Assert.Equal(4, b.Chunks.Count);
        // The chunks exist early but must stay unseen until the scene they belong to is shown.
        Assert.All(b.Chunks, c => Assert.True(c.Hidden));
        int rebuilds = b.CellRebuilds;

        Assert.True(host.TickUntil(() => op.IsDone));
        host.Tick();
        // Showing the scene only lifts the hiding; an equal count proves that the finished chunks
        // were used as they were.
        Assert.Equal(rebuilds, b.CellRebuilds);
        Assert.Equal(4, b.Chunks.Count);
        Assert.All(b.Chunks, c => Assert.False(c.Hidden));
        Assert.Equal(4, batching.MergedCount);
    }
}
