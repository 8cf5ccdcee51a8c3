using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.SceneData;

namespace Silverback.Bench;

/// <summary>
/// One frame of the real main menu scene, headless (the 3D backdrop, the screens' layout, the focus navigator):
/// the menu column alone, with the level pager shown, and with the strip selector gliding.
/// </summary>
[MemoryDiagnoser]
public class MenuBenchmarks
{
    private World _world = null!;

    [Params("Main Panel", "Level Selection", "Level Strip")]
    public string Screen = "Main Panel";

    [GlobalSetup]
    public void Setup()
    {
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        _world = new World(new WorldOptions { InMemoryPreferences = true, SynchronousSceneReading = true });
        SceneContent.Install(_world, ContentLocator.Find() ?? throw new InvalidOperationException("no content folder"));
        _world.Prefs.SetInt(PrefKeys.Language, 1);
        _world.Scenes.LoadScene(SceneNames.MainMenu);
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
        if (Screen != "Main Panel")
        {
            _world.Find("Canvas/Main Panel")!.SetActive(false);
            _world.Find("Canvas")!.Transform.Find(Screen)!.GameObject.SetActive(true);
        }

        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
