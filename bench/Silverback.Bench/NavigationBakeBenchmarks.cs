using BenchmarkDotNet.Attributes;
using Silverback.Platform.Navigation;

namespace Silverback.Bench;

/// <summary>Baking the 250 x 250 level with 300 obstacles.</summary>
[MemoryDiagnoser]
public class NavigationBakeBenchmarks
{
    private NavBakeInput _input = null!;
    private readonly NavBakeSettings _settings = new();

    [GlobalSetup]
    public void Setup() => _input = NavigationBenchLevel.Build();

    [Benchmark]
    public NavMeshData Bake() => NavMeshBuilder.Bake(_input, _settings);
}
