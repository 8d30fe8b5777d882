using Platform.Animation;
using Platform.Engine;

/// <summary>Spins its object about one of its own axes, a fixed angle every frame.</summary>
public class RotateCheckpoint : Component
{
    public float rotateSpeed = 2f;
    public bool rotateX, rotateY, rotateZ;

    public override void OnUpdate()
    {
        if (rotateX) Transform.Rotate(new System.Numerics.Vector3(rotateSpeed, 0, 0));
        else if (rotateY) Transform.Rotate(new System.Numerics.Vector3(0, rotateSpeed, 0));
        else if (rotateZ) Transform.Rotate(new System.Numerics.Vector3(0, 0, rotateSpeed));
    }
}

/// <summary>Holds a character's right hand on a target object while its pose is solved.</summary>
public class MovePlayerHands : Component
{
    /// <summary>The hand targets; the first is the right hand's.</summary>
    public sealed class HandTargets
    {
        public Transform? RightHand;
    }

    public bool shouldMoveHands;
    public HandTargets Hands = new();
    public Animator? myAnimator;

    public override void OnStart() => myAnimator = GetComponent<Animator>();

    public override void OnIK(int layerIndex)
    {
        if (!shouldMoveHands || myAnimator == null || !Hands.RightHand.Exists()) return;
        // the weight asked for is far above full; the animation player takes it as full
        myAnimator.SetIKPositionWeight(IKGoal.RightHand, 11f);
        myAnimator.SetIKPosition(IKGoal.RightHand, Hands.RightHand!.Position);
        myAnimator.SetIKRotation(IKGoal.RightHand, Hands.RightHand.Rotation);
    }
}

/// <summary>Keeps its object alive through every later scene load.</summary>
public class DontDestroyOnLoad : Component
{
    public override void OnStart() => SceneObject.KeepAcrossLoads();
}

/// <summary>The object holding the game's service plug-ins: it lives across scene loads.</summary>
public class PluginManager : Component
{
    public override void OnCreate() => SceneObject.KeepAcrossLoads();
}
