namespace Silverback;

/// <summary>The cross-promotion tracker copy of the alternative store: out of use in the main-store build.</summary>
public sealed class GoogleAnalytics_Amazon : StoreTrackerCopy<GoogleAnalytics_Amazon>
{
    protected override bool OutOfUse(int amazonAds) => amazonAds == 0;
}
