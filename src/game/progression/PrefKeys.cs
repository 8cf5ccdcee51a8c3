namespace Silverback;

/// <summary>
/// Every key of the preference store the game uses, in one place. All entries are integers and read 0 until
/// written. Names follow the stored key letter for letter ("2ads", which no identifier can start with, is
/// <see cref="TwoAds"/>).
/// </summary>
public static class PrefKeys
{
    /// <summary>Index of the level chosen in the level selection and played in the level scene.</summary>
    public const string Activity = "Activity";

    /// <summary>Highest unlocked level index; levels 0 to this value are playable.</summary>
    public const string UnlockLevel = "UnlockLevel";

    /// <summary>Highest unlocked panel index of the snap-scrolling level selector.</summary>
    public const string Unlocked_Levels = "Unlocked_Levels";

    /// <summary>Index of the environment scene loaded additively with a level.</summary>
    public const string EnironmentIndex = "EnironmentIndex";

    /// <summary>1 once the language tutorial was applied.</summary>
    public const string Language = "Language";

    /// <summary>Nonzero: all advertising is off.</summary>
    public const string adspur = "adspur";

    /// <summary>1: the alternative app-store build (its store links, ad units and analytics property).</summary>
    public const string AmazonAds = "AmazonAds";

    /// <summary>1: family mode, no in-house promotion.</summary>
    public const string IsFamily = "IsFamily";

    /// <summary>Banner mode chosen at startup: 0 none, 1 full-width banner, 2 fixed-size banner.</summary>
    public const string banner = "banner";

    /// <summary>Interstitials are allowed while this is 0 or 1.</summary>
    public const string Show_Ads = "Show_Ads";

    /// <summary>Reset to 0 at startup; read by nothing.</summary>
    public const string TwoAds = "2ads";

    /// <summary>The in-house banner's second part was switched on once since startup.</summary>
    public const string refresh = "refresh";

    /// <summary>The one-time banner hiding has run.</summary>
    public const string disapleit = "disapleit";

    /// <summary>1: fallback ad networks, the in-house banner's extras and the rate prompt are enabled.</summary>
    public const string POP = "POP";

    /// <summary>1 while a banner of the primary ad network is shown.</summary>
    public const string PAK = "PAK";

    /// <summary>The in-house banner object was reshaped once after its creation.</summary>
    public const string update = "update";

    /// <summary>1: never show the rate prompt.</summary>
    public const string MGRU = "MGRU";

    /// <summary>Every key above, in table order.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Activity, UnlockLevel, Unlocked_Levels, EnironmentIndex, Language, adspur, AmazonAds, IsFamily, banner,
        Show_Ads, TwoAds, refresh, disapleit, POP, PAK, update, MGRU,
    ];
}
