namespace Silverback.Platform.Animation;

/// <summary>A state of a controller: what it plays, how fast, and the behaviours attached to it.</summary>
public sealed class AnimatorStateDefinition
{
    public AnimatorStateDefinition(string name, Motion motion, float speed, StateBehaviourDefinition[] behaviours)
    {
        Name = name;
        Motion = motion;
        Speed = speed;
        Behaviours = behaviours;
    }

    public string Name { get; }
    public Motion Motion { get; }
    public float Speed { get; }
    public StateBehaviourDefinition[] Behaviours { get; }
}
