/*
 * Checks that GraphContract refuses, at construction, types and limits it cannot support. The
 * nested classes are samples with one unsupported trait each; Unsupported feeds them, along with a
 * few built-in types, to one theory that registers a single type and looks for the culprit's name
 * in the error. Name clashes and limits have tests of their own.
 */
using Silverback.Platform.Storage;

namespace Silverback.Platform.Tests.Storage;

public class GraphContractTests
{
    public sealed class WithList { public List<int>? Values; }

    public sealed class WithObject { public object? Anything; }

    public sealed class WithIntArray { public int[]? Values; }

    public sealed class WithStruct { public DateTime When; }

    public sealed class WithForeignClass { public Uri? Address; }

    public sealed class WithDecimal { public decimal Money; }

    public class Parent { public int A; }

    /// <summary>
    /// Its int field is harmless; deriving from Parent rather than object is what gets it refused.
    /// </summary>
    public sealed class Child : Parent { public int B; }

    public sealed class Generic<T> { public T? Value; }

    /// <summary>Holds a second class called Book: the payload names classes without namespace, so the two clash.</summary>
    public static class Other
    {
        public sealed class Book { public int Pages; }
    }

    /// <summary>
    /// The second value is a fragment of the expected message: the class and field at fault, or the
    /// rule that the whole type breaks.
    /// </summary>
    public static TheoryData<Type, string> Unsupported => new()
    {
        { typeof(WithList), "WithList.Values" },
        { typeof(WithObject), "WithObject.Anything" },
        { typeof(WithIntArray), "WithIntArray.Values" },
        { typeof(WithStruct), "WithStruct.When" },
        { typeof(WithForeignClass), "WithForeignClass.Address" },
        { typeof(WithDecimal), "WithDecimal.Money" },
        { typeof(Child), "derive directly from object" },
        { typeof(Generic<int>), "non-generic" },
        { typeof(string), "non-generic classes" },
        { typeof(int), "non-generic classes" },
    };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public void RejectsTypesItCouldNotReadBack(Type type, string named)
    {
        var error = Assert.Throws<ArgumentException>(() => new GraphContract("Lib", [type]));

        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void RejectsTwoClassesWithOneName()
    {
        // Both types have the simple name Book, and each would be acceptable if registered alone.
        var error = Assert.Throws<ArgumentException>(() => new GraphContract("Lib", [typeof(Book), typeof(Other.Book)]));

        Assert.Contains("'Book'", error.Message);
    }

    [Fact]
    public void RejectsLimitsThatAreNotPositive()
    {
        // Zero is the nearest value that is not positive, so this pins the edge of the rule.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GraphContract("Lib", [typeof(Book)], new GraphLimits { MaxDepth = 0 }));
    }
}
