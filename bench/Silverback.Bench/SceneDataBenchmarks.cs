using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.SceneData;

namespace Silverback.Bench;

public class CrateProbe : Component
{
    public int Health = 10;
    public float Mass = 1;
    public Vector3 Offset;
    public List<float> Weights = new();
    public GameObject? Buddy;
    public SceneEvent OnBreak = new();

    public void Break(int pieces) => Health -= pieces;
}

/// <summary>
/// Loading a level-sized scene file: 200 plain objects with a component each (numbers, a vector, a list, a
/// reference, a one-call event list) and 100 instances of a three-part prefab with an override. "Prepare" is the
/// background part (read, check, convert); "Load" adds building and activating on the main thread.
/// </summary>
[MemoryDiagnoser]
public class SceneDataBenchmarks
{
    private string _root = "";
    private World _world = null!;
    private YamlSceneSource _source = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "silverback-bench-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        File.WriteAllText(Path.Combine(_root, "prefabs", "Crate.yaml"),
            "prefab: Crate\nobject:\n  name: Crate\n  components:\n    - type: CrateProbe\n      Buddy: { ref: \"Lid\" }\n" +
            "  children:\n    - name: Lid\n    - name: Base\n");
        var scene = new StringBuilder("scene: Level\nobjects:\n");
        for (int i = 0; i < 200; i++)
        {
            scene.Append($"  - name: Thing {i}\n    position: [{i}, 0, 1.5]\n    rotation: [0, {i % 360}, 0]\n    components:\n");
            scene.Append($"      - type: CrateProbe\n        Health: {i}\n        Mass: 2.5\n        Offset: [1, 2, 3]\n        Weights: [0.1, 0.2, 0.3]\n");
            scene.Append($"        Buddy: {{ ref: \"Thing {(i + 1) % 200}\" }}\n");
            scene.Append($"        OnBreak: [ {{ target: \"Thing {i}\", component: CrateProbe, method: Break, argument: 2 }} ]\n");
        }
        for (int i = 0; i < 100; i++)
            scene.Append($"  - prefab: Crate\n    name: Crate {i}\n    overrides: [ {{ path: \"\", component: CrateProbe, field: Health, value: {i} }} ]\n");
        File.WriteAllText(Path.Combine(_root, "scenes", "Level.yaml"), scene.ToString());

        _world = new World(new WorldOptions { DataDirectory = Path.GetDirectoryName(_root), InMemoryPreferences = true });
        SceneContent.Install(_world, _root);
        _source = new YamlSceneSource(new ContentCatalog(_root, new ErrorSink("bench")));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true);
    }

    [Benchmark]
    public IScenePlan Prepare() => _source.Prepare("Level", null);

    [Benchmark]
    public int Load()
    {
        _world.Scenes.LoadScene("Level");
        return _world.Scenes.ActiveScene.RootCount;
    }
}
