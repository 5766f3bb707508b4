namespace Loopmoji.Platform.Serialization;

/// <summary>
/// The whole MS-NRBF stream of one object with a single member: header, the library of its
/// class, the class record, the value and the end marker.
/// </summary>
public static class SingleMemberRecord
{
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int StringId = 3;

    public static byte[] Encode(string libraryName, string className, string memberName, int value)
    {
        var writer = Begin(libraryName);
        writer.WriteClassWithInt32Member(RootId, className, memberName, LibraryId);
        writer.WriteInt32(value);
        writer.WriteMessageEnd();
        return writer.ToArray();
    }

    public static byte[] Encode(string libraryName, string className, string memberName, string? value)
    {
        var writer = Begin(libraryName);
        writer.WriteClassWithStringMember(RootId, className, memberName, LibraryId);
        if (value is null)
            writer.WriteObjectNull();
        else
            writer.WriteObjectString(StringId, value);
        writer.WriteMessageEnd();
        return writer.ToArray();
    }

    private static NrbfWriter Begin(string libraryName)
    {
        var writer = new NrbfWriter();
        writer.WriteHeader(RootId);
        writer.WriteLibrary(LibraryId, libraryName);
        return writer;
    }
}
