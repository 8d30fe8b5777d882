/*
 * Tests the effect skills and the two-step teleport on the combat fixture's player. Template and
 * Point supply an effect to copy and a place for it, and Copies counts the results by the Mark
 * they carry. For the teleport, Arm sets step length, layer masks and flash, and Solid places
 * ground, triggers and walls. One call to Teleport tries a step forward and then a second one,
 * placed by a nearby enemy or, with none, in a random flat direction.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Game.Tests;

/// <summary>
/// The test runner makes a new instance for each test and each data row, so the fixture and both
/// skill components start afresh every time.
/// </summary>
public sealed class SkillsTests : IDisposable
{
    readonly CombatFixture f = new();
    readonly Skills skills;
    readonly Slashes slashes;

    public SkillsTests()
    {
        skills = f.Player.AddComponent<Skills>();
        slashes = f.Player.AddComponent<Slashes>();
        f.Host.Tick();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Copies of the template carry its Mark and its name with "(Clone)" added, which is what
    /// CountNow looks for.
    /// </summary>
    static SceneObject Template(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<Mark>();
        return t;
    }

    /// <summary>
    /// The point is a child of the player, so its place is relative and moves and turns with the
    /// character.
    /// </summary>
    Transform Point(string name, Vector3 at)
    {
        var o = new SceneObject(name, f.Player.Transform);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// Each call runs one frame before counting, so it also moves the clock on. Keep that in mind
    /// when checking lifetimes close to their end.
    /// </summary>
    int Copies(string name) => CopiesAfterFrame(name);
    int CopiesAfterFrame(string name) { f.Host.Tick(); return CountNow(name); }
    static int CountNow(string name) => SceneObject.FindObjectsOfType<Mark>().Count(t => t.Name == name + "(Clone)");

    /// <summary>
    /// An empty tag that limits the object search to effects made from Template.
    /// </summary>
    sealed class Mark : Component { }

    [Fact]
    public void EachSkillWritesItsLineOrItsWarningWordForWord()
    {
        // Each case holds a skill, the step that gives it an effect and a position, and the two
        // exact texts. The texts are not unique: PunchRight and ActivateSlash1 share theirs, so
        // only the cleared log ties a line to its skill.
        var cases = new (Action Run, Action Arm, string Warning, string Done)[]
        {
            (skills.PunchRight, () => { skills.PunchEffectRight = Template("PR"); skills.PunchPositionRight = Point("pr", Vector3.UnitZ); },
                "Effet ou position de la compétence 1 non assigné.", "Compétence 1 activée !"),
            (skills.PunchLeft, () => { skills.PunchEffectLeft = Template("PL"); skills.PunchPositionLeft = Point("pl", Vector3.UnitZ); },
                "Effet ou position de la compétence non assigné.", "Compétence 1 activée ! Punch Right"),
            (skills.Ice, () => { skills.IceEffect = Template("I"); skills.IcePosition = Point("i", Vector3.UnitZ); },
                "Effet ou position de la compétence Ice non assigné.", "Compétence activée ! Ice"),
            (skills.Tornado, () => { skills.TornadoEffect = Template("T"); skills.TorndoPosition = Point("t", Vector3.UnitZ); },
                "Effet ou position de la compétence Tornado non assigné.", "Compétence activée ! Tornado"),
            (slashes.ActivateSlash1, () => { slashes.Slash1 = Template("S1"); slashes.Slash1P = Point("s1", Vector3.UnitZ); },
                "Effet ou position de la compétence 1 non assigné.", "Compétence 1 activée !"),
            (slashes.ActivateSlash2, () => { slashes.Slash2 = Template("S2"); slashes.Slash2P = Point("s2", Vector3.UnitZ); },
                "Effet ou position de la compétence 2 non assigné.", "Compétence 2 activée !"),
            (slashes.ActivateSlash3, () => { slashes.Slash3 = Template("S3"); slashes.Slash3P = Point("s3", Vector3.UnitZ); },
                "Effet ou position de la compétence 3 non assigné.", "Compétence 3 activée !"),
        };
        foreach (var c in cases)
        {
            f.Host.Log.Clear();
            c.Run();
            // The whole log is compared, level included, so an unarmed skill must write this one
            // warning and nothing else.
            Assert.Equal(new[] { (LogLevel.Warning, c.Warning) }, f.Host.Log.Lines.ToArray());
            c.Arm();
            f.Host.Log.Clear();
            c.Run();
            Assert.Equal(new[] { (LogLevel.Info, c.Done) }, f.Host.Log.Lines.ToArray());
        }
    }

    [Fact]
    public void EveryPunchLeavesItsOwnCopyForItsLifetimeWhileSlashesStay()
    {
        skills.PunchEffectRight = Template("Punch");
        skills.PunchPositionRight = Point("fist", new Vector3(0, 1, 0.5f));
        slashes.Slash1 = Template("Slash");
        slashes.Slash1P = Point("blade", new Vector3(0, 1, 0.5f));
        // The copies are made at about 0, 1 and 2 seconds and the first count comes at about 3,
        // when all the punches are still within their 5 seconds.
        for (int i = 0; i < 3; i++) { skills.PunchRight(); slashes.ActivateSlash1(); f.Host.TickSeconds(1f); }
        Assert.Equal(3, Copies("Punch"));
        Assert.Equal(3, Copies("Slash"));
        // the first went 5 s after it came, the others follow one a second
        f.Host.TickSeconds(2.1f);
        // Just past 5 seconds only the punch made at 0 is gone. Two seconds later, past 7, the
        // last one made at 2 has ended too.
        Assert.Equal(2, Copies("Punch"));
        f.Host.TickSeconds(2f);
        Assert.Equal(0, Copies("Punch"));
        f.Host.TickSeconds(30f);
        Assert.Equal(3, Copies("Slash"));
        var copy = SceneObject.FindObjectsOfType<Mark>().First(t => t.Name == "Slash(Clone)").Transform;
        Assert.True(Vector3.Distance(copy.Position, slashes.Slash1P.Position) < 1e-3f);
    }

    void Arm(float distance)
    {
        skills.distance = distance;
        // The layer fields are bit masks, not layer numbers. Bit 20 of the obstacle mask matches
        // the walls that the tests put on layer 20.
        skills.enemyLayer = 1 << OpenCity.GameLayers.Enemies;
        skills.obstacleLayer = 1 << 20;
        skills.teleportEffect = Template("Flash");
        skills.tpEffectPosition = Point("flash", Vector3.Zero);
    }

    /// <summary>
    /// The position is the centre of the box, so ground with its top at y = 0 must be placed half
    /// its height lower.
    /// </summary>
    SceneObject Solid(string name, Vector3 at, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    [Theory]
    [InlineData("no ground", false)]
    [InlineData("only a trigger", false)]
    [InlineData("a trigger over the ground", false)]
    [InlineData("an obstacle on the way", false)]
    [InlineData("clear ground", true)]
    public void TheForwardStepIsTakenOnlyOntoClearGround(string spot, bool moves)
    {
        // no floor: the only ground is what the case puts at the spot 5 m ahead, so the random second step
        // (after the enemy search is switched off) finds nothing to land on
        SceneObject.Destroy(SceneObject.Find("Floor"));
        Arm(5);
        skills.NonTeleportEnemy();
        int raised = 0;
        skills.OnTeleport!.AddListener(() => raised++);
        var ahead = new Vector3(0, 0, 5);
        // The island's top is at y = 0 and it reaches only half a metre around the target, so a
        // further step of 5 m in whatever direction leaves it.
        if (spot != "no ground" && spot != "only a trigger") Solid("Island", ahead - new Vector3(0, 0.1f, 0), new Vector3(1, 0.2f, 1));
        // The pad floats from 0.1 to 0.3 above the spot. Being a trigger, it is no ground by
        // itself and also blocks the ground below it.
        if (spot.Contains("trigger")) Solid("Pad", ahead + new Vector3(0, 0.2f, 0), new Vector3(1, 0.2f, 1), trigger: true);
        if (spot == "an obstacle on the way") Solid("Wall", new Vector3(0, 1, 2.5f), new Vector3(4, 4, 0.2f), layer: 20);
        f.Host.Tick(2);

        skills.Teleport();
        var at = f.Player.Transform.Position;
        Assert.True(Vector3.Distance(at, moves ? ahead : Vector3.Zero) < 1e-3f, $"{spot}: at {at}");
        // The event comes once per call, even when the character stays where it was.
        Assert.Equal(1, raised);
        // A refused step still shows one flash; a step that is taken shows a second.
        Assert.True((moves ? 2 : 1) == Copies("Flash"), $"{spot}: {Copies("Flash")} flashes");
    }

    [Fact]
    public void WithNoEnemyNearTheSecondStepGoesTheStepLengthInAFlatDirection()
    {
        Arm(3);
        f.Host.Tick();
        skills.Teleport();
        // forward 3 m, then 3 m more in some direction on the floor
        var p = f.Player.Transform.Position;
        Assert.Equal(0f, p.Y, 3);
        // The direction is random, so only the distance can be checked: the end lies on a circle
        // of radius 3 around (0, 0, 3).
        Assert.InRange(Vector3.Distance(p, new Vector3(0, 0, 3)), 2.99f, 3.01f);
    }

    [Fact]
    public void TheSecondStepLandsTheStepLengthShortOfAnEnemyOnTheLineFromTheCharacter()
    {
        Arm(2);
        f.Player.Transform.Rotation = MathX.Euler(0, 180, 0); // facing -Z
        // The expected x = 4 is the enemy's x = 6 less the step of 2, so it holds only while the
        // enemy stays where it was put.
        f.Enemy(new Vector3(6, 0, -2)).GetComponent<OpenCity.Kits.NpcAi.NpcController>()!.SightRange = 0;
        f.Host.Tick(2);
        skills.Teleport();
        // first 2 m to (0, 0, -2); then 2 m short of the picked body part, on the line from (0, 0, -2)
        var p = f.Player.Transform.Position;
        Assert.True(Vector3.Distance(p, new Vector3(4, 0, -2)) < 1e-3f, $"at {p}");
    }

    [Fact]
    public void AnEnemyCloserThanTheStepPutsTheCharacterBehindOnTheFarSide()
    {
        Arm(3);
        f.Player.Transform.Rotation = MathX.Euler(0, 90, 0); // facing +X, but a wall stops the forward step
        Solid("Wall", new Vector3(1.5f, 1, 0), new Vector3(0.2f, 4, 4), layer: 20);
        f.Enemy(new Vector3(-1, 0, 0)).GetComponent<OpenCity.Kits.NpcAi.NpcController>()!.Enabled = false;
        f.Host.Tick(2);
        skills.Teleport();
        // the spot, 3 m short of the enemy at x = -1 seen from the character, is x = 2: behind the wall, refused
        Assert.True(f.Player.Transform.Position.X < 1.4f, $"at {f.Player.Transform.Position}");
        SceneObject.Destroy(SceneObject.Find("Wall"));
        f.Player.Transform.Rotation = MathX.Euler(0, 0, 0);
        // Starting 3 m back makes the forward step end at the origin, where the enemy at x = -1
        // again gives -1 + 3 = 2.
        f.Player.Transform.Position = new Vector3(0, 0, -3);
        f.Host.Tick(2);
        skills.Teleport(); // forward to the origin, then to x = 2: behind the character, away from the enemy
        Assert.True(f.Player.Transform.Position.X is > 1.6f and < 2.4f, $"at {f.Player.Transform.Position}");
    }
}
