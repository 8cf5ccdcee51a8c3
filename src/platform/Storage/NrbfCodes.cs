namespace Silverback.Platform.Storage;

/// <summary>The byte codes of the .NET Remoting Binary Format (MS-NRBF) that the graph writer emits.</summary>
internal static class NrbfCodes
{
    // Record types.
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithId = 1;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;

    // Binary types of members and array elements.
    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeString = 1;
    public const byte BinaryTypeClass = 4;

    // Binary array kinds.
    public const byte BinaryArraySingle = 0;

    // The header's version, as every writer of the format puts it.
    public const int MajorVersion = 1;
    public const int MinorVersion = 0;

    // A payload without headers (no remoting call) carries -1 as its header id.
    public const int NoHeaderId = -1;
}
