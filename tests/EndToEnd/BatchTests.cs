namespace OpenCity.EndToEnd;

/// <summary>
/// The small moving objects' batches in the game: drawn with the world-space shader they look as with the object
/// shader (identity matrices, light and fog per pixel), and a walk through the city makes no room for them that
/// the scene's loading did not make.
/// </summary>
public class BatchTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>The frame report's batch line: objects batched in the last frame, pages made, pages made while loading.</summary>
    static (int objects, int pages, int atLoad) Batches(RunResult r)
    {
        var m = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"Batches: (\d+) objects in \d+ draws in the last frame; (\d+) pages made, (\d+) of them while loading");
        Assert.True(m.Success, "no batch line in the frame report\n" + r);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
    }

    static (Png shot, int batched, RunResult r) Frame(string name, string? shader)
    {
        using var run = new DesktopRun(name) { AdvertStyle = "quiet" };
        if (shader != null) run.Environment["OPENCITY_BATCH_SHADER"] = shader;
        // on foot at the start, then turned towards the street with its traffic
        var r = run.Run("""
            wait 40
            hold E
            wait 30
            release E
            wait 20
            screenshot frame.png
            quit
            """, Timeout, "--fixed-dt", "--scene", "Game_Play", "--traffic", "40", "--frame-report");
        Assert.True(r.ExitCode == 0, r.ToString());
        return (Png.Load(run.Artifact("frame.png")), Batches(r).objects, r);
    }

    [DesktopFact]
    public void The_world_space_batch_shader_draws_the_same_picture_as_the_object_shader()
    {
        var (world, batched, wr) = Frame("batch-shader-world", null);
        // a shader that fails to build falls back to the default one, which would compare with nothing
        Assert.DoesNotContain("did not compile", wr.Stdout + wr.Stderr);
        var (obj, batchedToo, _) = Frame("batch-shader-object", "object");
        Assert.True(batched >= 10, $"only {batched} objects went through the batches: the frame shows nothing to compare");
        Assert.Equal(batched, batchedToo);
        Assert.Equal((obj.Width, obj.Height), (world.Width, world.Height));
        int off = 0, far = 0, worst = 0;
        for (int y = 0; y < world.Height; y++)
            for (int x = 0; x < world.Width; x++)
            {
                var (r1, g1, b1) = world[x, y]; var (r2, g2, b2) = obj[x, y];
                int d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                worst = Math.Max(worst, d);
                if (d > 4) off++;
                if (d > 24) far++;
            }
        int pixels = world.Width * world.Height;
        Assert.True(off <= pixels / 500 && far <= pixels / 5000, $"{off} pixels off by more than 4, {far} by more than 24 (worst {worst}) of {pixels}");
    }

    [DesktopFact]
    public void A_walk_through_the_city_makes_no_batch_room_after_loading()
    {
        using var run = new DesktopRun("batch-pages") { AdvertStyle = "quiet" };
        // along the plaza, round to the street and back (new looks and more objects come into view)
        var r = run.Run("""
            wait 30
            hold W
            wait 200
            release W
            hold E
            wait 60
            release E
            hold W
            wait 300
            release W
            hold Q
            wait 90
            release Q
            hold W
            wait 300
            release W
            quit
            """, TimeSpan.FromSeconds(120), "--fixed-dt", "--scene", "Game_Play", "--frame-report");
        Assert.True(r.ExitCode == 0, r.ToString());
        var (_, pages, atLoad) = Batches(r);
        Assert.True(atLoad > 0, "no batch pages made while loading");
        // (a page or two may be made while looks change places in the batches)
        Assert.True(pages - atLoad <= 2, $"batch pages: {atLoad} made while loading, {pages - atLoad} more on the walk");
    }
}
