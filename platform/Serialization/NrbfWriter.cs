using System.Text;

namespace Loopmoji.Platform.Serialization;

/// <summary>
/// Writes MS-NRBF records one by one, little-endian, into memory. Only the records our save
/// files use are here; the caller is responsible for putting them in a valid order.
/// </summary>
public sealed class NrbfWriter
{
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
    }

    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
    }

    private enum PrimitiveType : byte
    {
        Int32 = 8,
    }

    private readonly MemoryStream buffer = new();
    private readonly BinaryWriter writer;

    public NrbfWriter()
    {
        writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true);
    }

    public void WriteHeader(int rootId)
    {
        Write(RecordType.SerializedStreamHeader);
        writer.Write(rootId);
        writer.Write(-1); // header id
        writer.Write(1); // major version
        writer.Write(0); // minor version
    }

    public void WriteLibrary(int libraryId, string libraryName)
    {
        Write(RecordType.BinaryLibrary);
        writer.Write(libraryId);
        WriteLengthPrefixed(libraryName);
    }

    /// <summary>The class record of an object whose single member is a 32-bit integer; the value follows it.</summary>
    public void WriteClassWithInt32Member(int objectId, string className, string memberName, int libraryId)
    {
        WriteClassStart(objectId, className, memberName);
        writer.Write((byte)BinaryType.Primitive);
        writer.Write((byte)PrimitiveType.Int32);
        writer.Write(libraryId);
    }

    /// <summary>The class record of an object whose single member is a string; a string or null record follows it.</summary>
    public void WriteClassWithStringMember(int objectId, string className, string memberName, int libraryId)
    {
        WriteClassStart(objectId, className, memberName);
        writer.Write((byte)BinaryType.String);
        writer.Write(libraryId);
    }

    public void WriteInt32(int value) => writer.Write(value);

    public void WriteObjectString(int objectId, string value)
    {
        Write(RecordType.BinaryObjectString);
        writer.Write(objectId);
        WriteLengthPrefixed(value);
    }

    public void WriteObjectNull() => Write(RecordType.ObjectNull);

    public void WriteMessageEnd() => Write(RecordType.MessageEnd);

    public byte[] ToArray()
    {
        writer.Flush();
        return buffer.ToArray();
    }

    private void WriteClassStart(int objectId, string className, string memberName)
    {
        Write(RecordType.ClassWithMembersAndTypes);
        writer.Write(objectId);
        WriteLengthPrefixed(className);
        writer.Write(1);
        WriteLengthPrefixed(memberName);
    }

    private void Write(RecordType type) => writer.Write((byte)type);

    /// <summary>UTF-8 bytes after their count as a 7-bit encoded integer.</summary>
    private void WriteLengthPrefixed(string text)
    {
        writer.Write7BitEncodedInt(Encoding.UTF8.GetByteCount(text));
        writer.Write(Encoding.UTF8.GetBytes(text));
    }
}
