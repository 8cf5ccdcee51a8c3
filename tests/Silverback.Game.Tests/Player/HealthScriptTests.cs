/*
 * Hits bodies through HealthScript.ApplyDamage and reads back health, event order, the blur flash,
 * health bars, animator speed and physics. Tests mostly build a MissionLevel, step it so that
 * components have started, then deal damage and advance time; the toppling test uses a plain world
 * with just a ground and a soldier. Each test owns and disposes its world, so nothing carries
 * over. Bodies start at 100 health unless a test sets another value, and the damage figures depend
 * on that.
 */
using Silverback.Game.Tests.Missions;
using Silverback.Platform.Physics;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Player;

public class HealthScriptTests
{
    /// <summary>A body in the mission level with health and the given flags, its events recorded in order.</summary>
    private static (HealthScript Health, List<string> Events) Body(MissionLevel level, string name, Action<HealthScript>? flags = null)
    {
        // The flags are set straight after the component is added, before another frame can run.
        // Both listeners append to one list, so a test can assert the order of the two events and
        // not only their number.
        GameObject go = level.World.CreateObject(name);
        var health = go.AddComponent<HealthScript>();
        flags?.Invoke(health);
        var events = new List<string>();
        health.OnDeadEvent.AddListener(() => events.Add("dead"));
        health.OnReceiveDamageEvent.AddListener(() => events.Add("damage"));
        return (health, events);
    }

    [Fact]
    public void The_fatal_hit_still_wounds_flashes_and_fires_death_once_before_the_damage_event()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        var (dummy, events) = Body(level, "Dummy");
        // Traced from 3: the first hit leaves 1, the second leaves 1 - 5 = -4 without clamping at
        // zero, and the third is ignored, or health would read -9.
        dummy.health = 3f;

        dummy.ApplyDamage(2f);
        Assert.Equal(1f, dummy.health);
        Assert.False(dummy.is_Dead);
        dummy.ApplyDamage(5f);
        dummy.ApplyDamage(5f); // same frame, already dead
        Assert.Equal(-4f, dummy.health);
        Assert.True(dummy.is_Dead);
        Assert.Equal(new[] { "damage", "dead", "damage" }, events);
        Assert.Equal(0.1f, level.Blur.blurAMount);

        level.Seconds(0.3f);
        Assert.Equal(0f, level.Blur.blurAMount);
    }

    [Fact]
    public void A_dead_body_ignores_damage_entirely()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        var (dummy, events) = Body(level, "Dummy");
        dummy.ApplyDamage(100f);
        // Outlasts the flash of the killing hit, so a blur of 0 at the end shows that the second
        // hit started none. Clearing the list likewise drops the events of the death itself.
        level.Seconds(0.5f);
        events.Clear();

        dummy.ApplyDamage(10f);
        Assert.Equal(0f, dummy.health);
        Assert.Empty(events);
        Assert.Equal(0f, level.Blur.blurAMount); // no new flash
    }

    [Fact]
    public void An_edible_animal_reveals_its_meat_at_death()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        var (goat, _) = Body(level, "Goat", h => h.eatAble = true);
        GameObject meat = level.World.CreateObject("Meat");
        meat.Transform.SetParent(goat.Transform);
        meat.SetActive(false);

        // 99 of 100 leaves 1 health and the meat hidden; the next point brings health to exactly
        // 0, which already counts as death.
        goat.ApplyDamage(99f);
        Assert.False(meat.ActiveSelf);
        goat.ApplyDamage(1f);
        Assert.True(meat.ActiveSelf);
    }

    [Fact]
    public void An_enemy_shows_its_bar_from_the_first_hit_and_topples_solid_at_death()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        GameObject soldier = level.World.CreateObject("Soldier");
        soldier.Transform.Position = new System.Numerics.Vector3(5, 1, 0);
        var box = soldier.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var body = soldier.AddComponent<Rigidbody>();
        // With gravity off, falling and landing cannot be what spins the body, so any angular
        // velocity measured later comes from the death torque.
        body.UseGravity = false;
        soldier.AddComponent<EnemyAnimator>();
        GameObject bar = level.World.CreateObject("Bar");
        bar.SetActive(false);
        GameObject fill = level.World.CreateObject("Fill");
        fill.Transform.SetParent(bar.Transform);
        var health = soldier.AddComponent<HealthScript>();
        health.is_Enemy = true;
        // The script is given only the fill image, while the object that has to appear is its
        // inactive parent, so the hit must activate the bar through the fill's parent.
        health.enemyHealthBar = fill.AddComponent<Image>();

        Assert.False(bar.ActiveSelf);
        health.ApplyDamage(40f);
        Assert.True(bar.ActiveSelf);
        // 100 - 40 leaves 60 of 100, hence a fill of 0.6.
        Assert.Equal(0.6f, health.enemyHealthBar.FillAmount, 5);
        Assert.False(health.canEnemyAttack);

        health.ApplyDamage(60f);
        // The collider turns solid inside the ApplyDamage call, so it is checked before any frame
        // runs; the torque needs physics steps to show, hence the five frames after it.
        Assert.False(box.IsTrigger);
        level.Frames(5);
        Assert.True(body.AngularVelocity.Length() > 0f, "the death torque turns the body");
    }

    [Fact]
    public void The_death_torque_lays_a_light_standing_enemy_body_down()
    {
        // The torque is applied for one physics step, so only a light body (here 0.05) turns far enough to fall.
        using World world = GameWorld.Create();
        GameObject ground = world.CreateObject("Ground");
        // Half the slab's height below zero, which puts its top at y = 0. The soldier's box is 1.8
        // tall and centred at 0.9, so its base lies at the pivot, 0.01 above the ground.
        ground.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(20, 1, 20);
        GameObject soldier = world.CreateObject("Soldier");
        soldier.Transform.Position = new System.Numerics.Vector3(0, 0.01f, 0);
        var box = soldier.AddComponent<BoxCollider>();
        box.Size = new System.Numerics.Vector3(0.5f, 1.8f, 0.4f);
        box.Center = new System.Numerics.Vector3(0, 0.9f, 0);
        box.IsTrigger = true;
        soldier.AddComponent<Rigidbody>().Mass = 0.05f;
        var health = soldier.AddComponent<HealthScript>();
        health.is_Enemy = true;
        world.Frames(30);
        // Up.Y is the cosine of the lean: above 0.99 means within about 8 degrees of upright, and
        // below 0.2 at the end means tipped by more than about 78 degrees.
        Assert.True(soldier.Transform.Up.Y > 0.99f);

        health.ApplyDamage(200f);
        world.Frames(120);
        Assert.True(soldier.Transform.Up.Y < 0.2f, $"still standing: up {soldier.Transform.Up}");
    }

    [Fact]
    public void The_players_death_fails_the_mission_and_removes_the_gorilla_a_second_later()
    {
        using var level = new MissionLevel();
        level.Frames(2);
        level.PlayerHealth.ApplyDamage(30f);
        Assert.Equal(0.7f, level.HealthBar.FillAmount, 5);

        level.PlayerHealth.ApplyDamage(80f);
        Assert.True(level.FailedPanel.ActiveSelf);
        Assert.Contains("Level Failed = 0", level.Screens());
        // Health is now 70 - 80 = -10, and the bar must read as empty rather than as a negative
        // fraction.
        Assert.True(level.HealthBar.SafeFillAmount == 0f);

        // The checks at 0.9 s and 1.1 s bracket the one-second delay before the player is removed.
        level.Seconds(0.9f);
        Assert.True(Live.Is(level.Player));
        level.Seconds(0.2f);
        Assert.False(Live.Is(level.Player));

        // What reads the player keeps going without it.
        using LogCapture log = level.World.Log.Capture();
        // Called with the player already gone, followed by thirty frames of per-frame work, so
        // code that still reaches for the player would log an error here.
        level.UI.DrinkWater();
        level.Frames(30);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_hit_slows_the_bodys_animation_for_its_slow_motion_time_and_steady_hits_allocate_nothing()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        GameObject go = level.World.CreateObject("Bear");
        var anim = CombatFixture.AddAnimator(level.World, go);
        var health = go.AddComponent<HealthScript>();
        health.Anim_SlowMo_Time = 0.5f;
        // Large enough to outlast every hit: floats near 1e9 are 64 apart, so subtracting 1 rounds
        // back to the same value and the bear never dies during the measurement.
        health.health = 1e9f;
        level.Frames(1);

        health.ApplyDamage(1f);
        Assert.Equal(0.01f, anim.Speed);
        // 0.45 s and 0.55 s after the hit lie on either side of the 0.5 s slow-motion time.
        level.Seconds(0.45f);
        Assert.Equal(0.01f, anim.Speed);
        level.Seconds(0.1f);
        Assert.Equal(1f, anim.Speed);

        // The hit above has already run this path once, which keeps first-use allocations out of
        // the figure. Inside the loop each hit lands one frame after the last, while the previous
        // slow-down is still running.
        long bytes = Silverback.Testing.AllocationMeter.Quietest(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                health.ApplyDamage(1f);
                level.Frames(1);
            }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_body_switched_off_by_its_death_event_still_ends_the_flash_and_the_slow_down()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        GameObject go = level.World.CreateObject("Goat");
        var anim = CombatFixture.AddAnimator(level.World, go);
        var goat = go.AddComponent<HealthScript>();
        goat.Anim_SlowMo_Time = 0.5f;
        // Deactivates the goat from within ApplyDamage, so ending the flash and restoring the
        // animator speed cannot rely on the goat staying active.
        goat.OnDeadEvent.AddListener(goat.TurnOffGameObject);
        level.Frames(1);

        goat.ApplyDamage(150f);
        Assert.False(go.ActiveSelf);
        level.Seconds(0.5f);
        Assert.Equal(0f, level.Blur.blurAMount);
        Assert.Equal(1f, anim.Speed);
    }

    [Fact]
    public void RestartGame_with_no_such_scene_in_the_build_says_so_and_stays()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        using LogCapture log = level.World.Log.Capture();
        level.PlayerHealth.RestartGame();
        // Gives a scene change requested by the call a frame to take effect before the active
        // scene is checked.
        level.Frames(1);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("\"SampleScene\""));
        Assert.Equal("Controller", level.World.Scenes.ActiveScene.Name);
    }
}
