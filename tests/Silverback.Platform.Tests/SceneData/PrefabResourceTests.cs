/*
 * Checks prefabs as named resources: Load hands out one stored asset, and Instantiate makes a
 * separate clone whose inner references point into the clone. The first two tests use the shared
 * fixture folder. The last one writes a broken prefab into a throw-away folder and reads the log,
 * because Load itself answers only with null.
 */
namespace Silverback.Platform.Tests.SceneData;

public class PrefabResourceTests
{
    [Fact]
    public void Instantiating_a_prefab_by_name_makes_a_live_clone_with_its_parts_wired()
    {
        using World world = SceneDataFixture.CreateWorld(out _);
        world.Scenes.LoadScene("Small");

        GameObject asset = world.Resources.Load("Soldier")!;
        GameObject copy = world.Resources.Instantiate("Soldier")!;

        Assert.Equal("Soldier(Clone)", copy.Name);
        Assert.True(asset.IsStoredResource);
        Assert.False(asset.ActiveInHierarchy);
        // Read after the clone was made, so it also shows that cloning did not wake the asset.
        Assert.Equal(0, asset.GetComponent<HealthProbe>()!.Awakes);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(world.Scenes.ActiveScene, copy.Scene);
        Assert.Equal(1, copy.GetComponent<HealthProbe>()!.Awakes);
        WeaponProbe gun = copy.Transform.Find("Hips/Gun")!.GameObject.GetComponent<WeaponProbe>()!;
        Assert.Equal(2, gun.Damage);
        Assert.Same(copy.GetComponent<HealthProbe>(), gun.Owner);
        Assert.Same(asset, world.Resources.Load("Soldier")); // read and built once
    }

    [Fact]
    public void A_prefab_that_holds_itself_gets_its_own_asset()
    {
        using World world = SceneDataFixture.CreateWorld(out _);
        GameObject spawner = world.Resources.Load("Spawner")!;
        LinkProbe link = spawner.GetComponent<LinkProbe>()!;

        // The reference to itself must end at the asset being loaded, not at a second copy.
        Assert.Same(spawner, link.PrefabAsset);
        Assert.Same(spawner.Transform.Find("Point")!.GameObject, link.Target);

        world.Scenes.LoadScene("Small");
        GameObject copy = world.Resources.Instantiate("Spawner")!;
        // The same field that pointed to the asset's own Point now points to the clone's.
        Assert.Same(copy.Transform.Find("Point")!.GameObject, copy.GetComponent<LinkProbe>()!.Target);
    }

    [Fact]
    public void A_broken_prefab_is_not_a_resource_and_says_why()
    {
        string root = SceneDataFixture.TempContent(("Small", "scene: Small\nobjects: []\n"));
        // The bad value sits on the sixth line after six spaces and "Damage: ", 14 characters in
        // all, hence the position 6:15 expected below.
        SceneDataFixture.AddFile(root, "prefabs/Bad.yaml", "prefab: Bad\nobject:\n  name: Bad\n  components:\n    - type: WeaponProbe\n      Damage: lots\n");
        using World world = SceneDataFixture.NewWorld();
        using LogCapture log = world.Log.Capture();
        Platform.SceneData.SceneContent.Install(world, root);

        Assert.Null(world.Resources.Load("Bad"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("prefabs/Bad.yaml:6:15:") && e.Message.Contains("expected a whole number"));
    }
}
