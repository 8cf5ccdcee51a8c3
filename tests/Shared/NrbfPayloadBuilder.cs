/*
 * Builds a binary payload by appending records to a memory stream, one small piece per call. Each
 * method returns the builder, so the order of the chained calls is the order of the bytes. Nothing
 * checks ids, counts or order: after a class or array record the caller must append the matching
 * values itself. A usual chain runs Header, Library, a class record, its member values, End and
 * then ToArray.
 */
using System.Text;

namespace Silverback.Testing;

/// <summary>
/// Hand-assembles MS-NRBF payloads record by record from the published layout, independent of the game's
/// writer, so tests can state exact bytes and build payloads no writer of ours would produce.
/// </summary>
internal sealed class NrbfPayloadBuilder
{
    private readonly MemoryStream _bytes = new();
    private readonly BinaryWriter _out;

    public NrbfPayloadBuilder()
    {
        // BinaryWriter puts a 7-bit encoded byte length before each string and writes numbers
        // little-endian, as the format requires. "abc" becomes 03 61 62 63.
        _out = new BinaryWriter(_bytes, new UTF8Encoding(false));
    }

    /// <summary>A member's declared type: its binary type code and the extra info that follows the codes.</summary>
    public readonly record struct Member(string Name, byte BinaryType, byte Primitive = 0, string? ClassName = null, int LibraryId = 0)
    {
        /// <summary>
        /// Binary type 0 is a primitive, and its primitive code follows as extra info; types 1 and
        /// 2 carry none.
        /// </summary>
        public static Member Int32(string name) => new(name, 0, Primitive: 8);
        public static Member Int64(string name) => new(name, 0, Primitive: 9);
        public static Member Boolean(string name) => new(name, 0, Primitive: 1);
        public static Member Text(string name) => new(name, 1);
        public static Member Object(string name) => new(name, 2);
        public static Member Class(string name, string className, int libraryId) => new(name, 4, ClassName: className, LibraryId: libraryId);
    }

    /// <summary>
    /// After the record type come the root object's id, a header id of -1 and format version 1.0.
    /// rootId must match the id of the record meant as root.
    /// </summary>
    public NrbfPayloadBuilder Header(int rootId = 1)
    {
        _out.Write((byte)0);
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
        return this;
    }

    public NrbfPayloadBuilder Library(int id, string name)
    {
        _out.Write((byte)12);
        _out.Write(id);
        _out.Write(name);
        return this;
    }

    /// <summary>
    /// Writes only the description of the class. The member values come next, appended by the
    /// caller in the order of members.
    /// </summary>
    public NrbfPayloadBuilder ClassWithMembersAndTypes(int id, string className, int libraryId, params Member[] members)
    {
        _out.Write((byte)5);
        _out.Write(id);
        _out.Write(className);
        _out.Write(members.Length);
        foreach (Member member in members)
        {
            _out.Write(member.Name);
        }

        // Names, type codes and extra info are three separate runs, so these loops cannot be
        // merged. Int32 "a" and Text "b" give both names, then 00 01, then 08 for "a" alone.
        foreach (Member member in members)
        {
            _out.Write(member.BinaryType);
        }

        foreach (Member member in members)
        {
            if (member.BinaryType == 0)
            {
                _out.Write(member.Primitive);
            }
            else if (member.BinaryType == 4)
            {
                // Type 4 needs a ClassName, as BinaryWriter throws on a null string.
                _out.Write(member.ClassName!);
                _out.Write(member.LibraryId);
            }
        }

        _out.Write(libraryId);
        return this;
    }

    /// <summary>
    /// Reuses the names and types of the earlier class record whose id is metadataId, so only the
    /// member values follow.
    /// </summary>
    public NrbfPayloadBuilder ClassWithId(int id, int metadataId)
    {
        _out.Write((byte)1);
        _out.Write(id);
        _out.Write(metadataId);
        return this;
    }

    /// <summary>
    /// A one-dimensional array: kind 0, rank 1, its length, then element type 4 with the class and
    /// library names' details. The elements are appended afterwards.
    /// </summary>
    public NrbfPayloadBuilder ClassArray(int id, int length, string elementClass, int libraryId)
    {
        _out.Write((byte)7);
        _out.Write(id);
        _out.Write((byte)0);
        _out.Write(1);
        _out.Write(length);
        _out.Write((byte)4);
        _out.Write(elementClass);
        _out.Write(libraryId);
        return this;
    }

    /// <summary>An ArraySingleObject record: an object[] whose elements follow.</summary>
    public NrbfPayloadBuilder ObjectArray(int id, int length)
    {
        _out.Write((byte)16);
        _out.Write(id);
        _out.Write(length);
        return this;
    }

    public NrbfPayloadBuilder String(int id, string value)
    {
        _out.Write((byte)6);
        _out.Write(id);
        _out.Write(value);
        return this;
    }

    public NrbfPayloadBuilder Reference(int id)
    {
        _out.Write((byte)9);
        _out.Write(id);
        return this;
    }

    public NrbfPayloadBuilder Null()
    {
        _out.Write((byte)10);
        return this;
    }

    /// <summary>
    /// One record stands for count empty slots. Three nulls take 0D 03 here, but 0E 03 00 00 00
    /// from NullsMultiple, whose count is a full int.
    /// </summary>
    public NrbfPayloadBuilder Nulls256(byte count)
    {
        _out.Write((byte)13);
        _out.Write(count);
        return this;
    }

    public NrbfPayloadBuilder NullsMultiple(int count)
    {
        _out.Write((byte)14);
        _out.Write(count);
        return this;
    }

    /// <summary>
    /// A bare value with no record byte, for a member declared as a primitive; a member declared as
    /// Object needs PrimitiveTypedInt32.
    /// </summary>
    public NrbfPayloadBuilder Int32(int value)
    {
        _out.Write(value);
        return this;
    }

    public NrbfPayloadBuilder Int64(long value)
    {
        _out.Write(value);
        return this;
    }

    public NrbfPayloadBuilder Boolean(bool value)
    {
        _out.Write(value);
        return this;
    }

    /// <summary>A primitive value with its own type code, as stored in a member declared as Object.</summary>
    public NrbfPayloadBuilder PrimitiveTypedInt32(int value)
    {
        // The first 8 is the record type, the second the primitive code for Int32.
        _out.Write((byte)8);
        _out.Write((byte)8);
        _out.Write(value);
        return this;
    }

    /// <summary>
    /// Must be called to close the payload; ToArray adds no end record, so leaving it out gives a
    /// truncated one.
    /// </summary>
    public NrbfPayloadBuilder End()
    {
        _out.Write((byte)11);
        return this;
    }

    public byte[] ToArray()
    {
        _out.Flush();
        return _bytes.ToArray();
    }
}
