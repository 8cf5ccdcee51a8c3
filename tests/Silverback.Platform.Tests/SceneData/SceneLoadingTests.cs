/*
 * Loads scenes from the fixture content folder and compares the live objects with the values
 * expected from it. Each test creates its own world, so nothing loaded or changed in one reaches
 * the next. The expected names and numbers mirror the fixture data, so a change to the Fixture or
 * Small scene or to the Soldier prefab has to be matched here. Small mostly serves as the scene to
 * leave: its object "Only" tells whether the first scene is still present.
 */
using System.Numerics;
using Silverback.Platform.SceneData;

namespace Silverback.Platform.Tests.SceneData;

public class SceneLoadingTests
{
    [Fact]
    public void Every_field_kind_is_set_from_the_fixture()
    {
        using World world = SceneDataFixture.CreateWorld(out _);
        world.Scenes.LoadScene("Fixture");

        KindsProbe k = world.Get<KindsProbe>("Probe");
        // 9,000,000,000 does not fit in an int and 255 is the largest byte, so a loader that
        // narrows or clamps wrongly would show here.
        Assert.Equal((-7, 2.5f, 0.125, true, "Hello: world", 9_000_000_000L, (byte)255), (k.Count, k.Speed, k.Precise, k.Flag, k.Label, k.Big, k.Small));
        Assert.Equal(Mood.Angry, k.Mood);
        Assert.Equal(Senses.Sight | Senses.Smell, k.Senses);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.V2, k.V3, k.V4));
        // Compared by angle with a small tolerance, because rotations built from Euler angles
        // carry rounding and a quaternion and its negation are the same turn.
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), k.Turn) < 0.01f);
        // Layers 0 and 30 as bits: 1 + 1,073,741,824.
        Assert.Equal((1 << 0) | (1 << 30), k.Mask.Value);
        // Alpha is a byte scaled to 0..1, so 128 becomes about 0.502.
        Assert.Equal(new Tint(1, 0, 0, 128 / 255f), k.Tint);
        Assert.Equal(new[] { 3, 1, 2 }, k.Numbers);
        Assert.Equal(new List<float> { 0.5f, 1.5f }, k.Weights);
        Assert.Equal((4, 0f), (k.Stats.Level, k.Stats.Speed));
        Assert.Equal(new[] { "climb", "swim" }, k.Stats.Perks);
        // A reference inside a nested plain object must also reach the live scene object.
        Assert.Same(world.Find("Spawns/A"), k.Stats.Home);
        Assert.Equal((-1f, 1f), (k.Range.Min, k.Range.Max));
        Assert.Equal(2, k.Squad.Count);
        Assert.Equal((2, 0f), (k.Squad[0].Level, k.Squad[0].Speed));
        Assert.Equal((1, 3f), (k.Squad[1].Level, k.Squad[1].Speed)); // unnamed fields keep their initialisers
        Assert.Null(k.Maybe);
        Assert.Equal(11, k.Secret);
        // The field's own initialiser, which loading must not reset.
        Assert.Equal(42, k.LeftAlone);
    }

    [Fact]
    public void Object_settings_hierarchy_and_activation_follow_the_data()
    {
        using World world = SceneDataFixture.CreateWorld(out _);
        world.Scenes.LoadScene("Fixture");

        GameObject probe = world.Find("Probe")!;
        Assert.Equal(("MainCamera", 30), (probe.Tag, probe.Layer));
        Assert.Equal(new Vector3(1, 2, 3), probe.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), probe.Transform.LocalScale);
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), probe.Transform.LocalRotation) < 0.01f);

        Scene scene = world.Scenes.ActiveScene;
        Assert.Equal("Fixture", scene.Name);
        // Fixture comes first in the build list, hence index 0.
        Assert.Equal(0, scene.BuildIndex);
        var roots = new List<string>();
        foreach (GameObject r in scene.RootObjects) roots.Add(r.Name);
        // The comparison includes order, so roots must appear in exactly this sequence.
        Assert.Equal(new[] { "Probe", "Links", "Spawns", "Soldier 1", "Soldier", "Caller" }, roots);

        // The inactive child is built but not created: its components wait for its first activation.
        Transform b = world.Find("Spawns")!.Transform.Find("B")!;
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Equal(0, b.GameObject.GetComponent<HealthProbe>()!.Awakes);
        // The active counterpart to B: its Awake has already run, exactly once, by the time
        // LoadScene returns.
        Assert.Equal(1, world.Get<HealthProbe>("Soldier 1").Awakes);
        Assert.False(world.Find("Caller")!.GetComponent<CallProbe>()!.Enabled);
    }

    [Fact]
    public void References_reach_objects_components_and_prefab_parts_of_the_right_instance()
    {
        using World world = SceneDataFixture.CreateWorld(out _);
        world.Scenes.LoadScene("Fixture");

        LinkProbe links = world.Get<LinkProbe>("Links");
        WeaponProbe gun1 = world.Get<WeaponProbe>("Soldier 1/Hips/Gun");
        WeaponProbe gun2 = world.Get<WeaponProbe>("Soldier/Hips/Gun");
        Assert.Same(world.Find("Probe"), links.Target);
        Assert.Same(world.Find("Spawns/A")!.Transform, links.Anchor);
        Assert.Same(world.Get<HealthProbe>("Soldier 1"), links.Health);
        // The field is declared as plain Component, so its type alone cannot say which component
        // is meant.
        Assert.Same(gun1, links.AnyComponent);
        Assert.Equal(2, links.Spawns.Count);
        Assert.Same(world.Find("Spawns/A"), links.Spawns[0]);
        // B is inactive, yet a reference to it must still resolve.
        Assert.Equal("B", links.Spawns[1].Name);
        Assert.Equal(new[] { gun1, gun2 }, links.Weapons);
        Assert.Null(links.Nothing);

        // Overrides reach only the instance they are written on; the nested prefab's own reference stays per instance.
        Assert.Equal((50, 7), (world.Get<HealthProbe>("Soldier 1").Health, gun1.Damage));
        // HealthProbe starts at 100 and WeaponProbe at 1, so 80 and 2 are the prefab's values,
        // untouched by the 50 and 7 written on the other instance.
        Assert.Equal((80, 2), (world.Get<HealthProbe>("Soldier").Health, gun2.Damage));
        Assert.Same(world.Get<HealthProbe>("Soldier 1"), gun1.Owner);
        Assert.Same(world.Get<HealthProbe>("Soldier"), gun2.Owner);
        Assert.Equal("Enemy", world.Find("Soldier 1")!.Tag);
        Assert.Equal(new Vector3(3, 0, 4), world.Find("Soldier 1")!.Transform.LocalPosition);

        Assert.NotNull(links.PrefabAsset);
        Assert.True(links.PrefabAsset!.IsStoredResource);
        // The field holds the very asset that Load returns by name, not a clone of it.
        Assert.Same(world.Resources.Load("Soldier"), links.PrefabAsset);
    }

    [Fact]
    public void Scene_event_list_fires_its_configured_calls_in_order()
    {
        using World world = SceneDataFixture.CreateWorld(out _);
        world.Scenes.LoadScene("Fixture");
        HealthProbe health = world.Get<HealthProbe>("Caller");
        CallProbe calls = world.Find("Caller")!.GetComponent<CallProbe>()!;
        GameObject b = world.Find("Spawns")!.Transform.Find("B")!.GameObject;

        // Caller's CallProbe is loaded disabled, yet its calls are expected below: an event call
        // does not depend on Enabled.
        health.OnDead.Invoke();

        // "Heal:Soldier 1:50" carries the overridden health, so the argument is the live
        // component. The two Set entries show that each overload was chosen by its argument type.
        Assert.Equal(new[]
        {
            "Ping", "Count:3", "Scale:0.5", "Say:hi there", "Toggle:True", "Feel:Asleep", "Aim:A", "Heal:Soldier 1:50",
            "Set(int):4", "Set(string):four",
        }, calls.Calls);
        Assert.True(b.ActiveSelf);
        // B started inactive with 0 awakes. The event also switches it on, which leaves no entry
        // in Calls, and that first activation runs Awake once.
        Assert.Equal(1, b.GetComponent<HealthProbe>()!.Awakes);

        calls.Calls.Clear();
        health.OnHit.Invoke(123);
        Assert.Equal(new[] { "Count:9" }, calls.Calls); // configured entries pass their own constant
    }

    [Fact]
    public void Event_lists_inside_prefabs_call_their_own_instance()
    {
        using World world = SceneDataFixture.CreateWorld(out _);
        world.Scenes.LoadScene("Fixture");
        // A third instance, made at run time, to compare with the two that the scene already
        // holds.
        GameObject clone = world.Resources.Instantiate("Soldier")!;
        WeaponProbe gun1 = world.Get<WeaponProbe>("Soldier 1/Hips/Gun");
        WeaponProbe gun2 = world.Get<WeaponProbe>("Soldier/Hips/Gun");
        WeaponProbe cloneGun = clone.Transform.Find("Hips/Gun")!.GameObject.GetComponent<WeaponProbe>()!;

        world.Get<HealthProbe>("Soldier 1").OnDead.Invoke();
        clone.GetComponent<HealthProbe>()!.OnDead.Invoke();
        clone.GetComponent<HealthProbe>()!.OnDead.Invoke();

        // One invoke on Soldier 1, none on Soldier and two on the clone; a target shared between
        // instances would mix these counts.
        Assert.Equal((1, 0, 2), (gun1.Drops, gun2.Drops, cloneGun.Drops));
        // The stored asset's gun must stay at 0, or clones would be calling back into the prefab.
        Assert.Equal(0, world.Resources.Load("Soldier")!.Transform.Find("Hips/Gun")!.GameObject.GetComponent<WeaponProbe>()!.Drops);
    }

    [Fact]
    public void A_held_background_load_waits_at_nine_tenths_until_released()
    {
        using World world = SceneDataFixture.CreateWorld(out _);
        world.Scenes.LoadScene("Small");
        SceneLoadOperation op = world.Scenes.LoadSceneAsync("Fixture");
        // Set before the first step, so the load cannot complete during the frames that follow.
        op.AllowSceneActivation = false;
        world.StepFrames(3);

        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        // The old scene stays alive while the new one is held back.
        Assert.NotNull(world.Find("Only"));

        op.AllowSceneActivation = true;
        // A single step after the release is enough to finish the load and swap the scenes.
        world.Step(TestWorld.Frame);
        Assert.True(op.IsDone);
        Assert.NotNull(world.Find("Probe"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Background_load_builds_the_same_scene(bool backgroundThread)
    {
        using World world = SceneDataFixture.CreateWorld(out _, backgroundReading: backgroundThread);
        world.Scenes.LoadScene("Small");
        SceneLoadOperation op = world.Scenes.LoadSceneAsync("Fixture");
        // Each unfinished round sleeps 5 ms, so 600 rounds give a reading thread about three
        // seconds of real time. A load that never ends leaves the loop and fails the IsDone check
        // instead of hanging.
        for (int i = 0; i < 600 && !op.IsDone; i++)
        {
            world.Step(TestWorld.Frame);
            if (!op.IsDone) Thread.Sleep(5);
        }

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal("Fixture", op.Scene!.Name);
        Assert.Null(world.Find("Only")); // a full change replaced the first scene
        // Damage 7 is an override and Owner a reference inside the prefab, so both steps must also
        // work on the asynchronous path.
        Assert.Equal(7, world.Get<WeaponProbe>("Soldier 1/Hips/Gun").Damage);
        Assert.Same(world.Get<HealthProbe>("Soldier 1"), world.Get<WeaponProbe>("Soldier 1/Hips/Gun").Owner);
    }

    [Fact]
    public void Install_registers_build_list_layers_and_names()
    {
        using World world = SceneDataFixture.CreateWorld(out SceneContent content);

        // Order matters, because the position in this list is the build index: Small is 1 here and
        // is loaded by that number below.
        Assert.Equal(new[] { "Fixture", "Small" }, content.BuildList);
        Assert.Equal(2, world.Scenes.SceneCountInBuild);
        Assert.Equal("Small", world.Scenes.SceneNameAt(1));
        Assert.Equal(30, Layers.NameToLayer("FixtureLayer"));
        Assert.Equal(new[] { "Gun", "Soldier", "Spawner" }, content.PrefabNames);
        Assert.Empty(content.Verify());

        world.Scenes.LoadScene(1);
        Assert.NotNull(world.Find("Only"));
    }

    [Fact]
    public void Loading_a_scene_twice_gives_fresh_values_per_copy()
    {
        using World world = SceneDataFixture.CreateWorld(out _);
        world.Scenes.LoadScene("Fixture");
        // Additive keeps the first copy loaded, so both can be compared side by side.
        world.Scenes.LoadScene("Fixture", LoadSceneMode.Additive);
        var probes = new List<KindsProbe>();
        world.FindObjectsOfType(probes);

        Assert.Equal(2, probes.Count);
        Assert.NotSame(probes[0].Weights, probes[1].Weights);
        Assert.NotSame(probes[0].Stats, probes[1].Stats);
        // Both lists start with the two fixture weights; if they were one shared list, the other
        // probe would now count 3.
        probes[0].Weights.Add(9);
        Assert.Equal(2, probes[1].Weights.Count);
    }
}
