using System.Collections;
using System.Numerics;
using Platform.Audio;
using Platform.Engine;

namespace Marevik;

public enum ControllerType { KeyboardMouse = 0, Mobile = 1 }
public enum CameraType { Interior_FPS = 0, Outdoor_TPS = 1 }

/// <summary>The boat mode's choices: control scheme, first camera, radar, and whether the boat is armed.</summary>
public sealed class BoatSystemManager : Component
{
    public static BoatSystemManager? Instance;

    public ControllerType controllerType = ControllerType.KeyboardMouse;
    public CameraType cameraType = CameraType.Outdoor_TPS;
    public bool ShowRadar = true;
    public SceneObject? cameraFPS;
    public SceneObject? cameraTPS;
    public AudioSource? audioSource;
    public bool isWeaponsActive = true;

    [NotCopied] readonly OpenCity.HelicopterBoat.CursorKeeper cursor = new();

    public override void OnCreate() => Instance = this;
    public override void OnRemove() { if (Instance == this) Instance = null; cursor.Release(); }

    // the boat is a fresh copy on every boarding: the set-up runs on each entry, once the copy is there
    public override void OnEnable() => StartSequence(ApplyAfterFrame());
    public override void OnDisable() => cursor.Release();
    public override void OnUpdate() => cursor.Update(controllerType == ControllerType.KeyboardMouse);

    IEnumerator ApplyAfterFrame()
    {
        yield return Wait.NextFrame;
        Apply();
    }

    public void Apply()
    {
        var canvas = BoatCanvas.Instance;
        if (controllerType == ControllerType.Mobile) canvas?.Configure_For_Mobile();
        else if (controllerType == ControllerType.KeyboardMouse) { canvas?.Configure_For_PCConsole(); cursor.Update(true); }
        var boat = SceneObject.FindObjectOfType<BoatController>();
        var fps = boat?.Transform.FindDeep("FPSCamera");
        if (fps != null) cameraFPS = fps.SceneObject;
        // the radar follows whichever copy is steered now
        if (boat != null && RadarSystem.Instance != null) RadarSystem.Instance.PlayerTarget = boat.Transform;
        if (cameraType == CameraType.Outdoor_TPS)
        {
            if (cameraFPS.Exists()) cameraFPS.SetActive(false);
            if (cameraTPS.Exists()) cameraTPS.SetActive(true);
        }
        else if (cameraType == CameraType.Interior_FPS)
        {
            if (cameraFPS.Exists()) cameraFPS.SetActive(true);
            if (cameraTPS.Exists()) cameraTPS.SetActive(false);
        }
        if (!isWeaponsActive)
        {
            var gun = boat?.GetComponentInChildren<GunController>(true) ?? GunController.Instance;
            gun?.DeactivateWeapons();
        }
    }

    public Transform? GetCamera() => cameraType != CameraType.Interior_FPS ? cameraTPS?.Transform : cameraFPS?.Transform;
}

/// <summary>The boat's chase rig: glides after the boat and swings round to look where its bow points, level.</summary>
public sealed class FollowTargetCamera : Component
{
    public Transform? Target;
    public float PositionFolowForce = 5f;
    public float RotationFolowForce = 5f;
    public bool TargetFound;

    public override void OnEnable() { TargetFound = false; Target = null; }

    public override void OnFixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (!TargetFound)
        {
            // the boat copy may arrive a step after the rig: keep looking until it is there
            Target = SceneObject.FindObjectOfType<BoatController>()?.Transform;
            TargetFound = Target != null;
        }
        if (!Target.Exists()) return;
        Transform.Position = Vector3.Lerp(Transform.Position, Target.Position, MathX.Clamp01(PositionFolowForce * dt));
        var f = Target.Forward;
        f.Y = 0;
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
        Transform.Rotation = MathX.Slerp(Transform.Rotation, MathX.LookRotation(f), RotationFolowForce * dt);
    }
}
