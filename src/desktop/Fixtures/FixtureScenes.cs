using Silverback.Platform;

namespace Silverback.Desktop.Fixtures;

/// <summary>The scenes the host builds in code: a small look-around scene and a heavy one for measuring.</summary>
public static class FixtureScenes
{
    /// <summary>The look-around scene; content/scenes/Fixture.yaml describes the same scene as data.</summary>
    public const string Fixture = "Fixture";

    /// <summary>The look-around scene as built in code, always available.</summary>
    public const string CodeFixture = "CodeFixture";

    public const string Benchmark = "Benchmark";

    public static IReadOnlyList<string> Names { get; } = [Fixture, CodeFixture, Benchmark];

    /// <summary>Registers the built-in scenes; "Fixture" is built in code only when no scene file provides it.</summary>
    public static void Register(SceneManager scenes)
    {
        if (!scenes.Exists(Fixture))
        {
            scenes.Register(Fixture, FixtureSceneBuilder.Build);
        }

        scenes.Register(CodeFixture, FixtureSceneBuilder.Build);
        scenes.Register(Benchmark, BenchmarkSceneBuilder.Build);
    }
}
