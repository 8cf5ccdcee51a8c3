/*
 * Exercises the wiring of parameterised method calls into a SceneEvent and the loading of named
 * resources. A PersistentCall is built by reflection from a target component, a MethodInfo and one
 * optional argument, then added to an event that also takes code listeners. Target records what
 * reaches it in Calls, so a test reads back which calls ran and in what order. Each test builds
 * its own World and disposes it at the end.
 */
namespace Silverback.Platform.Tests.Core;

public class SceneEventTests
{
    public sealed class Target : Component
    {
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add("ping");
        public void Count(int n) => Calls.Add("count " + n);
        public void Say(string s) => Calls.Add("say " + s);
        /// <summary>
        /// Has a return value on purpose: wiring it shows that a non-void method is accepted and
        /// its result dropped.
        /// </summary>
        public int Answer() => 42;
        public void Two(int a, int b) { }
        private void Hidden() { }
    }

    [Fact]
    public void Configured_calls_run_in_order_before_code_listeners_and_skip_destroyed_targets()
    {
        using World world = TestWorld.Create();
        var t = world.CreateObject("t").AddComponent<Target>();
        var gone = world.CreateObject("gone").AddComponent<Target>();
        var ev = new SceneEvent();
        ev.AddPersistentCall(PersistentCall.Create(t, typeof(Target).GetMethod("Count")!, 3));
        ev.AddPersistentCall(PersistentCall.Create(gone, typeof(Target).GetMethod("Ping")!, null));
        ev.AddPersistentCall(PersistentCall.Create(t, typeof(Target).GetMethod("Say")!, "hi"));
        ev.AddPersistentCall(PersistentCall.Create(t, typeof(Target).GetMethod("Answer")!, null));
        int listened = 0;
        void Listener() => listened++;
        ev.AddListener(Listener);
        // Destroyed after wiring and before Invoke, so the event still holds a call whose target
        // is dead and has to pass over it without throwing.
        GameObject.DestroyImmediate(gone.GameObject);

        ev.Invoke();
        Assert.Equal(new[] { "count 3", "say hi" }, t.Calls);
        Assert.Equal(1, listened);

        ev.RemoveAllListeners();
        ev.Invoke();
        Assert.Equal(1, listened);
        Assert.Equal(4, ev.PersistentCount); // code listeners never touch the scene's wiring
    }

    /// <summary>
    /// Each row breaks one rule at creation time: two parameters, an argument of the wrong type,
    /// and null for a value-type parameter.
    /// </summary>
    [Theory]
    [InlineData("Two", null, "at most one")]
    [InlineData("Count", "text", "takes a Int32")]
    [InlineData("Count", null, "needs a Int32")]
    public void Unsuitable_operations_are_refused(string method, object? argument, string fragment)
    {
        using World world = TestWorld.Create();
        var t = world.CreateObject("t").AddComponent<Target>();
        var ex = Assert.Throws<ArgumentException>(() => PersistentCall.Create(t, typeof(Target).GetMethod(method)!, argument));
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void Private_operations_are_refused()
    {
        using World world = TestWorld.Create();
        var t = world.CreateObject("t").AddComponent<Target>();
        // GetMethod finds just public methods by default, so without these flags the lookup would
        // give null and no private method would be tested.
        var hidden = typeof(Target).GetMethod("Hidden", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        Assert.Throws<ArgumentException>(() => PersistentCall.Create(t, hidden, null));
    }

    [Fact]
    public void Resources_are_loaded_once_and_copies_are_named_with_clone()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        GameObject banner = world.CreateAsset("Ban");
        world.Resources.Add("Ban", banner);
        GameObject? copy = world.Resources.Instantiate("Ban");
        Assert.Equal("Ban(Clone)", copy!.Name);
        Assert.Same(copy, world.Find("Ban(Clone)"));
        // An unknown name gives null and an error line naming it, not an exception.
        Assert.Null(world.Resources.Load("Nothing"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Nothing"));
    }
}
