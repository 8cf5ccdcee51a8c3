namespace Silverback.Platform.SceneData;

/// <summary>A prefab file read and checked once: its tree (root at index 0) and its errors, if any.</summary>
internal sealed class PrefabTemplate(string name, ObjectTree tree, IReadOnlyList<DataError> errors)
{
    public string Name { get; } = name;
    public ObjectTree Tree { get; } = tree;
    public IReadOnlyList<DataError> Errors { get; } = errors;
    public bool IsValid => Errors.Count == 0;
}
