using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Desktop.Monkey;
using Silverback.Platform;
using Silverback.Platform.SceneData;
using Silverback.Platform.UI;

namespace Silverback.Bench;

/// <summary>
/// The soak input's share of a frame: one frame of the monkey's decisions over the real level selection screen
/// (the visible buttons are counted and picked from the screen's draw list), with the world not stepped.
/// </summary>
[MemoryDiagnoser]
public class MonkeyBenchmarks
{
    private World _world = null!;
    private MonkeyInput _monkey = null!;
    private int _frame;

    private sealed class Hands(World world) : IMonkeyHands
    {
        public void SetAxis(string name, float value) => world.Input.SetAxis(name, value);

        public void SetButton(string name, bool down) => world.Input.SetButton(name, down);

        // Touches are not routed: the screen must stay as it is for every iteration.
        public void SetPointer(Vector2 position, bool down)
        {
        }

        public bool CanResize => false;

        public void Resize(int width, int height)
        {
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        _world = new World(new WorldOptions { InMemoryPreferences = true, SynchronousSceneReading = true });
        SceneContent.Install(_world, ContentLocator.Find() ?? throw new InvalidOperationException("no content folder"));
        _world.Prefs.SetInt(PrefKeys.Language, 1);
        _world.Scenes.LoadScene(SceneNames.MainMenu);
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
        _world.Find("Canvas/Main Panel")!.SetActive(false);
        _world.Find("Canvas")!.Transform.Find("Level Selection")!.GameObject.SetActive(true);
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
        _monkey = new MonkeyInput(1, _world.GetSystem<UiSystem>(), new Hands(_world));
        for (; _frame < 600; _frame++) _monkey.Apply(_frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _monkey.Apply(_frame++);
}
