namespace Silverback;

/// <summary>The cross-promotion tracker copy of the other platform: always out of use here.</summary>
public sealed class GoogleAnalytics_iOS : StoreTrackerCopy<GoogleAnalytics_iOS>
{
    protected override bool OutOfUse(int amazonAds) => true;
}
