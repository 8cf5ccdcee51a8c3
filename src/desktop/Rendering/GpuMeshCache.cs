using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Rendering;

/// <summary>GPU meshes by description: equal descriptions share one upload; a changed height field is uploaded again.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<MeshKey, GpuMesh> _meshes = new();
    private readonly Dictionary<HeightField, MeshKey> _fieldKeys = new(ReferenceEqualityComparer.Instance);

    public int Count => _meshes.Count;

    public GpuMesh Get(Mesh mesh, out MeshKey key)
    {
        key = mesh.Key;
        if (_meshes.TryGetValue(key, out GpuMesh? gpu))
        {
            return gpu;
        }

        if (key.Field is { } field)
        {
            // The field's heights changed since its last upload: drop the stale copy.
            if (_fieldKeys.TryGetValue(field, out MeshKey old) && _meshes.Remove(old, out GpuMesh? stale))
            {
                stale.Dispose();
            }

            _fieldKeys[field] = key;
        }

        gpu = GpuMesh.Upload(mesh);
        _meshes.Add(key, gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (GpuMesh m in _meshes.Values)
        {
            m.Dispose();
        }

        _meshes.Clear();
    }
}
