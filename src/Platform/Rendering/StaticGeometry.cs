using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Geometry built in code for a static scene (a town, a set), collected by square cells of the ground and by layer
/// (a material and a draw distance each) and handed to the scene as a few static renderers: the engine's
/// <see cref="StaticBatching"/> then cuts them into its chunks. Builders are handed out with room for what the
/// caller expects to add, so no renderer's mesh grows past what 16-bit indices can hold.
/// </summary>
public sealed class StaticGeometry
{
    /// <summary>A builder is closed once another piece could take it past this many vertices.</summary>
    public const int MaxVertices = 60000;

    sealed class Layer
    {
        public Material Material = null!;
        public float DrawDistance;
        public string Suffix = "";
        public List<MeshBuilder>?[] Cells = Array.Empty<List<MeshBuilder>?>();
    }

    readonly float origin, cellSize;
    readonly int count;
    readonly List<Layer> layers = new();

    /// <summary>A square area from <paramref name="origin"/> to origin + <paramref name="size"/> on both axes, in cells of <paramref name="cellSize"/>.</summary>
    public StaticGeometry(float origin, float size, float cellSize)
    {
        this.origin = origin;
        this.cellSize = MathF.Max(0.01f, cellSize);
        count = Math.Max(1, (int)MathF.Ceiling(size / this.cellSize));
    }

    public float CellSize => cellSize;

    /// <summary>Adds a layer; its renderers are named with <paramref name="suffix"/> after the cell's name.</summary>
    public int AddLayer(Material material, float drawDistance = 0, string suffix = "")
    {
        layers.Add(new Layer { Material = material, DrawDistance = drawDistance, Suffix = suffix, Cells = new List<MeshBuilder>?[count * count] });
        return layers.Count - 1;
    }

    int CellOf(float x, float z)
    {
        int cx = Math.Clamp((int)MathF.Floor((x - origin) / cellSize), 0, count - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - origin) / cellSize), 0, count - 1);
        return cz * count + cx;
    }

    /// <summary>The builder of a layer for the cell that holds (x, z), with room for about <paramref name="expected"/> more vertices.</summary>
    public MeshBuilder Builder(int layer, float x, float z, int expected)
    {
        var cells = layers[layer].Cells;
        int cell = CellOf(x, z);
        var list = cells[cell] ??= new List<MeshBuilder> { new() };
        var b = list[^1];
        if (b.VertexCount + expected > MaxVertices) { b = new MeshBuilder(); list.Add(b); }
        return b;
    }

    /// <summary>
    /// Turns what was collected into static renderers under <paramref name="parent"/> ("Cell_x_z" and the layer's
    /// suffix, numbered when a cell needed more than one) and returns how many were made.
    /// </summary>
    public int Flush(Transform parent)
    {
        int made = 0;
        for (int i = 0; i < count * count; i++)
        {
            string name = $"Cell_{i % count}_{i / count}";
            for (int l = 0; l < layers.Count; l++) made += Emit(parent, layers[l], i, name + layers[l].Suffix);
        }
        return made;
    }

    static int Emit(Transform parent, Layer layer, int cell, string name)
    {
        var list = layer.Cells[cell];
        if (list == null) return 0;
        int made = 0;
        for (int k = 0; k < list.Count; k++)
        {
            if (list[k].VertexCount == 0) continue;
            var o = new SceneObject(list.Count > 1 ? $"{name}_{k}" : name, parent);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = list[k].Build(o.Name);
            r.SharedMaterial = layer.Material;
            r.IsStatic = true;
            r.CastShadows = false;
            r.DrawDistance = layer.DrawDistance;
            made++;
        }
        layer.Cells[cell] = null;
        return made;
    }
}
