using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Platform.Engine;
using Platform.Rendering;
using Platform.Testing;

// Micro-benchmarks of the engine's hot paths, run in this process (short runs):
//   dotnet run -c Release --project bench/MicroBench [-- --filter '*Transform*']
var config = DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
BenchmarkSwitcher.FromAssembly(typeof(TransformBench).Assembly).Run(args.Length == 0 ? new[] { "--filter", "*" } : args, config);

/// <summary>
/// Every root moved each frame, then the world matrix of each of its three child renderers read, as a renderer
/// does. The time per root should not grow with the number of roots.
/// </summary>
[MemoryDiagnoser]
public class TransformBench
{
    [Params(5000, 50000)] public int Roots;
    HeadlessHost host = null!;
    Transform[] roots = null!;
    Transform[] leaves = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        roots = new Transform[Roots];
        leaves = new Transform[Roots * 3];
        var box = Mesh.Primitive(PrimitiveType.Box);
        for (int i = 0; i < Roots; i++)
        {
            var o = new SceneObject("Car");
            o.Transform.Position = new Vector3(i % 300, 0, i / 300);
            roots[i] = o.Transform;
            for (int k = 0; k < 3; k++)
            {
                var part = new SceneObject("Part", o.Transform);
                part.Transform.LocalPosition = new Vector3(k - 1, 0.5f, 0);
                part.AddComponent<MeshRenderer>().Mesh = box;
                leaves[i * 3 + k] = part.Transform;
            }
        }
    }

    [GlobalCleanup] public void Cleanup() => host.Dispose();

    [Benchmark(Description = "move each root, read its children")]
    public float MoveAndRead()
    {
        frame++;
        float step = (frame & 1) * 0.01f;
        for (int i = 0; i < roots.Length; i++)
        {
            var t = roots[i];
            t.Position = new Vector3(i % 300, step, i / 300);
            t.Rotation = Quaternion.CreateFromYawPitchRoll(step, 0, 0);
        }
        float sum = 0;
        for (int i = 0; i < leaves.Length; i++) sum += leaves[i].LocalToWorld.M41;
        return sum;
    }
}

/// <summary>20 systems of about 1000 particles each, stepped one frame.</summary>
[MemoryDiagnoser]
public class ParticleBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        for (int s = 0; s < 20; s++)
        {
            var o = new SceneObject("Smoke");
            var ps = o.AddComponent<ParticleSystem>();
            ps.MaxParticles = 1000; ps.StartLifetime = 2f; ps.EmissionRate = 500; ps.GravityModifier = 0.1f;
        }
        host.Tick(180);
    }

    [GlobalCleanup] public void Cleanup() => host.Dispose();

    [Benchmark(Description = "20 x 1000 particles, one frame")]
    public void Step() => host.Tick();
}

/// <summary>
/// A city of 170 static sources over 600 m by 600 m in cells of 40 m (about 178,000 vertices); one small object
/// moved between two places and the batcher flushed: only its cells are rebuilt.
/// </summary>
[MemoryDiagnoser]
public class BatcherBench
{
    StaticBatcher batcher = null!;
    Mesh prop = null!;
    readonly object owner = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        batcher = new StaticBatcher(40f);
        var block = Grid(32, 32);
        for (int i = 0; i < 170; i++)
            batcher.Set(i, block, Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(-300 + (i % 13) * 46, 0, -300 + (i / 13) * 46), Color.White);
        prop = Mesh.Primitive(PrimitiveType.Box);
        batcher.Set(owner, prop, Matrix4x4.Identity, Color.White);
        batcher.Flush();
        batcher.AcceptChanges();
    }

    static Mesh Grid(int w, int h)
    {
        var b = new MeshBuilder();
        for (int z = 0; z <= h; z++)
            for (int x = 0; x <= w; x++) b.AddVertex(new Vector3(x, (x * z) % 3, z), Vector3.UnitY, Vector2.Zero, Color.White);
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int a = z * (w + 1) + x;
                b.AddTriangle(a, a + w + 1, a + w + 2); b.AddTriangle(a, a + w + 2, a + 1);
            }
        return b.Build("Block");
    }

    [Benchmark(Description = "move one object, rebuild its cells")]
    public int MoveOne()
    {
        frame++;
        batcher.Set(owner, prop, Matrix4x4.CreateTranslation((frame & 1) * 45f, 0, 5), Color.White);
        batcher.Flush();
        int n = batcher.Added.Count;
        batcher.AcceptChanges();
        return n;
    }
}
