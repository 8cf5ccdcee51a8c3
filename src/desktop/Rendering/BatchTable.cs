using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Rendering;

/// <summary>Identity of a batch: the same geometry part drawn with the same material and shadow receiving.</summary>
internal readonly record struct BatchKey(MeshKey Mesh, int Part, Material Material, bool ReceiveShadows);

/// <summary>The instances of one batch this frame: what the camera sees and what casts into the shadow map.</summary>
internal sealed class Batch
{
    public Batch(GpuMesh mesh, int part, Material material, bool receiveShadows)
    {
        Mesh = mesh;
        Part = part;
        Material = material;
        ReceiveShadows = receiveShadows;
    }

    public GpuMesh Mesh { get; set; }

    public int Part { get; }

    public Material Material { get; }

    public bool ReceiveShadows { get; }

    /// <summary>Model matrices, already in raylib's layout.</summary>
    public Matrix4x4[] Visible = new Matrix4x4[4];

    public int VisibleCount;

    public Matrix4x4[] Casters = new Matrix4x4[4];

    public int CasterCount;

    public void AddVisible(in Matrix4x4 m)
    {
        if (VisibleCount == Visible.Length)
        {
            Array.Resize(ref Visible, Visible.Length * 2);
        }

        Visible[VisibleCount++] = m;
    }

    public void AddCaster(in Matrix4x4 m)
    {
        if (CasterCount == Casters.Length)
        {
            Array.Resize(ref Casters, Casters.Length * 2);
        }

        Casters[CasterCount++] = m;
    }
}

/// <summary>
/// Groups opaque renderers into batches each frame. Batches live across frames (only their counts
/// reset), so a steady scene regroups without allocating.
/// </summary>
internal sealed class BatchTable
{
    private const int MaxBatches = 4096;
    private readonly Dictionary<BatchKey, Batch> _byKey = new();
    private readonly List<Batch> _batches = new(64);

    public int Count => _batches.Count;

    public Batch this[int index] => _batches[index];

    public void BeginFrame()
    {
        if (_batches.Count > MaxBatches)
        {
            // Materials made and dropped at run time would otherwise pile up.
            _byKey.Clear();
            _batches.Clear();
            return;
        }

        for (int i = 0; i < _batches.Count; i++)
        {
            _batches[i].VisibleCount = 0;
            _batches[i].CasterCount = 0;
        }
    }

    public Batch Get(in BatchKey key, GpuMesh mesh)
    {
        if (!_byKey.TryGetValue(key, out Batch? batch))
        {
            batch = new Batch(mesh, key.Part, key.Material, key.ReceiveShadows);
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }

        batch.Mesh = mesh;
        return batch;
    }
}
