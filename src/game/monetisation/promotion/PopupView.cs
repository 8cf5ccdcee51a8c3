/*
 * Connects the game to the platform's dialogs: it asks for a rating, reports a lost connection and
 * logs the player's answers. Enabling subscribes to the dialog events and disabling unsubscribes,
 * while Start schedules the rating check and Update polls the network.
 */
using Silverback.Platform;
using static Silverback.PromotionObjects;

namespace Silverback;

/// <summary>The rate prompt two seconds after start (once the menu was left and while not switched off), and the no-internet notice once a run.</summary>
public sealed class PopupView : Component
{
    /// <summary>
    /// True means the notice is still to come. Being static, it outlives this component, so a new
    /// instance does not repeat the notice.
    /// </summary>
    public static bool internet = true;

    private IDialogKit? _dialogs;

    protected override void OnEnable()
    {
        _dialogs = World.GetSystem<AdKits>().Dialogs;
        _dialogs.RateUsCompleted += OnRateUsCompleted;
        _dialogs.YesNoCompleted += OnYesNoCompleted;
        _dialogs.MessageCompleted += OnMessageCompleted;
    }

    protected override void OnDisable()
    {
        // The kit is remembered from OnEnable so that the handlers come off the same object; null
        // means there is nothing to undo.
        if (_dialogs is null) return;
        _dialogs.RateUsCompleted -= OnRateUsCompleted;
        _dialogs.YesNoCompleted -= OnYesNoCompleted;
        _dialogs.MessageCompleted -= OnMessageCompleted;
        _dialogs = null;
    }

    protected override void Start() => Invoke(nameof(ShowRNow), 2f);

    public void ShowRNow()
    {
        // The preferences are read when the delay ends, so a change made during those two seconds
        // still counts.
        if (Pref(PrefKeys.POP) == 1 && Pref(PrefKeys.MGRU) == 0) OnRatePopUp();
    }

    public void OnRatePopUp()
    {
        string link = AddsCalling.StorePrefix + AddIds.Package;
        World.GetSystem<AdKits>().Dialogs.ShowRateUs("Like this game?", "Please take a moment to rate it. Thanks for your support!", "Rate Now", "Later", link);
        GoogleAnalytics.instance?.LogScreen("RUR");
    }

    public void OnDialogPopUp() =>
        World.GetSystem<AdKits>().Dialogs.ShowYesNo("Are you sure?", "Do you want to visit the game's page?", "Yes", "No");

    protected override void Update()
    {
        // The flag is tested first, so once the notice was shown the network is no longer queried
        // each frame.
        if (internet && !World.GetSystem<DeviceInfo>().IsNetworkReachable)
        {
            World.GetSystem<AdKits>().Dialogs.ShowMessage("No Internet!", "Please connect to internet and try again.", "OK");
            internet = false;
        }
    }

    private void OnRateUsCompleted(RateUsResult result) => Log.Info(result switch
    {
        RateUsResult.Rated => "Rate Button pressed",
        RateUsResult.Remind => "Remind Button pressed",
        _ => "Declined Button pressed",
    });

    private void OnYesNoCompleted(bool yes) => Log.Info(yes ? "Yes button pressed" : "No button pressed");

    private void OnMessageCompleted() => Log.Info("Ok button Clicked");
}
