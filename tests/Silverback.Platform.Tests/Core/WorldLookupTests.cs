/*
 * Checks which objects the world's lookups return, in what order, and that repeated lookups into
 * lists supplied by the caller allocate no memory. One small hierarchy with an inactive object
 * serves both parts.
 */
using Silverback.Platform.Physics;
using Silverback.Testing;

namespace Silverback.Platform.Tests.Core;

public class WorldLookupTests
{
    [Fact]
    public void Type_and_tag_lookups_walk_every_root_in_order_and_allocate_nothing_once_warm()
    {
        using World world = TestWorld.Create();
        GameObject a = world.CreateObject("a");
        a.Tag = "Player";
        a.AddComponent<BoxCollider>();
        GameObject child = world.CreateObject("child");
        child.Transform.SetParent(a.Transform);
        child.AddComponent<SphereCollider>();
        GameObject hidden = world.CreateObject("hidden");
        hidden.AddComponent<BoxCollider>();
        hidden.Tag = "Player";
        // Hidden has both a collider and the tag, so only its inactive state can keep it out of
        // the default results.
        hidden.SetActive(false);
        GameObject b = world.CreateObject("b");
        b.AddComponent<CapsuleCollider>();

        // Room for 8 is more than the 4 possible matches, so the lists never have to grow while
        // allocation is measured.
        var colliders = new List<Collider>(8);
        var tagged = new List<GameObject>(8);
        world.FindObjectsOfType(colliders);
        Assert.Equal(["a", "child", "b"], colliders.Select(c => c.GameObject.Name));
        world.FindObjectsOfType(colliders, includeInactive: true);
        // The list is reused without being cleared here, so each lookup must replace its contents;
        // appending would give seven names.
        Assert.Equal(["a", "child", "hidden", "b"], colliders.Select(c => c.GameObject.Name));
        world.FindGameObjectsWithTag("Player", tagged);
        Assert.Equal([a], tagged);

        long bytes = AllocationMeter.Quietest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                world.FindObjectsOfType(colliders);
                world.FindGameObjectsWithTag("Player", tagged);
                _ = world.FindWithTag("Player");
                _ = world.FindObjectOfType<CapsuleCollider>();
                _ = world.Find("child");
            }
        });
        Assert.Equal(0L, bytes);
    }
}
