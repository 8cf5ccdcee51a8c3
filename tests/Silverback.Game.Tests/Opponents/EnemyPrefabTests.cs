/*
 * Spawns the soldier and bear prefabs in an EnemyField and checks that their components work
 * together: the machine reaches the gorilla, blows cost it health, and death stops and topples the
 * body. Tests either let the world run until something happens, as in the fight and the swing, or
 * call the damage and attack methods directly and look at the result.
 */
using System.Numerics;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Opponents;

/// <summary>The shipped soldier and bear: their blows reach the gorilla, their deaths topple them, their bars.</summary>
public class EnemyPrefabTests
{
    [Theory]
    [InlineData("Soldier", 8f)]
    [InlineData("Bear", 14f)]
    public void An_enemy_that_notices_the_gorilla_runs_to_it_and_its_blows_wound_it(string prefab, float blow)
    {
        using var field = new EnemyField();
        GameObject enemy = field.Spawn(prefab, new Vector3(5f, 0f, 3f), yaw: 180f);
        var machine = enemy.GetComponent<EnemyController>()!;

        field.FramesUntil(() => machine.enemy_State == EnemyState.ATTACK, 240, "reaching striking range");
        // Waiting for the first loss of health covers the whole chain from the swing to the hit,
        // with 240 frames as the limit for each stage.
        field.FramesUntil(() => field.GorillaHealth.health < 100f, 240, "a blow landing");

        // Each strike of the attack point deals its damage once to the gorilla's one collider.
        float lost = 100f - field.GorillaHealth.health;
        // Any whole number of blows leaves no remainder, so the check holds whether one or more
        // have landed: 8 or 16 for the soldier, 14 or 28 for the bear.
        Assert.Equal(0f, lost % blow);
        Assert.True(Vector3.Distance(enemy.Transform.Position, field.Gorilla.Transform.Position) <= machine.attack_Distance + 0.1f);
        Assert.Empty(field.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("Soldier")]
    [InlineData("Bear")]
    public void A_killed_enemy_topples_over_lies_on_the_ground_and_stops_for_good(string prefab)
    {
        using var field = new EnemyField();
        GameObject enemy = field.Spawn(prefab, new Vector3(30f, 0f, 30f));
        field.World.Frames(5);
        var health = enemy.GetComponent<HealthScript>()!;

        health.ApplyDamage(150f);
        // 180 frames give the body about 3 s to fall and settle before its pose is measured.
        field.World.Frames(180);

        // The tilt is the angle between the body's up axis and the world's. The clamp matters
        // because rounding can push the dot product just past 1, where Acos returns NaN.
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(enemy.Transform.Up, Vector3.UnitY), -1f, 1f)) * MathX.Rad2Deg;
        Assert.True(tilt > 60f, $"{prefab} should lie toppled, tilted {tilt:F0} degrees");
        // The range catches a body that sank through the ground as well as one left hanging above
        // it.
        Assert.InRange(enemy.Transform.Position.Y, -0.3f, 1.5f);
        Assert.False(enemy.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(enemy.GetComponent<EnemyController>()!.Enabled);
        Assert.False(enemy.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.True(enemy.GetComponent<Platform.Animation.Animator>()!.GetBool("IsDead"));
    }

    [Fact]
    public void A_soldier_killed_mid_swing_leaves_no_armed_blow_and_no_slash_behind()
    {
        using var field = new EnemyField();
        GameObject soldier = field.Spawn("Soldier", new Vector3(30f, 0f, 30f));
        field.World.Frames(3);
        var machine = soldier.GetComponent<EnemyController>()!;
        // These two calls put the soldier in mid swing without waiting for the attack clip.
        machine.SwordSlash_N_AttackSound(1);
        machine.Turn_On_AttackPoint();

        soldier.GetComponent<HealthScript>()!.ApplyDamage(150f);

        // No frame runs after the damage, so the death itself must switch both objects off at
        // once.
        Assert.False(soldier.Transform.Find("Sword/Slash")!.GameObject.ActiveSelf);
        Assert.False(machine.attack_Point!.ActiveSelf);
    }

    [Fact]
    public void The_overhead_bar_is_hidden_until_the_first_hit_then_shows_what_is_left()
    {
        using var field = new EnemyField();
        GameObject soldier = field.Spawn("Soldier", new Vector3(30f, 0f, 30f));
        GameObject bar = soldier.Transform.Find("HealthBar")!.GameObject;
        field.World.Frames(3);
        Assert.False(bar.ActiveSelf);

        soldier.GetComponent<HealthScript>()!.ApplyDamage(30f);
        field.World.Frames(2);

        Assert.True(bar.ActiveInHierarchy);
        Transform pivot = bar.Transform.Find("Fill Pivot")!;
        // 30 damage leaves 0.7 of the soldier's health, and both the image fill and the pivot's
        // scale must show it.
        Assert.Equal(0.7f, pivot.GameObject.GetComponent<Image>()!.FillAmount, 4);
        Assert.Equal(0.7f, pivot.LocalScale.X, 4);
    }

    [Fact]
    public void The_slash_events_of_the_soldiers_swing_show_and_hide_its_slash()
    {
        using var field = new EnemyField();
        GameObject soldier = field.Spawn("Soldier", new Vector3(2.5f, 0f, 0f), yaw: -90f);
        GameObject slash = soldier.Transform.Find("Sword/Slash")!.GameObject;
        bool shown = false;

        // The attack clip raises the slash early in the swing and lowers it after the blow.
        for (int i = 0; i < 120; i++)
        {
            field.World.Step(GameWorld.Frame);
            // The slash is up for only part of the swing, so each frame is sampled and a single
            // sighting is remembered.
            shown |= slash.ActiveSelf;
        }

        Assert.True(shown);
        Assert.False(slash.ActiveSelf);
    }
}
