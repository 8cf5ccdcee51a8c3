namespace Silverback.Platform.SceneData;

/// <summary>Scenes read from content/scenes/*.yaml. Preparing reads and checks a whole scene and may run on a background thread.</summary>
internal sealed class YamlSceneSource(ContentCatalog catalog) : ISceneSource
{
    public bool Contains(string sceneName) => catalog.HasScene(sceneName);

    public IScenePlan Prepare(string sceneName, IProgress<float>? progress)
    {
        string path = catalog.ScenePath(sceneName) ?? throw new SceneLoadException($"no scene file named \"{sceneName}\"");
        return new Plan(SceneFileReader.Read(catalog, sceneName, path, progress), path);
    }

    private sealed class Plan(ObjectTree tree, string path) : IScenePlan
    {
        public void Build(SceneBuildContext context)
        {
            World world = context.World;
            GameObject[] objects = TreeBuilder.BuildScene(tree, world, context.CreateObject, name => world.Resources.Load(name));
            // Components that can see a wiring mistake once everything is built say so; the scene is then refused.
            IReadOnlyList<string> problems = SceneWiringCheck.Run(objects);
            if (problems.Count > 0)
                throw new SceneLoadException($"{path}: " + string.Join(Environment.NewLine + $"{path}: ", problems));
        }
    }
}
