/*
 * Loads each scene and instantiates each prefab of the located content folder in one shared world,
 * after checking that Verify reports no problems.
 */
using Silverback.Platform.SceneData;

namespace Silverback.Platform.Tests.SceneData;

public class ContentFolderTests
{
    [Fact]
    public void Every_scene_and_prefab_under_content_loads()
    {
        string? root = ContentLocator.Find();
        Assert.NotNull(root);
        using World world = TestWorld.Create();
        SceneContent content = SceneContent.Install(world, root!);

        Assert.Empty(content.Verify());
        foreach (string scene in content.SceneNames)
        {
            world.Scenes.LoadScene(scene);
            Assert.Equal(scene, world.Scenes.ActiveScene.Name);
        }
        // A prefab that fails to instantiate gives null here, so the comparison fails showing the
        // expected "(Clone)" name.
        foreach (string prefab in content.PrefabNames)
            Assert.Equal(prefab + "(Clone)", world.Resources.Instantiate(prefab)?.Name);
        foreach (string scene in content.BuildList) Assert.Contains(scene, content.SceneNames);
    }
}
