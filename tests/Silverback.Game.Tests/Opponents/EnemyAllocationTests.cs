/*
 * Drives one enemy through chasing and attacking with a player moved by formula, then measures the
 * bytes allocated over further frames of the same motion.
 */
using System.Numerics;
using Silverback.Testing;

namespace Silverback.Game.Tests.Opponents;

public class EnemyAllocationTests
{
    [Fact]
    public void Chasing_and_attacking_a_moving_player_allocates_nothing_per_frame()
    {
        using var level = new EnemyLevel();
        int frame = 0;
        void Frame()
        {
            // The player circles the enemy's spot, now near (attack), now beyond the margin (chase).
            float t = frame++ * GameWorld.Frame;
            // Swings between 0.5 and 5.5 units from the enemy's start, which brings on both
            // states.
            float r = 3f + 2.5f * MathF.Sin(t * 0.9f);
            level.Player!.Transform.Position = EnemyLevel.Start + new Vector3(MathF.Cos(t * 0.5f) * r, 0f, MathF.Sin(t * 0.5f) * r);
            level.World.Step(GameWorld.Frame);
        }
        var seen = new HashSet<EnemyState>();
        // Ten seconds of warm-up come first, so one-time allocations are not measured.
        for (int i = 0; i < 600; i++)
        {
            Frame();
            seen.Add(level.State);
        }
        Assert.Contains(EnemyState.CHASE, seen);
        Assert.Contains(EnemyState.ATTACK, seen);

        long bytes = AllocationMeter.Quietest(() =>
        {
            for (int i = 0; i < 120; i++) Frame();
        });

        Assert.Equal(0, bytes);
    }
}
