using Silverback.Platform;

namespace Silverback.Desktop.Fixtures;

/// <summary>The scenes the host builds in code: a small look-around scene and a heavy one for measuring.</summary>
public static class FixtureScenes
{
    public const string Fixture = "Fixture";
    public const string Benchmark = "Benchmark";

    public static IReadOnlyList<string> Names { get; } = [Fixture, Benchmark];

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Fixture, FixtureSceneBuilder.Build);
        scenes.Register(Benchmark, BenchmarkSceneBuilder.Build);
    }
}
