/*
 * Serves scenes whose content is a registered delegate: Prepare only looks the delegate up, and
 * the returned plan runs it in Build.
 */
namespace Silverback.Platform;

/// <summary>Scenes built by code (fixtures, generated test levels): a name and a build action.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<SceneBuildContext>> _builders = new(StringComparer.Ordinal);

    /// <summary>
    /// Adding a name again replaces its action, but plans already prepared keep the old one.
    /// </summary>
    public void Add(string sceneName, Action<SceneBuildContext> build) => _builders[sceneName] = build;

    public bool Contains(string sceneName) => _builders.ContainsKey(sceneName);

    public IScenePlan Prepare(string sceneName, IProgress<float>? progress)
    {
        if (!_builders.TryGetValue(sceneName, out Action<SceneBuildContext>? build))
            throw new SceneLoadException($"no scene named \"{sceneName}\"");
        // There is nothing to read, so progress is complete at once.
        progress?.Report(1f);
        return new Plan(build);
    }

    private sealed class Plan(Action<SceneBuildContext> build) : IScenePlan
    {
        public void Build(SceneBuildContext context) => build(context);
    }
}
