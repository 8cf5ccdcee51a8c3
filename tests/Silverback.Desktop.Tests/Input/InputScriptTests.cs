/*
 * Parses small input scripts and replays them into a recording sink, so the tests can compare the
 * exact calls made on each frame. Parse turns the text into a script, Apply hands the sink what is
 * due at the given frame, and Finished tells when nothing is left. Malformed text has to fail in
 * Parse with a message that gives the place and the problem.
 */
using Silverback.Desktop.Input;

namespace Silverback.Desktop.Tests.Input;

public class InputScriptTests
{
    private sealed class Recorder : IInputSink
    {
        public List<string> Calls { get; } = [];

        public void SetAxis(string name, float value) => Calls.Add($"{name}={value}");

        public void SetButton(string name, bool down) => Calls.Add($"{name} {(down ? "down" : "up")}");
    }

    [Fact]
    public void EventsApplyAtTheirFramesInFileOrder()
    {
        InputScript script = InputScript.Parse("""
            # walk forward, jump, look around
            0 axis Vertical 1
            10 press Jump
            5 axis "Mouse X" 0.25   # turn a little
            5 button Fire1 down
            12 button Fire1 up
            """);
        var sink = new Recorder();
        var seen = new List<string>();
        // Clearing the calls after each frame means every call is seen once, under the frame that
        // made it.
        for (int frame = 0; frame <= 12; frame++)
        {
            script.Apply(frame, sink);
            foreach (string call in sink.Calls)
            {
                seen.Add($"{frame}: {call}");
            }

            sink.Calls.Clear();
        }

        // Frame 5 stands after frame 10 in the text yet applies first, while the two events of
        // frame 5 keep their order. The press at 10 comes up at 11 by itself.
        Assert.Equal(["0: Vertical=1", "5: Mouse X=0.25", "5: Fire1 down", "10: Jump down", "11: Jump up", "12: Fire1 up"], seen);
        Assert.True(script.Finished);
    }

    [Fact]
    public void AFrameThatWasSkippedStillGetsItsEvents()
    {
        InputScript script = InputScript.Parse("3 press Run");
        var sink = new Recorder();
        script.Apply(50, sink);
        // Both halves of the press, due at 3 and 4, arrive in the single call for frame 50, down
        // before up.
        Assert.Equal(["Run down", "Run up"], sink.Calls);
    }

    [Theory]
    [InlineData("x axis Vertical 1", "line 1", "whole number")]
    [InlineData("\n\n2 axis Vertical", "script.txt:3", "one finite number")]
    [InlineData("2 axis Vertical nan", "script.txt:1", "one finite number")]
    [InlineData("2 button Jump sideways", "script.txt:1", "'down' or 'up'")]
    [InlineData("2 press Jump now", "script.txt:1", "takes no value")]
    [InlineData("2 wiggle Jump", "script.txt:1", "unknown action \"wiggle\"")]
    [InlineData("2 axis \"Mouse X 1", "script.txt:1", "unclosed quote")]
    [InlineData("-1 press Jump", "script.txt:1", "whole number")]
    public void MistakesNameTheLineAndTheProblem(string text, string where, string what)
    {
        FormatException e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "script.txt"));
        Assert.Contains(where == "line 1" ? "script.txt:1" : where, e.Message);
        Assert.Contains(what, e.Message);
    }
}
