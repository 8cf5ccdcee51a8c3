using Silverback.Platform;

namespace Silverback;

/// <summary>The event-only reporter: logs "Game Started" through the analytics kit when it starts.</summary>
public sealed class firebaseAnalytics : Component
{
    public static firebaseAnalytics? instance;

    protected override void Awake()
    {
        if (!Live.Is(instance)) instance = this;
    }

    protected override void Start() => Kit.LogEvent("Game Started");

    /// <summary>Logs an event named after the menu with one parameter "percent" = 0.4 (single precision).</summary>
    public void FireBaseScreenChecker(string menuName) => Kit.LogEvent(menuName, "percent", 0.4f);

    private IAnalyticsKit Kit => World.GetSystem<ServiceKits>().Analytics;
}
