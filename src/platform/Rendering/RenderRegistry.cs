namespace Silverback.Platform.Rendering;

/// <summary>
/// The world's list of everything that is drawn: renderers, cameras, lights, the environment and
/// image effects register while enabled. The host reads these lists each frame; removal swaps with the
/// last entry so registering and leaving cost O(1) and never allocate once the lists have grown.
/// </summary>
public sealed class RenderRegistry : WorldSystem
{
    public RenderList<MeshRenderer> MeshRenderers { get; } = new(256);

    public RenderList<TerrainRenderer> TerrainRenderers { get; } = new(2);

    public RenderList<LineRenderer> LineRenderers { get; } = new(16);

    public RenderList<ParticleSystem> ParticleSystems { get; } = new(32);

    public RenderList<Camera> Cameras { get; } = new(4);

    public RenderList<Light> Lights { get; } = new(4);

    public RenderList<RenderEnvironment> Environments { get; } = new(2);

    public RenderList<ImageEffect> ImageEffects { get; } = new(2);

    /// <summary>Particles move after animation so emitters that follow bones emit from their posed place.</summary>
    protected internal override void AfterAnimation(float dt)
    {
        for (int i = 0; i < ParticleSystems.Count; i++)
        {
            ParticleSystems[i].Simulate(dt);
        }
    }

    /// <summary>The camera to draw from: the enabled one with the highest depth tagged "MainCamera", else any enabled one.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                Camera c = Cameras[i];
                bool main = c.GameObject.Tag == Camera.MainCameraTag;
                bool bestMain = best is not null && best.GameObject.Tag == Camera.MainCameraTag;
                if (best is null || (main && !bestMain) || (main == bestMain && c.Depth > best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The first enabled directional light, or null (the host then lights with ambient only).</summary>
    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>The scene's environment settings, or null for the defaults.</summary>
    public RenderEnvironment? Environment => Environments.Count > 0 ? Environments[0] : null;
}

/// <summary>An unordered list with O(1) removal for components that remember their slot.</summary>
public sealed class RenderList<T>
    where T : class, IRenderListItem
{
    private T[] _items;

    public RenderList(int capacity) => _items = new T[Math.Max(capacity, 1)];

    public int Count { get; private set; }

    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (item.RenderSlot >= 0)
        {
            return;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        item.RenderSlot = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0 || slot >= Count || !ReferenceEquals(_items[slot], item))
        {
            return;
        }

        Count--;
        T last = _items[Count];
        _items[slot] = last;
        last.RenderSlot = slot;
        _items[Count] = null!;
        item.RenderSlot = -1;
    }
}

/// <summary>A component that sits in one <see cref="RenderList{T}"/> and remembers where.</summary>
public interface IRenderListItem
{
    int RenderSlot { get; set; }
}
