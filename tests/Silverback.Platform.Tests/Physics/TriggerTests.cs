/*
 * Checks when trigger enter and exit calls are sent, to whom and in which order. A logging
 * component on each object writes to one shared list, so a test can compare the whole sequence
 * across objects. Most of the tests use a small scene with a trigger zone and a gravity-free
 * player: they place or walk the player, let time pass, and then read the journal and the count of
 * live trigger pairs. Changes to colliders are seen only after further stepping, so each change is
 * followed by a run of the world.
 */
using System.Numerics;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Physics;

/// <summary>Writes every trigger call it receives as "label enter/exit other-name(tag)".</summary>
internal sealed class TriggerLog : Component
{
    /// <summary>
    /// Replaceable so that several logs can be pointed at one list, which makes the order of calls
    /// between objects testable.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public Action<Collider>? OnEnter;
    public Action<Collider>? OnExit;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // The line is written before the callback runs, so whatever the callback sets off is
        // recorded after its cause.
        Journal.Add($"{Label} enter {other.GameObject.Name}({other.GameObject.Tag})");
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Journal.Add($"{Label} exit {other.GameObject.Name}({other.GameObject.Tag})");
        OnExit?.Invoke(other);
    }
}

public class TriggerTests
{
    /// <summary>
    /// The zone spans -1 to 1 in x and 0 to 2 in y, and the player of radius 0.5 starts at x = -5
    /// at the zone's mid height. Overlap therefore lasts while the player's x is between -1.5 and
    /// 1.5.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly World World = TestWorld.Create();
        public readonly List<string> Journal = new();
        public GameObject Zone = null!;
        public GameObject Player = null!;

        public Scene(bool zoneHasBody = false)
        {
            Zone = World.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
            Zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            if (zoneHasBody) Zone.AddComponent<Rigidbody>().IsKinematic = true;
            var zoneLog = Zone.AddComponent<TriggerLog>();
            zoneLog.Journal = Journal;
            zoneLog.Label = "zone";

            Player = World.Sphere("Gorilla", new Vector3(-5f, 1f, 0f), 0.5f, body: true);
            Player.Tag = "Player";
            // Without gravity the player keeps its height and needs no floor, so contacts with the
            // zone are the only events.
            Player.Body().UseGravity = false;
            var playerLog = Player.AddComponent<TriggerLog>();
            playerLog.Journal = Journal;
            playerLog.Label = "player";
        }

        /// <summary>
        /// Replaces the player's velocity and then runs the world. A speed of 0 simply lets time
        /// pass so that an overlap set up by hand is noticed.
        /// </summary>
        public void Walk(float vx, float seconds)
        {
            Player.Body().Velocity = new Vector3(vx, 0f, 0f);
            World.Seconds(seconds);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_body_moving_through_a_trigger_gets_one_enter_then_one_exit_on_both_sides()
    {
        using var s = new Scene();
        s.Walk(5f, 0.6f); // reaches the zone (edge at x = -1.5 with the radius) after 0.7 s
        Assert.Empty(s.Journal);
        // One second at speed 5 brings the player to x = 0, inside the zone. The zone is expected
        // to hear the enter before the player does.
        s.Walk(5f, 0.4f);
        Assert.Equal(new[] { "zone enter Gorilla(Player)", "player enter Zone(Untagged)" }, s.Journal);
        s.Walk(5f, 0.2f); // still inside (x = 1); no repeats
        Assert.Equal(2, s.Journal.Count);
        // This last second carries the player to x = 6, far beyond the 1.5 where contact ends.
        s.Walk(5f, 1f);
        Assert.Equal(new[]
        {
            "zone enter Gorilla(Player)", "player enter Zone(Untagged)",
            "zone exit Gorilla(Player)", "player exit Zone(Untagged)",
        }, s.Journal);
        Assert.Equal(0, s.World.Physics.TriggerPairCount);
        // A trigger does not stop the body.
        Assert.Equal(5f, s.Player.Body().Velocity.X, 1e-4f);
    }

    public static TheoryData<string> Removals => new()
    {
        "trigger disabled", "trigger object deactivated", "player destroyed", "player collider disabled",
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_either_side_while_inside_reports_exit_once_and_leaves_no_stale_pair(string removal)
    {
        using var s = new Scene();
        // Placing the player directly skips the walk; the short run after it lets the physics find
        // the overlap and send the two enters that are skipped later.
        s.Player.Transform.Position = new Vector3(0f, 1f, 0f);
        s.Walk(0f, 0.1f);
        Assert.Equal(2, s.Journal.Count);

        switch (removal)
        {
            case "trigger disabled": s.Zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "trigger object deactivated": s.Zone.SetActive(false); break;
            case "player destroyed": GameObject.Destroy(s.Player); break;
            // The default arm stands for "player collider disabled", the one name without its own
            // case.
            default: s.Player.GetComponent<SphereCollider>()!.Enabled = false; break;
        }
        s.World.Seconds(0.5f);

        string[] exits = s.Journal.Skip(2).ToArray();
        // The side that went away may no longer listen; the side that stays hears the exit exactly once.
        if (removal.StartsWith("trigger"))
            Assert.Contains("player exit Zone(Untagged)", exits);
        else
            Assert.Contains("zone exit Gorilla(Player)", exits);
        Assert.DoesNotContain(exits, e => e.Contains("enter"));
        // Equal counts mean that no exit line appears twice, whichever of the two sides was still
        // listening.
        Assert.Equal(exits.Length, exits.Distinct().Count());
        Assert.Equal(0, s.World.Physics.TriggerPairCount);

        if (removal == "trigger disabled")
        {
            // Switched back on with the player still inside: a fresh enter.
            s.Zone.GetComponent<BoxCollider>()!.Enabled = true;
            s.World.Seconds(0.1f);
            // The zone's enter is the last line but one because the player's own enter follows it.
            Assert.Equal("zone enter Gorilla(Player)", s.Journal[^2]);
        }
    }

    [Fact]
    public void Switching_a_trigger_to_solid_reports_exit_and_it_then_collides()
    {
        using var s = new Scene();
        s.Player.Transform.Position = new Vector3(0f, 1f, 0f);
        s.Walk(0f, 0.1f);
        // The collider stays enabled and still overlaps the player, so the change of flag alone
        // has to end the pair.
        s.Zone.GetComponent<BoxCollider>()!.IsTrigger = false;
        s.World.Seconds(0.1f);
        Assert.Contains("zone exit Gorilla(Player)", s.Journal);
        Assert.Equal(0, s.World.Physics.TriggerPairCount);
    }

    [Fact]
    public void Static_trigger_and_static_collider_do_not_pair_but_a_body_on_either_side_does()
    {
        using World world = TestWorld.Create();
        var journal = new List<string>();
        GameObject zone = world.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = zone.AddComponent<TriggerLog>();
        log.Journal = journal;
        log.Label = "zone";
        // The rock lies wholly inside the zone, but neither object has a body, so the overlap must
        // go unreported.
        world.Box("Rock", Vector3.Zero, Vector3.One);
        world.Seconds(0.1f);
        Assert.Empty(journal);

        // A foot trigger on a moving character touches static ground: the foot's object and the body's object hear it.
        GameObject character = world.CreateObject("Character");
        character.Transform.Position = new Vector3(10f, 0.5f, 0f);
        // A kinematic body is enough to make the foot pair with static ground, and the log on this
        // object shows that the body's owner is told as well as the collider's.
        character.AddComponent<Rigidbody>().IsKinematic = true;
        var rootLog = character.AddComponent<TriggerLog>();
        rootLog.Journal = journal;
        rootLog.Label = "character";
        GameObject foot = world.CreateObject("Foot");
        foot.Transform.SetParent(character.Transform, false);
        // The foot's centre ends up at 0.5 - 0.45 = 0.05, and its radius of 0.1 reaches down to
        // -0.05. The ground's top is at 0, so the two overlap by 0.05.
        foot.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
        var footCollider = foot.AddComponent<SphereCollider>();
        footCollider.Radius = 0.1f;
        footCollider.IsTrigger = true;
        var footLog = foot.AddComponent<TriggerLog>();
        footLog.Journal = journal;
        footLog.Label = "foot";
        world.Box("Ground", new Vector3(10f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        world.Seconds(0.1f);
        Assert.Equal(new[] { "foot enter Ground(Untagged)", "character enter Ground(Untagged)" }, journal);
    }

    [Fact]
    public void Layers_that_do_not_collide_make_no_trigger_pairs()
    {
        using var s = new Scene();
        s.Zone.Layer = 10;
        s.Player.Layer = 11;
        // The layers are separated before the player is put into the zone, so no pair exists that
        // would need an exit.
        s.World.Physics.LayerCollisions.SetCollision(10, 11, false);
        s.Player.Transform.Position = new Vector3(0f, 1f, 0f);
        s.Walk(0f, 0.2f);
        Assert.Empty(s.Journal);
    }

    [Fact]
    public void A_callback_that_destroys_the_other_object_gets_its_exit_in_the_same_step()
    {
        using var s = new Scene();
        var zoneLog = s.Zone.GetComponent<TriggerLog>()!;
        // The zone is told first, and its callback deactivates the player before the player's own
        // enter is due. That is why the journal below holds no player line, although only a single
        // step is run.
        zoneLog.OnEnter = other => other.GameObject.SetActive(false);
        s.Player.Transform.Position = new Vector3(0f, 1f, 0f);
        s.Walk(0f, 0.02f);
        Assert.Equal(new[] { "zone enter Gorilla(Player)", "zone exit Gorilla(Player)" }, s.Journal);
        Assert.Equal(0, s.World.Physics.TriggerPairCount);
    }

    [Fact]
    public void Two_triggers_on_a_body_and_a_zone_are_separate_pairs()
    {
        using var s = new Scene();
        // The hand is a child of the player and overlaps the player's own sphere. A total of
        // exactly 2 pairs shows that each of the two colliders pairs with the zone and that they
        // do not pair with each other.
        GameObject hand = s.World.CreateObject("Hand");
        hand.Transform.SetParent(s.Player.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        var c = hand.AddComponent<SphereCollider>();
        c.Radius = 0.2f;
        c.IsTrigger = true;
        s.Player.Transform.Position = new Vector3(0f, 1f, 0f);
        s.Walk(0f, 0.1f);
        Assert.Equal(2, s.Journal.Count(e => e.StartsWith("zone enter")));
        Assert.Equal(2, s.World.Physics.TriggerPairCount);
    }

    [Fact]
    public void An_exit_callback_that_switches_the_removed_collider_back_on_gets_a_fresh_enter()
    {
        using var s = new Scene();
        s.Player.Transform.Position = new Vector3(0f, 1f, 0f);
        s.Walk(0f, 0.1f);
        var zoneCollider = s.Zone.GetComponent<BoxCollider>()!;
        var playerLog = s.Player.GetComponent<TriggerLog>()!;
        // Lets the callback act a single time, so a later exit would not switch the collider on
        // again and hide a repeated cycle.
        bool once = true;
        playerLog.OnExit = _ =>
        {
            if (!once) return;
            once = false;
            zoneCollider.Enabled = true;
        };
        // Disabling the zone sends the exits, and the player's exit callback enables it again
        // during that delivery. The old pair must be gone by then, so that the overlap which still
        // exists counts as new and leaves one live pair.
        zoneCollider.Enabled = false;
        s.World.Seconds(0.1f);
        Assert.True(zoneCollider.Enabled);
        Assert.Equal(new[]
        {
            "zone enter Gorilla(Player)", "player enter Zone(Untagged)",
            "zone exit Gorilla(Player)", "player exit Zone(Untagged)",
            "zone enter Gorilla(Player)", "player enter Zone(Untagged)",
        }, s.Journal);
        Assert.Equal(1, s.World.Physics.TriggerPairCount);
    }
}
