/*
 * Checks which ad network answers a show call, given the stored prefs and the ads that have
 * finished loading. AdFixture.Start creates the wrappers and makes the first requests, Load
 * completes chosen ones, and a call on AddsCalling or AdmobScript then picks an ad. The scripted
 * networks write each show to one shared journal, so an empty journal means nothing was shown.
 * Load needs a started fixture, because it completes requests that Start has made.
 */
namespace Silverback.Game.Tests.Monetisation;

[Collection("class-wide ad wrappers")]
public sealed class AdDispatchTests
{
    /// <summary>
    /// The values are powers of two, so a row can combine several loaded ads with | and Load can
    /// test each one on its own.
    /// </summary>
    [Flags]
    public enum Loaded
    {
        None = 0,
        Secondary = 1,
        Primary = 2,
        ThirdRewarded = 4,
        ThirdInterstitial = 8,
        FourthIncentivised = 16,
        FourthInterstitial = 32,
    }

    private static void Load(AdFixture f, Loaded loaded)
    {
        // Last picks the newest request of that kind and throws if there is none. Completing with
        // null means the load succeeded.
        if (loaded.HasFlag(Loaded.Secondary)) f.Secondary.Ads.Last(a => a.Kind == "interstitial").CompleteLoad(null);
        if (loaded.HasFlag(Loaded.Primary)) f.Primary.Ads.Last().CompleteLoad(null);
        if (loaded.HasFlag(Loaded.ThirdRewarded)) f.Third.Ads.Last(a => a.Unit == "rewarded").CompleteLoad(null);
        if (loaded.HasFlag(Loaded.ThirdInterstitial)) f.Third.Ads.Last(a => a.Unit == "interstitial").CompleteLoad(null);
        if (loaded.HasFlag(Loaded.FourthIncentivised)) f.Fourth.Ads.Last(a => a.Unit == "incentivised").CompleteLoad(null);
        if (loaded.HasFlag(Loaded.FourthInterstitial)) f.Fourth.Ads.Last(a => a.Unit == "interstitial").CompleteLoad(null);
    }

    /// <summary>
    /// With AmazonAds 0 the secondary interstitial goes first, and the other networks are asked
    /// only when POP is 1. There the third network precedes the fourth, and within each the
    /// rewarded ad precedes the interstitial. With AmazonAds 1 only the primary may show, even if
    /// others are loaded and POP is 1. An adspur of 1 or a Show_Ads of 2 stops the call, while
    /// Show_Ads 0 does not.
    /// </summary>
    public static TheoryData<Loaded, int, int, int, int, string> InterstitialChain => new()
    {
        // loaded, POP, AmazonAds, adspur, Show_Ads -> what shows ("" nothing)
        { Loaded.Secondary, 0, 0, 0, 1, "secondary:interstitial" },
        { Loaded.Secondary | Loaded.Primary, 1, 0, 0, 1, "secondary:interstitial" },
        { Loaded.Secondary, 0, 0, 0, 0, "secondary:interstitial" },
        { Loaded.Secondary, 0, 0, 0, 2, "" },
        { Loaded.Secondary, 0, 0, 1, 1, "" },
        { Loaded.Primary, 0, 0, 0, 1, "" },
        { Loaded.Primary, 1, 0, 0, 1, "primary:interstitial" },
        { Loaded.ThirdRewarded | Loaded.ThirdInterstitial | Loaded.FourthIncentivised, 1, 0, 0, 1, "third:rewarded" },
        { Loaded.ThirdInterstitial | Loaded.FourthIncentivised, 1, 0, 0, 1, "third:interstitial" },
        { Loaded.FourthIncentivised | Loaded.FourthInterstitial, 1, 0, 0, 1, "fourth:rewarded" },
        { Loaded.FourthInterstitial, 1, 0, 0, 1, "fourth:interstitial" },
        { Loaded.FourthInterstitial, 0, 0, 0, 1, "" },
        { Loaded.Primary | Loaded.Secondary, 0, 1, 0, 1, "primary:interstitial" },
        { Loaded.Secondary | Loaded.ThirdRewarded, 1, 1, 0, 1, "" },
        { Loaded.Primary, 0, 1, 1, 1, "" },
    };

    [Theory]
    [MemberData(nameof(InterstitialChain))]
    public void Show_Ads_asks_the_networks_in_the_fallback_order(Loaded loaded, int pop, int amazon, int adspur, int showAds, string expected)
    {
        using AdFixture f = new AdFixture().Start();
        f.Pref(PrefKeys.POP, pop);
        f.Pref(PrefKeys.AmazonAds, amazon);
        f.Pref(PrefKeys.adspur, adspur);
        f.Pref(PrefKeys.Show_Ads, showAds);
        Load(f, loaded);
        AddsCalling.Show_Ads();
        // Rows give network and kind, and the unit that follows in the journal is left open.
        // Single also fails if a second network shows an ad.
        if (expected.Length == 0) Assert.Empty(f.Journal);
        else Assert.StartsWith(expected + ":", Assert.Single(f.Journal));
    }

    [Fact]
    public void The_store_build_shows_the_primary_interstitial_with_its_own_unit()
    {
        // The unit id is static and outlives the test, so it is restored in the finally block even
        // when an assertion fails.
        string before = AddIds.AdmobInterstitialId_Amazon;
        AddIds.AdmobInterstitialId_Amazon = "amazon-unit";
        try
        {
            using AdFixture f = new AdFixture();
            // Stored before Start, because Start requests the primary interstitial and the store
            // setting must be in place by then.
            f.Pref(PrefKeys.AmazonAds, 1);
            f.Start();
            Load(f, Loaded.Primary);
            // With AmazonAds at 1, even the rewarded call ends in the primary interstitial.
            AddsCalling.Show_Rewarded_Ads();
            Assert.Equal("primary:interstitial:amazon-unit", Assert.Single(f.Journal));
        }
        finally { AddIds.AdmobInterstitialId_Amazon = before; }
    }

    [Fact]
    public void A_fresh_install_with_nothing_loaded_shows_nothing_and_reloads_nothing()
    {
        using AdFixture f = new AdFixture().Start();
        int secondaryLoads = f.Secondary.LoadRequests.Count, primaryLoads = f.Primary.LoadRequests.Count;
        AddsCalling.Show_Ads();
        // 200 frames are over three seconds, long enough to expose a reload that is delayed by
        // two.
        f.World.Frames(200);
        Assert.Empty(f.Journal);
        Assert.Equal(secondaryLoads, f.Secondary.LoadRequests.Count);
        Assert.Equal(primaryLoads, f.Primary.LoadRequests.Count);
    }

    [Fact]
    public void Ads_off_still_asks_for_a_rewarded_video_and_a_shown_ad_loads_the_next()
    {
        using AdFixture f = new AdFixture().Start();
        // An adspur of 1 silences the interstitials in the table above, but not a rewarded video.
        f.Pref(PrefKeys.adspur, 1);
        f.Secondary.Ads.Last(a => a.Kind == "rewarded").CompleteLoad(null);
        int loads = f.Secondary.LoadRequests.Count;
        AddsCalling.Show_Rewarded_Ads();
        Assert.StartsWith("secondary:rewarded:", Assert.Single(f.Journal));
        // Showing uses up the loaded ad, and exactly one new request replaces it.
        Assert.False(f.Rewarded.isLoaded);
        Assert.Equal(loads + 1, f.Secondary.LoadRequests.Count);
    }

    [Fact]
    public void Missing_start_up_objects_make_the_facade_fail_for_the_callers_guard()
    {
        using AdFixture f = new AdFixture();
        // Start is not called, so the wrapper instances are still null and both calls throw,
        // leaving the caller to catch it.
        Assert.Throws<InvalidOperationException>(AddsCalling.Show_Ads);
        Assert.Throws<InvalidOperationException>(AddsCalling.Show_Rewarded_Ads);
    }

    [Fact]
    public void The_third_network_reloads_its_interstitial_two_seconds_after_a_fallback()
    {
        using AdFixture f = new AdFixture().Start();
        f.Pref(PrefKeys.POP, 1);
        int before = f.Third.LoadRequests.Count(r => r.StartsWith("interstitial"));
        // Nothing is loaded and POP is 1, so the call falls through to the third network. After 60
        // frames (1 s) no reload has gone out; after 130 (2.17 s) there is exactly one.
        f.Admob.showInterstitial();
        f.World.Frames(60);
        Assert.Equal(before, f.Third.LoadRequests.Count(r => r.StartsWith("interstitial")));
        f.World.Frames(70);
        Assert.Equal(before + 1, f.Third.LoadRequests.Count(r => r.StartsWith("interstitial")));
    }
}
