/*
 * Checks that enabling a wave detaches its first two children, and that its counter raises
 * OnWaveEnd once maxEnemies is reached and again on each later count.
 */
using System.Numerics;

namespace Silverback.Game.Tests.Opponents;

public class EnemyWaveTests
{
    [Fact]
    public void The_wave_sets_its_first_two_children_free_and_ends_at_its_count_and_every_count_after()
    {
        using World world = GameWorld.Create();
        GameObject waveObject = world.CreateObject("Wave");
        // The wave stays inactive while children, limit and listener are set, because activating
        // it is what releases the groups.
        waveObject.SetActive(false);
        waveObject.Transform.Position = new Vector3(10, 0, 0);
        GameObject first = world.CreateObject("Group A");
        GameObject second = world.CreateObject("Group B");
        GameObject third = world.CreateObject("Group C");
        foreach (GameObject g in new[] { first, second, third }) g.Transform.SetParent(waveObject.Transform, worldPositionStays: false);
        second.Transform.LocalPosition = new Vector3(0, 0, 5);
        var wave = waveObject.AddComponent<EnemyWave>();
        wave.maxEnemies = 3;
        int ends = 0;
        wave.OnWaveEnd.AddListener(() => ends++);

        waveObject.SetActive(true);
        Assert.Null(first.Transform.Parent);
        Assert.Null(second.Transform.Parent);
        Assert.Same(waveObject.Transform, third.Transform.Parent);
        // Released groups keep their world position: the wave's (10, 0, 0) plus the local (0, 0,
        // 5).
        Assert.Equal(new Vector3(10, 0, 5), second.Transform.Position);

        wave.CheckEnemyCounter();
        wave.CheckEnemyCounter();
        Assert.Equal(0, ends);
        // The third call reaches the limit of 3; the fourth raises the event again.
        wave.CheckEnemyCounter();
        Assert.Equal(1, ends);
        wave.CheckEnemyCounter();
        Assert.Equal(2, ends);

        waveObject.SetActive(false);
        waveObject.SetActive(true); // one child left: no failure
        Assert.Null(third.Transform.Parent);
    }
}
