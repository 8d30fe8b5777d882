using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// The one way models built in code add a visible primitive: an object under a parent (or at the root) with its
/// local place, scale and rotation, a shared primitive mesh and a material.
/// </summary>
public static class Shapes
{
    /// <summary>A primitive with a material shared with others (the usual case: one material per colour of a model).</summary>
    public static SceneObject Add(Transform? parent, string name, PrimitiveType type, Vector3 localPosition, Vector3 scale, Material material,
        Quaternion? localRotation = null, bool isStatic = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = scale;
        if (localRotation is { } r) o.Transform.LocalRotation = r;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(type);
        renderer.SharedMaterial = material;
        renderer.IsStatic = isStatic;
        return o;
    }

    /// <summary>A primitive with its own material of one colour (named like the object), glowing when asked.</summary>
    public static SceneObject Add(Transform? parent, string name, PrimitiveType type, Vector3 localPosition, Vector3 scale, Color color,
        bool isStatic = false, float glow = 0f)
    {
        var m = new Material(color, name);
        if (glow > 0) m.Emission = color.Scaled(glow);
        return Add(parent, name, type, localPosition, scale, m, null, isStatic);
    }
}
