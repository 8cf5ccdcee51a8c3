namespace Silverback.Platform;

/// <summary>
/// The outside kits for ads and prompts of one world: the four ad networks, the store-build banner plugin, the
/// native dialog kit and the local-notification kit. By default they are the desktop's stand-ins, configured by
/// <see cref="Settings"/>; tests put scripted kits in their place. Loads complete at the end of a frame on real
/// time, so they also finish while the game is paused.
/// </summary>
public sealed class AdKits : WorldSystem
{
    public const string PrimaryName = "primary";
    public const string SecondaryName = "secondary";
    public const string ThirdName = "third";
    public const string FourthName = "fourth";

    private readonly List<SimulatedAdNetwork> _simulated = new();
    private IAdNetworkKit? _primary, _secondary, _third, _fourth;
    private IBannerPluginKit? _plugin;
    private IDialogKit? _dialogs;
    private INotificationKit? _notifications;
    private AdOverlay? _overlay;
    private KitSettings _settings = new();

    /// <summary>How the stand-in kits behave; set by the host from its settings file before the first ad is asked.</summary>
    public KitSettings Settings
    {
        get => _settings;
        set
        {
            _settings = (value ?? new KitSettings()).Checked();
            foreach (SimulatedAdNetwork n in _simulated) n.Settings = _settings;
        }
    }

    public IAdNetworkKit Primary { get => _primary ??= Simulate(PrimaryName); set => _primary = value; }
    public IAdNetworkKit Secondary { get => _secondary ??= Simulate(SecondaryName); set => _secondary = value; }
    public IAdNetworkKit Third { get => _third ??= Simulate(ThirdName); set => _third = value; }
    public IAdNetworkKit Fourth { get => _fourth ??= Simulate(FourthName); set => _fourth = value; }
    public IBannerPluginKit BannerPlugin { get => _plugin ??= new SimulatedBannerPlugin(this); set => _plugin = value; }
    public IDialogKit Dialogs { get => _dialogs ??= new SimulatedDialogKit(this); set => _dialogs = value; }
    public INotificationKit Notifications { get => _notifications ??= new DesktopNotificationKit(World.Log); set => _notifications = value; }

    /// <summary>What the stand-in kits put on screen: overlays, banner strips, dialogs.</summary>
    public AdOverlay Overlay => _overlay ??= new AdOverlay(World);

    internal double Now => World.Time.UnscaledTime;

    internal double Roll() => World.Random.Value;

    internal event Action<double>? Ticked;

    private SimulatedAdNetwork Simulate(string name)
    {
        var network = new SimulatedAdNetwork(this, name, _settings);
        _simulated.Add(network);
        return network;
    }

    protected internal override void EndOfFrame()
    {
        double now = Now;
        for (int i = 0; i < _simulated.Count; i++) _simulated[i].Tick(now);
        Ticked?.Invoke(now);
        _overlay?.Tick(now);
    }
}
