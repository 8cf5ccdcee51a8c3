/*
 * Pins down when component hooks run as objects are created, activated, disabled and destroyed,
 * and what lookups find meanwhile. Recorder components write "label.Hook" lines into a journal
 * list, which tests compare after an action or a step and clear when earlier hooks do not matter.
 * Two smaller classes cover a world system created in the middle of a phase, and the allocation
 * cost of toggling objects once everything is warmed up.
 */
namespace Silverback.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The caller owns the world and must dispose it, which is why the tests put it in a using
    /// variable of their own. The journal stays empty until a recorder is given it.
    /// </summary>
    private static (World world, List<string> journal) Setup()
    {
        World world = TestWorld.Create();
        return (world, new List<string>());
    }

    /// <summary>Adds a recorder (after its creation calls, which therefore stay out of the journal).</summary>
    private static Recorder Record(GameObject go, string label, List<string> journal)
    {
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        r.Journal = journal;
        return r;
    }

    [Fact]
    public void A_frame_runs_hooks_in_the_frame_order()
    {
        var (world, journal) = Setup();
        using var _ = world;
        GameObject go = world.CreateObject("a");
        var r = Record(go, "a", journal);
        // Fields are set after AddComponent here, so the creation calls are not in the journal.
        journal.Clear();
        world.Step(0.02f);
        // Start comes even before FixedUpdate, and a 0.02 s step holds exactly one fixed step
        // here.
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.AfterAnimation", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Scene_build_creates_every_component_before_enabling_any()
    {
        var (world, journal) = Setup();
        using var _ = world;
        world.Scenes.Register("S", ctx =>
        {
            foreach (string label in new[] { "x", "y" })
            {
                // Awake is journalled although label and journal are set after AddComponent,
                // because creation hooks wait until the build callback has returned. Outside a
                // scene build they would already have run.
                var r = ctx.CreateObject(label).AddComponent<Recorder>();
                r.Label = label;
                r.Journal = journal;
            }
        });
        world.Scenes.LoadScene("S");
        Assert.Equal(new[] { "x.Awake", "y.Awake", "x.OnEnable", "y.OnEnable" }, journal);
    }

    [Fact]
    public void Inactive_object_is_created_on_first_activation_and_disabled_component_gets_no_updates()
    {
        var (world, journal) = Setup();
        using var _ = world;
        world.Scenes.Register("S", ctx =>
        {
            GameObject parent = ctx.CreateObject("parent");
            // The inner object stays active itself but sits under an inactive parent, which is
            // enough to hold back its Awake and every later hook.
            parent.SetActive(false);
            var inner = ctx.CreateObject("inner");
            inner.Transform.SetParent(parent.Transform);
            var r = Record(inner, "inner", journal);
        });
        world.Scenes.LoadScene("S");
        world.Step(TestWorld.Frame);
        Assert.Empty(journal);

        GameObject p = world.Scenes.ActiveScene.RootObjects[0];
        // Only the parent is a root, as the inner object was moved under it. Activating it runs
        // Awake and OnEnable inside the call, without a step.
        p.SetActive(true);
        Assert.Equal(new[] { "inner.Awake", "inner.OnEnable" }, journal);

        journal.Clear();
        var rec = p.Transform.GetChild(0).GameObject.GetComponent<Recorder>()!;
        // Disabled before any step has run since activation, so Start is still owed. The step then
        // adds nothing after OnDisable.
        rec.Enabled = false;
        world.Step(TestWorld.Frame);
        Assert.Equal(new[] { "inner.OnDisable" }, journal);

        journal.Clear();
        rec.Enabled = true;
        world.Step(TestWorld.Frame);
        // Start runs once, before the first update the component receives.
        Assert.Equal("inner.OnEnable", journal[0]);
        Assert.Equal("inner.Start", journal[1]);
        Assert.Contains("inner.Update", journal);
    }

    [Fact]
    public void Deferred_destroy_happens_at_the_end_of_the_frame_and_the_object_then_reads_as_absent()
    {
        var (world, journal) = Setup();
        using var _ = world;
        GameObject go = world.CreateObject("doomed");
        var child = world.CreateObject("child");
        child.Transform.SetParent(go.Transform);
        var r = Record(child, "c", journal);
        world.Step(TestWorld.Frame);

        journal.Clear();
        GameObject.Destroy(go);
        // Destroy only schedules: until the end of the next step the object is alive and can be
        // found by name.
        Assert.True(go.IsAlive);
        Assert.Same(go, world.Find("doomed"));
        world.Step(TestWorld.Frame);
        Assert.False(go.IsAlive);
        // The recorder sat on the child, so destroying the parent takes the whole subtree along,
        // and the reference held here reads as dead.
        Assert.False(Live.Is(r));
        Assert.Null(world.Find("doomed"));
        Assert.Null(world.FindObjectOfType<Recorder>());
        // The doomed component still gets a full frame of hooks, and only then OnDisable followed
        // by OnDestroy.
        Assert.Equal(new[] { "c.FixedUpdate", "c.Update", "c.AfterAnimation", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" },
            journal.Where(j => !j.EndsWith("Start")));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_much_game_time()
    {
        var (world, _) = Setup();
        using var __ = world;
        GameObject go = world.CreateObject("later");
        GameObject.Destroy(go, 0.5f);
        // 20 frames of 0.02 s make 0.4 s, short of the delay of 0.5 s. The six further frames
        // bring it to 0.52 s.
        world.StepFrames(20, 0.02f);
        Assert.True(go.IsAlive);
        world.StepFrames(6, 0.02f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Destroy_immediate_removes_a_component_at_once()
    {
        var (world, journal) = Setup();
        using var _ = world;
        GameObject go = world.CreateObject("a");
        var r = Record(go, "a", journal);
        // No step follows: both hooks run inside the call, and the object outlives its component.
        GameObject.DestroyImmediate(r);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.True(go.IsAlive);
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_throwing_update_is_logged_and_other_components_still_run()
    {
        var (world, journal) = Setup();
        using var _ = world;
        using LogCapture log = world.Log.Capture();
        var t = world.CreateObject("t").AddComponent<Thrower>();
        var r = world.CreateObject("r").AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = "r";
        world.StepFrames(2);
        // Two frames, two calls: a throw does not switch the component off.
        Assert.Equal(2, t.Updates);
        Assert.Equal(2, journal.Count(j => j == "r.Update"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Component_lookups_respect_activity_and_hierarchy()
    {
        using World world = TestWorld.Create();
        GameObject root = world.CreateObject("root");
        GameObject mid = world.CreateObject("mid");
        mid.Transform.SetParent(root.Transform);
        GameObject leaf = world.CreateObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        var rec = leaf.AddComponent<Recorder>();

        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        // The search upwards begins at the object itself, so the leaf finds its own recorder. The
        // middle object has none on itself or above, and its child does not count.
        Assert.Same(rec, leaf.GetComponentInParent<Recorder>());
        Assert.Null(mid.GetComponentInParent<Recorder>());
        Assert.Same(leaf, world.Find("root/mid/leaf"));
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));

        // The leaf's own flag is untouched, yet it is now inactive through its parent. Default
        // searches and Find pass over it, and only includeInactive still reaches it.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(world.Find("leaf"));
        Assert.False(rec.IsActiveAndEnabled);
    }

    [Fact]
    public void Objects_with_a_tag_are_found_on_active_objects_at_any_depth()
    {
        using World world = TestWorld.Create();
        GameObject root = world.CreateObject("root");
        GameObject deep = world.CreateObject("deep");
        deep.Transform.SetParent(root.Transform);
        deep.Tag = "Enemy";
        GameObject hidden = world.CreateObject("hidden");
        hidden.Tag = "Enemy";
        // Carries the wanted tag but is inactive, so it must be missing from the result.
        hidden.SetActive(false);
        world.CreateObject("other").Tag = "Player";

        var found = new List<GameObject>();
        world.FindGameObjectsWithTag("Enemy", found);
        Assert.Equal(new[] { deep }, found);
        Assert.Same(deep, world.FindWithTag("Enemy"));
    }
}

public class WorldSystemTests
{
    private sealed class Lazy : WorldSystem
    {
        public int Animated;
        protected internal override void Animate(float dt) => Animated++;
    }

    /// <summary>
    /// Stands for a system that pulls in another one while the world is walking through its
    /// systems.
    /// </summary>
    private sealed class Creator : WorldSystem
    {
        // Reaching another system for the first time inside a phase, as systems do when they use each other.
        protected internal override void FixedStep(float dt) => World.GetSystem<Lazy>();
    }

    [Fact]
    public void A_system_first_used_inside_a_phase_joins_without_disturbing_that_phase()
    {
        using World world = TestWorld.Create();
        world.GetSystem<Creator>();
        world.Step(0.02f);
        world.Step(0.02f);
        // Lazy was created in the first FixedStep, so a count of 2 means it also received Animate
        // in the very step that created it. Had this line created it, the count would be 0.
        Assert.Equal(2, world.GetSystem<Lazy>().Animated);
    }
}

public class ActivationAllocationTests
{
    private sealed class Toggled : Component
    {
        public int Enables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void Update() { }
    }

    [Fact]
    public void Toggling_an_object_on_and_off_allocates_nothing_in_steady_state()
    {
        using World world = TestWorld.Create();
        GameObject panel = world.CreateObject("panel");
        GameObject child = world.CreateObject("child");
        child.Transform.SetParent(panel.Transform);
        var toggled = child.AddComponent<Toggled>();
        // Warm-up rounds, so that one-time costs such as growing lists are paid before measuring.
        for (int i = 0; i < 50; i++)
        {
            panel.SetActive(false);
            panel.SetActive(true);
            world.Step(TestWorld.Frame);
        }
        long allocated = Silverback.Testing.AllocationMeter.Quietest(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                panel.SetActive(false);
                panel.SetActive(true);
                world.Step(TestWorld.Frame);
            }
        });
        Assert.Equal(0, allocated);
        // Proves the hooks really ran: 1 enable on creation, 50 in the warm-up and at least 200
        // while measuring make 251.
        Assert.True(toggled.Enables > 250);
    }
}
