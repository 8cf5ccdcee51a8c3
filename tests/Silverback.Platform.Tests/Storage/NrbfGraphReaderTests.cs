/*
 * Tests NrbfGraphReader, which turns a binary payload into an object graph limited to the classes
 * of a GraphContract. Valid input comes from NrbfGraphWriter or from a payload builder that can
 * also write records the writer would not produce. Good payloads are compared field by field;
 * damaged, foreign or oversized ones must end in StorageFormatException and nothing else. The
 * helpers at the end produce the damage, with fixed random seeds so that each run sees the same
 * bytes.
 */
using Silverback.Platform.Storage;
using B = Silverback.Testing.NrbfPayloadBuilder;
using M = Silverback.Testing.NrbfPayloadBuilder.Member;

namespace Silverback.Platform.Tests.Storage;

public class NrbfGraphReaderTests
{
    /// <summary>
    /// Declared in the order of Shelf's fields. The damage cases slice this array by position, so
    /// index 3 must stay Featured and index 4 Books.
    /// </summary>
    private static readonly M[] ShelfMembers =
    [
        M.Int32("Count"), M.Boolean("Open"), M.Text("Label"), M.Class("Featured", "Book", 2), M.Class("Books", "Book[]", 2),
    ];

    /// <summary>
    /// Title comes before Read, so hand-written Book records must give the string value first and
    /// the boolean second.
    /// </summary>
    private static readonly M[] BookMembers = [M.Text("Title"), M.Boolean("Read")];

    /// <summary>A valid shelf payload up to (not including) its root's member values.</summary>
    private static B ShelfHead(M[]? members = null, string shelfClass = "Shelf") =>
        new B().Header().Library(2, GraphFixtures.Library).ClassWithMembersAndTypes(1, shelfClass, 2, members ?? ShelfMembers);

    [Fact]
    public void LoadsAPayloadOfAnotherLibraryWithNamespacedClassNames()
    {
        // Another writer's library and namespaces, members in another order: classes match by name alone.
        const string library = "Bookshop.Data, Version=2.1.0.0, Culture=neutral, PublicKeyToken=null";
        // Values follow the order the payload itself declares: Books is reference 3, Label is
        // string 4, Count is 12, Featured is null and Open is true. Array 3 then points to books 5
        // and 6. Book 6 reuses the member layout of book 5, so its Read comes first, and its title
        // refers back to string 4.
        byte[] payload = new B().Header().Library(2, library)
            .ClassWithMembersAndTypes(1, "Bookshop.Data.Shelf", 2,
                M.Class("Books", "Bookshop.Data.Book[]", 2), M.Text("Label"), M.Int32("Count"), M.Class("Featured", "Bookshop.Data.Book", 2), M.Boolean("Open"))
            .Reference(3).String(4, "Pine").Int32(12).Null().Boolean(true)
            .ClassArray(3, 2, "Bookshop.Data.Book", 2).Reference(5).Reference(6)
            .ClassWithMembersAndTypes(5, "Bookshop.Data.Book", 2, M.Boolean("Read"), M.Text("Title")).Boolean(true).String(7, "Emma")
            .ClassWithId(6, 5).Boolean(false).Reference(4)
            .End().ToArray();

        Shelf shelf = NrbfGraphReader.Read<Shelf>(payload, GraphFixtures.Contract());

        Assert.Equal(12, shelf.Count);
        Assert.True(shelf.Open);
        Assert.Equal("Pine", shelf.Label);
        Assert.Null(shelf.Featured);
        Assert.Equal(2, shelf.Books!.Length);
        Assert.Equal(("Emma", true), (shelf.Books[0]!.Title, shelf.Books[0]!.Read));
        // The title was only a reference to the label's string, so this proves that references to
        // strings are resolved too.
        Assert.Equal(("Pine", false), (shelf.Books[1]!.Title, shelf.Books[1]!.Read));
    }

    [Fact]
    public void AcceptsAValueOfTheRightTypeInAMemberDeclaredAsObject()
    {
        // Only Count changes its declaration. An object member announces no type of its own, so
        // the value has to carry it, hence the typed primitive record below.
        M[] members = [M.Object("Count"), M.Boolean("Open"), M.Text("Label"), M.Class("Featured", "Book", 2), M.Class("Books", "Book[]", 2)];
        byte[] payload = ShelfHead(members).PrimitiveTypedInt32(42).Boolean(false).Null().Null().Null().End().ToArray();

        Assert.Equal(42, NrbfGraphReader.Read<Shelf>(payload, GraphFixtures.Contract()).Count);
    }

    /// <summary>
    /// Maps a damage name, which Damaged turns into bytes, to a fragment of the expected reason.
    /// Payloads the decoder cannot parse share one general text, while well-formed payloads that
    /// break the contract must name the class, member or limit involved.
    /// </summary>
    public static TheoryData<string, string> DamagedPayloads => new()
    {
        { "empty", "empty" },
        { "header only", "not a readable" },
        { "cut in the library name", "not a readable" },
        { "cut in the root's values", "not a readable" },
        { "cut before the end record", "not a readable" },
        { "random garbage", "not a readable" },
        { "garbage after a valid header", "not a readable" },
        { "wrong root class", "the root is 'Book', expected 'Shelf'" },
        { "unknown class in a member", "class 'Pamphlet', which is not part of the format" },
        { "unknown class never referenced", "class 'Pamphlet', which is not part of the format" },
        { "unknown member", "unknown member 'Price'" },
        { "missing member", "lacks its member 'Books'" },
        { "int member written as long", "'Shelf.Count' holds a value of type 'Int64', expected 'Int32'" },
        { "string where an object belongs", "'Shelf.Featured' holds a value of type 'String', expected 'Book'" },
        { "object where a string belongs", "'Shelf.Label' holds a value of type 'Book'" },
        { "array of an unknown class", "array 'Pamphlet[]'" },
        { "array element of the wrong class", "element 0 of 'Shelf.Books' is 'Shelf'" },
        { "array of 2^30 nulls", "claims 1073741824 elements, more than the limit of 10000" },
        { "array of 2^30 cut short", "not a readable" },
        { "arrays of many elements together", "more than 100000 elements together" },
        { "object array", "array 'System.Object[]'" },
        { "dangling reference", "Invalid member reference" },
    };

    [Theory]
    [MemberData(nameof(DamagedPayloads))]
    public void RejectsADamagedOrForeignPayloadWithAClearReason(string damage, string reason)
    {
        byte[] payload = Damaged(damage);

        var error = Assert.Throws<StorageFormatException>(() => NrbfGraphReader.Read<Shelf>(payload, GraphFixtures.Contract()));

        // The decoder's own words stay with the inner exception (logged at debug level), not in the message.
        Assert.Contains(reason, error.Message + " | " + error.InnerException?.Message);
    }

    /// <summary>
    /// 64 links is the deepest chain allowed, counting the root as the first, and 65 is the first
    /// refused. The chain of 60,000 guards against unbounded recursion: a stack overflow in .NET
    /// cannot be caught and would end the whole test process.
    /// </summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    [InlineData(60_000, false)]
    public void ReadsNestingUpToTheDepthLimitAndRejectsDeeper(int links, bool readable)
    {
        byte[] payload = GraphFixtures.NestedChainPayload(links);

        if (readable)
        {
            Chain chain = NrbfGraphReader.Read<Chain>(payload, GraphFixtures.Contract());
            int count = 0;
            for (Chain? link = chain; link is not null; link = link.Next)
            {
                // The fixture numbers its links from 0 at the root, so a lost or reordered link
                // shows up as a wrong value.
                Assert.Equal(count++, link.Value);
            }

            Assert.Equal(links, count);
        }
        else
        {
            var error = Assert.Throws<StorageFormatException>(() => NrbfGraphReader.Read<Chain>(payload, GraphFixtures.Contract()));
            Assert.Contains("nests deeper than the limit of 64", error.Message);
        }
    }

    [Fact]
    public void EnforcesTheRecordAndSizeLimitsOfTheContract()
    {
        // This payload holds seven records (the library, a shelf, two books, an array and two
        // strings), well over the limit of 3 set below. The size limit is set one byte under the
        // real length, the smallest possible excess.
        byte[] valid = NrbfGraphWriter.Write(GraphFixtures.SharedShelf(), GraphFixtures.Contract());

        var records = Assert.Throws<StorageFormatException>(
            () => NrbfGraphReader.Read<Shelf>(valid, GraphFixtures.Contract(new GraphLimits { MaxRecords = 3 })));
        var size = Assert.Throws<StorageFormatException>(
            () => NrbfGraphReader.Read<Shelf>(valid, GraphFixtures.Contract(new GraphLimits { MaxPayloadBytes = valid.Length - 1 })));

        Assert.Contains("more than the limit of 3", records.Message);
        Assert.Contains($"{valid.Length} bytes", size.Message);
    }

    [Fact]
    public void NoMutationOfAValidPayloadEscapesAsAnythingButAFormatError()
    {
        byte[] valid = NrbfGraphWriter.Write(GraphFixtures.SharedShelf(), GraphFixtures.Contract());
        GraphContract contract = GraphFixtures.Contract();
        // The fixed seed makes a failing round repeatable.
        var random = new Random(20240611);
        int rejected = 0;

        for (int round = 0; round < 5000; round++)
        {
            byte[] mutated = Mutate(valid, random);
            try
            {
                // The result is ignored, since a mutation may leave a readable payload. An
                // exception of another type is not caught and fails the test.
                NrbfGraphReader.Read<Shelf>(mutated, contract);
            }
            catch (StorageFormatException)
            {
                rejected++;
            }
        }

        // Most mutations break the payload; the rest decode to some shelf. Neither may throw anything else.
        Assert.InRange(rejected, 2500, 5000);
    }

    /// <summary>
    /// Returns a damaged copy and leaves the original intact for the next round. One of four kinds
    /// of damage is picked with equal chance.
    /// </summary>
    private static byte[] Mutate(byte[] valid, Random random)
    {
        byte[] bytes = (byte[])valid.Clone();
        switch (random.Next(4))
        {
            case 0:
                // The new byte can equal the old one, so this case sometimes yields an unchanged
                // payload.
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            case 1:
                // The four bytes written must fit. Next excludes its upper bound, so the last
                // start is Length - 5 and the final byte is never touched.
                int at = random.Next(bytes.Length - 4);
                // Plants either the largest int or a value from -1 to -999, the sort of number
                // that hurts when it lands on a length, count or id.
                BitConverter.TryWriteBytes(bytes.AsSpan(at), random.Next(2) == 0 ? int.MaxValue : -random.Next(1, 1000));
                return bytes;
            case 2:
                // Cuts the end off. The length can be 0 but never the full length, so at least one
                // byte is lost.
                return bytes[..random.Next(bytes.Length)];
            default:
                // Flips one bit in each of three neighbouring bytes; the modulo wraps round to the
                // start when the position is close to the end.
                int from = random.Next(bytes.Length);
                for (int i = 0; i < 3; i++)
                {
                    bytes[(from + i) % bytes.Length] ^= (byte)(1 << random.Next(8));
                }

                return bytes;
        }
    }

    /// <summary>
    /// Builds the bytes for one name in DamagedPayloads; a name without a case throws, so both
    /// lists must be changed together. Truncations cut a payload made by the real writer, while
    /// structural faults are assembled by hand. In those with a shelf root, the shelf is object 1,
    /// the library 2 and the first further object 3.
    /// </summary>
    private static byte[] Damaged(string damage)
    {
        byte[] valid = NrbfGraphWriter.Write(GraphFixtures.SharedShelf(), GraphFixtures.Contract());
        // The header takes 17 bytes: a type byte and four 32-bit integers. The library record adds
        // a type byte, a four-byte id and a one-byte length, so its name starts at offset 23 and a
        // cut at 30 keeps seven characters. The 2^30 cases claim over a billion elements in a tiny
        // payload: with a matching null record the array limit refuses it, without one the
        // decoding fails.
        return damage switch
        {
            "empty" => [],
            "header only" => valid[..17],
            "cut in the library name" => valid[..30],
            "cut in the root's values" => valid[..(valid.Length / 2)],
            "cut before the end record" => valid[..^1],
            "random garbage" => RandomBytes(400, seed: 7),
            "garbage after a valid header" => [.. valid[..17], .. RandomBytes(200, seed: 8)],
            "wrong root class" => new B().Header().Library(2, GraphFixtures.Library)
                .ClassWithMembersAndTypes(1, "Book", 2, BookMembers).Null().Boolean(true).End().ToArray(),
            "unknown class in a member" => ShelfHead([.. ShelfMembers[..3], M.Class("Featured", "Pamphlet", 2), ShelfMembers[4]])
                .Int32(1).Boolean(true).Null().Reference(3).Null()
                .ClassWithMembersAndTypes(3, "Pamphlet", 2, M.Int32("Pages")).Int32(4).End().ToArray(),
            "unknown class never referenced" => ShelfHead().Int32(1).Boolean(true).Null().Null().Null()
                .ClassWithMembersAndTypes(3, "Pamphlet", 2, M.Int32("Pages")).Int32(4).End().ToArray(),
            "unknown member" => ShelfHead([.. ShelfMembers, M.Int32("Price")])
                .Int32(1).Boolean(true).Null().Null().Null().Int32(5).End().ToArray(),
            "missing member" => ShelfHead(ShelfMembers[..4]).Int32(1).Boolean(true).Null().Null().End().ToArray(),
            "int member written as long" => ShelfHead([M.Int64("Count"), .. ShelfMembers[1..]])
                .Int64(1).Boolean(true).Null().Null().Null().End().ToArray(),
            "string where an object belongs" => ShelfHead([.. ShelfMembers[..3], M.Text("Featured"), ShelfMembers[4]])
                .Int32(1).Boolean(true).Null().String(3, "Dune").Null().End().ToArray(),
            "object where a string belongs" => ShelfHead([.. ShelfMembers[..2], M.Class("Label", "Book", 2), .. ShelfMembers[3..]])
                .Int32(1).Boolean(true).Reference(3).Null().Null()
                .ClassWithMembersAndTypes(3, "Book", 2, BookMembers).Null().Boolean(true).End().ToArray(),
            "array of an unknown class" => ShelfHead([.. ShelfMembers[..4], M.Class("Books", "Pamphlet[]", 2)])
                .Int32(1).Boolean(true).Null().Null().Reference(3).ClassArray(3, 1, "Pamphlet", 2).Null().End().ToArray(),
            "array element of the wrong class" => ShelfHead().Int32(1).Boolean(true).Null().Null().Reference(3)
                .ClassArray(3, 1, "Book", 2).Reference(1).End().ToArray(),
            "array of 2^30 nulls" => ShelfHead().Int32(1).Boolean(true).Null().Null().Reference(3)
                .ClassArray(3, 1 << 30, "Book", 2).NullsMultiple(1 << 30).End().ToArray(),
            "array of 2^30 cut short" => ShelfHead().Int32(1).Boolean(true).Null().Null().Reference(3)
                .ClassArray(3, 1 << 30, "Book", 2).Null().End().ToArray(),
            "arrays of many elements together" => ManyLongArrays(count: 11, length: 10_000),
            "object array" => ShelfHead([.. ShelfMembers[..4], new M("Books", 5)])
                .Int32(1).Boolean(true).Null().Null().Reference(3).ObjectArray(3, 1).Null().End().ToArray(),
            "dangling reference" => ShelfHead().Int32(1).Boolean(true).Null().Reference(99).Null().End().ToArray(),
            _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such damage"),
        };
    }

    /// <summary>
    /// Shows that the limits add up across arrays. With 11 arrays of 10,000 each one is just within
    /// the single-array limit, but the total of 110,000 exceeds 100,000.
    /// </summary>
    private static byte[] ManyLongArrays(int count, int length)
    {
        M[] members = [.. ShelfMembers[..4], M.Class("Books", "Book[]", 2)];
        B payload = ShelfHead(members).Int32(1).Boolean(true).Null().Null().Reference(3);
        for (int i = 0; i < count; i++)
        {
            // Ids run upward from 3. The shelf refers only to array 3, so the others must count
            // towards the total although nothing points to them.
            payload.ClassArray(3 + i, length, "Book", 2).NullsMultiple(length);
        }

        return payload.End().ToArray();
    }

    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        // A given seed fills the array with the same bytes each time, so the garbage cases cannot
        // change their outcome between runs.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
