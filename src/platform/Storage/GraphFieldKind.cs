namespace Silverback.Platform.Storage;

/// <summary>What a stored field holds, which decides how it is written and what the reader accepts for it.</summary>
internal enum GraphFieldKind
{
    /// <summary>A number or boolean, written inline.</summary>
    Primitive,

    /// <summary>A string or null, written as a string record or a reference to an earlier one.</summary>
    String,

    /// <summary>An instance of a contract class or null, written as a reference to its own record.</summary>
    Class,

    /// <summary>A one-dimensional array of a contract class or null, written as a reference to its array record.</summary>
    ClassArray,
}
