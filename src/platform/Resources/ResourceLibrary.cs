namespace Silverback.Platform;

/// <summary>Finds stored resources (prefabs) by name for one world.</summary>
public interface IResourceProvider
{
    /// <summary>Builds the named resource as an asset object (<see cref="World.CreateAsset"/>), or returns false when this provider has none.</summary>
    bool TryLoad(World world, string name, out GameObject? asset);
}

/// <summary>
/// The world's stored resources: loaded once by name from the registered providers and kept. Copies made with
/// <see cref="Instantiate"/> are named after the resource followed by "(Clone)".
/// </summary>
public sealed class ResourceLibrary
{
    private readonly World _world;
    private readonly List<IResourceProvider> _providers = new();
    private readonly Dictionary<string, GameObject> _loaded = new(StringComparer.Ordinal);

    internal ResourceLibrary(World world) => _world = world;

    public void AddProvider(IResourceProvider provider) => _providers.Add(provider);

    /// <summary>Registers a resource built in code (tests, generated content).</summary>
    public void Add(string name, GameObject asset)
    {
        if (!asset.IsAsset) throw new ArgumentException("resources must be asset objects (World.CreateAsset)", nameof(asset));
        _loaded[name] = asset;
    }

    /// <summary>The named resource, or null (with an error logged) when no provider has it.</summary>
    public GameObject? Load(string name)
    {
        if (_loaded.TryGetValue(name, out GameObject? cached) && cached.IsAlive) return cached;
        for (int i = _providers.Count - 1; i >= 0; i--)
        {
            if (_providers[i].TryLoad(_world, name, out GameObject? asset) && asset is not null)
            {
                asset.Name = name;
                _loaded[name] = asset;
                return asset;
            }
        }
        _world.Log.Error($"no resource named \"{name}\"");
        return null;
    }

    /// <summary>Copies the named resource into the active scene; the copy is named "name(Clone)".</summary>
    public GameObject? Instantiate(string name)
    {
        GameObject? asset = Load(name);
        return asset is null ? null : GameObject.Instantiate(asset);
    }
}
