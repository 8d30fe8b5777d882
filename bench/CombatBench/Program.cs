using System.Diagnostics;
using System.Numerics;
using KavoTPS;
using OpenCity.Kits.NpcAi;
using OpenCity.Damage;
using OpenCity.Scenes;
using Platform.Engine;
using Platform.Testing;

namespace OpenCity.Bench;

/// <summary>
/// Fighting benchmark: the gameplay scene headless with N enemies (60 by default) brought round the player and
/// fighting it: they chase on their path agents or straight, wind up, punch, take small hits and stagger (the
/// player and the enemies are healed before anyone dies, so the fight goes on). It reports the milliseconds per
/// frame of the whole engine tick with the fight and with the enemies asleep (measured by turns after a warm-up),
/// and the managed bytes allocated per frame in each.
/// Usage: CombatBench [--enemies N] [--frames N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int count = 60, frames = 3000;
        for (int i = 0; i + 1 < args.Length; i += 2)
            switch (args[i])
            {
                case "--enemies": count = int.Parse(args[i + 1]); break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }

        using var host = new HeadlessHost(1f / 60f);
        Log.Enabled = false;
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadNow(GameScenes.GamePlay);
        host.Tick(60);
        Log.Enabled = false;
        var gm = Game_Manager._Instance!;
        var player = gm.Chrecter_Selected!;
        var health = player.GetComponent<KavoHealth>()!;
        // a deep pool, so sixty punches landing in one frame do not finish the player before the referee heals it
        health.maxHealth = health.health = 100_000;
        player.AddComponent<Referee>().Health = health;

        // the city's gangs stay where they are; the bench's enemies come in a ring round the player
        var centre = player.Transform.Position;
        var enemies = new List<NpcController>();
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.PI * 2 / count;
            float r = 4f + (i % 4) * 2.5f;
            var e = DamageContent.MakeEnemy(DamageContent.Gangs[i % DamageContent.Gangs.Length].Look,
                centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), null, Platform.Navigation.NavSystem.Of(host.Engine).GraphNamed("streets"));
            e.Name = "Brawler" + i;
            var npc = e.GetComponent<NpcController>()!;
            npc.SightRange = 30; npc.LoseRange = 60;
            enemies.Add(npc);
        }
        // warm-up: every enemy has chased, punched and been hit; every list and pool has its size
        host.Tick(600);
        // the steady fight, for the garbage per frame
        int punchesBefore = Referee.Punches, blowsBefore = Referee.Blows;
        double steadyMs = Measure(host, frames, out double steadyBytes);
        int punches = Referee.Punches - punchesBefore, blows = Referee.Blows - blowsBefore;
        // then the fight and the same scene with the enemies asleep by turns, so a busy machine weighs on both alike
        // (waking six hundred bone bodies again costs the physics some garbage: the bytes of the steady fight count)
        const int Turns = 6;
        int block = Math.Max(1, frames / Turns);
        double fightMs = 0, asleepMs = 0, asleepBytes = 0;
        for (int turn = 0; turn < Turns; turn++)
        {
            fightMs += Measure(host, block, out _);
            foreach (var e in enemies) e.Enabled = false;
            host.Tick(10);
            asleepMs += Measure(host, block, out double b);
            asleepBytes += b;
            foreach (var e in enemies) e.Enabled = true;
            host.Tick(60); // back into the fight before the next turn is measured
        }
        int fighting = 0;
        foreach (var e in enemies) if (e.Target != null) fighting++;

        Console.WriteLine($"enemies: {count}, fighting at the end: {fighting}");
        Console.WriteLine($"steady fight, {frames} frames: {steadyMs:0.000} ms/frame, {steadyBytes:0.0} B/frame, enemy punches landed: {punches}, player's blows: {blows}");
        Console.WriteLine($"by turns, {block * Turns} frames of each: fight {fightMs / Turns:0.000} ms/frame, asleep {asleepMs / Turns:0.000} ms/frame ({asleepBytes / Turns:0.0} B/frame)");
        return 0;
    }

    static double Measure(HeadlessHost host, int frames, out double bytesPerFrame)
    {
        long t0 = Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        host.Tick(frames);
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
        bytesPerFrame = (b1 - b0) / (double)frames;
        return ms;
    }

    /// <summary>Keeps the fight going: the player hits a few enemies a second, and nobody dies.</summary>
    sealed class Referee : Component
    {
        public static int Punches, Blows;
        public KavoHealth Health = null!;
        [NotCopied] float last;
        [NotCopied] int next;

        public override void OnUpdate()
        {
            if (Health.health < Health.maxHealth) { Punches++; Health.health = Health.maxHealth; }
            last += Time.DeltaTime;
            var all = NpcController.All;
            if (last < 0.1f || all.Count == 0) return;
            last = 0;
            var e = all[next++ % all.Count];
            if (e.Health < 30) e.Health = e.MaxHealth;
            e.TakeDamage(10, e.Transform.Position, Transform);
            Blows++;
        }
    }
}
