using System.Formats.Nrbf;

namespace Platform.Storage;

/// <summary>What a save file holds: the character's position (x, y, z), rotation (x, y, z, w) and the scene name.</summary>
public sealed record SaveRecord(float[] Position, float[] Rotation, string? SceneName);

/// <summary>
/// The save file's bytes: one "SaveData" object in the MS-NRBF format.
///
/// Writing goes through our own <see cref="NrbfWriter"/>, record by record. Reading uses the decoder of
/// System.Formats.Nrbf, which only parses records and never creates objects of the types named in the file, and
/// then accepts the payload only if it has exactly the shape we write. No general-purpose object deserialiser
/// ever reads a save file: those build whatever types the file names, and a save file can be handed to a player
/// by anyone, so that would let a crafted file run code.
/// </summary>
public static class SaveRecordFormat
{
    public const string ClassName = "SaveData";
    public const string PositionMember = "playerPosition";
    public const string RotationMember = "playerRotation";
    public const string SceneMember = "sceneName";
    /// <summary>Name of the code library written into the library record.</summary>
    public const string DefaultLibraryName = "Game";
    /// <summary>
    /// Files above this size are refused before decoding. A real save is under 300 bytes (plus the scene name);
    /// the cap keeps a crafted file (deep nesting, long strings) from costing seconds and hundreds of megabytes.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024;

    // object ids: 1 the record, 2 the library, 3 and 4 the arrays, 5 the scene name
    const int RootId = 1, LibraryId = 2, PositionId = 3, RotationId = 4, SceneId = 5;

    static readonly NrbfWriter.Member[] Members =
    {
        new(PositionMember, NrbfWriter.BinaryType.PrimitiveArray, NrbfWriter.PrimitiveType.Single),
        new(RotationMember, NrbfWriter.BinaryType.PrimitiveArray, NrbfWriter.PrimitiveType.Single),
        new(SceneMember, NrbfWriter.BinaryType.String),
    };

    /// <summary>The bytes of a save file. Position must have 3 values, rotation 4.</summary>
    public static byte[] Encode(ReadOnlySpan<float> position, ReadOnlySpan<float> rotation, string? sceneName, string libraryName = DefaultLibraryName)
    {
        if (position.Length != 3) throw new ArgumentException("A position has 3 values.", nameof(position));
        if (rotation.Length != 4) throw new ArgumentException("A rotation has 4 values.", nameof(rotation));
        using var ms = new MemoryStream(192);
        using (var w = new NrbfWriter(ms))
        {
            w.Header(RootId);
            w.Library(LibraryId, libraryName);
            w.ClassWithMembersAndTypes(RootId, ClassName, LibraryId, Members);
            w.MemberReference(PositionId);
            w.MemberReference(RotationId);
            w.StringOrNull(SceneId, sceneName);
            w.SingleArray(PositionId, position);
            w.SingleArray(RotationId, rotation);
            w.MessageEnd();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Reads a save file, refusing it unread when it is larger than <see cref="MaxFileBytes"/> or is not a plain
    /// file (a pipe would hang the load, a device never ends). False (with the reason) for anything that is not a
    /// save record; I/O errors count as that too.
    /// </summary>
    public static bool TryReadFile(string path, out SaveRecord? record, out string reason)
    {
        record = null;
        var outcome = SafeFile.TryRead(path, MaxFileBytes, out var bytes, out reason);
        if (outcome != ReadOutcome.Read) return false;
        return TryDecode(bytes, out record, out reason);
    }

    /// <summary>
    /// Accepts only: within the size cap; the payload header; a class record root whose full type name is exactly
    /// "SaveData" (from any library name); exactly the three members; two single-precision arrays of lengths 3 and
    /// 4 holding finite numbers, the second of unit length; a string or null scene name. Anything else is refused with a reason; nothing throws.
    /// </summary>
    public static bool TryDecode(byte[] bytes, out SaveRecord? record, out string reason)
    {
        record = null;
        if (bytes.Length > MaxFileBytes) { reason = "the data is larger than a save can be"; return false; }
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes)) { reason = "it does not start with a serialization header"; return false; }
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.DecodeClassRecord(ms, new PayloadOptions(), leaveOpen: false);
            if (root.TypeName.FullName != ClassName) { reason = $"its root object is a '{root.TypeName.FullName}', not a {ClassName}"; return false; }
            var names = root.MemberNames;
            if (names.Count() != 3 || !root.HasMember(PositionMember) || !root.HasMember(RotationMember) || !root.HasMember(SceneMember))
            {
                reason = $"its members are {string.Join(", ", names)}";
                return false;
            }
            var pos = FloatArray(root, PositionMember, 3, out reason);
            if (pos == null) return false;
            var rot = FloatArray(root, RotationMember, 4, out reason);
            if (rot == null) return false;
            if (!UnitRotation(rot, out reason)) return false;
            var scene = root.GetString(SceneMember);
            record = new SaveRecord(pos, rot, scene);
            reason = "";
            return true;
        }
        // The decoder reports bad input with many exception types (end of stream, serialization, not supported,
        // bad UTF-8, invalid cast, missing key, invalid operation...). The input is untrusted and already capped in
        // size, so every failure here simply means "not a save".
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            reason = $"{ex.GetType().Name}: {ex.Message}";
            return false;
        }
    }

    /// <summary>How far from 1 a stored rotation's length may be; within it the rotation is normalised, past it refused.</summary>
    public const double RotationTolerance = 1e-2;

    /// <summary>
    /// A rotation is a unit quaternion. One a little off (rounding) is normalised in place; one far off, however
    /// finite, is no rotation at all (a huge one would turn into not-a-number placements).
    /// </summary>
    static bool UnitRotation(float[] q, out string reason)
    {
        double len = Math.Sqrt((double)q[0] * q[0] + (double)q[1] * q[1] + (double)q[2] * q[2] + (double)q[3] * q[3]);
        if (!(Math.Abs(len - 1) <= RotationTolerance)) { reason = $"'{RotationMember}' has length {len:G4}, not a rotation"; return false; }
        // one already unit length to float precision stays exactly as stored
        if (Math.Abs(len - 1) > 1e-5) for (int i = 0; i < 4; i++) q[i] = (float)(q[i] / len);
        reason = "";
        return true;
    }

    static float[]? FloatArray(ClassRecord root, string member, int length, out string reason)
    {
        if (root.GetSerializationRecord(member) is not SZArrayRecord<float> array)
        {
            reason = $"'{member}' is not an array of single-precision numbers";
            return null;
        }
        // check the declared length before asking for the values
        if (array.Length != length) { reason = $"'{member}' has {array.Length} values, not {length}"; return null; }
        var values = array.GetArray();
        if (values.Length != length) { reason = $"'{member}' has {values.Length} values, not {length}"; return null; }
        foreach (var v in values)
            if (!float.IsFinite(v)) { reason = $"'{member}' holds a value that is not a finite number"; return null; }
        reason = "";
        return values;
    }
}
