/*
 * Drives the level pager on a PagerScreen, which builds the canvas, the pages and the buttons and
 * runs one frame before a test looks at it. Tests turn pages by calling the pager, by Drag or by
 * real pointer input, then run frames until the glide has ended. CurrentPage, the content's
 * position and the stored preferences show the result. Page numbers count from 0, while the label
 * counts from 1.
 */
using System.Numerics;

namespace Silverback.Game.Tests.Progression;

public class ScrollSnapRectTests
{
    [Fact]
    public void Pages_lie_one_whole_page_length_apart_and_the_content_targets_are_their_negations()
    {
        // The fraction is dropped, so a page is 640 units long and five of them make a content
        // 3200 wide.
        using var screen = new PagerScreen(width: 640.6f, pages: 5);
        ScrollSnapRect pager = screen.Pager;

        Assert.Equal(640, pager.FastSwipeThresholdMaxLimit);
        Assert.Equal(new Vector2(3200f, 0f), screen.Content.SizeDelta);
        float[] inside = pager.Levels.Select(l => l.GetComponent<Silverback.Platform.UI.RectTransform>()!.AnchoredPosition.X).ToArray();
        // Page i lies at 640 * i - 1280, measured from the content's centre: page 0 at -1280 and
        // page 4 at 1280. Moving the content by the opposite amount brings that page into view.
        Assert.Equal(new[] { -1280f, -640f, 0f, 640f, 1280f }, inside);
        Assert.Equal(new[] { 1280f, 640f, 0f, -640f, -1280f }, pager.PagePositions.Select(p => p.X));
        Assert.Equal(new Vector2(1280f, 0f), screen.Content.AnchoredPosition); // on the starting page
        Assert.True(screen.Log.Contains("No Analaytics")); // no tracker in this scene: the screen works on
    }

    /// <summary>
    /// Page 2 rests at x = 0 and its neighbours at 640 and -640. A slow -150 is still nearest to
    /// page 2. After -1000 the content is 360 from page 3 and 280 from page 4, so it snaps to 4.
    /// The durations 0.2 and 0.3 s are 12 and 18 frames.
    /// </summary>
    [Theory]
    [InlineData(-150f, 0.2f, 3)] // a quick swipe towards smaller x turns to the next page
    [InlineData(150f, 0.2f, 1)] // and towards larger x to the previous one
    [InlineData(-150f, 0.3f, 2)] // no longer quick: snaps back to the nearest page
    [InlineData(-100f, 0.2f, 2)] // not longer than the threshold distance
    [InlineData(-1000f, 0.2f, 4)] // longer than a page: snaps to the nearest page, not one page on
    public void A_drag_turns_one_page_only_when_short_quick_and_longer_than_the_threshold(float travel, float seconds, int page)
    {
        using var screen = new PagerScreen(startingPage: 2, unlockLevel: 4);
        screen.Drag(travel, seconds);

        // The new page is chosen at release, before the content has moved there; the frames that
        // follow let the glide finish.
        Assert.Equal(page, screen.Pager.CurrentPage);
        screen.World.Frames(120);
        Assert.False(screen.Pager.IsLerping);
        Assert.Equal(screen.Pager.PagePositions[page], screen.Content.AnchoredPosition);
    }

    [Fact]
    public void Page_turn_buttons_icons_and_label_follow_the_page_and_the_last_page_holds()
    {
        using var screen = new PagerScreen();
        Assert.False(screen.Pager.prevButton!.ActiveSelf);
        Assert.True(screen.Pager.nextButton!.ActiveSelf);
        Assert.Equal("Level 1", screen.Pager.Level_txt!.Text);
        Assert.Same(screen.Pager.selectedPage, screen.Icon(0));

        // Four calls reach page 4, and the other two must leave it there.
        for (int i = 0; i < 6; i++) screen.Pager.NextScreen(); // one more than there are pages
        screen.World.Frames(120);

        Assert.Equal(4, screen.Pager.CurrentPage);
        Assert.True(screen.Pager.prevButton.ActiveSelf);
        Assert.False(screen.Pager.nextButton.ActiveSelf);
        Assert.Equal("Level 5", screen.Pager.Level_txt.Text);
        Assert.Same(screen.Pager.selectedPage, screen.Icon(4));
        Assert.Same(screen.Pager.unselectedPage, screen.Icon(0));
    }

    [Fact]
    public void A_single_level_page_is_also_the_last_one_so_previous_shows_and_next_hides()
    {
        // Page 0 is both first and last here, and the rule for the last page decides the buttons.
        using var screen = new PagerScreen(pages: 1, icons: 1);
        Assert.True(screen.Pager.prevButton!.ActiveSelf);
        Assert.False(screen.Pager.nextButton!.ActiveSelf);
    }

    [Fact]
    public void The_level_label_is_written_back_every_frame()
    {
        using var screen = new PagerScreen();
        screen.Pager.Level_txt!.Text = "stale";
        screen.World.Frames(1);
        Assert.Equal("Level 1", screen.Pager.Level_txt.Text);
    }

    [Fact]
    public void Without_matching_page_icons_the_label_reads_level_one_on_every_page()
    {
        // Three icons for five pages do not match, so the icon display is turned off, and the
        // label then stays at its first value even on page 2.
        using var screen = new PagerScreen(icons: 3);
        Assert.Contains("Different count of pages and selection icons - will not show page selection", screen.Log.Messages(LogLevel.Warning));
        screen.Pager.NextScreen();
        screen.Pager.NextScreen();
        screen.World.Frames(60);
        Assert.Equal(2, screen.Pager.CurrentPage);
        Assert.Equal("Level 1", screen.Pager.Level_txt!.Text);
    }

    [Fact]
    public void A_pager_set_to_scroll_both_ways_warns_and_pages_horizontally()
    {
        using var screen = new PagerScreen(horizontal: true, vertical: true);
        Assert.Contains("Confusing setting of horizontal/vertical direction. Default set to horizontal.", screen.Log.Messages(LogLevel.Warning));
        Assert.Equal(new Vector2(3200f, 0f), screen.Content.SizeDelta);
    }

    /// <summary>
    /// The stored number is the highest open index, so the count of playable levels is that number
    /// plus one, capped at five: 0 gives 1, 2 gives 3 and 9 gives 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(9, 5)] // more than there are buttons: all of them, nothing more
    public void Levels_up_to_the_stored_unlock_are_playable(int unlockLevel, int playable)
    {
        using var screen = new PagerScreen(unlockLevel: unlockLevel);
        for (int i = 0; i < 5; i++) Assert.Equal(i < playable, screen.Unlocked(i));
    }

    [Fact]
    public void Watching_unlocks_one_more_level_and_unlock_all_opens_all_five()
    {
        using var screen = new PagerScreen(unlockLevel: 0);
        screen.Pager.Watch_To_Unlock();
        Assert.Equal(1, screen.World.Prefs.GetInt("UnlockLevel"));
        Assert.True(screen.Unlocked(1));
        Assert.False(screen.Unlocked(2));

        screen.Pager.Unlock_All_Levels();
        // Five levels have indexes 0 to 4, so 4 opens them all.
        Assert.Equal(4, screen.World.Prefs.GetInt("UnlockLevel"));
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(screen.Unlocked(i)));
        Assert.True(screen.Log.Contains("All level Unlocked Alll"));
    }

    /// <summary>Notes the stored level and the loading panel at the moment the interstitial is asked for (no ad objects here: the ask logs "No Ads").</summary>
    private sealed class InterstitialWitness(World world, List<string> journal) : ILogSink
    {
        /// <summary>
        /// A sink runs inside the log call, so it sees the world as it is when the interstitial is
        /// asked for, not after Select_Level has returned.
        /// </summary>
        public void Write(in LogEntry entry)
        {
            if (entry.Message == "No Ads")
                journal.Add($"interstitial with Activity {world.Prefs.GetInt("Activity")}, loading {world.Find("Canvas/Loading") is not null}");
        }
    }

    [Fact]
    public void Choosing_a_level_stores_it_before_the_load_and_the_interstitial_then_loads_the_level_scene()
    {
        using var screen = new PagerScreen(unlockLevel: 4, startingPage: 3);
        var journal = new List<string>();
        var witness = new InterstitialWitness(screen.World, journal);
        // The witness listens only during Select_Level, so the single journal entry proves the ask
        // happens within that call.
        screen.World.Log.AddSink(witness);
        screen.Pager.Select_Level();
        screen.World.Log.RemoveSink(witness);
        Assert.Equal(new[] { "interstitial with Activity 3, loading True" }, journal);

        // 110 frames are about 1.8 s, still inside the wait. With the next 60 the total is 170
        // frames, just past the 165 that 2 s and 0.75 s need.
        screen.World.Frames(110); // the panel's two seconds
        Assert.Null(screen.World.Find("Level Marker"));
        screen.World.Frames(60); // ready, 100% shown for 0.75 s, then let in
        Assert.NotNull(screen.World.Find("Level Marker"));
        Assert.Equal(3, screen.World.Prefs.GetInt("Activity"));
    }

    [Fact]
    public void A_quick_mouse_swipe_over_the_pager_turns_the_page()
    {
        using var screen = new PagerScreen(unlockLevel: 4);
        var ui = screen.World.GetSystem<Silverback.Platform.UI.UiSystem>();
        var at = new System.Numerics.Vector2(700f, 360f);
        // The press gets a frame of its own so the drag starts from a settled pointer position;
        // each move below is likewise followed by one frame.
        ui.ProcessPointer(0, at, true);
        screen.World.Frames(1);
        for (int i = 1; i <= 6; i++)
        {
            ui.ProcessPointer(0, at - new System.Numerics.Vector2(30f * i, 0f), true);
            screen.World.Frames(1);
        }

        // The starting page puts the content at 1280, so the difference is the distance dragged,
        // six moves of 30.
        Assert.Equal(-180f, screen.Content.AnchoredPosition.X - 1280f); // the content follows the pointer
        ui.ProcessPointer(0, at - new System.Numerics.Vector2(180f, 0f), false);
        screen.World.Frames(90);
        // At 1100 the content is nearer to page 0 (180 away) than to page 1 (460 away), so only
        // the quick-swipe rule can lead here.
        Assert.Equal(1, screen.Pager.CurrentPage);
        Assert.Equal(screen.Pager.PagePositions[1], screen.Content.AnchoredPosition);
    }
}
