using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Scenes;

/// <summary>Look of one playable character.</summary>
public sealed record CharacterLook(string Name, Color Skin, Color Shirt, Color Trousers, Color Shoes, Color Hair, int Price, float Height = 1f);

/// <summary>
/// The playable characters, in menu order. The menu and the gameplay scene build them with the same object names,
/// because unlocks are stored under those names.
/// </summary>
public static class Characters
{
    public static readonly CharacterLook[] All =
    {
        new("Ryder", new Color(0.87f, 0.68f, 0.55f), new Color(0.85f, 0.2f, 0.2f), new Color(0.18f, 0.22f, 0.35f), new Color(0.1f, 0.1f, 0.1f), new Color(0.2f, 0.13f, 0.08f), 0),
        new("Maya", new Color(0.72f, 0.52f, 0.4f), new Color(0.15f, 0.6f, 0.85f), new Color(0.25f, 0.25f, 0.28f), new Color(0.9f, 0.9f, 0.9f), new Color(0.08f, 0.06f, 0.05f), 500, 0.95f),
        new("Dex", new Color(0.45f, 0.3f, 0.22f), new Color(0.95f, 0.75f, 0.15f), new Color(0.1f, 0.35f, 0.2f), new Color(0.35f, 0.2f, 0.1f), new Color(0.05f, 0.05f, 0.05f), 1000, 1.05f),
        new("Kira", new Color(0.95f, 0.8f, 0.7f), new Color(0.55f, 0.2f, 0.7f), new Color(0.12f, 0.12f, 0.12f), new Color(0.6f, 0.1f, 0.15f), new Color(0.85f, 0.7f, 0.3f), 2000, 0.97f),
    };

    public static int Count => All.Length;

    /// <summary>
    /// Builds a humanoid rig of primitives named after the character: bones named after <see cref="HumanBone"/>,
    /// with empty mount points "Masks", "Caps", "Glasses" and "FacialHair" under the head for accessories.
    /// The object's origin is at the feet.
    /// </summary>
    public static SceneObject Build(int index, Transform? parent = null) => Build(All[Math.Clamp(index, 0, All.Length - 1)], parent);

    /// <summary>A humanoid of any look on the same rig (the city's gangs).</summary>
    public static SceneObject Build(CharacterLook look, Transform? parent = null)
    {
        var root = new SceneObject(look.Name, parent);
        root.Tag = "Player";
        float h = look.Height;
        var skin = new Material(look.Skin, look.Name + " skin");
        var shirt = new Material(look.Shirt, look.Name + " shirt");
        var trousers = new Material(look.Trousers, look.Name + " trousers");
        var shoes = new Material(look.Shoes, look.Name + " shoes");
        var hair = new Material(look.Hair, look.Name + " hair");

        var hips = Bone("Hips", root.Transform, new Vector3(0, 0.95f * h, 0));
        Part(hips, PrimitiveType.Box, new Vector3(0, 0, 0), new Vector3(0.34f, 0.18f, 0.2f), trousers);
        var spine = Bone("Spine", hips, new Vector3(0, 0.12f * h, 0));
        var chest = Bone("Chest", spine, new Vector3(0, 0.2f * h, 0));
        Part(spine, PrimitiveType.Box, new Vector3(0, 0.12f, 0), new Vector3(0.36f, 0.3f, 0.21f), shirt);
        Part(chest, PrimitiveType.Box, new Vector3(0, 0.08f, 0), new Vector3(0.42f, 0.24f, 0.24f), shirt);
        var neck = Bone("Neck", chest, new Vector3(0, 0.22f * h, 0));
        Part(neck, PrimitiveType.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(0.1f, 0.04f, 0.1f), skin);
        var head = Bone("Head", neck, new Vector3(0, 0.08f, 0));
        // the head's parts move together: one mesh with the eyes up close ("Head_mesh"), one without them at mid range
        var face = new RigidParts(head).Add(PrimitiveType.Sphere, new Vector3(0, 0.12f, 0), new Vector3(0.24f, 0.27f, 0.25f), skin)
            .Add(PrimitiveType.Sphere, new Vector3(0, 0.18f, -0.02f), new Vector3(0.26f, 0.2f, 0.26f), hair);
        var midHead = new RigidParts(head).Add(PrimitiveType.Sphere, new Vector3(0, 0.12f, 0), new Vector3(0.24f, 0.27f, 0.25f), skin)
            .Add(PrimitiveType.Sphere, new Vector3(0, 0.18f, -0.02f), new Vector3(0.26f, 0.2f, 0.26f), hair);
        // eyes, so the face reads from a distance
        face.Add(PrimitiveType.Sphere, new Vector3(-0.05f, 0.14f, 0.115f), new Vector3(0.035f, 0.035f, 0.02f), Eye);
        face.Add(PrimitiveType.Sphere, new Vector3(0.05f, 0.14f, 0.115f), new Vector3(0.035f, 0.035f, 0.02f), Eye);
        string looks = FormattableString.Invariant($"{look.Skin.R:R} {look.Skin.G:R} {look.Skin.B:R} {look.Hair.R:R} {look.Hair.G:R} {look.Hair.B:R}");
        var headFull = face.Build("Head_mesh", "head " + looks)[0];
        var headMid = midHead.Build("Head_mid", "head mid " + looks)[0];
        var mounts = new Transform[4];
        foreach (var (mount, at) in new[] { ("Masks", 0), ("Caps", 1), ("Glasses", 2), ("FacialHair", 3) })
        {
            var m = new SceneObject(mount, head);
            m.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
            mounts[at] = m.Transform;
        }

        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "Left" : "Right";
            var upperArm = Bone(s + "UpperArm", chest, new Vector3(0.26f * side, 0.16f * h, 0));
            Part(upperArm, PrimitiveType.Capsule, new Vector3(0, -0.14f, 0), new Vector3(0.11f, 0.15f, 0.11f), shirt);
            var lowerArm = Bone(s + "LowerArm", upperArm, new Vector3(0, -0.28f * h, 0));
            Part(lowerArm, PrimitiveType.Capsule, new Vector3(0, -0.13f, 0), new Vector3(0.09f, 0.14f, 0.09f), skin);
            var hand = Bone(s + "Hand", lowerArm, new Vector3(0, -0.27f * h, 0));
            Part(hand, PrimitiveType.Sphere, new Vector3(0, -0.04f, 0), new Vector3(0.09f, 0.1f, 0.06f), skin);

            var upperLeg = Bone(s + "UpperLeg", hips, new Vector3(0.1f * side, -0.06f, 0));
            Part(upperLeg, PrimitiveType.Capsule, new Vector3(0, -0.21f, 0), new Vector3(0.15f, 0.23f, 0.15f), trousers);
            var lowerLeg = Bone(s + "LowerLeg", upperLeg, new Vector3(0, -0.42f * h, 0));
            Part(lowerLeg, PrimitiveType.Capsule, new Vector3(0, -0.2f, 0), new Vector3(0.12f, 0.21f, 0.12f), trousers);
            var foot = Bone(s + "Foot", lowerLeg, new Vector3(0, -0.4f * h, 0));
            Part(foot, PrimitiveType.Box, new Vector3(0, -0.04f, 0.05f), new Vector3(0.11f, 0.08f, 0.24f), shoes);
        }

        // far off a character is one box in its shirt colour; at mid range the small parts go
        var farBox = Part(root.Transform, PrimitiveType.Box, new Vector3(0, 0.5f * h, 0), new Vector3(0.42f, h, 0.26f), shirt, "Lod_Far").GetComponent<MeshRenderer>()!;
        var full = new List<Renderer>(20);
        var mid = new List<Renderer>(16);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r == farBox || r == headMid) continue;
            full.Add(r);
            var n = r.SceneObject.Name;
            bool small = r.Transform.LocalScale.X < 0.05f || n.Contains("Hand", StringComparison.Ordinal) || n.StartsWith("Neck", StringComparison.Ordinal);
            if (r != headFull && !small) mid.Add(r);
        }
        mid.Add(headMid);
        var g = root.AddComponent<LodGroup>();
        g.Size = h;
        g.AddLevel(VehicleModels.FullShare, full.ToArray()).AddLevel(VehicleModels.MidShare, mid.ToArray()).AddLevel(VehicleModels.FarShare, farBox);
        // what the wardrobe hangs on the head goes with the levels too: a mask or a cap as far as the mid-range
        // body, glasses and a beard (small, like the eyes) only up close; the far box wears nothing
        g.AddMount(mounts[0], 1).AddMount(mounts[1], 1).AddMount(mounts[2], 0).AddMount(mounts[3], 0);

        var animator = root.AddComponent<Animator>();
        animator.Rig = HumanoidRig.FromHierarchy(root.Transform);
        return root;
    }

    static readonly Material Eye = new(new Color(0.08f, 0.08f, 0.1f), "eye");

    static Transform Bone(string name, Transform parent, Vector3 localPos)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPos;
        return o.Transform;
    }

    /// <summary>A visible primitive under a bone (its own child, so bones keep unit scale).</summary>
    public static SceneObject Part(Transform bone, PrimitiveType type, Vector3 localPos, Vector3 scale, Material mat, string? name = null) =>
        Shapes.Add(bone, name ?? bone.Name + "_mesh", type, localPos, scale, mat);
}
