namespace Silverback;

/// <summary>The cross-promotion tracker copy of the main store: out of use in the alternative-store build.</summary>
public sealed class GoogleAnalytics_Android : StoreTrackerCopy<GoogleAnalytics_Android>
{
    protected override bool OutOfUse(int amazonAds) => amazonAds == 1;
}
