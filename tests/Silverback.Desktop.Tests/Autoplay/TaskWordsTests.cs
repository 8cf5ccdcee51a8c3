/*
 * Checks which words TaskWords.Split keeps from a task's text. Split adds them to the caller's
 * list, and joining that list with spaces checks the words, their order and their lower case in
 * one comparison.
 */
using Silverback.Desktop.Autoplay;

namespace Silverback.Desktop.Tests.Autoplay;

public class TaskWordsTests
{
    [Theory]
    [InlineData("Reach the beacon at the jungle edge", "beacon jungle edge")]
    [InlineData("Knock out the three raiders", "raider")] // plural to the singular that names "Raider 1"
    [InlineData("Set the crate down on the feeding spot", "crate feeding")]
    [InlineData("Follow the line to the camp!", "line camp")]
    [InlineData("Cross the grass", "cross grass")] // a double s is not a plural
    [InlineData("", "")]
    [InlineData("Eat it", "")]
    public void TheTasksNamingWordsAreKept(string task, string words)
    {
        var found = new List<string>();
        TaskWords.Split(task, found);
        Assert.Equal(words, string.Join(' ', found));
    }
}
