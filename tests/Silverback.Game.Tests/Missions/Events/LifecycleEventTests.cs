/*
 * Checks small components that turn engine moments into scene events: creation, enabling, start
 * and disabling, named animation callbacks, and a one-off alignment. The life-order test writes
 * every event into one shared list, so it checks the order across components as well as whether
 * each event fired. The other two tests call the component's method directly and need no frames.
 */
using System.Numerics;

namespace Silverback.Game.Tests.Missions.Events;

public class LifecycleEventTests
{
    [Fact]
    public void Event_triggers_fire_creation_enable_start_and_disable_in_the_life_order()
    {
        using World world = GameWorld.Create();
        var order = new List<string>();
        // The object is built inside a registered scene so that the listeners are attached before
        // creation and enabling are announced. Built in the running world, the awake event would
        // be over before anyone listened.
        world.Scenes.Register("Level", ctx =>
        {
            GameObject go = ctx.CreateObject("Story");
            var t = go.AddComponent<EventTriggers>();
            t.OnAwakeEvent.AddListener(() => order.Add("awake"));
            t.OnEnableEvent.AddListener(() => order.Add("enable"));
            t.OnStartEvent.AddListener(() => order.Add("start"));
            t.OnDisableEvents.AddListener(() => order.Add("disable"));
            var a = go.AddComponent<OnEnableDisable>();
            a.OnEnableEvent.AddListener(() => order.Add("on-enable"));
            a.OnDisableEvent.AddListener(() => order.Add("on-disable"));
            var b = go.AddComponent<EnableDisable>();
            b.EnableEvent.AddListener(() => order.Add("enable-2"));
            b.DisableEvent.AddListener(() => order.Add("disable-2"));
        });
        world.Scenes.LoadScene("Level");
        world.Frames(2);
        GameObject story = world.Find("Story")!;
        story.SetActive(false);
        story.SetActive(true);
        world.Frames(1);

        // Components on one object answer in the order they were added. Switching the object off
        // and on repeats the disable and enable events, but "awake" and "start" appear only once.
        Assert.Equal(
            ["awake", "enable", "on-enable", "enable-2", "start", "disable", "on-disable", "disable-2", "enable", "on-enable", "enable-2"],
            order);
    }

    [Fact]
    public void Animation_event_names_match_exactly_and_the_first_match_ends_the_search()
    {
        using World world = GameWorld.Create();
        var triggers = world.CreateObject("Gorilla").AddComponent<AnimationEventTriggers>();
        var fired = new List<string>();
        // With withList false the entry has a matching name but a null event, and the
        // null-conditional call below then skips adding a listener.
        AnimationEvents Entry(string name, string tag, bool withList = true)
        {
            var e = new AnimationEvents { EventCallBack = name, OnEventCallBack = withList ? new SceneEvent() : null };
            e.OnEventCallBack?.AddListener(() => fired.Add(tag));
            return e;
        }
        triggers.AnimationCallBacks = [Entry("pickup", "lower"), Entry("PickUp", "exact"), Entry("PickUp", "second"), Entry("Drop", "drop-silent", withList: false), Entry("Drop", "drop-later")];

        // "pickup" differs in case and is passed over, "PickUp" with the tag "exact" fires, and
        // the search ends before "second". For "Drop", the first match has no event, yet it still
        // ends the search, so "drop-later" stays silent. "Unknown" matches nothing and must not
        // throw.
        triggers.EventTrigger("PickUp");
        triggers.EventTrigger("Drop");
        triggers.EventTrigger("Unknown");

        Assert.Equal(["exact"], fired);
    }

    [Fact]
    public void Align_puts_its_object_on_the_transform()
    {
        using World world = GameWorld.Create();
        var align = world.CreateObject("Crate").AddComponent<Align>();
        Transform spot = world.CreateObject("Spot").Transform;
        spot.SetPositionAndRotation(new Vector3(1f, 2f, 3f), MathX.Euler(0f, 45f, 0f));
        align.AlignTransform(spot);
        Assert.Equal(spot.Position, align.Transform.Position);
        Assert.True(MathX.Angle(spot.Rotation, align.Transform.Rotation) < 0.01f);
    }
}
