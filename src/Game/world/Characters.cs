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

        var full = new List<Renderer>(20);
        var mid = new List<Renderer>(12);
        var coarse = new List<Renderer>(8);
        // up close every part; at mid range the same limbs in few sides (they hang under the same bones, so they
        // bend the same), the hands as boxes and no neck; further off a box each for the torso, the head, the arms
        // and the legs; far off one box
        MeshRenderer Near(Transform bone, PrimitiveType type, Vector3 at, Vector3 size, Material mat)
        {
            var r = Part(bone, type, at, size, mat).GetComponent<MeshRenderer>()!;
            full.Add(r);
            return r;
        }
        void Both(Transform bone, PrimitiveType type, Vector3 at, Vector3 size, Material mat)
        {
            full.Add(Part(bone, type, at, size, mat).GetComponent<MeshRenderer>()!);
            var low = Part(bone, type, at, size, mat, bone.Name + "_low").GetComponent<MeshRenderer>()!;
            low.Mesh = Mesh.Primitive(type, PrimitiveDetail.Low);
            mid.Add(low);
        }
        void Coarse(Transform bone, Vector3 at, Vector3 size, Material mat) =>
            coarse.Add(Part(bone, PrimitiveType.Box, at, size, mat, bone.Name + "_coarse").GetComponent<MeshRenderer>()!);

        var hips = Bone("Hips", root.Transform, new Vector3(0, 0.95f * h, 0));
        mid.Add(Near(hips, PrimitiveType.Box, new Vector3(0, 0, 0), new Vector3(0.34f, 0.18f, 0.2f), trousers));
        var spine = Bone("Spine", hips, new Vector3(0, 0.12f * h, 0));
        var chest = Bone("Chest", spine, new Vector3(0, 0.2f * h, 0));
        mid.Add(Near(spine, PrimitiveType.Box, new Vector3(0, 0.12f, 0), new Vector3(0.36f, 0.3f, 0.21f), shirt));
        mid.Add(Near(chest, PrimitiveType.Box, new Vector3(0, 0.08f, 0), new Vector3(0.42f, 0.24f, 0.24f), shirt));
        Coarse(hips, new Vector3(0, 0.21f * h, 0), new Vector3(0.4f, 0.62f * h, 0.23f), shirt);
        var neck = Bone("Neck", chest, new Vector3(0, 0.22f * h, 0));
        Near(neck, PrimitiveType.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(0.1f, 0.04f, 0.1f), skin);
        var head = Bone("Head", neck, new Vector3(0, 0.08f, 0));
        // the head's parts move together: one mesh each level, with the eyes only up close
        RigidParts HeadParts(PrimitiveDetail detail) => new RigidParts(head)
            .Add(Mesh.Primitive(PrimitiveType.Sphere, detail), RigidParts.Place(new Vector3(0, 0.12f, 0), new Vector3(0.24f, 0.27f, 0.25f)), skin)
            .Add(Mesh.Primitive(PrimitiveType.Sphere, detail), RigidParts.Place(new Vector3(0, 0.18f, -0.02f), new Vector3(0.26f, 0.2f, 0.26f)), hair);
        var face = HeadParts(PrimitiveDetail.Full);
        // eyes, so the face reads from a distance
        face.Add(PrimitiveType.Sphere, new Vector3(-0.05f, 0.14f, 0.115f), new Vector3(0.035f, 0.035f, 0.02f), Eye);
        face.Add(PrimitiveType.Sphere, new Vector3(0.05f, 0.14f, 0.115f), new Vector3(0.035f, 0.035f, 0.02f), Eye);
        string looks = FormattableString.Invariant($"{look.Skin.R:R} {look.Skin.G:R} {look.Skin.B:R} {look.Hair.R:R} {look.Hair.G:R} {look.Hair.B:R}");
        full.Add(face.Build("Head_mesh", "head " + looks)[0]);
        mid.Add(HeadParts(PrimitiveDetail.Low).Build("Head_mid", "head mid " + looks)[0]);
        coarse.Add(new RigidParts(head).Add(PrimitiveType.Box, new Vector3(0, 0.12f, 0), new Vector3(0.22f, 0.26f, 0.23f), skin)
            .Add(PrimitiveType.Box, new Vector3(0, 0.25f, -0.01f), new Vector3(0.24f, 0.08f, 0.25f), hair).Build("Head_coarse", "head coarse " + looks)[0]);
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
            Both(upperArm, PrimitiveType.Capsule, new Vector3(0, -0.14f, 0), new Vector3(0.11f, 0.15f, 0.11f), shirt);
            Coarse(upperArm, new Vector3(0, -0.3f * h, 0), new Vector3(0.1f, 0.62f * h, 0.1f), shirt);
            var lowerArm = Bone(s + "LowerArm", upperArm, new Vector3(0, -0.28f * h, 0));
            Both(lowerArm, PrimitiveType.Capsule, new Vector3(0, -0.13f, 0), new Vector3(0.09f, 0.14f, 0.09f), skin);
            var hand = Bone(s + "Hand", lowerArm, new Vector3(0, -0.27f * h, 0));
            Near(hand, PrimitiveType.Sphere, new Vector3(0, -0.04f, 0), new Vector3(0.09f, 0.1f, 0.06f), skin);
            mid.Add(Part(hand, PrimitiveType.Box, new Vector3(0, -0.04f, 0), new Vector3(0.075f, 0.09f, 0.05f), skin, s + "Hand_low").GetComponent<MeshRenderer>()!);

            var upperLeg = Bone(s + "UpperLeg", hips, new Vector3(0.1f * side, -0.06f, 0));
            Both(upperLeg, PrimitiveType.Capsule, new Vector3(0, -0.21f, 0), new Vector3(0.15f, 0.23f, 0.15f), trousers);
            Coarse(upperLeg, new Vector3(0, -0.44f * h, 0), new Vector3(0.14f, 0.88f * h, 0.14f), trousers);
            var lowerLeg = Bone(s + "LowerLeg", upperLeg, new Vector3(0, -0.42f * h, 0));
            Both(lowerLeg, PrimitiveType.Capsule, new Vector3(0, -0.2f, 0), new Vector3(0.12f, 0.21f, 0.12f), trousers);
            var foot = Bone(s + "Foot", lowerLeg, new Vector3(0, -0.4f * h, 0));
            mid.Add(Near(foot, PrimitiveType.Box, new Vector3(0, -0.04f, 0.05f), new Vector3(0.11f, 0.08f, 0.24f), shoes));
        }

        // the far box reaches from the soles to the top of the hair
        float tall = 1.49f * h + 0.33f;
        var farBox = Part(root.Transform, PrimitiveType.Box, new Vector3(0, tall / 2, 0), new Vector3(0.46f, tall, 0.26f), shirt, "Lod_Far").GetComponent<MeshRenderer>()!;
        var g = root.AddComponent<LodGroup>();
        g.Size = h;
        g.AddLevel(FullShare, full.ToArray()).AddLevel(MidShare, mid.ToArray()).AddLevel(CoarseShare, coarse.ToArray()).AddLevel(FarShare, farBox);
        // what the wardrobe hangs on the head goes with the levels too: a mask or a cap as far as the mid-range
        // body, glasses and a beard (small, like the eyes) only up close; the boxes wear nothing
        g.AddMount(mounts[0], MidLevel).AddMount(mounts[1], MidLevel).AddMount(mounts[2], 0).AddMount(mounts[3], 0);

        var animator = root.AddComponent<Animator>();
        animator.Rig = HumanoidRig.FromHierarchy(root.Transform);
        return root;
    }

    /// <summary>
    /// Shares of the view's height where a character (about 1.8 m, <see cref="LodGroup.Size"/> its height scale of
    /// about 1) changes level; at 60 degrees a share is 0.87 / distance: every part within about 15 m, the few-sided
    /// limbs to about 50 m, the boxes to about 145 m, one box to about 430 m.
    /// </summary>
    internal const float FullShare = 0.06f, MidShare = 0.018f, CoarseShare = 0.006f, FarShare = 0.002f;

    /// <summary>The levels a character's <see cref="LodGroup"/> has, finest first.</summary>
    internal const int MidLevel = 1, CoarseLevel = 2, FarLevel = 3;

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
