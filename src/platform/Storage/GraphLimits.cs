namespace Silverback.Platform.Storage;

/// <summary>
/// Bounds on what the graph reader accepts, so that no input can make it allocate without bound, recurse
/// without bound or spend unbounded time. The writer keeps to the same bounds, so what it writes reads back.
/// </summary>
public sealed record GraphLimits
{
    /// <summary>The default bounds: generous for a save record, tiny for an attacker.</summary>
    public static GraphLimits Default { get; } = new();

    /// <summary>Largest payload read or written, in bytes (1 MiB).</summary>
    public int MaxPayloadBytes { get; init; } = 1 << 20;

    /// <summary>Most records (objects, arrays, strings) one payload may hold.</summary>
    public int MaxRecords { get; init; } = 100_000;

    /// <summary>Longest single array.</summary>
    public int MaxArrayLength { get; init; } = 10_000;

    /// <summary>Most array elements of all arrays of one payload together.</summary>
    public int MaxTotalArrayElements { get; init; } = 100_000;

    /// <summary>Deepest chain of nested objects and arrays from the root.</summary>
    public int MaxDepth { get; init; } = 64;

    internal void Validate()
    {
        Require(MaxPayloadBytes, nameof(MaxPayloadBytes));
        Require(MaxRecords, nameof(MaxRecords));
        Require(MaxArrayLength, nameof(MaxArrayLength));
        Require(MaxTotalArrayElements, nameof(MaxTotalArrayElements));
        Require(MaxDepth, nameof(MaxDepth));
    }

    private static void Require(int value, string name)
    {
        if (value <= 0)
        {
            throw new ArgumentOutOfRangeException(name, value, $"graph limit {name} must be positive");
        }
    }
}
