using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>Base of everything the host draws in 3D. Renderers register themselves while enabled, so the host never searches the scene.</summary>
public abstract class Renderer : Component
{
    [Copied] Material? material;
    [Copied] Material[]? materials;
    public bool CastShadows = true;
    /// <summary>Never moves: the host may merge it into a static chunk.</summary>
    public bool IsStatic;
    /// <summary>Small detail: farther from the camera than this (metres) it is not drawn (merged static detail fades out on the way); 0 for no limit.</summary>
    public float DrawDistance;

    /// <summary>The shared material (no copy is made).</summary>
    public Material? SharedMaterial { get => material; set { material = value; if (materials != null && materials.Length > 0 && value != null) materials[0] = value; } }

    /// <summary>This renderer's own material: the first access makes a private copy of the shared one.</summary>
    public Material Material
    {
        get
        {
            if (ownsMaterial && material != null) return material;
            material = material != null ? new Material(material) : new Material();
            ownsMaterial = true;
            if (materials is { Length: > 0 }) materials[0] = material;
            return material;
        }
        set { material = value; ownsMaterial = true; if (materials is { Length: > 0 }) materials[0] = value; }
    }
    bool ownsMaterial;

    /// <summary>All materials (one per sub-mesh; the first is <see cref="SharedMaterial"/>).</summary>
    public Material[] Materials
    {
        get => materials ??= material != null ? new[] { material } : Array.Empty<Material>();
        set { materials = value; material = value.Length > 0 ? value[0] : null; }
    }

    public bool IsVisible => IsActiveAndEnabled;
    /// <summary>Hidden by its model's <see cref="LodGroup"/> for the camera being drawn.</summary>
    public bool LodHidden { get; internal set; }

    public override void OnEnable() => RenderRegistry.Of(GameEngine.Current).Add(this);
    public override void OnDisable() => RenderRegistry.Of(GameEngine.Current).Remove(this);
}

/// <summary>Draws a mesh with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    /// <summary>World bounds (approximate: the transformed mesh box).</summary>
    public (Vector3 min, Vector3 max) WorldBounds
    {
        get
        {
            if (Mesh == null) return (Transform.Position, Transform.Position);
            var m = Transform.LocalToWorld;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            var a = Mesh.BoundsMin; var b = Mesh.BoundsMax;
            for (int i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z), m);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
            return (min, max);
        }
    }
}

/// <summary>A polyline drawn in 3D.</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Positions = new();
    public float StartWidth = 0.1f, EndWidth = 0.1f;
    public Color StartColor = Color.White, EndColor = Color.White;
    public bool UseWorldSpace = true;
    public bool Loop;

    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            value = Math.Max(0, value);
            while (Positions.Count > value) Positions.RemoveAt(Positions.Count - 1);
            while (Positions.Count < value) Positions.Add(Vector3.Zero);
        }
    }
    public void SetPosition(int i, Vector3 p) { if (i >= 0 && i < Positions.Count) Positions[i] = p; }
    public Vector3 GetPosition(int i) => i >= 0 && i < Positions.Count ? Positions[i] : Vector3.Zero;
    public float Width { set { StartWidth = EndWidth = value; } }
}

/// <summary>Keeps the enabled renderers, cameras and lights of an engine for the host.</summary>
public sealed class RenderRegistry : IEngineModule
{
    public readonly List<Renderer> Renderers = new(1024);
    public readonly List<Camera> Cameras = new(8);
    public readonly List<Light> Lights = new(4);
    public readonly List<ParticleSystem> Particles = new(32);
    public readonly List<LodGroup> LodGroups = new(64);
    /// <summary>Grows whenever the set of renderers changes.</summary>
    public int Version { get; private set; }

    public static RenderRegistry Of(GameEngine e) => e.GetOrAddModule(static () => new RenderRegistry());

    internal void Add(Renderer r) { Renderers.Add(r); Version++; }
    internal void Remove(Renderer r) { Renderers.Remove(r); Version++; }

    void IEngineModule.AfterUpdate(float dt)
    {
        for (int i = 0; i < Particles.Count; i++) Particles[i].Simulate(dt);
    }
}
