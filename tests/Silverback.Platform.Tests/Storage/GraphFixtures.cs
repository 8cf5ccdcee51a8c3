using Silverback.Platform.Storage;

using Silverback.Testing;

namespace Silverback.Platform.Tests.Storage;

// Small object graphs that exercise every kind of stored field: numbers, booleans, strings, references,
// arrays with holes, shared and cyclic references. Field order matters: it is the order in the payload.

public sealed class Shelf
{
    public int Count;
    public bool Open;
    public string? Label;
    public Book? Featured;
    public Book?[]? Books;
}

public sealed class Book
{
    public string? Title;
    public bool Read;
}

public sealed class Chain
{
    public int Value;
    public Chain? Next;
}

public sealed class Numbers
{
    public bool Flag;
    public byte U8;
    public sbyte S8;
    public short S16;
    public ushort U16;
    public int S32;
    public uint U32;
    public long S64;
    public ulong U64;
    public float F32;
    public double F64;
}

internal static class GraphFixtures
{
    public const string Library = "Bookshop, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static GraphContract Contract(GraphLimits? limits = null) =>
        new(Library, [typeof(Shelf), typeof(Book), typeof(Chain), typeof(Numbers)], limits);

    /// <summary>A shelf whose featured book is also its first book and whose second book shares the label string.</summary>
    public static Shelf SharedShelf()
    {
        string oak = "Oak";
        var dune = new Book { Title = "Dune", Read = true };
        return new Shelf
        {
            Count = 7,
            Open = true,
            Label = oak,
            Featured = dune,
            Books = [dune, null, null, new Book { Title = oak, Read = false }],
        };
    }

    /// <summary>A chain of <paramref name="length"/> links, each written inline inside the one before it.</summary>
    public static byte[] NestedChainPayload(int length)
    {
        var payload = new NrbfPayloadBuilder().Header().Library(2, Library)
            .ClassWithMembersAndTypes(1, "Chain", 2,
                NrbfPayloadBuilder.Member.Int32("Value"), NrbfPayloadBuilder.Member.Class("Next", "Chain", 2))
            .Int32(0);
        for (int i = 1; i < length; i++)
        {
            payload.ClassWithId(2 + i, 1).Int32(i);
        }

        return payload.Null().End().ToArray();
    }
}
