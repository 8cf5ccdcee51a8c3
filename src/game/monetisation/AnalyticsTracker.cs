using System.Collections;

using System.Text;
using Silverback.Platform;

namespace Silverback;

/// <summary>
/// What every analytics tracker shares: its fields, and building and sending the screen-view and event hits in the
/// measurement-protocol query format. A hit is a GET in the background; nothing waits for it and its answer is
/// ignored. Without a collection endpoint in the settings the hit is built and logged, not sent.
/// </summary>
public abstract class AnalyticsTracker : Component
{
    public const string PlaceholderProperty = "00-00000000-0";
    private const int MaxKeptScreens = 1000;
    private const int MaxRecordedScreens = 100_000;

    public string propertyID = "";
    public string bundleID = "";
    public string appName = "";
    public string appVersion = "";
    public string screenRes = "";
    public string clientID = "";

    private static readonly List<string> _screensSent = new();
    private readonly List<string> _sent = new();

    /// <summary>The screen titles this tracker reported, oldest first (bounded).</summary>
    public IReadOnlyList<string> SentScreens => _sent;

    /// <summary>
    /// Every screen title the game's main tracker reported in this process, oldest first (the run's statistics read
    /// it; the cross-promotion copies keep theirs in <see cref="SentScreens"/> only).
    /// </summary>
    public static IReadOnlyList<string> ScreensSent => _screensSent;

    /// <summary>The hits built in this process, oldest first (bounded; for the run's statistics and tests).</summary>
    public static int HitsBuilt { get; private set; }

    /// <summary>Fills screen size and client id from the device; the settings-specific fields are the subclass's.</summary>
    protected void FillDeviceFields()
    {
        DeviceInfo device = World.GetSystem<DeviceInfo>();
        screenRes = device.ScreenWidth + "x" + device.ScreenHeight;
        clientID = device.InstallId;
    }

    /// <summary>Builds the screen-view hit and sends it.</summary>
    public void LogScreen(string title)
    {
        title ??= "";
        if (this is GoogleAnalytics && _screensSent.Count < MaxRecordedScreens) _screensSent.Add(title);
        if (_sent.Count < MaxKeptScreens) _sent.Add(title);
        Send(BuildScreenQuery(title));
    }

    /// <summary>Builds the event hit and sends it.</summary>
    public void LogEvent(string titleCat, string titleAction) => Send(BuildEventQuery(titleCat ?? "", titleAction ?? ""));

    /// <summary>The screen-view query, from "?v=1" to "&amp;z=185".</summary>
    public string BuildScreenQuery(string title) =>
        Head("appview").Append("&_v=ma1b3&cd=").Append(Escape(title)).Append("&qt=2500&z=185").ToString();

    /// <summary>The event query, from "?v=1" to "&amp;z=185".</summary>
    public string BuildEventQuery(string category, string action) =>
        Head("event").Append("&_v=ma1b3&ec=").Append(Escape(category)).Append("&ea=").Append(Escape(action))
            .Append("&qt=2500&z=185").ToString();

    private StringBuilder Head(string hitType) => new StringBuilder(256)
        .Append("?v=1&ul=en-us&t=").Append(hitType)
        .Append("&sr=").Append(screenRes)
        .Append("&an=").Append(Escape(appName))
        .Append("&a=448166238&tid=").Append(propertyID)
        .Append("&aid=").Append(bundleID)
        .Append("&cid=").Append(Escape(clientID))
        .Append("&_u=.sB&av=").Append(appVersion);

    /// <summary>Form escaping of UTF-8 text: a space becomes '+', other reserved bytes percent escapes.</summary>
    public static string Escape(string text) => System.Net.WebUtility.UrlEncode(text ?? "");

    private void Send(string query)
    {
        HitsBuilt++;
        string endpoint = AddIds.AnalyticsEndpoint.TrimEnd('/');
        if (endpoint.Length == 0)
        {
            Log.Info("Analytics hit (not sent, no endpoint): /collect" + query);
            return;
        }
        WebRequest request = World.GetSystem<WebService>().Get(endpoint + "/collect" + query);
        StartRoutine(Process(request));
    }

    /// <summary>Waits until the request has finished and ignores the response.</summary>
    public IEnumerator Process(WebRequest request)
    {
        while (!request.IsDone) yield return null;
    }

    /// <summary>Forgets the screens reported (tests start from a clean slate).</summary>
    internal static void ResetRecord()
    {
        _screensSent.Clear();
        HitsBuilt = 0;
    }
}
