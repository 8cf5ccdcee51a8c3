/*
 * Runs the real content folder through a full load: the folder must verify without complaints,
 * each scene must become active when loaded, each prefab must instantiate under its own name, and
 * the build list may name only scenes that exist.
 */
using Silverback.Platform.SceneData;

namespace Silverback.Game.Tests;

public class ContentFolderTests
{
    // The game's scenes use the game's components, so the content check lives with the game's tests.
    [Fact]
    public void Every_scene_and_prefab_under_content_loads()
    {
        // Done before Install, so the game's component types are known when files that name them
        // are read.
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        string? root = ContentLocator.Find();
        Assert.NotNull(root);
        using World world = GameWorld.Create();
        SceneContent content = SceneContent.Install(world, root!);

        Assert.Empty(content.Verify());
        foreach (string scene in content.SceneNames)
        {
            world.Scenes.LoadScene(scene);
            Assert.Equal(scene, world.Scenes.ActiveScene.Name);
        }
        foreach (string prefab in content.PrefabNames)
            Assert.Equal(prefab + "(Clone)", world.Resources.Instantiate(prefab)?.Name);
        foreach (string scene in content.BuildList) Assert.Contains(scene, content.SceneNames);
    }
}
