/*
 * Drives the trigger components of a zone by calling SendTriggerEnter and SendTriggerExit on the
 * zone object directly, so the tests depend on no collision being simulated. Visitor supplies the
 * tagged collider that is passed in, and the components answer by raising their events,
 * reparenting the visitor, hiding a button or turning lookers. Each test builds its own world and
 * disposes of it, so no listener or parent link carries over. The assertions read listener
 * counters, call order or transforms, with AssertNear for positions and directions.
 */
using System.Numerics;
using Silverback.Platform.Physics;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Missions.Events;

/// <summary>The trigger components, entered and left by a collider handed to them the way physics reports it.</summary>
public class TriggerZoneTests
{
    /// <summary>
    /// Builds the object that enters or leaves a zone. The tag is what the zone's tag list is
    /// compared with, and the position defaults to the origin because only the placement and
    /// bearing tests depend on it.
    /// </summary>
    private static Collider Visitor(World world, string tag, Vector3 at = default)
    {
        GameObject go = world.CreateObject(tag + " visitor");
        go.Tag = tag;
        go.Transform.Position = at;
        return go.AddComponent<SphereCollider>();
    }

    /// <summary>
    /// The expected number is the count of list entries equal to the visitor's tag, not a yes or
    /// no. With "Player" listed twice one entry runs the reaction twice, "Enemy" beside "Player"
    /// adds nothing, and an empty list never reacts.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Player" }, "Player", 1)]
    [InlineData(new[] { "Player", "Player" }, "Player", 2)]
    [InlineData(new[] { "Enemy", "Player" }, "Player", 1)]
    [InlineData(new[] { "Player" }, "Enemy", 0)]
    [InlineData(new string[0], "Player", 0)]
    public void Every_matching_tag_entry_runs_the_reaction_once(string[] tags, string visitorTag, int expected)
    {
        using World world = GameWorld.Create();
        GameObject zone = world.CreateObject("Zone");
        var events = zone.AddComponent<TriggerEvents>();
        var child = zone.AddComponent<MakeChildEvent>();
        var look = zone.AddComponent<LookAtTrigger>();
        events.TriggerTags = [.. tags];
        child.TriggerTags = [.. tags];
        look.TriggerTags = [.. tags];
        // One counter per event, so a component that reacts the wrong number of times cannot be
        // masked by another. MakeChildEvent has no exit counter here; its exit is checked through
        // the visitor's parent instead.
        int enter = 0, exit = 0, childEnter = 0, lookEnter = 0, lookExit = 0;
        events.OnTriggerEnterEvent.AddListener(() => enter++);
        events.OnTriggerExitEvent.AddListener(() => exit++);
        child.OnTriggerEnterEvent.AddListener(() => childEnter++);
        look.OnTriggerEnterEvent.AddListener(() => lookEnter++);
        look.OnTriggerExitEvent.AddListener(() => lookExit++);
        Collider visitor = Visitor(world, visitorTag);

        zone.SendTriggerEnter(visitor);
        zone.SendTriggerExit(visitor);

        Assert.Equal([expected, expected, expected, expected, expected], new[] { enter, exit, childEnter, lookEnter, lookExit });
        Assert.Null(visitor.Transform.Parent); // parented on entry and put back at the top on exit (or never touched)
    }

    [Fact]
    public void Conditional_lists_join_the_zone_only_while_attached_and_follow_the_zone_list()
    {
        using World world = GameWorld.Create();
        GameObject zone = world.CreateObject("Zone");
        var events = zone.AddComponent<TriggerEvents>();
        var onEnter = world.CreateObject("Extra").AddComponent<ConditionalTriggerEvents>();
        var order = new List<string>();
        events.OnTriggerEnterEvent.AddListener(() => order.Add("zone"));
        onEnter.OnTriggerEvent.AddListener(() => order.Add("conditional"));
        Collider player = Visitor(world, "Player");

        var onExit = world.CreateObject("Extra Exit").AddComponent<ConditionalTriggerEvents>();
        events.OnTriggerExitEvent.AddListener(() => order.Add("zone exit"));
        onExit.OnTriggerEvent.AddListener(() => order.Add("conditional exit"));

        // The lists are attached after every listener is registered, so the recorded order comes
        // from how the zone raises them and not from registration. The first enter and exit pass
        // through both lists; after the two removals the same pair of calls adds only "zone" and
        // "zone exit".
        events.AddOnEnterConditionalEvent(onEnter);
        events.AddOnExitConditionalEvent(onExit);
        zone.SendTriggerEnter(player);
        zone.SendTriggerExit(player);
        events.RemoveOnEnterConditionalEvent();
        events.RemoveOnExitConditionalEvent();
        zone.SendTriggerEnter(player);
        zone.SendTriggerExit(player);

        Assert.Equal(["zone", "conditional", "zone exit", "conditional exit", "zone", "zone exit"], order);
    }

    [Fact]
    public void Leaving_a_zone_hides_the_button_its_assigner_showed_and_a_zone_without_one_hides_nothing()
    {
        using World world = GameWorld.Create();
        GameObject zone = world.CreateObject("Zone");
        zone.AddComponent<TriggerEvents>();
        var assign = zone.AddComponent<ButtonEventsAssign>();
        Collider player = Visitor(world, "Player");

        zone.SendTriggerExit(player); // no button yet: nothing to hide, nothing thrown

        // The button is assigned only now, which makes the exit above the case without one.
        // AssignEvents must run before the next exit, as the test expects it to leave the button
        // visible for that exit to hide.
        assign.Button = world.CreateObject("Action").AddComponent<Button>();
        assign.AssignEvents();
        Assert.True(assign.Button.GameObject.ActiveSelf);
        zone.SendTriggerExit(player);
        Assert.False(assign.Button.GameObject.ActiveSelf);
    }

    [Fact]
    public void Make_child_keeps_the_world_placement_both_ways()
    {
        using World world = GameWorld.Create();
        GameObject raft = world.CreateObject("Raft");
        // The raft is moved and turned a quarter about the vertical, so the player's local values
        // differ from its world values while parented. Attaching without converting them would
        // move the player away from (6, 2, 3).
        raft.Transform.Position = new Vector3(5f, 1f, 0f);
        raft.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        raft.AddComponent<MakeChildEvent>();
        Collider player = Visitor(world, "Player", new Vector3(6f, 2f, 3f));

        raft.SendTriggerEnter(player);
        Assert.Same(raft.Transform, player.Transform.Parent);
        AssertNear(new Vector3(6f, 2f, 3f), player.Transform.Position);

        raft.Transform.Position += new Vector3(0f, 0f, 10f); // the raft carries its passenger
        // The exit must keep where the raft has taken the player, not restore the place of entry:
        // z was 3 on entry, the raft moved 10, so 13 is expected.
        raft.SendTriggerExit(player);
        Assert.Null(player.Transform.Parent);
        AssertNear(new Vector3(6f, 2f, 13f), player.Transform.Position);
    }

    [Fact]
    public void Lookers_all_take_the_bearing_from_the_zone_centre_turned_about_the_vertical_only()
    {
        using World world = GameWorld.Create();
        GameObject zone = world.CreateObject("Guards");
        var look = zone.AddComponent<LookAtTrigger>();
        Transform a = world.CreateObject("Guard A").Transform;
        Transform b = world.CreateObject("Guard B").Transform;
        a.Position = new Vector3(-3f, 0f, 0f);
        b.Position = new Vector3(3f, 0f, 0f);
        look.Looker = [a, b];
        // The zone stays at the origin, so the offset to the player is (10, 4, 0). Flattened it
        // gives the unit X axis; with the height kept, the guards would look up along about (0.93,
        // 0.37, 0).
        Collider player = Visitor(world, "Player", new Vector3(10f, 4f, 0f)); // to the east and above
        world.Frames(1); // a frame time of 1/60 s: the turn is taken at once

        zone.SendTriggerEnter(player);

        foreach (Transform guard in new[] { a, b })
        {
            AssertNear(Vector3.UnitX, guard.Forward); // level, east: the same bearing for both, no pitch
        }

        look.LookAt(null!, a); // no target: nothing happens
        AssertNear(Vector3.UnitX, a.Forward);
    }

    /// <summary>
    /// Compares by distance because parenting and rotation leave small float errors that an exact
    /// comparison would reject. The tolerance is exclusive and covers the whole vector, not each
    /// axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
