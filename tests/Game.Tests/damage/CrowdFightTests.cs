/*
 * Checks a crowd of enemies around the player, the arena script command and the meshes an enemy is
 * drawn with. All tests share one CombatFixture per run, whose Host steps 0.02 s a frame, so 5 s
 * of fighting is 250 frames. Enemies register in NpcController.All and compete for a limited
 * number of places around their target; Place holds the index, or -1 for none. The tests keep the
 * player alive by small damage or by refilling health, since a dead target would end the fight
 * they measure.
 */
using System.Numerics;
using OpenCity.Damage;
using OpenCity.Kits.NpcAi;
using Platform.Engine;
using Platform.Rendering;

namespace Game.Tests;

/// <summary>A big gang on the player: who punches from where, the arena that brings one, the drawn bodies.</summary>
public sealed class CrowdFightTests : IDisposable
{
    readonly CombatFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Distance on the ground only; height is dropped so that it cannot make someone look out of
    /// reach.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));

    [Fact]
    public void ACrowdSurroundsThePlayerEightPunchFromTheirOwnPlacesAndAWaitingOneStepsIn()
    {
        var npcs = new List<NpcController>();
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.PI * 2 / 14;
            // Evenly spread around the circle, alternately 6 and 9 units out, all within the sight
            // range of 15 set below.
            var e = f.Enemy(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (i % 2 == 0 ? 6f : 9f), "E" + i);
            var npc = e.GetComponent<NpcController>()!;
            npc.SightRange = 15; npc.AttackDamage = 0.01f;
            npcs.Add(npc);
        }
        f.Host.TickSeconds(5f);
        f.Health.health = f.Health.maxHealth;

        var placed = npcs.Where(n => n.Place >= 0).ToList();
        Assert.Equal(NpcController.RingPlaces, placed.Count);
        // No two enemies may hold the same place index.
        Assert.Equal(placed.Count, placed.Select(n => n.Place).Distinct().Count());
        var player = f.Player.Transform.Position;
        foreach (var n in placed) Assert.True(Flat(n.Transform.Position, player) <= n.AttackRange + 0.1f, $"{n.Name} holds a place out of reach");
        // nobody stands in another's body, and those without a place keep out of the punching
        foreach (var a in npcs)
            foreach (var b in npcs)
                if (a != b) Assert.True(Flat(a.Transform.Position, b.Transform.Position) > 0.6f, $"{a.Name} and {b.Name} on one spot");
        foreach (var n in npcs.Where(n => n.Place < 0))
        {
            Assert.Same(f.Player.Transform, n.Target);
            // Those without a place still target the player but keep more than a unit beyond
            // punching range.
            Assert.True(Flat(n.Transform.Position, player) > n.AttackRange + 1f, $"{n.Name} waits too close");
        }

        var fallen = placed[0];
        // Killing one holder frees its place; the 3 s that follow give a waiting enemy time to
        // claim it and walk in.
        fallen.TakeDamage(1000, fallen.Transform.Position, f.Player.Transform);
        f.Host.TickSeconds(3f);
        Assert.Equal(-1, fallen.Place);
        Assert.Equal(NpcController.RingPlaces, npcs.Count(n => n.Place >= 0));
        // The count alone could not show a replacement, so this looks for a holder who had no
        // place before.
        Assert.Contains(npcs, n => n.Place >= 0 && !placed.Contains(n));
    }

    [Fact]
    public void ACrowdFightAllocatesNothingFrameByFrame()
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI * 2 / 12;
            f.Enemy(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 4f, "E" + i).GetComponent<NpcController>()!.AttackDamage = 1;
        }
        // the first rounds fill the lists and pools; after that chasing, punching, staggering and the bars make no garbage
        long used = 0;
        // Each round of 120 frames overwrites used, so only the third counts and the first two
        // serve as warm-up.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 120; frame++)
            {
                f.Host.Tick();
                f.Health.health = f.Health.maxHealth;
                var all = NpcController.All;
                // Hits one enemy every tenth frame, going through the list: frames 0 to 110 give
                // indexes 0 to 11, so each of the 12 takes 5 damage once a round and none dies
                // from it.
                if (frame % 10 == 0 && all.Count > 0) all[frame / 10 % all.Count].TakeDamage(5, Vector3.Zero, f.Player.Transform);
            }
            used = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0L, used);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("many")]
    [InlineData("5 1")]
    [InlineData("5 6 7")]
    [InlineData("201")]
    public void ABadArenaLineIsSkippedWithALogLine(string arg)
    {
        // Empty text, zero, a word, wrong second or third arguments and a count of 201 are all
        // refused: the result is 0, no arena object appears and the warning names the script line.
        Assert.Equal(0, ArenaCommand.Run(3, arg));
        Assert.Null(SceneObject.Find(ArenaCommand.Root));
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"Script line 3: 'arena {arg}' not understood", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEndlessArenaFightsThePlayerWhoNeverFalls()
    {
        Assert.Equal(1, ArenaCommand.Run(1, "10 5 endless"));
        var root = SceneObject.Find(ArenaCommand.Root)!;
        Assert.Equal(10, root.Transform.ChildCount);
        f.Host.TickSeconds(6f);
        // Both conditions matter: the enemy must belong to this arena and have found the player
        // within the 6 s.
        Assert.Equal(10, NpcController.All.Count(n => n.Transform.Parent == root.Transform && n.Target == f.Player.Transform));
        Assert.False(f.Health.IsDead);
        Assert.Equal(f.Health.maxHealth, f.Health.health);
    }

    [Fact]
    public void AnEnemyIsDrawnInTenPiecesWoundAsTheirNormalsFace()
    {
        var e = f.Enemy(Vector3.Zero);
        var twin = f.Enemy(new Vector3(3, 0, 0), "Twin");
        f.Host.Tick();
        // Renderers that are disabled or hidden by level of detail are left out, so only the
        // pieces really drawn are counted.
        var drawn = e.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled && !r.LodHidden).ToList();
        Assert.Equal(EnemyModel.MovingBones.Length, drawn.Count);
        foreach (var r in drawn)
        {
            var m = r.Mesh!;
            Assert.False(m.WoundAgainstNormals);
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
                var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
                // A triangle with almost no area has no usable direction, so its sign would be
                // noise.
                if (face.LengthSquared() < 1e-12f) continue;
                // Only the sign matters, so the three corner normals are summed without
                // normalising.
                Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0, $"{m.Name}: a triangle turned against its normals");
            }
        }
        // enemies of one look share the meshes
        var twinMeshes = twin.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled && !r.LodHidden).Select(r => r.Mesh).ToHashSet();
        Assert.All(drawn, r => Assert.Contains(r.Mesh, twinMeshes));
    }
}
