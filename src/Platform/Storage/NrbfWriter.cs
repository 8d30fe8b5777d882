using System.Text;

namespace Platform.Storage;

/// <summary>
/// Writes records of the MS-NRBF binary serialization format, one record per call, in the order the caller makes
/// them. Only the records the save file needs are here. Integers are little-endian int32; strings are UTF-8 with
/// a 7-bit encoded length prefix (exactly what <see cref="BinaryWriter.Write(string)"/> produces).
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    /// <summary>Record type numbers of the format.</summary>
    public enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ArraySinglePrimitive = 15,
    }

    /// <summary>How a member's type is told in a class record.</summary>
    public enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
        ObjectArray = 5,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    /// <summary>Primitive element types (only those used here).</summary>
    public enum PrimitiveType : byte
    {
        Int32 = 8,
        Single = 11,
    }

    /// <summary>A member of a class record: its name, its binary type and, for primitive types and arrays, the element type.</summary>
    public readonly record struct Member(string Name, BinaryType Type, PrimitiveType Primitive = 0);

    readonly BinaryWriter w;

    public NrbfWriter(Stream output, bool leaveOpen = true)
    {
        w = new BinaryWriter(output, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), leaveOpen);
    }

    /// <summary>SerializationHeaderRecord: root id, header id -1, version 1.0.</summary>
    public void Header(int rootId)
    {
        w.Write((byte)RecordType.SerializedStreamHeader);
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
    }

    /// <summary>BinaryLibrary: the id later class records refer to, and the library's name.</summary>
    public void Library(int libraryId, string name)
    {
        w.Write((byte)RecordType.BinaryLibrary);
        w.Write(libraryId);
        w.Write(name);
    }

    /// <summary>
    /// ClassWithMembersAndTypes: object id, class name, member names, their binary types, the additional type infos
    /// (an element type for primitives and primitive arrays; none for strings and objects) and the library id.
    /// The member values follow as separate records.
    /// </summary>
    public void ClassWithMembersAndTypes(int objectId, string className, int libraryId, ReadOnlySpan<Member> members)
    {
        w.Write((byte)RecordType.ClassWithMembersAndTypes);
        w.Write(objectId);
        w.Write(className);
        w.Write(members.Length);
        foreach (var m in members) w.Write(m.Name);
        foreach (var m in members) w.Write((byte)m.Type);
        foreach (var m in members)
        {
            switch (m.Type)
            {
                case BinaryType.Primitive:
                case BinaryType.PrimitiveArray:
                    w.Write((byte)m.Primitive);
                    break;
                case BinaryType.String:
                case BinaryType.Object:
                case BinaryType.ObjectArray:
                case BinaryType.StringArray:
                    break;
                default:
                    throw new NotSupportedException($"Member type {m.Type} needs type information this writer does not write.");
            }
        }
        w.Write(libraryId);
    }

    /// <summary>MemberReference: a member value that is the object with this id, written later in the stream.</summary>
    public void MemberReference(int idRef)
    {
        w.Write((byte)RecordType.MemberReference);
        w.Write(idRef);
    }

    /// <summary>BinaryObjectString with this id, or ObjectNull when the value is absent.</summary>
    public void StringOrNull(int objectId, string? value)
    {
        if (value == null) { ObjectNull(); return; }
        w.Write((byte)RecordType.BinaryObjectString);
        w.Write(objectId);
        w.Write(value);
    }

    public void ObjectNull() => w.Write((byte)RecordType.ObjectNull);

    /// <summary>ArraySinglePrimitive of single-precision floats: id, length, element type, values.</summary>
    public void SingleArray(int objectId, ReadOnlySpan<float> values)
    {
        w.Write((byte)RecordType.ArraySinglePrimitive);
        w.Write(objectId);
        w.Write(values.Length);
        w.Write((byte)PrimitiveType.Single);
        foreach (var v in values) w.Write(v);
    }

    public void MessageEnd() => w.Write((byte)RecordType.MessageEnd);

    public void Flush() => w.Flush();

    public void Dispose() => w.Dispose();
}
