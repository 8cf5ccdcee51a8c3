using Silverback.Platform;

namespace Silverback;

/// <summary>
/// Counts the enemies of a group as the level reports them (one <see cref="CheckEnemyCounter"/> per enemy,
/// bound to their death events) and fires <see cref="OnWaveEnd"/> once <see cref="maxEnemies"/> are counted,
/// and again at every further count. When enabled it sets its first two children free at the top of the scene,
/// keeping their world placement, so the group's members do not move with the wave object.
/// </summary>
public sealed class EnemyWave : Component
{
    public int maxEnemies;
    public int enemyCount;
    public SceneEvent OnWaveEnd = new();

    protected override void OnEnable()
    {
        // The second child first, so the first child is still at index 0 when it is detached.
        if (Transform.ChildCount > 1) Transform.GetChild(1).SetParent(null, worldPositionStays: true);
        if (Transform.ChildCount > 0) Transform.GetChild(0).SetParent(null, worldPositionStays: true);
    }

    /// <summary>Counts one enemy; at or past the limit the wave's end events fire.</summary>
    public void CheckEnemyCounter()
    {
        enemyCount++;
        if (enemyCount >= maxEnemies) OnWaveEnd.Invoke();
    }
}
