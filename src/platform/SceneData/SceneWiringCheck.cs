using System.Collections;
using System.Reflection;

namespace Silverback.Platform.SceneData;

/// <summary>
/// A component that can tell, once a scene file's objects and fields are built, that the scene's wiring to it cannot
/// work (a holder child that is missing, a scene event asking for a prop the player does not have). Unlike
/// <see cref="ISceneDataCheck"/>, which sees one component's own values while the file is read, this sees the built
/// scene: children, references and the scene event lists that call the component. The scene file is then refused
/// with every such problem, named by object and component.
/// </summary>
public interface ISceneWiringCheck
{
    void CheckSceneWiring(SceneWiringCheck check);
}

/// <summary>What a check sees of the freshly built scene, and where it reports.</summary>
public sealed class SceneWiringCheck
{
    private readonly IReadOnlyList<GameObject> _objects;
    private readonly List<string> _problems = new();
    private List<(PersistentCall Call, Component Owner)>? _calls;
    private Component? _current;

    internal SceneWiringCheck(IReadOnlyList<GameObject> objects) => _objects = objects;

    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Reports a problem of the component being checked.</summary>
    public void Report(string problem) =>
        _problems.Add($"\"{PathOf(_current!.Transform)}\" ({_current.GetType().Name}): {problem}");

    /// <summary>The scene event entries of the scene that call an operation of <paramref name="target"/>, with the component holding each list.</summary>
    public IEnumerable<(PersistentCall Call, Component Owner)> CallsTo(EngineObject target)
    {
        _calls ??= CollectCalls();
        foreach ((PersistentCall call, Component owner) in _calls)
            if (ReferenceEquals(call.Target, target)) yield return (call, owner);
    }

    /// <summary>The first component of a type among the scene's built objects.</summary>
    public T? Find<T>() where T : class
    {
        foreach (GameObject go in _objects)
            if (go.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Runs every check of the built objects; returns the problems found.</summary>
    internal static IReadOnlyList<string> Run(IReadOnlyList<GameObject> objects)
    {
        var check = new SceneWiringCheck(objects);
        var components = new List<Component>();
        foreach (GameObject go in objects)
        {
            go.GetComponents(components);
            foreach (Component c in components)
            {
                if (c is not ISceneWiringCheck checkable) continue;
                check._current = c;
                checkable.CheckSceneWiring(check);
            }
        }
        return check.Problems;
    }

    public static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    private List<(PersistentCall, Component)> CollectCalls()
    {
        var calls = new List<(PersistentCall, Component)>();
        var components = new List<Component>();
        foreach (GameObject go in _objects)
        {
            go.GetComponents(components);
            foreach (Component c in components) Collect(c, c, calls, depth: 0);
        }
        return calls;
    }

    /// <summary>Scene event lists in a component's settings, also inside records and arrays of records (two levels).</summary>
    private static void Collect(object holder, Component owner, List<(PersistentCall, Component)> calls, int depth)
    {
        foreach (FieldInfo f in SerializedFields.Of(holder.GetType()))
        {
            object? value = f.GetValue(holder);
            switch (value)
            {
                case null or string or EngineObject:
                    continue;
                case SceneEvent e:
                    for (int i = 0; i < e.PersistentCount; i++) calls.Add((e.GetPersistentCall(i), owner));
                    break;
                case IList list when depth < 2:
                    foreach (object? item in list)
                        if (item is not null && IsRecord(item.GetType())) Collect(item, owner, calls, depth + 1);
                    break;
                default:
                    if (depth < 2 && IsRecord(value.GetType())) Collect(value, owner, calls, depth + 1);
                    break;
            }
        }
    }

    private static bool IsRecord(Type t) => t.IsClass && !typeof(EngineObject).IsAssignableFrom(t) && t.IsDefined(typeof(SerializableAttribute), false)
        && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
}
