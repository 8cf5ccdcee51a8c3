namespace Silverback.Platform.SceneData;

/// <summary>One problem found in a content file, at a 1-based line and column.</summary>
internal readonly record struct DataError(string File, int Line, int Column, string Message)
{
    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}
