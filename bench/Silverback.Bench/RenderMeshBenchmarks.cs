using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform.Rendering;

namespace Silverback.Bench;

/// <summary>
/// Building terrain geometry, which happens again whenever heights change: one full-detail 32 x 32 cell
/// chunk (what the host uploads per chunk) and the coarsest level with its skirt.
/// </summary>
[MemoryDiagnoser]
public class RenderMeshBenchmarks
{
    private HeightField _field = null!;

    [GlobalSetup]
    public void Setup()
    {
        _field = new HeightField(256, 256, new Vector3(200f, 12f, 200f));
        _field.FillRollingHills(5, 4f);
    }

    [Benchmark]
    public int FullDetailChunk() => MeshBuilder.HeightFieldChunk(_field, 64, 64, 32, 32).VertexCount;

    [Benchmark]
    public int CoarseChunkWithSkirt() => MeshBuilder.HeightFieldChunk(_field, 64, 64, 32, 32, step: 8, skirtDepth: 1.5f).VertexCount;
}
