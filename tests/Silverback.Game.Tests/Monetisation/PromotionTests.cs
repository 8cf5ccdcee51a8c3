/*
 * Checks the menu's prompts, reminders and in-house banners by stepping frames in a world with the
 * shipped content installed. MenuWorld supplies the world with a recording dialog kit; a test then
 * writes the preferences, creates the component or prefab under test, and looks at dialogs,
 * objects and preferences after a number of frames. Preferences go in before the object that reads
 * them is created. The collection is the one MoreAppsTests uses, so the two classes do not run in
 * parallel over shared static state.
 */
using Silverback.Platform.SceneData;
namespace Silverback.Game.Tests.Monetisation;

[Collection("class-wide ad wrappers")]
public sealed class PromotionTests
{
    /// <summary>
    /// The caller owns the returned world and disposes it. Reachability is forced to true so that
    /// the result does not depend on the network of the machine running the tests.
    /// </summary>
    private static (World World, SimpleDialogs Dialogs) MenuWorld()
    {
        World world = GameWorld.Create();
        world.MakeCurrent();
        SceneContent.Install(world);
        var dialogs = new SimpleDialogs();
        world.GetSystem<AdKits>().Dialogs = dialogs;
        world.GetSystem<DeviceInfo>().ReachabilityOverride = true;
        return (world, dialogs);
    }

    /// <summary>
    /// Records what would be shown and never answers by itself. The test plays the user through
    /// Rate, Answer and Ok, which raise the events and do nothing while no one has subscribed.
    /// </summary>
    private sealed class SimpleDialogs : IDialogKit
    {
        public readonly List<string> Shown = new();
        public event Action<RateUsResult>? RateUsCompleted;
        public event Action<bool>? YesNoCompleted;
        public event Action? MessageCompleted;
        /// <summary>
        /// Joining all the arguments lets one string comparison check the title, the texts, the
        /// buttons and the link together.
        /// </summary>
        public void ShowRateUs(string title, string message, string rateButton, string laterButton, string link) => Shown.Add($"rate:{title}|{message}|{rateButton}|{laterButton}|{link}");
        public void ShowYesNo(string title, string message, string yes, string no) => Shown.Add("yesno:" + title);
        public void ShowMessage(string title, string message, string ok) => Shown.Add($"message:{title}|{message}");
        public void Rate(RateUsResult r) => RateUsCompleted?.Invoke(r);
        public void Answer(bool yes) => YesNoCompleted?.Invoke(yes);
        public void Ok() => MessageCompleted?.Invoke();
    }

    /// <summary>
    /// Only POP at 1 together with MGRU at 0 brings up the prompt; each of the other rows changes
    /// one of the two.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    public void The_rate_prompt_shows_two_seconds_after_start_only_once_the_menu_was_left_and_while_not_switched_off(int pop, int mgru, bool shown)
    {
        var (world, dialogs) = MenuWorld();
        using (world)
        {
            world.Prefs.SetInt(PrefKeys.POP, pop);
            world.Prefs.SetInt(PrefKeys.MGRU, mgru);
            // With this at 0, the expected link is the one built from MainStorePrefix and Package.
            world.Prefs.SetInt(PrefKeys.AmazonAds, 0);
            world.CreateObject("Popup").AddComponent<PopupView>();
            // The checks at 110 and 130 frames bracket the two seconds, which are 120 frames at 60
            // a second.
            world.Frames(110);
            Assert.Empty(dialogs.Shown);
            world.Frames(20);
            if (!shown)
            {
                Assert.Empty(dialogs.Shown);
                return;
            }
            string prompt = Assert.Single(dialogs.Shown);
            Assert.Equal($"rate:Like this game?|Please take a moment to rate it. Thanks for your support!|Rate Now|Later|{AddIds.MainStorePrefix}{AddIds.Package}", prompt);
            using LogCapture log = world.Log.Capture();
            // The capture starts after the prompt appeared, so the log holds just these three
            // replies, in this order. The popup reacts to all three events although only the rate
            // dialog was shown.
            dialogs.Rate(RateUsResult.Remind);
            dialogs.Answer(false);
            dialogs.Ok();
            Assert.Equal(new[] { "Remind Button pressed", "No button pressed", "Ok button Clicked" }, log.Messages(LogLevel.Info));
        }
    }

    [Fact]
    public void No_network_shows_the_notice_once_a_run()
    {
        var (world, dialogs) = MenuWorld();
        using (world)
        {
            // A static flag that outlives the world: it is set here in case an earlier run cleared
            // it, and set again at the end for whatever comes later.
            PopupView.internet = true;
            world.GetSystem<DeviceInfo>().ReachabilityOverride = false;
            world.CreateObject("Popup").AddComponent<PopupView>();
            world.Frames(30);
            // Assert.Single also fails on a second notice within the 30 frames.
            Assert.Equal("message:No Internet!|Please connect to internet and try again.", Assert.Single(dialogs.Shown));
            Assert.False(PopupView.internet);
            PopupView.internet = true;
        }
    }

    [Fact]
    public void Losing_focus_twice_schedules_two_reminders_three_hours_ahead()
    {
        var (world, _) = MenuWorld();
        using (world)
        {
            GameObject? reminder = world.Resources.Instantiate("Notification");
            Assert.NotNull(reminder);
            world.Frames(1);
            // A frame follows each change so that it is handled by itself; lost, regained and lost
            // again counts as two losses.
            world.SetApplicationFocus(false);
            world.Frames(1);
            world.SetApplicationFocus(true);
            world.Frames(1);
            world.SetApplicationFocus(false);
            world.Frames(1);
            IReadOnlyList<ScheduledNotification> scheduled = world.GetSystem<AdKits>().Notifications.Scheduled;
            Assert.Equal(2, scheduled.Count);
            var notes = reminder.GetComponent<TestNotifications>()!;
            Assert.All(scheduled, n =>
            {
                Assert.Equal(TimeSpan.FromHours(3), n.Delay);
                Assert.Equal(AddIds.AppName, n.Title);
                // The text may be any of the prefab's messages, so the test checks membership and
                // not one fixed line.
                Assert.Contains(n.Text, notes.messeges);
            });
        }
    }

    /// <summary>
    /// Mode 2 keeps Extra and drops Strip, while modes 1 and 0 do the opposite.
    /// </summary>
    [Theory]
    [InlineData(2, false, true)]
    [InlineData(1, true, false)]
    [InlineData(0, true, false)]
    public void The_in_house_banner_shapes_itself_by_banner_mode(int bannerMode, bool keepsFirst, bool keepsSecond)
    {
        var (world, _) = MenuWorld();
        using (world)
        {
            world.Prefs.SetInt(PrefKeys.banner, bannerMode);
            GameObject? ban = world.Resources.Instantiate("Ban");
            Assert.NotNull(ban);
            Assert.Equal("Ban(Clone)", ban.Name);
            world.Frames(2);
            Assert.Equal(keepsFirst, ban.Transform.Find("Strip") is not null);
            Assert.Equal(keepsSecond, ban.Transform.Find("Extra") is not null);
            // The expected height scale follows the device type, so the check holds on tablets and
            // on other devices.
            if (keepsFirst)
                Assert.Equal(DeviceTypeChecker.IsTablet() ? 0.75f : 0.45f, ban.Transform.Find("Strip")!.LocalScale.Y);
            Assert.Equal(1, world.Prefs.GetInt(PrefKeys.update));
        }
    }

    [Fact]
    public void The_neutral_build_switch_turns_promotion_off_for_the_run()
    {
        var (world, _) = MenuWorld();
        using (world)
        {
            world.Prefs.SetInt(PrefKeys.banner, 1);
            world.Resources.Instantiate("Ban");
            world.Resources.Instantiate("Big");
            world.CreateObject("Neutral").AddComponent<NutralBuild>();
            world.Frames(2);
            // Proves that the banner existed and that the switch does not act at once; without
            // this, the null checks below could pass for a banner that never appeared.
            Assert.NotNull(world.Find("Ban(Clone)"));
            world.Frames(300);
            Assert.Equal((1, 1, 0), (world.Prefs.GetInt(PrefKeys.IsFamily), world.Prefs.GetInt(PrefKeys.MGRU), world.Prefs.GetInt(PrefKeys.banner)));
            Assert.Null(world.Find("Ban(Clone)"));
            Assert.Null(world.Find("Big(Clone)"));
        }
    }

    [Fact]
    public void Coming_back_to_the_menu_keeps_the_one_in_house_banner_that_outlived_the_level()
    {
        var (world, _) = MenuWorld();
        using (world)
        {
            world.Prefs.SetInt(PrefKeys.IsFamily, 1);
            GameObject first = world.CreateObject("Menu");
            first.AddComponent<MainMenuIH>();
            world.Frames(2);
            GameObject.Destroy(first);
            // Lets the first menu's removal finish before the second menu is created.
            world.Frames(1);
            world.CreateObject("Menu again").AddComponent<MainMenuIH>();
            world.Frames(2);

            var banners = new List<DOYU>();
            // Inactive objects are included so that a hidden second banner would be counted as
            // well.
            world.FindObjectsOfType(banners, includeInactive: true);
            Assert.Single(banners);
        }
    }
}
