/*
 * Exercises the animation player by building small scene objects, playing named states and reading
 * the resulting transforms. The scene tests run inside a HeadlessHost with a 0.02 s step, and
 * poses, inverse kinematics and look-at are read only after the host has ticked. Gate supplies a
 * door moved by clips, while Leg supplies a minimal skeleton mapped to a HumanoidRig. The curve
 * tests need no host, since they evaluate AnimationCurve directly. Each test builds its own
 * objects, so no state carries over between them.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Testing;

namespace Platform.Tests;

public class AnimationTests
{
    /// <summary>A gate: a post with a door child that the "open" state swings and slides, "close" puts back.</summary>
    static (SceneObject gate, Transform door, Animator anim) Gate(int layer = 0)
    {
        var gate = new SceneObject("Gate");
        var door = new SceneObject("Door", gate.Transform);
        var anim = gate.AddComponent<Animator>();
        // Both clips last 1 s and address the door by its child name, so renaming the Door object
        // would leave them with nothing to move. X runs from 0 to 2 while yaw runs from 0 to 90
        // degrees.
        anim.AddState("open", new AnimationClip("open")
            .Position("Door", 0, Vector3.Zero).Position("Door", 1, new Vector3(2, 0, 0))
            .Rotation("Door", 0, Vector3.Zero).Rotation("Door", 1, new Vector3(0, 90, 0)), layer);
        anim.AddState("close", AnimationClip.Move("close", "Door", new Vector3(2, 0, 0), Vector3.Zero, 1), layer);
        // Gives an upper layer full weight so its clip shows completely; the half-weight test
        // overrides this after the call.
        if (layer > 0) anim.SetLayerWeight(layer, 1);
        return (gate, door.Transform, anim);
    }

    /// <summary>
    /// Runs the same clip on the lowest layer, the highest index allowed and two between, to show
    /// that the result does not depend on the layer number.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(Animator.MaxLayers - 1)]
    public void AStateOnAnyLayerPlaysItsClip(int layer)
    {
        using var host = new HeadlessHost(0.02f);
        var (_, door, anim) = Gate(layer);
        anim.Play("open", layer);
        host.TickSeconds(0.5f);
        Assert.Equal("open", anim.CurrentState(layer));
        // Halfway through the clip X should be near 1; the wide range leaves room for easing and
        // for the exact tick on which sampling falls.
        Assert.InRange(door.LocalPosition.X, 0.5f, 1.5f);
        host.TickSeconds(1f);
        // By now 1.5 s have passed on a 1 s clip, so these values also prove that a finished state
        // holds its last pose instead of wrapping or resetting.
        Assert.Equal(2f, door.LocalPosition.X, 3);
        Assert.Equal(90f, door.LocalRotation.ToEuler().Y, 1);
        Assert.True(anim.NormalizedTime(layer) >= 1f);
        anim.Play("close", layer);
        host.TickSeconds(1.2f);
        Assert.Equal(0f, door.LocalPosition.X, 3);
    }

    /// <summary>
    /// Guards against copies sharing bindings: if a copy still pointed at the template's door, or
    /// at the other copy's, playing one gate would move the wrong child.
    /// </summary>
    [Fact]
    public void ACopiedGateAnimatesItsOwnDoorAndKeepsItsStates()
    {
        using var host = new HeadlessHost(0.02f);
        var template = SceneObject.CreateTemplate("GateTemplate");
        var tdoor = new SceneObject("Door", template.Transform);
        var tanim = template.AddComponent<Animator>();
        tanim.AddState("open", AnimationClip.Move("open", "Door", Vector3.Zero, new Vector3(2, 0, 0), 1));
        var a = SceneObject.Instantiate(template, new Vector3(0, 0, 0), System.Numerics.Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(10, 0, 0), System.Numerics.Quaternion.Identity);
        a.GetComponent<Animator>()!.Play("open");
        host.TickSeconds(1.2f);
        Assert.Equal(2f, a.Transform.Find("Door")!.LocalPosition.X, 3);
        // The second copy stands at X = 10, but the local position is compared, so its untouched
        // door still reads 0.
        Assert.Equal(0f, b.Transform.Find("Door")!.LocalPosition.X, 3);
        Assert.Equal(Vector3.Zero, tdoor.Transform.LocalPosition);
        Assert.True(b.GetComponent<Animator>()!.HasState("open"));
    }

    [Fact]
    public void AHalfWeightLayerMovesHalfWayAndAZeroWeightLayerNotAtAll()
    {
        using var host = new HeadlessHost(0.02f);
        var (_, door, anim) = Gate(9);
        anim.SetLayerWeight(9, 0);
        anim.Play("open", 9);
        host.TickSeconds(1.2f);
        Assert.Equal(Vector3.Zero, door.LocalPosition);
        // The clip ran to its end while the weight was 0, so a single tick at weight 0.5 is enough
        // to show half of the 2 units, which is 1.
        anim.SetLayerWeight(9, 0.5f);
        host.Tick();
        Assert.Equal(1f, door.LocalPosition.X, 3);
    }

    [Theory]
    // keys (0, 0) and (2, 4), flat: held before and after, eased between
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 4f)]
    [InlineData(10f, 4f)]
    public void AnEasedCurveIsHeldAtBothEnds(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 2, 4).Evaluate(t), 4);

    /// <summary>
    /// The slope is 4 / 2 = 2, so 0.5 gives 1 and 1.5 gives 3. At 3 the line would reach 6, but the
    /// curve holds its last key's 4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 3f)]
    [InlineData(3f, 4f)]
    public void ALinearCurveFollowsItsTangents(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 2, 4).Evaluate(t), 4);

    [Fact]
    public void CurveTangentsShapeTheMiddleAndACurveWithoutKeysGivesZero()
    {
        // a steep start and a flat end: ahead of the straight line at the middle
        var c = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, 0, 0));
        // The last two Keyframe arguments are the incoming and outgoing tangents. With cubic
        // Hermite interpolation the middle is 0.5 from the values plus 0.125 * 4 from the steep
        // start, about 1.
        Assert.True(c.Evaluate(0.5f) > 0.5f);
        var keys = c.Keys; Assert.Equal(2, keys.Length);
        var empty = new AnimationCurve();
        Assert.Equal(0f, empty.Evaluate(3f));
        Assert.Equal(0f, empty.Evaluate(float.NaN));
        // A key at a NaN time is refused with index -1 and leaves the curve empty; the first valid
        // key then sets the value on both sides of it.
        Assert.Equal(-1, empty.AddKey(float.NaN, 1));
        Assert.Equal(0, empty.Length);
        empty.AddKey(1, 5);
        Assert.Equal(5f, empty.Evaluate(-10f));
    }

    /// <summary>
    /// Records the order of callbacks, not their number: repeated steps of one state collapse into
    /// a single entry. The count check comes first because Calls[^1] would throw on an empty list.
    /// </summary>
    sealed class Recorder : StateBehaviour
    {
        public readonly List<string> Calls = new();
        public override void OnStateEnter(Animator a, AnimatorState s) => Calls.Add("enter " + s.Name);
        public override void OnStateUpdate(Animator a, AnimatorState s, float t) { if (Calls.Count == 0 || Calls[^1] != "step " + s.Name) Calls.Add("step " + s.Name); }
        public override void OnStateExit(Animator a, AnimatorState s) => Calls.Add("exit " + s.Name);
    }

    [Fact]
    public void StateBehavioursHearEnterEveryStepAndExit()
    {
        using var host = new HeadlessHost(0.02f);
        var (_, _, anim) = Gate();
        var rec = new Recorder();
        anim.AddBehaviour("open", rec);
        int steps = 0;
        // A second behaviour on the same state counts the steps that Recorder collapses, and shows
        // that both are called.
        anim.AddBehaviour("open", new StateCallbacks { Step = (_, _, _) => steps++ });
        anim.Play("open");
        host.Tick(5);
        anim.Play("close");
        host.Tick(2);
        // Neither listener is attached to "close", so the last two ticks add nothing: the count
        // stays at the five ticks of "open", and its exit is the final entry.
        Assert.Equal(new[] { "enter open", "step open", "exit open" }, rec.Calls);
        Assert.Equal(5, steps);
    }

    /// <summary>
    /// The expected distance is travelled along the walker's own Z, but it is checked on world X
    /// because the walker is turned by 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, 0f)]
    public void RootMotionMovesTheObjectOnlyWhenSwitchedOn(bool on, float expectedZ)
    {
        using var host = new HeadlessHost(0.02f);
        var walker = new SceneObject("Walker");
        walker.Transform.Rotation = MathX.Euler(0, 90, 0); // facing +X: forward motion goes along +X
        var anim = walker.AddComponent<Animator>();
        anim.ApplyRootMotion = on;
        // Without smoothing the speed is a constant 1 unit per second, so each 0.02 s tick moves
        // 0.02. Three loops must add up to 3, so the jump back at each wrap must not count as
        // motion. The empty path keys the animator's own object.
        var walk = new AnimationClip("walk", loop: true) { Smooth = false };
        walk.Position("", 0, Vector3.Zero).Position("", 1, new Vector3(0, 0, 1));
        anim.AddState("walk", walk);
        anim.Play("walk");
        host.TickSeconds(3f);
        Assert.Equal(expectedZ, walker.Transform.Position.X, 1);
        Assert.Equal(0f, walker.Transform.Position.Z, 3);
        Assert.Equal(0.02f, anim.DeltaPosition.Z, 3); // measured either way
    }

    /// <summary>
    /// Bad input must leave the pose alone and must not flood the log, so each mistake is repeated,
    /// by a second call or by further ticks, and its message is still expected once.
    /// </summary>
    [Fact]
    public void UnknownLayersStatesAndChildrenAreLoggedOnceAndDoNoHarm()
    {
        using var host = new HeadlessHost(0.02f);
        var (gate, door, anim) = Gate();
        anim.Play("open", 14);
        anim.Play("open", -1);
        anim.Play("open", 14);
        anim.SetLayerWeight(40, 1);
        Assert.Equal("", anim.CurrentState(14));
        Assert.Equal(1, host.Log.Count("layer 14 does not exist"));
        anim.Play("fly");
        anim.Play("fly");
        Assert.Equal(1, host.Log.Count("no state 'fly' on layer 0"));
        host.Tick(3);
        Assert.Equal(Vector3.Zero, door.LocalPosition);
        anim.AddState("wave", AnimationClip.Move("wave", "Flag", Vector3.Zero, Vector3.One, 1));
        anim.Play("wave");
        host.Tick(3);
        Assert.Equal(1, host.Log.Count("animates 'Flag', which is not a child"));
        var bare = new SceneObject("Panel").AddComponent<Animator>();
        bare.Play("off"); // a player with nothing registered only keeps the name, quietly
        Assert.Equal("off", bare.CurrentState());
        Assert.False(host.Log.Contains("'off'"));
        Assert.NotNull(gate);
    }

    /// <summary>
    /// Builds only the bones these tests need, named so that FromHierarchy can find them. The upper
    /// leg sits exactly at the hips, so the hip joint is at height 1 and the foot at 0; the head
    /// ends up at 1 + 0.2 + 0.3 + 0.4 = 1.9.
    /// </summary>
    static (Animator anim, HumanoidRig rig) Leg()
    {
        // hips at 1 m, a straight leg down: thigh 0.5, shin 0.5
        var root = new SceneObject("Body");
        var hips = new SceneObject("Hips", root.Transform); hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        var upper = new SceneObject("LeftUpperLeg", hips.Transform);
        var lower = new SceneObject("LeftLowerLeg", upper.Transform); lower.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var foot = new SceneObject("LeftFoot", lower.Transform); foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var spine = new SceneObject("Spine", hips.Transform); spine.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var chest = new SceneObject("Chest", spine.Transform); chest.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var head = new SceneObject("Head", chest.Transform); head.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var eye = new SceneObject("LeftEye", head.Transform); eye.Transform.LocalPosition = new Vector3(-0.05f, 0.05f, 0.1f);
        var anim = root.AddComponent<Animator>();
        anim.Rig = HumanoidRig.FromHierarchy(root.Transform);
        return (anim, anim.Rig);
    }

    [Theory]
    [InlineData(1f, 1f)]   // knee hint in front: the knee goes forward
    [InlineData(-1f, 1f)]  // hint behind: the knee goes back
    [InlineData(1f, 0f)]   // weight 0: the hint is ignored (the knee keeps its side, here a default one)
    public void AFootReachesItsGoalWithTheKneeTowardTheHint(float hintZ, float hintWeight)
    {
        using var host = new HeadlessHost(0.02f);
        var (anim, rig) = Leg();
        // The goal is 0.7 below the hip and the leg is 1 long. Two 0.5 bones then put the knee at
        // height 0.65, about sqrt(0.25 - 0.1225) = 0.36 off the straight line.
        var goal = new Vector3(0, 0.3f, 0); // closer than the leg is long: the knee must bend
        anim.SetIKPosition(IKGoal.LeftFoot, goal);
        anim.SetIKPositionWeight(IKGoal.LeftFoot, 1);
        anim.SetIKHintPosition(IKHint.LeftKnee, new Vector3(0, 0.6f, hintZ));
        anim.SetIKHintPositionWeight(IKHint.LeftKnee, hintWeight);
        host.Tick();
        Assert.True(Vector3.Distance(rig.Bone(HumanBone.LeftFoot)!.Position, goal) < 0.01f);
        var knee = rig.Bone(HumanBone.LeftLowerLeg)!.Position;
        // The thigh must keep its length: the foot has to arrive by bending, not by stretching
        // bones.
        Assert.Equal(0.5f, Vector3.Distance(knee, rig.Bone(HumanBone.Hips)!.Position), 3);
        if (hintWeight > 0) Assert.Equal(MathF.Sign(hintZ), MathF.Sign(knee.Z));
        else Assert.True(MathF.Abs(knee.Z) + MathF.Abs(knee.X) > 0.1f);
    }

    [Fact]
    public void LookAtTurnsBodyHeadAndEyesByTheirWeightsAndTheSpineInclines()
    {
        using var host = new HeadlessHost(0.02f);
        var (anim, rig) = Leg();
        // The target is level with the head at 1.9, so the head needs only yaw, with equal X and Z
        // giving 45 degrees.
        var target = new Vector3(10, 1.9f, 10); // 45 degrees to the right
        anim.SetLookAtPosition(target);
        anim.SetLookAtWeight(1, bodyWeight: 0, headWeight: 1, eyesWeight: 0, clampWeight: 0);
        host.Tick();
        Assert.Equal(45f, rig.Bone(HumanBone.Head)!.Rotation.ToEuler().Y, 0);
        Assert.Equal(0f, rig.Bone(HumanBone.Chest)!.Rotation.ToEuler().Y, 1);

        var (anim2, rig2) = Leg();
        anim2.SetLookAtPosition(target);
        anim2.SetLookAtWeight(1, bodyWeight: 1, headWeight: 0, eyesWeight: 1, clampWeight: 0);
        host.Tick();
        float chestYaw = rig2.Bone(HumanBone.Chest)!.Rotation.ToEuler().Y;
        // The body's exact share of the turn is left open; what matters is that the chest turns
        // clearly and the eye covers the remainder, to within about 8 degrees.
        Assert.InRange(chestYaw, 20f, 50f);
        var eyeFwd = rig2.Bone(HumanBone.LeftEye)!.Forward;
        Assert.True(Vector3.Dot(eyeFwd, Vector3.Normalize(target - rig2.Bone(HumanBone.LeftEye)!.Position)) > 0.99f);

        var (anim3, rig3) = Leg();
        anim3.SetSpineIncline(30, 1);
        host.Tick(5); // the incline holds, it does not add up frame after frame
        // World rotations are read, so the chest's 30 degrees include the spine's 15: each bone
        // adds half. Summing over five ticks would give far more than 30.
        Assert.Equal(30f, rig3.Bone(HumanBone.Chest)!.Rotation.ToEuler().X, 1);
        Assert.Equal(15f, rig3.Bone(HumanBone.Spine)!.Rotation.ToEuler().X, 1);
        Assert.NotNull(anim);
    }
}
