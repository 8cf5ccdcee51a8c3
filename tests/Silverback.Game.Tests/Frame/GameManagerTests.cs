/*
 * Checks the dispatcher that initialises a level's managers once and then ticks registered
 * components every frame, along with its scene-event operations. Most tests load LevelScene, step
 * one frame to get the start-up pass out of the way, clear the journal and then read the order
 * that probes wrote into it. The last three work on TickUpdateList alone, without a world. The
 * rule behind most of them is that a running pass keeps the entries it began with, since a change
 * yields a new list.
 */
using Silverback.Testing;
namespace Silverback.Game.Tests.Frame;

public class GameManagerTests
{
    /// <summary>
    /// Shared by all probes of a test. xUnit makes a new instance of the class for each test, so
    /// entries do not leak between tests.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>A level-like scene: a manager created before the dispatcher, the dispatcher, the player, a late manager.</summary>
    private World LevelScene(out GameManager gm)
    {
        World world = GameWorld.Create();
        GameManager? made = null;
        // The dispatcher exists only once this builder has run, so it is handed out through a
        // captured variable that is read after LoadScene.
        world.Scenes.Register("Level", ctx =>
        {
            var early = ctx.CreateObject("UIManager").AddComponent<InitProbe>();
            early.Label = "early";
            early.Journal = _journal;

            GameObject player = ctx.CreateObject("Gorilla");
            player.Tag = "Player";
            player.AddComponent<ControllerInputManager>();
            var animator = player.AddComponent<Silverback.Platform.Animation.Animator>();

            made = ctx.CreateObject("GameManager").AddComponent<GameManager>();
            // Only the animator is assigned by hand. The controller is left for the start-up pass
            // to find, which the probes then check.
            made.Player = animator;

            var self = ctx.CreateObject("Fading").AddComponent<InitProbe>();
            self.Label = "self";
            // Set after AddComponent, so Awake has to run later than the builder. If it ran
            // earlier, the probe would register with the default true and then also run Init from
            // Start, giving two entries where the tests expect one.
            self.InitFromGameManager = false;
            self.Journal = _journal;

            var late = ctx.CreateObject("CameraManager").AddComponent<InitProbe>();
            late.Label = "late";
            late.Journal = _journal;
        });
        world.Scenes.LoadScene("Level");
        gm = made!;
        return world;
    }

    /// <summary>
    /// The probe registers in OnEnable while it is being added, so the order of Ticker calls is the
    /// tick order. Label and journal can follow, as they are read only when a tick runs.
    /// </summary>
    private TickProbe Ticker(World world, string label)
    {
        var t = world.CreateObject(label).AddComponent<TickProbe>();
        t.Label = label;
        t.Journal = _journal;
        return t;
    }

    [Fact]
    public void Start_up_pass_runs_once_in_creation_order_after_the_controller_is_found()
    {
        using World world = LevelScene(out GameManager gm);
        // No frame has run yet, so the frame rate is untouched; the pass sets it to 60.
        Assert.Equal(-1, world.Time.TargetFrameRate);
        // Three frames, so that a pass which ran again would show up as repeated entries.
        world.Frames(3);

        Assert.Equal(60, world.Time.TargetFrameRate);
        Assert.NotNull(gm.PlayerController);
        // The self-starting probe is left out here, because its entry comes from its own Start and
        // not from the dispatcher's pass.
        var registered = _journal.Where(j => !j.StartsWith("init self")).ToList();
        Assert.Equal(new[] { "init early controller=True", "init late controller=True" }, registered);
        Assert.Single(_journal, j => j.StartsWith("init self"));
        Assert.Same(gm, GameManager.Instance);
    }

    [Fact]
    public void Ticks_run_in_registration_order_once_per_frame()
    {
        using World world = LevelScene(out _);
        world.Frames(1);
        // Drops the start-up entries so that only ticks are compared.
        _journal.Clear();
        Ticker(world, "a");
        Ticker(world, "b");
        Ticker(world, "c");
        world.Frames(2);
        Assert.Equal(new[] { "a", "b", "c", "a", "b", "c" }, _journal);
    }

    [Fact]
    public void Changes_made_during_a_pass_take_effect_from_the_next_pass()
    {
        using World world = LevelScene(out _);
        world.Frames(1);
        _journal.Clear();
        TickProbe a = Ticker(world, "a");
        TickProbe late = Ticker(world, "late");
        late.Enabled = false; // off the list; re-added by a's tick below
        TickProbe b = Ticker(world, "b");
        // During its tick a removes itself and then adds late. The pass already under way must
        // neither skip b, which moves up a place, nor reach late.
        a.RemoveSelfOnNextTick = true;
        a.AddOnTick = late;

        world.Frames(1);
        Assert.Equal(new[] { "a", "b" }, _journal); // a still ran, the added entry waits
        _journal.Clear();
        world.Frames(1);
        Assert.Equal(new[] { "b", "late" }, _journal);
    }

    [Fact]
    public void Repeats_removal_of_last_equal_entry_and_re_enabling_within_a_frame()
    {
        using World world = LevelScene(out GameManager gm);
        world.Frames(1);
        _journal.Clear();
        TickProbe a = Ticker(world, "a");
        TickProbe b = Ticker(world, "b");
        a.AddUpdate(); // registered twice: a, b, a
        world.Frames(1);
        Assert.Equal(new[] { "a", "b", "a" }, _journal);

        _journal.Clear();
        // The list goes from a, b, a to a, b. Dropping the first match would leave b, a.
        a.RemoveUpdate(); // drops the last equal entry: a, b
        world.Frames(1);
        Assert.Equal(new[] { "a", "b" }, _journal);

        _journal.Clear();
        var stranger = world.CreateObject("stranger").AddComponent<TickProbe>();
        // It registered itself when it was created, so it has to be taken off before it can stand
        // for an unknown entry.
        stranger.Enabled = false;
        GameManager.TickUpdate? before = gm.m_TickUpdate;
        stranger.RemoveUpdate(); // not on the list: unchanged
        // Compares entries and their order, not the identity of the list.
        Assert.Equal(before!.GetInvocationList(), gm.m_TickUpdate!.GetInvocationList());

        // Goes from a, b to b and then to b, a: switching off and on costs a component its place
        // in the order.
        a.Enabled = false;
        a.Enabled = true; // within one frame: once, at the end
        world.Frames(1);
        Assert.Equal(new[] { "b", "a" }, _journal);
    }

    [Fact]
    public void Only_the_players_input_is_ticked_and_no_component_uses_the_physics_list()
    {
        using World world = LevelScene(out GameManager gm);
        world.Frames(5, 0.05f);
        // The player's input component is the level's only ticked component; nothing uses the physics list.
        Delegate tick = Assert.Single(gm.m_TickUpdate!.GetInvocationList());
        // A delegate's Target is the instance it is bound to, which identifies the registered
        // component.
        Assert.IsType<ControllerInputManager>(tick.Target);
        Assert.Null(gm.m_FixedTickUpdate);
    }

    [Fact]
    public void Second_dispatcher_does_not_replace_the_first_until_it_is_gone()
    {
        using World world = LevelScene(out GameManager first);
        world.Frames(1);
        var second = world.CreateObject("GameManager 2").AddComponent<GameManager>();
        Assert.Same(first, GameManager.Instance);
        // Destroy needs the frame below to take effect, after which the waiting dispatcher becomes
        // the instance by itself.
        GameObject.Destroy(first.GameObject);
        world.Frames(1);
        Assert.Same(second, GameManager.Instance);
    }

    [Fact]
    public void Removing_after_the_dispatcher_is_gone_does_nothing()
    {
        using World world = LevelScene(out GameManager gm);
        world.Frames(1);
        TickProbe a = Ticker(world, "a");
        // Unlike Destroy this acts at once, so there is no dispatcher when the probe is switched
        // off. No frame has run since a registered, so its label must never appear.
        GameObject.DestroyImmediate(gm.GameObject);
        Assert.Null(GameManager.Instance);
        a.Enabled = false; // RemoveUpdate with no dispatcher
        world.Frames(1);
        Assert.DoesNotContain("a", _journal);
    }

    [Fact]
    public void Scene_event_operations_control_time_player_and_placement()
    {
        using World world = LevelScene(out GameManager gm);
        using LogCapture log = world.Log.Capture();
        world.Frames(1);
        var controller = gm.PlayerController!;

        gm.SetControlls(false);
        Assert.False(controller.CanControl);
        gm.SetControlls(true);
        Assert.True(controller.CanControl);

        gm.TimeScale(0f);
        Assert.Equal(0f, world.Time.TimeScale);
        // Back to normal speed for the rest of the test.
        gm.TimeScale(1f);

        Transform spot = world.CreateObject("spot").Transform;
        spot.SetPositionAndRotation(new System.Numerics.Vector3(4, 1, -2), MathX.Euler(0, 135, 0));
        gm.SetPlayerPosition(spot);
        Assert.Equal(spot.Position, gm.Player!.Transform.Position);
        // Rotations are compared by angle, since rounding, or a quaternion and its negation, can
        // differ in components and still be the same turn.
        Assert.True(MathX.Angle(spot.Rotation, gm.Player.Transform.Rotation) < 0.01f);

        // The ad start-up objects are missing: the request fails and only the fallback line is logged.
        gm.Ads();
        Assert.True(log.Contains("No Ads"));

        // No analytics object: the text still reaches the debug log.
        GoogleAnalytics.instance = null;
        // The instance is static and could be left over from another test, which is why it is
        // cleared first.
        gm.GoogleAnalytic("Level1 Activity Start");
        Assert.True(log.Contains("Level1 Activity Start"));
    }

    [Fact]
    public void Analytics_screen_reaches_the_tracker_when_it_exists()
    {
        using World world = LevelScene(out GameManager gm);
        var tracker = world.CreateObject("Analytics").AddComponent<GoogleAnalytics>();
        world.Frames(1);
        // The list of sent screens is static too, so only entries added after this count belong to
        // this test.
        int before = AnalyticsTracker.ScreensSent.Count;
        gm.GoogleAnalytic("Main Menu");
        Assert.Same(tracker, GoogleAnalytics.instance);
        Assert.Equal(new[] { "Main Menu" }, AnalyticsTracker.ScreensSent.Skip(before));
    }

    [Fact]
    public void A_frame_pass_over_many_registered_components_allocates_nothing()
    {
        using World world = LevelScene(out _);
        // These probes get no journal. Writing labels would grow a list and count as allocation.
        for (int i = 0; i < 200; i++) world.CreateObject("t" + i).AddComponent<TickProbe>();
        world.Frames(10); // warm up: starts, first calls, lazy growth
        // The meter runs the action more than once, so work left over from the first frames need
        // not spoil the figure.
        long allocated = AllocationMeter.Quietest(() => world.Frames(300, 0.02f));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_throwing_tick_is_reported_once_and_the_later_ticks_still_run()
    {
        using World world = LevelScene(out _);
        world.Frames(1);
        _journal.Clear();
        Ticker(world, "a");
        TickProbe broken = Ticker(world, "broken");
        broken.Throws = true;
        Ticker(world, "c");
        using LogCapture log = world.Log.Capture();

        world.Frames(3);

        // Three frames of three tickers give nine entries: the broken one is still called every
        // frame, but its failure is logged only the first time.
        Assert.Equal(new[] { "a", "broken", "c", "a", "broken", "c", "a", "broken", "c" }, _journal);
        string report = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("TickUpdate of TickProbe on \"broken\"", report);
        Assert.Contains("broken is broken", report);
        Assert.Contains(nameof(TickProbe.TickUpdate), report); // the stack names the failing method
    }

    [Fact]
    public void Ten_thousand_registrations_stay_cheap_and_keep_the_list_rules()
    {
        var tickers = new GameManager.TickUpdate[10_000];
        int calls = 0;
        // The delegates are made before measuring, so only the list's own memory counts. They
        // share one body and one captured counter and so compare equal, which means a removal
        // cannot tell them apart and goes by position.
        for (int i = 0; i < tickers.Length; i++) tickers[i] = () => calls++;
        GameManager.TickUpdateList? list = null;

        // Each window registers everything into a fresh list; the last one is kept for the rules below.
        long registering = AllocationMeter.Quietest(() =>
        {
            // A null list is a valid start for +=. Without the reset each window would add to the
            // previous one, and the count of 10,000 below would be wrong.
            list = null;
            foreach (GameManager.TickUpdate t in tickers) list += t;
        });

        // Growing by doubling: a few hundred kilobytes, where a list copied on every change needs hundreds of megabytes.
        Assert.True(registering < 1_000_000, $"{registering} bytes for 10,000 registrations");
        list!.Invoke();
        Assert.Equal(10_000, calls);

        list += tickers[0]; // a repeat is called twice
        list -= tickers[0]; // and one removal drops only the last of them
        Assert.Equal(10_000, list!.Count);
        // Entry 0 is still in place, so the removal worked from the end.
        Assert.Same(tickers[0], list.GetInvocationList()[0]);
        foreach (GameManager.TickUpdate t in tickers) list -= t;
        Assert.Null(list); // an emptied list is no list
    }

    [Fact]
    public void A_pass_nested_in_a_pass_and_a_change_inside_both_keep_their_snapshots()
    {
        var order = new List<string>();
        GameManager.TickUpdateList? list = null;
        GameManager.TickUpdate late = () => order.Add("late");
        GameManager.TickUpdate b = () => order.Add("b");
        bool nested = false;
        GameManager.TickUpdate a = () =>
        {
            order.Add("a");
            // Stops the recursion: without the flag each nested pass would start another one.
            if (nested) return;
            nested = true;
            list!.Invoke();        // runs a, b as they stand
            list -= b;             // b is still called by both running passes
            list += late;
        };
        list += a;
        list += b;

        list!.Invoke();
        // The outer a starts the inner pass, which runs a and b. Then the list changes, and the
        // outer pass still calls b from the entries it holds.
        Assert.Equal(new[] { "a", "a", "b", "b" }, order);
        order.Clear();
        // The variable now refers to the changed list, and nested is still true, so a only writes
        // its name.
        list.Invoke();
        Assert.Equal(new[] { "a", "late" }, order);
    }

    [Theory]
    [InlineData("append", new[] { "a", "b", "c", "d" })]
    [InlineData("remove first", new[] { "b", "c" })]
    [InlineData("remove middle", new[] { "a", "c" })]
    [InlineData("remove last", new[] { "a", "b" })]
    [InlineData("remove last, then append", new[] { "a", "b", "d" })]
    public void Every_change_gives_a_new_list_and_a_held_list_keeps_its_entries(string change, string[] expected)
    {
        var order = new List<string>();
        GameManager.TickUpdate a = () => order.Add("a"), b = () => order.Add("b");
        GameManager.TickUpdate c = () => order.Add("c"), d = () => order.Add("d");
        GameManager.TickUpdateList? list = null;
        list += a;
        list += b;
        list += c;
        // Keeps the list of a, b, c as it stood, to be compared after the change.
        GameManager.TickUpdateList held = list!;

        // The default arm is the hardest case: d takes the place that c had, yet the held list
        // must still end in c.
        list = change switch
        {
            "append" => list + d,
            "remove first" => list - a,
            "remove middle" => list - b,
            "remove last" => list - c,
            _ => list - c + d,
        };
        // A sibling made from the held list must not write into the slots the changed list uses.
        GameManager.TickUpdateList sibling = (held + b)!;

        Assert.NotSame(held, list);
        list!.Invoke();
        Assert.Equal(expected, order);
        order.Clear();
        // Invoked after the change and the sibling were made, so a write into storage shared with
        // them would show here.
        held.Invoke();
        Assert.Equal(new[] { "a", "b", "c" }, order);
        order.Clear();
        // Both d and this b are fourth entries built on the same three. If they shared a slot, one
        // of the two lists would call the other's delegate.
        sibling.Invoke();
        Assert.Equal(new[] { "a", "b", "c", "b" }, order);
    }
}
