using System.Numerics;
using OpenCity.Scenes;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Damage;

/// <summary>
/// An enemy's body drawn in few pieces. Its rig is built of some twenty coloured primitives, each a draw of its own;
/// but an enemy turns only ten of its bones (hips, spine, the arms and the legs), so every primitive that rides on
/// the same turned bone is merged into one mesh with its colours in the vertices. A crowd then costs ten draws a head
/// instead of twenty-odd, at every level of detail. The bones, their colliders and the far-off box stay as they were.
/// </summary>
public static class EnemyModel
{
    /// <summary>The bones enemies move; the rest of the rig follows one of these rigidly.</summary>
    public static readonly HumanBone[] MovingBones =
    {
        HumanBone.Hips, HumanBone.Spine, HumanBone.LeftUpperArm, HumanBone.RightUpperArm, HumanBone.LeftLowerArm,
        HumanBone.RightLowerArm, HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg, HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg,
    };

    public const string MergedName = "Body_mesh", FarName = "Lod_Far";

    // one set of meshes for every enemy of a look: the crowd shares them on the card as well
    static readonly Dictionary<(CharacterLook, HumanBone, int), Mesh> meshes = new();
    static readonly object gate = new();
    static readonly Material body = new(Color.White, "enemy body");

    /// <summary>Replaces the visible parts of a rig built by <see cref="Characters.Build(CharacterLook, Transform?)"/>
    /// with one merged mesh per moving bone for each of its levels of detail but the far box (which stays as it
    /// is), and gives the levels the merged renderers. Returns the merged renderers of the finest level; none when
    /// the object has no rig.</summary>
    public static List<MeshRenderer> Merge(SceneObject root, CharacterLook look)
    {
        var made = new List<MeshRenderer>(MovingBones.Length);
        var rig = root.GetComponent<Animator>()?.Rig;
        if (rig == null) return made;
        var owners = new Dictionary<Transform, HumanBone>(MovingBones.Length);
        foreach (var b in MovingBones) { var t = rig.Bone(b); if (t != null) owners[t] = b; }

        // the levels as the rig was built; a rig without them is merged as one level
        var lods = root.GetComponent<LodGroup>();
        var levels = new List<(float Share, List<MeshRenderer> Parts)>(4);
        MeshRenderer? far = null;
        float farShare = 0;
        if (lods != null && lods.Levels.Count > 0)
            foreach (var level in lods.Levels)
            {
                var list = new List<MeshRenderer>(level.Renderers.Length);
                foreach (var r in level.Renderers)
                    if (r is MeshRenderer mr) { if (mr.SceneObject.Name == FarName) { far = mr; farShare = level.MinScreenShare; } else list.Add(mr); }
                if (list.Count > 0) levels.Add((level.MinScreenShare, list));
            }
        else
        {
            var list = new List<MeshRenderer>(24);
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
                if (r.SceneObject.Name == FarName) far = r; else list.Add(r);
            levels.Add((Characters.MidShare, list));
            farShare = Characters.FarShare;
        }

        var merged = new List<MeshRenderer>[levels.Count];
        for (int level = 0; level < levels.Count; level++)
        {
            var parts = new Dictionary<HumanBone, List<(MeshRenderer R, Matrix4x4 M)>>();
            foreach (var r in levels[level].Parts)
            {
                if (r.Mesh == null) continue;
                var owner = r.Transform.Parent;
                while (owner != null && !owners.ContainsKey(owner)) owner = owner.Parent;
                if (owner == null) continue;
                var bone = owners[owner];
                if (!parts.TryGetValue(bone, out var list)) parts[bone] = list = new();
                // where the part sits seen from its bone (the rig stands in its rest pose while it is built)
                Matrix4x4.Invert(owner.LocalToWorld, out var toBone);
                list.Add((r, r.Transform.LocalToWorld * toBone));
            }
            merged[level] = new List<MeshRenderer>(parts.Count);
            foreach (var (bone, list) in parts)
            {
                var mesh = MeshFor(look, bone, level, list);
                foreach (var (r, _) in list) r.Enabled = false;
                var o = new SceneObject(level == 0 ? MergedName : MergedName + " " + level, rig.Bone(bone));
                var mr = o.AddComponent<MeshRenderer>();
                mr.Mesh = mesh;
                mr.SharedMaterial = body;
                merged[level].Add(mr);
            }
        }
        if (merged.Length > 0) made.AddRange(merged[0]);

        if (lods != null)
        {
            // the same levels, so the mounts' last levels still name the levels they were set for
            lods.Levels.Clear();
            for (int level = 0; level < levels.Count; level++) lods.AddLevel(levels[level].Share, merged[level].ToArray());
            if (far != null) lods.AddLevel(farShare, far);
        }
        return made;
    }

    static Mesh MeshFor(CharacterLook look, HumanBone bone, int level, List<(MeshRenderer R, Matrix4x4 M)> list)
    {
        lock (gate)
        {
            if (meshes.TryGetValue((look, bone, level), out var m)) return m;
            var b = new MeshBuilder();
            foreach (var (r, at) in list) Append(b, r.Mesh!, at, r.SharedMaterial?.Color ?? Color.White);
            m = b.Build(look.Name + " " + bone + (level == 0 ? "" : " " + level));
            meshes[(look, bone, level)] = m;
            return m;
        }
    }

    // the primitives are not all wound the same way round (the host turns a whole mesh at once), so each part goes
    // in wound as its normals face; its colour rides in the vertices
    static void Append(MeshBuilder b, Mesh m, Matrix4x4 at, Color tint)
    {
        int start = b.VertexCount;
        bool turn = m.WoundAgainstNormals;
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            var n = Vector3.TransformNormal(m.Normals.Length > i ? m.Normals[i] : Vector3.UnitY, at);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            var c = m.Colors.Length > i ? m.Colors[i] * tint : tint;
            b.AddVertex(Vector3.Transform(m.Vertices[i], at), n, m.Uvs.Length > i ? m.Uvs[i] : Vector2.Zero, c);
        }
        var idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
            if (turn) b.AddTriangle(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
            else b.AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
    }
}
