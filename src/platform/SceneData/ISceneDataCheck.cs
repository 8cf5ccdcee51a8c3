namespace Silverback.Platform.SceneData;

/// <summary>
/// A component whose settings have rules beyond their types (a count that must match another setting, a range,
/// a shape). The scene loader calls <see cref="CheckSceneData"/> on a probe copy holding the file's values (object
/// references are not set yet), so a bad file is refused at load with its file:line:column errors instead of
/// failing at the first frame.
/// </summary>
public interface ISceneDataCheck
{
    void CheckSceneData(SceneDataProblems problems);
}

/// <summary>What <see cref="ISceneDataCheck.CheckSceneData"/> found: a message per field (or for the component).</summary>
public sealed class SceneDataProblems
{
    private readonly List<(string? Field, string Message)> _found = new();

    public IReadOnlyList<(string? Field, string Message)> Found => _found;

    /// <summary>A problem with the setting <paramref name="field"/> (its name as written in scene data).</summary>
    public void Field(string field, string message) => _found.Add((field, message));

    /// <summary>A problem of the component as a whole.</summary>
    public void Component(string message) => _found.Add((null, message));
}
