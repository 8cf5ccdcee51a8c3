using System.Net.NetworkInformation;

namespace Silverback.Platform;

/// <summary>
/// What the game may ask of the device: the window's size in pixels and the monitor's density (set by the host
/// every frame), the orientation that follows from them, a stable per-install identifier kept in the data folder,
/// and whether a network is reachable (from the interfaces' state, without sending anything).
/// </summary>
public sealed class DeviceInfo : WorldSystem
{
    public const string InstallIdFileName = "install-id";

    private string? _installId;
    private volatile bool _reachable;
    private bool _reachabilityKnown;
    private bool _listening;

    /// <summary>Width of the game's window (or screen) in pixels.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Height of the game's window (or screen) in pixels.</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Dots per inch of the monitor the window is on (96 when the desktop does not say).</summary>
    public float Dpi { get; private set; } = 96f;

    public ScreenOrientation Orientation => ScreenWidth >= ScreenHeight ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    /// <summary>Tests and the host can fix the answer of <see cref="IsNetworkReachable"/>; null asks the interfaces.</summary>
    public bool? ReachabilityOverride { get; set; }

    /// <summary>Sets the screen size and density; values that make no sense are ignored.</summary>
    public void SetScreen(int width, int height, float dpi)
    {
        if (width > 0 && height > 0)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }
        if (float.IsFinite(dpi) && dpi >= 10f && dpi <= 2000f) Dpi = dpi;
    }

    /// <summary>
    /// True when some network interface other than loopback is up: asked once, then kept current by the system's
    /// network-change notice (no polling, so asking every frame costs nothing).
    /// </summary>
    public bool IsNetworkReachable
    {
        get
        {
            if (ReachabilityOverride is bool fixedAnswer) return fixedAnswer;
            if (!_reachabilityKnown)
            {
                _reachabilityKnown = true;
                _reachable = QueryInterfaces();
                try
                {
                    NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
                    _listening = true;
                }
                catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
                {
                    // Without change notices the first answer stands for the run.
                }
            }
            return _reachable;
        }
    }

    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => _reachable = e.IsAvailable && QueryInterfaces();

    protected internal override void OnWorldDisposed()
    {
        if (_listening) NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;
        _listening = false;
    }

    /// <summary>
    /// A random identifier made at the first request and kept in the data folder, so it stays the same across runs
    /// of one installation. A missing or damaged file gets a new one; a folder that cannot be written keeps it for
    /// this run only.
    /// </summary>
    public string InstallId => _installId ??= LoadOrCreateInstallId();

    private string LoadOrCreateInstallId()
    {
        string path = Path.Combine(World.DataDirectory, InstallIdFileName);
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length is > 0 and <= 64)
            {
                string text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "D", out Guid stored)) return stored.ToString("D");
                World.Log.Warning($"{path}: the install identifier is damaged; a new one is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"{path}: the install identifier cannot be read; a new one is made");
        }

        string id = Guid.NewGuid().ToString("D");
        try
        {
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"{path}: the install identifier cannot be saved; it holds for this run only");
        }
        return id;
    }

    private static bool QueryInterfaces()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return false;
            foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
            }
            return false;
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
