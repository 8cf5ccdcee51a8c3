using Silverback.Platform;

namespace Silverback;

/// <summary>The cross-promotion page's memory of apps already promoted (urls) and on display.</summary>
public sealed class BundleIdList : Component
{
    public static BundleIdList? instance;

    public readonly object locker = new();
    public readonly object moreAppLocker = new();
    public List<string> urls = new();
    public List<string> onlyOnDisplay = new();

    protected override void Awake() => instance = this;
}
