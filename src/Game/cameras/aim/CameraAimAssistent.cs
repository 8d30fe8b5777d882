using System.Numerics;
using Platform.Engine;

namespace KavoTPS.CameraSystems;

/// <summary>On the follow camera: while a tagged target is under the middle of the picture, the camera's aim
/// angles ease towards it.</summary>
public class CameraAimAssistent : Component
{
    /// <summary>A tag that draws the aim, and how high above the object's origin to aim.</summary>
    public sealed class TargetTagOffset
    {
        public string Tag = "Enemy";
        public float UpOffset;
        public TargetTagOffset() { }
        public TargetTagOffset(string tag, float upOffset) { Tag = tag; UpOffset = upOffset; }

        public static float GetUpOffset(List<TargetTagOffset>? list, SceneObject? obj)
        {
            if (list == null || obj == null) return 0f;
            foreach (var e in list) if (e.Tag == obj.Tag) return e.UpOffset;
            return 0f;
        }
    }

    KavoCameraController? targetCamera;
    public float DistanceToDetect = 50f;
    public float AssistentForce = 3f;
    public int TargetLayer = -1;
    public List<TargetTagOffset> TargetsTagsAndOffsets = new() { new TargetTagOffset("Enemy", 1) };
    List<string> AllTags = new();
    SceneObject? ObjectInCameraCenter;

    public float UpOffset => TargetTagOffset.GetUpOffset(TargetsTagsAndOffsets, ObjectInCameraCenter);
    public SceneObject? Current => ObjectInCameraCenter;

    public override void OnStart()
    {
        targetCamera = GetComponent<KavoCameraController>();
        AllTags = new List<string>(TargetsTagsAndOffsets.Count);
        foreach (var t in TargetsTagsAndOffsets) AllTags.Add(t.Tag);
    }

    public override void OnUpdate()
    {
        if (targetCamera == null) return;
        ObjectInCameraCenter = KavoCrosshair.ObjectInCenter(targetCamera.Transform, DistanceToDetect, TargetLayer);
        if (ObjectInCameraCenter == null || !AllTags.Contains(ObjectInCameraCenter.Tag)) return;
        var aim = ObjectInCameraCenter.Transform.Position + Transform.Up * UpOffset;
        var d = aim - targetCamera.Transform.Position;
        d = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        var (yaw, pitch) = YawPitch(d);
        float k = MathX.Clamp01(AssistentForce * Time.DeltaTime);
        targetCamera.Yaw += k * DeltaAngle(targetCamera.Yaw, yaw);
        targetCamera.pitch += k * DeltaAngle(targetCamera.pitch, pitch);
    }

    /// <summary>Yaw and pitch (degrees, 0..360) of the rotation looking along a direction (pitch up is negative).</summary>
    public static (float Yaw, float Pitch) YawPitch(Vector3 d)
    {
        if (d == Vector3.Zero) return (0, 0);
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Asin(MathX.Clamp(d.Y, -1, 1)) * MathX.Rad2Deg;
        return (Wrap(yaw), Wrap(pitch));
    }

    static float Wrap(float a) { a %= 360f; return a < 0 ? a + 360f : a; }

    /// <summary>(b − a) wrapped into [0, 360), less 360 above 180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Wrap(b - a);
        return d > 180f ? d - 360f : d;
    }
}
