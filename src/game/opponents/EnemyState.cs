namespace Silverback;

/// <summary>The enemy machine's four states, stored as a 32-bit integer in this order.</summary>
public enum EnemyState : int
{
    /// <summary>Standing still, watching for the player.</summary>
    IDLE = 0,

    /// <summary>Walking to random points around itself.</summary>
    PATROL = 1,

    /// <summary>Running to the player.</summary>
    CHASE = 2,

    /// <summary>Standing at the player and striking.</summary>
    ATTACK = 3,
}
