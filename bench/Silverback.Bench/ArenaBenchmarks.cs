using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback.Bench;

/// <summary>
/// A frame of the shipped Arena (level 0) with the HUD and ten training dummies under attack: the gorilla runs its
/// combo and ten extra fists strike one dummy each every frame, so every frame deals ten hits (hurt reactions, the
/// camera shake, the blur flash and their timed ends). One benchmark steps the whole frame, the other lays out the
/// HUD alone.
/// </summary>
[MemoryDiagnoser]
public class ArenaBenchmarks
{
    private const int Dummies = 10;
    private const int EnemyLayer = 10;
    private World _world = null!;
    private UiSystem _ui = null!;
    private readonly GameObject[] _fists = new GameObject[Dummies];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorlds.WithContent();
        _world.Prefs.SetInt(PrefKeys.Activity, 0);
        _world.Scenes.LoadScene("Arena");
        for (int f = 0; f < 5; f++) _world.Step(1f / 60f);

        var dummies = new List<HealthScript>();
        _world.FindObjectsOfType(dummies);
        dummies.RemoveAll(h => h.is_Player);
        GameObject template = dummies[0].GameObject;
        for (int i = dummies.Count; i < Dummies; i++)
        {
            GameObject copy = GameObject.Instantiate(template, new Vector3(-6f + i * 1.5f, 0f, 4f), Quaternion.Identity);
            dummies.Add(copy.GetComponent<HealthScript>()!);
        }

        for (int i = 0; i < Dummies; i++)
        {
            dummies[i].health = 1e6f; // under attack for good: a million hits of 1
            GameObject fist = _world.CreateObject("Fist " + i);
            fist.Transform.Position = dummies[i].Transform.Position + new Vector3(0f, 1f, -0.5f);
            var strike = fist.AddComponent<AttackScript>();
            strike.damage = 1f;
            strike.radius = 0.6f;
            strike.layerMask = LayerMask.Of(EnemyLayer);
            _fists[i] = fist;
        }

        _ui = _world.GetSystem<UiSystem>();
        for (int f = 0; f < 600; f++) Frame_of_the_Arena_with_ten_dummies_under_attack();

        // The scene must really be playing: every dummy struck once a frame, the HUD laid out.
        foreach (HealthScript d in dummies)
        {
            if (d.health > 1e6f - 500f) throw new InvalidOperationException($"{d.Name} was not struck every frame ({d.health})");
        }
        if (_ui.DrawCount < 20) throw new InvalidOperationException($"the HUD draws only {_ui.DrawCount} items");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame_of_the_Arena_with_ten_dummies_under_attack()
    {
        for (int i = 0; i < Dummies; i++) _fists[i].SetActive(true);
        _world.Input.SetButton(VirtualInput.Fire1, _frame % 36 == 0);
        _frame++;
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public void HUD_layout() => _ui.Layout();
}
