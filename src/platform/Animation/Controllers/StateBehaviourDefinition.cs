namespace Silverback.Platform.Animation;

/// <summary>A state behaviour named in a controller: its type and the field values to give each instance.
/// Every animator gets its own instances, so behaviours may keep per-character state.</summary>
public sealed class StateBehaviourDefinition
{
    private readonly Action<StateMachineBehaviour>[] _setters;

    public StateBehaviourDefinition(Type type, Action<StateMachineBehaviour>[] setters)
    {
        Type = type;
        _setters = setters;
    }

    public Type Type { get; }

    public StateMachineBehaviour CreateInstance()
    {
        var instance = (StateMachineBehaviour)Activator.CreateInstance(Type)!;
        foreach (Action<StateMachineBehaviour> set in _setters)
        {
            set(instance);
        }

        return instance;
    }
}
