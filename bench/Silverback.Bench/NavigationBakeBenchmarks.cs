/*
 * Setup bakes the level once and serialises it to a byte array, so Bake times the work from the
 * prepared input while Load times reading from memory, with no disk access in either.
 */
using BenchmarkDotNet.Attributes;
using Silverback.Platform.Navigation;

namespace Silverback.Bench;

/// <summary>Baking the 250 x 250 level with 300 obstacles, and loading the saved result instead.</summary>
[MemoryDiagnoser]
public class NavigationBakeBenchmarks
{
    private NavBakeInput _input = null!;
    private readonly NavBakeSettings _settings = new();
    private byte[] _saved = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        _input = NavigationBenchLevel.Build();
        using var file = new MemoryStream();
        NavMeshSerializer.Write(NavMeshBuilder.Bake(_input, _settings), file);
        _saved = file.ToArray();
        Console.WriteLine($"// Saved navigation mesh of the bench level: {_saved.Length / 1024} KiB");
    }

    [Benchmark]
    public NavMeshData Bake() => NavMeshBuilder.Bake(_input, _settings);

    /// <summary>
    /// Each call needs a new stream, because a used one would no longer stand at its start.
    /// </summary>
    [Benchmark]
    public NavMeshData Load() => NavMeshSerializer.Read(new MemoryStream(_saved, writable: false));
}
