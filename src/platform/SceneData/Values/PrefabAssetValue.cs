namespace Silverback.Platform.SceneData;

/// <summary>A GameObject field that holds a stored prefab itself (for making copies at run time).</summary>
internal sealed class PrefabAssetValue(string name) : ValuePlan
{
    public string Name { get; } = name;

    public override object? Create(BuildState state) => state.LoadPrefab(Name);
}
