/*
 * Drives ActionOffers one frame at a time and checks on which frames its Take method answers true.
 * Presses turns a list of labels into calls and returns the indexes of the accepted frames, so
 * each test states its expectation as frame numbers.
 */
using Silverback.Desktop.Autoplay;

namespace Silverback.Desktop.Tests.Autoplay;

public class ActionOffersTests
{
    /// <summary>The frames (from 0) at which the button is pressed, for one shown label per frame ("-" hidden, "|" a new task).</summary>
    private static List<int> Presses(params string[] frames)
    {
        var offers = new ActionOffers();
        var pressed = new List<int>();
        for (int f = 0; f < frames.Length; f++)
        {
            if (frames[f] == "|")
            {
                // A task marker uses up an index without a call to Take, so frames after it are
                // numbered one higher.
                offers.NewTask();
                continue;
            }

            if (offers.Take(frames[f] == "-" ? null : frames[f])) pressed.Add(f);
        }

        return pressed;
    }

    private static string[] Repeat(string label, int frames) => Enumerable.Repeat(label, frames).ToArray();

    [Fact]
    public void An_offer_that_stays_on_screen_is_taken_once()
    {
        Assert.Equal([0], Presses(Repeat("Drink", 600)));
    }

    [Fact]
    public void A_new_label_or_the_button_coming_back_is_a_new_offer_once_the_spacing_has_passed()
    {
        // The labels change at frames 10, 70 and 75, yet the presses are expected at multiples of
        // Spacing. This holds while Spacing lies from 38 to 67, so that twice its value falls
        // within the last run, frames 75 to 134.
        string[] frames = [.. Repeat("Lift", 10), .. Repeat("Set down", 60), .. Repeat("-", 5), .. Repeat("Set down", 60)];
        Assert.Equal([0, ActionOffers.Spacing, 2 * ActionOffers.Spacing], Presses(frames));
    }

    [Fact]
    public void A_new_task_makes_the_same_offer_new_again()
    {
        string[] frames = [.. Repeat("Open", 50), "|", .. Repeat("Open", 10)];
        Assert.Equal([0, 51], Presses(frames));
    }
}
