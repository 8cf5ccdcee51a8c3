namespace Silverback.Platform.SceneData;

/// <summary>
/// Stored resources from content/prefabs/*.yaml, built on first use as asset objects. A prefab whose fields name
/// prefabs being built right now (itself, or one that names it back) gets those in-progress assets.
/// </summary>
internal sealed class PrefabResourceProvider(ContentCatalog catalog) : IResourceProvider
{
    private readonly Dictionary<string, GameObject> _building = new(StringComparer.Ordinal);

    public bool TryLoad(World world, string name, out GameObject? asset)
    {
        asset = null;
        if (!catalog.HasPrefab(name)) return false;
        PrefabTemplate template = catalog.GetPrefab(name, Array.Empty<string>())!;
        if (!template.IsValid)
        {
            var errors = new ErrorSink(template.Name);
            errors.AddRange(template.Errors);
            world.Log.Error($"prefab \"{name}\" not loaded:\n{errors.Describe()}");
            return false;
        }
        try
        {
            asset = TreeBuilder.BuildAsset(template.Tree, world,
                loadPrefab: n => _building.TryGetValue(n, out GameObject? inProgress) ? inProgress : world.Resources.Load(n),
                rootMade: root => _building[name] = root);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A component that throws while it is made or set up: the resource is missing, the frame goes on.
            world.Log.Error($"prefab \"{name}\" failed to build: {e.GetBaseException().Message}");
            asset = null;
            return false;
        }
        finally
        {
            _building.Remove(name);
        }
        return true;
    }
}
