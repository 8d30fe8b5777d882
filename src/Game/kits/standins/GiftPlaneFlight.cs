using System.Numerics;
using Platform.Engine;

namespace OpenCity.Scenes;

/// <summary>
/// The gift plane's flight in its simplest form: it appears behind the character, flies over it and drops the gift
/// box (which falls onto the character); then it flies on and lands out of sight.
/// </summary>
public sealed class GiftPlaneFlight : Component
{
    public SceneObject? giftBoxTemplate;
    public float speed = 25f;
    public float altitude = 28f;
    public float startDistance = 120f;

    [NotCopied] bool dropped;
    [NotCopied] float flown;

    public override void OnEnable()
    {
        dropped = false; flown = 0;
        var character = Game_Manager._Instance?.Chrecter_Selected;
        var at = character.Exists() ? character.Transform.Position : Vector3.Zero;
        var dir = character.Exists() ? character.Transform.Forward : Vector3.UnitZ;
        dir.Y = 0; dir = dir.Normalized(); if (dir == Vector3.Zero) dir = Vector3.UnitZ;
        Transform.SetPositionAndRotation(at - dir * startDistance + new Vector3(0, altitude, 0), MathX.LookRotation(dir, Vector3.UnitY));
    }

    public override void OnUpdate()
    {
        float step = speed * Time.DeltaTime;
        Transform.Position += Transform.Forward * step;
        flown += step;
        if (!dropped && flown >= startDistance)
        {
            dropped = true;
            if (giftBoxTemplate != null)
            {
                var box = Instantiate(giftBoxTemplate, Transform.Position - new Vector3(0, 2, 0), Quaternion.Identity);
                box.Name = "GiftBox";
                box.SetActive(true);
            }
        }
        if (flown > startDistance * 2.5f) SceneObject.SetActive(false);
    }
}
