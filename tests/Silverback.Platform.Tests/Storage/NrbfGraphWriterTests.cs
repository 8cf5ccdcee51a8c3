/*
 * Tests NrbfGraphWriter, which turns an object graph into a binary payload, from three sides. Its
 * bytes are compared with payloads assembled record by record, its output is decoded by the
 * runtime's own NrbfDecoder, and it is read back through NrbfGraphReader to compare values and
 * object identity. The remaining tests check refusals: objects outside the contract raise
 * ArgumentException, while graphs over a limit raise StorageFormatException.
 */
using System.Formats.Nrbf;
using Silverback.Platform.Storage;
using Silverback.Testing;
using M = Silverback.Testing.NrbfPayloadBuilder.Member;

namespace Silverback.Platform.Tests.Storage;

public class NrbfGraphWriterTests
{
    /// <summary>
    /// Must follow the field order of Shelf, because the writer emits members in that order and the
    /// comparison is exact to the byte.
    /// </summary>
    private static readonly M[] ShelfMembers =
    [
        M.Int32("Count"), M.Boolean("Open"), M.Text("Label"), M.Class("Featured", "Book", 2), M.Class("Books", "Book[]", 2),
    ];

    private static readonly M[] BookMembers = [M.Text("Title"), M.Boolean("Read")];

    [Fact]
    public void WritesTheRecordsOfTheFormatByteForByte()
    {
        // Root 1, library 2, then ids in the order objects and strings are first met; the second Book
        // reuses the first one's metadata; the shared "Oak" string and the shared Book are references.
        byte[] expected = new NrbfPayloadBuilder()
            .Header(rootId: 1)
            .Library(2, GraphFixtures.Library)
            .ClassWithMembersAndTypes(1, "Shelf", 2, ShelfMembers)
            .Int32(7).Boolean(true).String(3, "Oak").Reference(4).Reference(5)
            .ClassWithMembersAndTypes(4, "Book", 2, BookMembers)
            .String(6, "Dune").Boolean(true)
            .ClassArray(5, 4, "Book", 2)
            .Reference(4).Nulls256(2).Reference(7)
            .ClassWithId(7, 4)
            .Reference(3).Boolean(false)
            .End()
            .ToArray();

        byte[] written = NrbfGraphWriter.Write(GraphFixtures.SharedShelf(), GraphFixtures.Contract());

        // Compared as hex text, so a mismatch is shown as readable digits at the point where the
        // payloads part.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(written));
    }

    [Fact]
    public void TheRuntimeDecoderSeesTheDeclaredClassesMembersAndRecordKinds()
    {
        byte[] written = NrbfGraphWriter.Write(GraphFixtures.SharedShelf(), GraphFixtures.Contract());

        // Decoding without the project's own reader keeps a mistake shared by writer and reader
        // from going unnoticed. The out value maps record ids to records and is counted at the
        // end.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(written), out var records);

        Assert.Equal("Shelf", root.TypeName.FullName);
        Assert.Equal(GraphFixtures.Library, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(["Count", "Open", "Label", "Featured", "Books"], root.MemberNames);
        Assert.Equal(7, root.GetInt32("Count"));
        Assert.Equal("Oak", root.GetString("Label"));
        ClassRecord featured = root.GetClassRecord("Featured")!;
        Assert.Equal(["Title", "Read"], featured.MemberNames);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, featured.RecordType);
        var books = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("Books")!;
        Assert.Equal(SerializationRecordType.BinaryArray, books.RecordType);
        Assert.Equal("Book[]", books.TypeName.FullName);
        // The decoder expands the folded null record again, so the items line up with the original
        // four array slots.
        SerializationRecord?[] items = books.GetArray();
        // Same record instance, not merely equal content: the featured book was written once and
        // referenced from the array.
        Assert.Same(featured, items[0]);
        Assert.Null(items[1]);
        Assert.Null(items[2]);
        // The second book has its own id but borrows the member layout of the first, so it takes
        // the shorter record kind.
        Assert.Equal(SerializationRecordType.ClassWithId, items[3]!.RecordType);
        // One record per object, array and distinct string instance, plus the library.
        Assert.Equal(7, records.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(1000)]
    public void FoldsRunsOfNullsIntoTheShortestNullRecord(int run)
    {
        var book = new Book();
        // The same book stands at both ends, so the run of nulls is enclosed and must be flushed
        // before the last reference. For a run of 255 the array has 257 slots.
        var books = new Book?[run + 2];
        books[0] = book;
        books[^1] = book;
        var expected = new NrbfPayloadBuilder().Header().Library(2, GraphFixtures.Library)
            .ClassWithMembersAndTypes(1, "Shelf", 2, ShelfMembers)
            .Int32(0).Boolean(false).Null().Null().Reference(3)
            .ClassArray(3, run + 2, "Book", 2)
            .Reference(4);
        // A single null has its own record, a run of 2 to 255 fits a one-byte count, and from 256
        // on a wider count is needed. The test data sits on both sides of each switch.
        _ = run switch
        {
            1 => expected.Null(),
            < 256 => expected.Nulls256((byte)run),
            _ => expected.NullsMultiple(run),
        };
        // The book's record follows the array although both ends refer to it already: objects met
        // on the way are written after the record that mentions them.
        expected.Reference(4)
            .ClassWithMembersAndTypes(4, "Book", 2, BookMembers).Null().Boolean(false)
            .End();

        byte[] written = NrbfGraphWriter.Write(new Shelf { Books = books }, GraphFixtures.Contract());

        Assert.Equal(Convert.ToHexString(expected.ToArray()), Convert.ToHexString(written));
        Shelf back = NrbfGraphReader.Read<Shelf>(written, GraphFixtures.Contract());
        Assert.Equal(run + 2, back.Books!.Length);
        Assert.Same(back.Books[0], back.Books[^1]);
        // The bytes already match, so this confirms that the reader restores each null in the gap.
        Assert.All(back.Books[1..^1], Assert.Null);
    }

    /// <summary>
    /// The rows cover both ends of the integer ranges and values that are easily damaged in
    /// transit: infinity, NaN, the smallest positive float, negative zero and unsigned numbers with
    /// just the top bit set.
    /// </summary>
    public static TheoryData<string, Numbers> ExtremeNumbers => new()
    {
        { "minimum", new Numbers { Flag = false, U8 = 0, S8 = sbyte.MinValue, S16 = short.MinValue, U16 = 0, S32 = int.MinValue, U32 = 0, S64 = long.MinValue, U64 = 0, F32 = float.MinValue, F64 = double.NegativeInfinity } },
        { "maximum", new Numbers { Flag = true, U8 = byte.MaxValue, S8 = sbyte.MaxValue, S16 = short.MaxValue, U16 = ushort.MaxValue, S32 = int.MaxValue, U32 = uint.MaxValue, S64 = long.MaxValue, U64 = ulong.MaxValue, F32 = float.Epsilon, F64 = double.NaN } },
        { "odd", new Numbers { Flag = true, U8 = 0x80, S8 = -1, S16 = -2, U16 = 0x8000, S32 = -3, U32 = 0x8000_0000, S64 = -4, U64 = 0x8000_0000_0000_0000, F32 = -0f, F64 = -0d } },
    };

    [Theory]
    [MemberData(nameof(ExtremeNumbers))]
    public void EveryPrimitiveRoundTripsBitForBit(string name, Numbers numbers)
    {
        // The name only labels the row; the discard marks the parameter as used.
        _ = name;
        Numbers back = NrbfGraphReader.Read<Numbers>(NrbfGraphWriter.Write(numbers, GraphFixtures.Contract()), GraphFixtures.Contract());

        Assert.Equal(numbers.Flag, back.Flag);
        Assert.Equal(numbers.U8, back.U8);
        Assert.Equal(numbers.S8, back.S8);
        Assert.Equal(numbers.S16, back.S16);
        Assert.Equal(numbers.U16, back.U16);
        Assert.Equal(numbers.S32, back.S32);
        Assert.Equal(numbers.U32, back.U32);
        Assert.Equal(numbers.S64, back.S64);
        Assert.Equal(numbers.U64, back.U64);
        // Floating-point values are compared by their bits, because ordinary equality treats -0
        // and 0 as the same and would miss a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(numbers.F32), BitConverter.SingleToInt32Bits(back.F32));
        Assert.Equal(BitConverter.DoubleToInt64Bits(numbers.F64), BitConverter.DoubleToInt64Bits(back.F64));
    }

    [Fact]
    public void SharedAndCyclicReferencesStayOneObject()
    {
        var first = new Chain { Value = 1 };
        var second = new Chain { Value = 2, Next = first };
        // Closes the loop, which cannot be done in the initializers because each object needs the
        // other to exist first. A writer that did not remember visited objects would never finish.
        first.Next = second;

        Chain back = NrbfGraphReader.Read<Chain>(NrbfGraphWriter.Write(first, GraphFixtures.Contract()), GraphFixtures.Contract());
        Shelf shelf = NrbfGraphReader.Read<Shelf>(NrbfGraphWriter.Write(GraphFixtures.SharedShelf(), GraphFixtures.Contract()), GraphFixtures.Contract());

        Assert.Equal(1, back.Value);
        Assert.Equal(2, back.Next!.Value);
        // Two steps lead back to the very same object, so the cycle was restored rather than
        // unrolled into copies.
        Assert.Same(back, back.Next.Next);
        Assert.Same(shelf.Featured, shelf.Books![0]);
        Assert.Equal("Dune", shelf.Featured!.Title);
        // The label and the last title were one string instance when written and must be one
        // instance again after reading.
        Assert.Same(shelf.Label, shelf.Books[3]!.Title);
    }

    public sealed class Holder
    {
        public Item? Thing;
        public Item?[]? Things;
    }

    public class Item
    {
        public int X;
    }

    /// <summary>
    /// Adds no fields, so it could be stored as an Item without visible loss; it is refused purely
    /// because its exact type is not in the contract.
    /// </summary>
    public sealed class SpecialItem : Item
    {
    }

    [Fact]
    public void RefusesObjectsOutsideTheContractBeforeWritingThem()
    {
        // SpecialItem is left out on purpose, although fields of type Item can hold one.
        var contract = new GraphContract(GraphFixtures.Library, [typeof(Holder), typeof(Item)]);

        var foreignRoot = Assert.Throws<ArgumentException>(() => NrbfGraphWriter.Write(new Book(), contract));
        var subclass = Assert.Throws<ArgumentException>(() => NrbfGraphWriter.Write(new Holder { Thing = new SpecialItem() }, contract));
        // The first element is a permitted Item, so the check has to look at each element and not
        // just at the declared array type.
        var arrayItem = Assert.Throws<ArgumentException>(() => NrbfGraphWriter.Write(new Holder { Things = [new Item(), new SpecialItem()] }, contract));

        Assert.Contains("Book", foreignRoot.Message);
        Assert.Contains("Holder.Thing", subclass.Message);
        Assert.Contains("SpecialItem", arrayItem.Message);
    }

    [Fact]
    public void RefusesGraphsTheReaderWouldReject()
    {
        // One limit is tightened per contract, so each refusal can have only one cause.
        var tight = GraphFixtures.Contract(new GraphLimits { MaxArrayLength = 3 });
        var small = GraphFixtures.Contract(new GraphLimits { MaxPayloadBytes = 64 });

        // Four empty slots are enough to break the limit of 3: the length counts, not the number
        // of books.
        var longArray = Assert.Throws<StorageFormatException>(() => NrbfGraphWriter.Write(new Shelf { Books = new Book?[4] }, tight));
        // The header and the library record alone exceed 64 bytes, so no shelf could fit under
        // this limit.
        var bigPayload = Assert.Throws<StorageFormatException>(() => NrbfGraphWriter.Write(GraphFixtures.SharedShelf(), small));

        Assert.Contains("4 elements", longArray.Message);
        Assert.Contains("more than the limit of 64", bigPayload.Message);
    }
}
