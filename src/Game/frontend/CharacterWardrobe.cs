/*
 * Builds what a character can wear and how it moves in the menu, keyed by character index and item
 * number. SkinTextures and BodyMaterial create their results on first request and keep them in
 * static dictionaries, so rigs of the same character can share one material; UseBodyMaterial puts
 * it on a rig. BuildAccessories makes new objects for the given rig and returns them in a
 * WardrobeItems. AddMenuClips registers functions of rig and time, which start from Stand,
 * directly or through Sit, and then overwrite single bones through Set.
 */
using System.Numerics;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Frontend;

/// <summary>The accessories of one character rig, by item number; entry 0 of each list is "nothing worn".</summary>
public sealed class WardrobeItems
{
    /// <summary>
    /// The position in a list is the item number, so Masks[2] belongs to MaskNames[2]; inserting an
    /// item in the middle would shift the numbers after it.
    /// </summary>
    public readonly List<SceneObject> Masks = new();
    public readonly List<SceneObject> Caps = new();
    public readonly List<SceneObject> Glasses = new();
    /// <summary>The facial hair mount, or null for a character without facial hair.</summary>
    public SceneObject? FacialHair;
}

/// <summary>
/// Builds the characters' wardrobe in code: skin textures for the shirt, masks, caps, glasses and facial hair as
/// primitives under the rig's head mounts, and the procedural poses of the menu's animation states and dances.
/// The same builders serve the menu and the gameplay scene, so item numbers mean the same thing in both.
/// </summary>
public static class CharacterWardrobe
{
    /// <summary>
    /// Each count has to agree with the length of its name array and with the textures, items or
    /// dance clips built below; adding one means changing all three places.
    /// </summary>
    public const int SkinCount = 4, MaskCount = 4, CapCount = 4, GlassesCount = 4, DanceCount = 4;
    public static readonly string[] SkinNames = { "Classic", "Stripes", "Checks", "Stars" };
    public static readonly string[] MaskNames = { "None", "Hero", "Luchador", "Bandana" };
    public static readonly string[] CapNames = { "None", "Cap", "Beanie", "Top hat" };
    public static readonly string[] GlassesNames = { "None", "Round", "Shades", "Visor" };
    public static readonly string[] DanceNames = { "Wave", "Bounce", "Spin", "Robot" };

    static readonly Dictionary<int, Texture[]> skins = new();
    static readonly Dictionary<int, Material> bodies = new();

    /// <summary>Beard flag; a worn cap hides the beard.</summary>
    public static bool HasFacialHair(int index) => index % 2 == 0;

    /// <summary>The shirt textures of a character, by skin number (made once per run).</summary>
    public static Texture[] SkinTextures(int index)
    {
        // Clamping comes before the lookup, so an index past the end shares the last character's
        // entry. Characters.Count must be at least 1, because Math.Clamp throws when the upper
        // bound is below the lower.
        index = Math.Clamp(index, 0, Characters.Count - 1);
        lock (skins)
        {
            if (skins.TryGetValue(index, out var t)) return t;
            var look = Characters.All[index];
            var shirt = look.Shirt;
            var light = Color.Lerp(shirt, Color.White, 0.65f);
            var dark = shirt.Scaled(0.45f);
            // The order follows SkinNames. Integer division groups pixels into blocks: on the
            // checks, pixel (9, 3) gives 1 + 0 = 1, which is odd, so it takes the yellowish colour
            // and not the dark one.
            t = new[]
            {
                Pattern(look.Name + " skin 0", 32, (x, y) => ((x + y) / 4) % 2 == 0 ? shirt : shirt.Scaled(0.93f)),
                Pattern(look.Name + " skin 1", 32, (x, y) => (y / 4) % 2 == 0 ? shirt : light),
                Pattern(look.Name + " skin 2", 32, (x, y) => ((x / 8) + (y / 8)) % 2 == 0 ? dark : Color.Lerp(shirt, Color.Yellow, 0.35f)),
                Pattern(look.Name + " skin 3", 32, (x, y) => Star(x % 16, y % 16) ? Color.White : Color.Lerp(shirt, new Color(0.1f, 0.1f, 0.3f), 0.6f)),
            };
            skins[index] = t;
            return t;
        }
    }

    static bool Star(int x, int y)
    {
        // Measures the distance from the centre (8, 8) of a 16-pixel tile: a diamond of radius 3
        // with four thin rays of length 5. Pixel (10, 9) is inside with 2 + 1 = 3, (10, 10) is
        // outside with 4, and (8, 13) lies on a ray.
        int dx = Math.Abs(x - 8), dy = Math.Abs(y - 8);
        return dx + dy <= 3 || (dx == 0 && dy <= 5) || (dy == 0 && dx <= 5);
    }

    static Texture Pattern(string name, int size, Func<int, int, Color> f)
    {
        var t = new Texture(size, size) { Name = name, Smooth = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, f(x, y));
        t.Apply();
        return t;
    }

    /// <summary>
    /// The shirt material of a character, shared by the menu and the gameplay rigs for the whole run, so the skin
    /// put on in the menu is what the character wears in play.
    /// </summary>
    public static Material BodyMaterial(int index)
    {
        index = Math.Clamp(index, 0, Characters.Count - 1);
        // This lock is held while SkinTextures takes the skins lock. SkinTextures never asks for
        // the bodies lock, so the two cannot block each other; keep that order.
        lock (bodies)
        {
            if (bodies.TryGetValue(index, out var m)) return m;
            // White leaves the texture's own colours unchanged, and skin 0 is worn until a caller
            // replaces Texture. Such a change shows on each rig that uses this material.
            m = new Material(Color.White, Characters.All[index].Name + " body") { Texture = SkinTextures(index)[0] };
            bodies[index] = m;
            return m;
        }
    }

    /// <summary>Puts the shared body material on every shirt part of a rig built by <see cref="Characters.Build(int, Platform.Engine.Transform?)"/>.</summary>
    public static void UseBodyMaterial(SceneObject rig, int index)
    {
        // Shirt parts are recognised by material name alone, so the rig's shirt material must keep
        // a name of this form. After the swap the name ends in "body", and a second call finds
        // nothing to change.
        var shirtName = Characters.All[Math.Clamp(index, 0, Characters.Count - 1)].Name + " shirt";
        var body = BodyMaterial(index);
        foreach (var r in rig.GetComponentsInChildren<MeshRenderer>(true))
            if (r.SharedMaterial != null && r.SharedMaterial.Name == shirtName) r.SharedMaterial = body;
    }

    /// <summary>Builds masks, caps, glasses and facial hair under the head mounts of a rig. Items start hidden.</summary>
    public static WardrobeItems BuildAccessories(SceneObject rig, int index)
    {
        var items = new WardrobeItems();
        var look = Characters.All[Math.Clamp(index, 0, Characters.Count - 1)];
        var masks = rig.Transform.FindDeep("Masks");
        var caps = rig.Transform.FindDeep("Caps");
        var glasses = rig.Transform.FindDeep("Glasses");
        var hair = rig.Transform.FindDeep("FacialHair");
        // All four mounts are required, even for a character without facial hair. If one is
        // missing, the lists stay empty, without even an entry 0, so callers must check the range
        // before indexing.
        if (masks == null || caps == null || glasses == null || hair == null)
        {
            Log.Warning($"Character '{rig.Name}' has no accessory mounts; no accessories built.");
            return items;
        }
        var black = new Material(new Color(0.08f, 0.08f, 0.1f), "mask black");
        var red = new Material(new Color(0.85f, 0.15f, 0.2f), "mask red");
        var gold = new Material(new Color(0.95f, 0.78f, 0.2f), "mask gold");
        var blue = new Material(new Color(0.15f, 0.35f, 0.8f), "bandana");
        var capColor = new Material(Color.Lerp(look.Shirt, Color.White, 0.2f), "cap");
        var wool = new Material(new Color(0.2f, 0.55f, 0.45f), "beanie");
        var lens = new Material(new Color(0.05f, 0.07f, 0.12f), "lens");
        var visor = new Material(new Color(0.2f, 0.9f, 1f), "visor") { Emission = new Color(0.1f, 0.45f, 0.5f) };
        var hairMat = new Material(look.Hair, look.Name + " beard");

        // masks
        items.Masks.Add(Item("Mask0", masks));
        var m1 = Item("Mask1", masks);
        Characters.Part(m1.Transform, PrimitiveType.Box, new Vector3(0, 0.02f, 0.1f), new Vector3(0.26f, 0.06f, 0.06f), black);
        items.Masks.Add(m1);
        var m2 = Item("Mask2", masks);
        Characters.Part(m2.Transform, PrimitiveType.Sphere, new Vector3(0, 0.005f, 0.004f), new Vector3(0.255f, 0.285f, 0.265f), red);
        Characters.Part(m2.Transform, PrimitiveType.Box, new Vector3(0, 0.03f, 0.128f), new Vector3(0.16f, 0.025f, 0.02f), gold);
        Characters.Part(m2.Transform, PrimitiveType.Sphere, new Vector3(-0.05f, 0.02f, 0.125f), new Vector3(0.05f, 0.035f, 0.02f), Material0(Color.White));
        Characters.Part(m2.Transform, PrimitiveType.Sphere, new Vector3(0.05f, 0.02f, 0.125f), new Vector3(0.05f, 0.035f, 0.02f), Material0(Color.White));
        items.Masks.Add(m2);
        var m3 = Item("Mask3", masks);
        Characters.Part(m3.Transform, PrimitiveType.Box, new Vector3(0, -0.06f, 0.07f), new Vector3(0.25f, 0.09f, 0.13f), blue);
        items.Masks.Add(m3);

        // caps
        items.Caps.Add(Item("Cap0", caps));
        var c1 = Item("Cap1", caps);
        // the caps sit above the eyes (the eyes are 0.02 above the mount point)
        Characters.Part(c1.Transform, PrimitiveType.Sphere, new Vector3(0, 0.115f, -0.01f), new Vector3(0.28f, 0.15f, 0.29f), capColor);
        Characters.Part(c1.Transform, PrimitiveType.Box, new Vector3(0, 0.07f, 0.15f), new Vector3(0.22f, 0.02f, 0.13f), capColor);
        items.Caps.Add(c1);
        var c2 = Item("Cap2", caps);
        Characters.Part(c2.Transform, PrimitiveType.Sphere, new Vector3(0, 0.12f, -0.01f), new Vector3(0.29f, 0.16f, 0.29f), wool);
        Characters.Part(c2.Transform, PrimitiveType.Sphere, new Vector3(0, 0.205f, -0.01f), new Vector3(0.07f, 0.07f, 0.07f), Material0(Color.White));
        items.Caps.Add(c2);
        var c3 = Item("Cap3", caps);
        Characters.Part(c3.Transform, PrimitiveType.Cylinder, new Vector3(0, 0.12f, -0.01f), new Vector3(0.36f, 0.01f, 0.36f), black);
        Characters.Part(c3.Transform, PrimitiveType.Cylinder, new Vector3(0, 0.22f, -0.01f), new Vector3(0.22f, 0.1f, 0.22f), black);
        Characters.Part(c3.Transform, PrimitiveType.Cylinder, new Vector3(0, 0.15f, -0.01f), new Vector3(0.225f, 0.02f, 0.225f), red);
        items.Caps.Add(c3);

        // glasses
        items.Glasses.Add(Item("Glasses0", glasses));
        var g1 = Item("Glasses1", glasses);
        // The lens is thin along its own Y axis; turning it 90 degrees about X lays that axis
        // along Z, so the round side faces forward.
        Characters.Part(g1.Transform, PrimitiveType.Cylinder, new Vector3(-0.05f, 0.02f, 0.125f), new Vector3(0.06f, 0.006f, 0.06f), lens).Transform.LocalRotation = MathX.Euler(90, 0, 0);
        Characters.Part(g1.Transform, PrimitiveType.Cylinder, new Vector3(0.05f, 0.02f, 0.125f), new Vector3(0.06f, 0.006f, 0.06f), lens).Transform.LocalRotation = MathX.Euler(90, 0, 0);
        Characters.Part(g1.Transform, PrimitiveType.Box, new Vector3(0, 0.025f, 0.128f), new Vector3(0.05f, 0.008f, 0.008f), gold);
        items.Glasses.Add(g1);
        var g2 = Item("Glasses2", glasses);
        Characters.Part(g2.Transform, PrimitiveType.Box, new Vector3(0, 0.02f, 0.125f), new Vector3(0.22f, 0.045f, 0.02f), lens);
        Characters.Part(g2.Transform, PrimitiveType.Box, new Vector3(0, 0.045f, 0.125f), new Vector3(0.23f, 0.01f, 0.022f), red);
        items.Glasses.Add(g2);
        var g3 = Item("Glasses3", glasses);
        Characters.Part(g3.Transform, PrimitiveType.Box, new Vector3(0, 0.025f, 0.125f), new Vector3(0.25f, 0.05f, 0.03f), visor);
        items.Glasses.Add(g3);

        if (HasFacialHair(index))
        {
            Characters.Part(hair, PrimitiveType.Box, new Vector3(0, -0.09f, 0.075f), new Vector3(0.17f, 0.07f, 0.08f), hairMat, "Beard");
            Characters.Part(hair, PrimitiveType.Box, new Vector3(0, -0.035f, 0.118f), new Vector3(0.09f, 0.018f, 0.02f), hairMat, "Moustache");
            // Hands out the mount itself, since the beard and moustache sit directly on it. Unlike
            // the numbered items it is not switched off here, so its visibility is left to the
            // caller.
            items.FacialHair = hair.SceneObject;
        }
        return items;
    }

    static Material Material0(Color c) => new(c, "accessory");

    /// <summary>
    /// Item 0 is such an object without parts, so switching on entry 0 shows nothing and callers
    /// need no special case.
    /// </summary>
    static SceneObject Item(string name, Transform mount)
    {
        var o = new SceneObject(name, mount);
        o.SetActive(false);
        return o;
    }

    // ---- poses ----

    /// <summary>Registers the menu's animation states and the dances ("dance0"...) on a rig's animator.</summary>
    public static void AddMenuClips(Animator animator)
    {
        var rig = animator.Rig;
        if (rig == null) return;
        var hips = rig.Bone(HumanBone.Hips);
        // The clips capture this hip position once and add their offsets to it, so register them
        // while the rig is in its rest pose; otherwise a displaced height becomes the new
        // baseline.
        var rest = hips != null ? hips.LocalPosition : Vector3.Zero;
        animator.Clips["stand"] = (r, t) => Stand(r, rest, t);
        animator.Clips["greeting"] = (r, t) =>
        {
            Stand(r, rest, t);
            float wave = MathF.Sin(t * 9f) * 25f;
            Set(r, HumanBone.RightUpperArm, 0, 0, 150 + wave * 0.3f);
            Set(r, HumanBone.RightLowerArm, 0, 0, 20 + wave);
            Set(r, HumanBone.Head, 0, -8, 6);
        };
        animator.Clips["StandToSit"] = (r, t) => Sit(r, rest, MathX.SmoothStep(0, 1, t / 0.6f));
        animator.Clips["SitToStand"] = (r, t) =>
        {
            // Runs the seated pose backwards until t = 0.7, where the factor has come down to 0
            // and Stand takes over with its breathing.
            if (t < 0.7f) Sit(r, rest, 1 - MathX.SmoothStep(0, 1, t / 0.7f));
            else Stand(r, rest, t);
        };
        animator.Clips["dance0"] = (r, t) =>
        {
            // Time 0 gives a still base pose, since sin(0) = 0 removes the breathing and leaves
            // the motion to the dance.
            Stand(r, rest, 0);
            float s = MathF.Sin(t * 6f);
            Set(r, HumanBone.LeftUpperArm, 0, 0, -140 - 30 * s);
            Set(r, HumanBone.RightUpperArm, 0, 0, 140 - 30 * s);
            Set(r, HumanBone.LeftLowerArm, 0, 0, -30 * s);
            Set(r, HumanBone.RightLowerArm, 0, 0, -30 * s);
            Set(r, HumanBone.Spine, 0, 0, 8 * s);
            if (hips != null) hips.LocalPosition = rest + new Vector3(0.05f * s, 0, 0);
        };
        animator.Clips["dance1"] = (r, t) =>
        {
            Stand(r, rest, 0);
            // The absolute value keeps b between 0 and 1, so the body dips and returns to rest
            // height but never rises above it.
            float b = MathF.Abs(MathF.Sin(t * 5f));
            if (hips != null) hips.LocalPosition = rest + new Vector3(0, -0.08f * b, 0);
            Set(r, HumanBone.LeftUpperLeg, -25 * b, 0, 0);
            Set(r, HumanBone.RightUpperLeg, -25 * b, 0, 0);
            Set(r, HumanBone.LeftLowerLeg, 45 * b, 0, 0);
            Set(r, HumanBone.RightLowerLeg, 45 * b, 0, 0);
            Set(r, HumanBone.LeftUpperArm, -60 - 50 * b, 0, -20);
            Set(r, HumanBone.RightUpperArm, -60 - 50 * (1 - b), 0, 20);
            Set(r, HumanBone.LeftLowerArm, -70, 0, 0);
            Set(r, HumanBone.RightLowerArm, -70, 0, 0);
        };
        animator.Clips["dance2"] = (r, t) =>
        {
            Stand(r, rest, 0);
            // One turn takes 360 / 240 = 1.5 units of t. It has to follow Stand, which resets the
            // hips' rotation.
            Set(r, HumanBone.Hips, 0, t * 240f, 0);
            Set(r, HumanBone.LeftUpperArm, 0, 0, -85);
            Set(r, HumanBone.RightUpperArm, 0, 0, 85);
            Set(r, HumanBone.Head, 0, 0, 10 * MathF.Sin(t * 4f));
            if (hips != null) hips.LocalPosition = rest + new Vector3(0, 0.04f * MathF.Sin(t * 8f), 0);
        };
        animator.Clips["dance3"] = (r, t) =>
        {
            Stand(r, rest, 0);
            // Truncation holds each of the four poses for 0.4 of t and repeats after 1.6. At t =
            // 1, 2.5 becomes step 2: forearms at -90 and 90, right upper arm at -90, head at 15.
            int step = (int)(t * 2.5f) % 4;
            float a = step switch { 0 => 90, 1 => 0, 2 => -90, _ => 0 };
            Set(r, HumanBone.LeftUpperArm, -90, 0, 0);
            Set(r, HumanBone.LeftLowerArm, a, 0, 0);
            Set(r, HumanBone.RightUpperArm, step % 2 == 0 ? -90 : 0, 0, 0);
            Set(r, HumanBone.RightLowerArm, -a, 0, 0);
            Set(r, HumanBone.Head, 0, step * 30 - 45, 0);
        };
    }

    /// <summary>
    /// Replaces the bone's local rotation, in degrees, and does not add to it, so the last call for
    /// a bone wins. A bone the rig lacks is skipped.
    /// </summary>
    static void Set(HumanoidRig r, HumanBone b, float x, float y, float z)
    {
        var t = r.Bone(b);
        if (t != null) t.LocalRotation = MathX.Euler(x, y, z);
    }

    /// <summary>Standing, breathing a little.</summary>
    static void Stand(HumanoidRig r, Vector3 rest, float t)
    {
        float breathe = MathF.Sin(t * 2f);
        var hips = r.Bone(HumanBone.Hips);
        // Puts the hips back and then clears the bones, so nothing of the previous pose or frame
        // remains in bones the next pose leaves alone.
        if (hips != null) hips.LocalPosition = rest;
        for (int i = 0; i < (int)HumanBone.Count; i++)
        {
            var bone = r.Bones[i];
            if (bone != null) bone.LocalRotation = Quaternion.Identity;
        }
        Set(r, HumanBone.Chest, 1.5f * breathe, 0, 0);
        Set(r, HumanBone.LeftUpperArm, 0, 0, -6 - breathe);
        Set(r, HumanBone.RightUpperArm, 0, 0, 6 + breathe);
    }

    /// <summary>Between standing (0) and sitting on a stool (1).</summary>
    static void Sit(HumanoidRig r, Vector3 rest, float k)
    {
        Stand(r, rest, 0);
        var hips = r.Bone(HumanBone.Hips);
        // The drop scales with hip height: at k = 1 and rest.Y = 1 the hips go down 0.42 and back
        // 0.12.
        if (hips != null) hips.LocalPosition = rest + new Vector3(0, -0.42f * k * rest.Y, -0.12f * k);
        Set(r, HumanBone.LeftUpperLeg, -88 * k, 0, 0);
        Set(r, HumanBone.RightUpperLeg, -88 * k, 0, 0);
        // Cancels the thigh's -88 degrees, so the shins stay upright at each stage.
        Set(r, HumanBone.LeftLowerLeg, 88 * k, 0, 0);
        Set(r, HumanBone.RightLowerLeg, 88 * k, 0, 0);
        Set(r, HumanBone.Spine, 6 * k, 0, 0);
        Set(r, HumanBone.LeftUpperArm, -25 * k, 0, -6);
        Set(r, HumanBone.RightUpperArm, -25 * k, 0, 6);
        Set(r, HumanBone.LeftLowerArm, -40 * k, 0, 0);
        Set(r, HumanBone.RightLowerArm, -40 * k, 0, 0);
    }
}
