/*
 * Shows one promoted app at a time as a clickable entry and keeps the list behind it up to date.
 * Awake loads a descriptor from the data folder or the bundle, then updateUI picks an item and
 * Place builds its entry and asks for its icon. The first unforced updateUI that finds a
 * descriptor may also start CheckForUpdate, which swaps in a newer list and calls updateUI again,
 * forced. Clicking the entry runs OpenItem, which moves on to another pick. Picks are remembered
 * in the shared BundleIdList when one is alive, and decoded icons in _icons.
 */
using System.Collections;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Silverback.Platform;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The cross-promotion page: lists one of the maker's other apps at a time, from a descriptor fetched from its
/// address (none shipped: the bundled one), kept in the data folder. Icons are cached under names made from a hash
/// of their address; downloads are capped in size and pictures in pixels; a bad answer keeps the previous list.
/// </summary>
public sealed class MoreAppsHandler : Component
{
    public const string BundledDescriptor = "promotion/MoreApps.json";
    public const string CacheFolder = "moreapps";
    public const int MaxIconBytes = 512 * 1024;
    public const int MaxIconPixels = 1024;

    /// <summary>How long a descriptor or icon download may take.</summary>
    public static float RequestTimeoutSeconds = 10f;

    public static MoreAppsHandler? instance;

    /// <summary>Where the one entry is placed (a rectangle of the page).</summary>
    public RectTransform? listRoot;

    private MoreAppsDescriptor? _descriptor;
    /// <summary>
    /// Set before the update routine starts and not reset here, so later refreshes of this
    /// component start no second check.
    /// </summary>
    private bool _checkedUpdates;
    /// <summary>
    /// Decoded pictures keyed by icon address, so two items with the same address share one
    /// picture. DeleteIcons empties it together with the folder on disk.
    /// </summary>
    private readonly Dictionary<string, DecodedImage> _icons = new();
    private GameObject? _entry;

    public MoreAppsDescriptor? Descriptor => _descriptor;

    /// <summary>The item on display, if any.</summary>
    public MoreAppsItem? Shown { get; private set; }

    public string CacheDirectory => Path.Combine(World.DataDirectory, CacheFolder);
    private string DescriptorPath => Path.Combine(CacheDirectory, "descriptor.json");
    private string IconDirectory => Path.Combine(CacheDirectory, "icons");

    protected override void Awake()
    {
        instance = this;
        // The ids must be loaded before Start, because updateUI reads the descriptor address from
        // them.
        AddIds.EnsureLoaded(World);
        // The stored copy wins over the bundled one whatever their versions; the bundled one is
        // read only when the stored one is missing, unreadable or refused.
        _descriptor = ReadDescriptor(DescriptorPath) ?? ReadBundled();
    }

    protected override void Start() => updateUI(false);

    /// <summary>Shows the next promoted app by the page's rule, then checks the address for a newer descriptor once per run.</summary>
    public void updateUI(bool forced)
    {
        if (_descriptor is null)
        {
            Log.Error("MoreAppsPage: desciptor is NULL");
            return;
        }
        IReadOnlyList<MoreAppsItem> items = _descriptor.Items;
        int n = items.Count;
        if (n == 0)
        {
            ClearEntry();
        }
        else
        {
            // Without a live BundleIdList nothing counts as shown before, so both loops below stop
            // at once and the random pick stands.
            BundleIdList? memory = Live.Is(BundleIdList.instance) ? BundleIdList.instance : null;
            int i = World.Random.Range(0, n);
            Log.Info("count " + n);
            Log.Info("up =>" + i + " " + items[i].Id);
            // Steps past items picked earlier, with a stride that grows by one each time: for n =
            // 4 and a start at 0 the index goes to 1, then 3, then 2. The loop is capped at n + 1
            // rounds, so it ends even when all items are remembered, and the index it stopped on
            // goes to the next loop.
            for (int k = 0; k <= n; k++)
            {
                if (!((memory?.urls.Contains(items[i].Id) ?? false) || IsInstalled(items[i].Id))) break;
                i = (i + k + 1) % n;
                Log.Info("b1 =>" + i + " " + items[i].Id);
            }
            // Matters mainly once the first loop has run out of fresh items. OpenItem takes an
            // opened app off onlyOnDisplay but leaves it in urls, so this loop can settle on an
            // app that was opened before. If it finds none either, the last index is shown anyway.
            for (int k = 0; k <= n; k++)
            {
                if (!((memory?.onlyOnDisplay.Contains(items[i].Id) ?? false) || IsInstalled(items[i].Id))) break;
                i = (i + k + 1) % n;
                Log.Info("b2 =>" + i);
            }
            memory?.urls.Add(items[i].Id);
            memory?.onlyOnDisplay.Add(items[i].Id);
            Log.Info("Finalized " + i + " " + items[i].Id);
            Place(items[i]);
        }
        // A forced call comes from CheckForUpdate itself and must not start another check.
        if (!forced && !_checkedUpdates)
        {
            _checkedUpdates = true;
            if (AddIds.MoreAppsDescriptorURL.Length > 0) StartRoutine(CheckForUpdate(AddIds.MoreAppsDescriptorURL));
        }
    }

    /// <summary>Apps are never installed beside a desktop game: the store's launch query does not exist here.</summary>
    public static bool IsInstalled(string id) => false;

    /// <summary>Fetches the descriptor; a newer version replaces the stored one (and its icons), errors keep the list.</summary>
    public IEnumerator CheckForUpdate(string address)
    {
        WebRequest request = World.GetSystem<WebService>().Get(address, new WebRequestOptions { MaxBytes = MoreAppsDescriptor.MaxBytes, Timeout = TimeSpan.FromSeconds(RequestTimeoutSeconds) });
        while (!request.IsDone) yield return null;
        if (!request.Succeeded)
        {
            Log.Error("MoreAppsPage: WWW error: " + request.Error);
            yield break;
        }
        // The whole answer is validated before anything stored is touched, so a refused one leaves
        // the list, file and icons as they were.
        MoreAppsDescriptor? fetched = MoreAppsDescriptor.TryParse(request.Bytes.Span, out string? why);
        if (fetched is null)
        {
            Log.Error("MoreAppsPage: Json parse error");
            Log.Info("MoreAppsPage: the descriptor was refused: " + why);
            yield break;
        }
        bool stored = File.Exists(DescriptorPath);
        // The version counts only when a stored file exists; without one the fetched descriptor is
        // taken even if the bundled version is higher. With a file and version 3 in use, a fetched
        // 3 is ignored and 3.1 replaces it.
        if (stored && _descriptor is not null && fetched.Version <= _descriptor.Version) yield break;
        if (stored) DeleteIcons();
        // Replaced in memory before the write, so a failed write costs only the copy for the next
        // run and the new list is still shown now.
        _descriptor = fetched;
        try
        {
            AtomicFile.WriteAllBytes(DescriptorPath, fetched.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("MoreAppsPage: the descriptor cannot be kept in the data folder: " + e.GetType().Name);
        }
        updateUI(true);
    }

    private void Place(MoreAppsItem item)
    {
        // Set before LoadIcon, because a download that ends later compares its item with Shown.
        Shown = item;
        ClearEntry();
        // The entry must exist before LoadIcon, since an icon already at hand is put into it at
        // once. Without a live listRoot there is no entry, and ShowIcon then does nothing.
        if (listRoot is not null && Live.Is(listRoot)) _entry = BuildEntry(item, listRoot.Transform);
        LoadIcon(item);
        Tracker()?.LogScreen(item.AppTitle);
    }

    /// <summary>The item's button: open its store page, report it, and show the next app.</summary>
    public void OpenItem(MoreAppsItem item)
    {
        string link = AddsCalling.StorePrefix + item.Id;
        Tracker()?.LogScreen(item.Id);
        World.GetSystem<LinkOpener>().Open(link);
        // A game slowed below normal speed runs at 1 while the next app is chosen and is then set
        // to 0.01, whatever the earlier value was. At a scale of 1 or more the time scale is left
        // alone.
        bool raised = Time.TimeScale < 1f;
        if (raised) Time.TimeScale = 1f;
        // Must come before updateUI, whose second loop reads this collection.
        if (Live.Is(BundleIdList.instance)) BundleIdList.instance.onlyOnDisplay.Remove(item.Id);
        updateUI(false);
        if (raised) Time.TimeScale = 0.01f;
    }

    /// <summary>
    /// The AmazonAds preference picks the tracker. Null means that tracker is not alive, and
    /// callers then skip the report.
    /// </summary>
    private AnalyticsTracker? Tracker() => World.Prefs.GetInt(PrefKeys.AmazonAds) == 1
        ? (Live.Is(GoogleAnalytics_Amazon.instance) ? GoogleAnalytics_Amazon.instance : null)
        : (Live.Is(GoogleAnalytics_Android.instance) ? GoogleAnalytics_Android.instance : null);

    /// <summary>The cache file of an icon: a hash of its address, never text from the descriptor.</summary>
    public string IconPath(string iconUrl) =>
        Path.Combine(IconDirectory, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(iconUrl))).ToLowerInvariant() + ".img");

    /// <summary>
    /// Looks in memory first, then in the cache folder, then among the bundled icons, and downloads
    /// last.
    /// </summary>
    private void LoadIcon(MoreAppsItem item)
    {
        if (_icons.TryGetValue(item.IconUrl, out DecodedImage? known))
        {
            ShowIcon(known);
            return;
        }
        string path = IconPath(item.IconUrl);
        // A bundled icon is found only under the same hashed file name as a cached one, so it has
        // to be named after its address's hash.
        string? bundled = World.ContentRoot is { } root ? Path.Combine(root, "promotion", "icons", Path.GetFileName(path)) : null;
        foreach (string candidate in bundled is null ? new[] { path } : new[] { path, bundled })
        {
            var cached = new FileInfo(candidate);
            // Empty and oversized files are passed over without being read, so the next candidate
            // or the download gets its turn.
            if (!cached.Exists || cached.Length is <= 0 or > MaxIconBytes) continue;
            try
            {
                if (Decode(File.ReadAllBytes(candidate), item) is { } picture) ShowIcon(picture);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Try the next place, then a fresh download.
            }
        }
        StartRoutine(FetchIcon(item, path));
    }

    private IEnumerator FetchIcon(MoreAppsItem item, string path)
    {
        WebRequest request = World.GetSystem<WebService>().Get(item.IconUrl, new WebRequestOptions { MaxBytes = MaxIconBytes, Timeout = TimeSpan.FromSeconds(RequestTimeoutSeconds) });
        while (!request.IsDone) yield return null;
        if (!request.Succeeded)
        {
            Log.Error("MoreAppsPage: Failded to load image");
            yield break;
        }
        // Decoded before it is written, so bytes that are not an acceptable picture do not reach
        // the cache folder.
        DecodedImage? picture = Decode(request.Bytes.Span, item);
        if (picture is null) yield break;
        try
        {
            AtomicFile.WriteAllBytes(path, request.Bytes.Span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("MoreAppsPage: the icon cannot be cached: " + e.GetType().Name);
        }
        // The page may have moved on to another app during the download. The picture is then kept
        // for later but not drawn into the wrong entry.
        if (Shown == item) ShowIcon(picture);
    }

    private DecodedImage? Decode(ReadOnlySpan<byte> bytes, MoreAppsItem item)
    {
        DecodedImage? picture = ImageDecoder.TryDecode(bytes, MaxIconPixels, MaxIconPixels, out string? why);
        if (picture is null)
        {
            Log.Error("MoreAppsPage: Failded to load image");
            Log.Info("MoreAppsPage: icon refused: " + why);
            return null;
        }
        // Caps the pictures held in memory at 64 addresses. Later ones are still returned and
        // shown, but have to be read and decoded again next time.
        if (_icons.Count < 64) _icons[item.IconUrl] = picture;
        return picture;
    }

    private void ShowIcon(DecodedImage picture)
    {
        // Relies on the child name "Icon" and on the sprite that BuildEntry gives it. With no
        // entry on display the lookup yields null and the picture is not drawn.
        Image? icon = _entry?.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        if (icon?.Sprite is { } sprite) sprite.Picture = picture;
    }

    private void DeleteIcons()
    {
        _icons.Clear();
        try
        {
            if (Directory.Exists(IconDirectory)) Directory.Delete(IconDirectory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("MoreAppsPage: old icons cannot be removed: " + e.GetType().Name);
        }
    }

    private void ClearEntry()
    {
        if (_entry is not null) GameObject.Destroy(_entry);
        _entry = null;
    }

    private GameObject BuildEntry(MoreAppsItem item, Transform parent)
    {
        GameObject entry = Ui("Entry", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Image back = entry.AddComponent<Image>();
        back.Color = new Color(0.97f, 0.95f, 0.88f, 1f);
        back.Sprite = new Sprite("Entry", SpriteShape.RoundedRectangle);
        entry.AddComponent<Button>().OnClick.AddListener(() => OpenItem(item));
        GameObject icon = Ui("Icon", entry.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(128f, 128f));
        Image picture = icon.AddComponent<Image>();
        picture.Sprite = new Sprite("Icon", SpriteShape.RoundedRectangle);
        picture.Color = Color.White;
        // Keeps the icon from taking clicks meant for the button on the entry behind it.
        picture.RaycastTarget = false;
        // The anchors span the whole entry, so the size is relative to it: 200 narrower and 20
        // lower, which leaves room for the icon on the left.
        GameObject title = Ui("Title", entry.Transform, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(90f, 0f), new Vector2(-200f, -20f));
        TextLabel label = title.AddComponent<TextLabel>();
        label.Text = item.AppTitle;
        label.FontSize = 30f;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = new Color(0.12f, 0.1f, 0.08f, 1f);
        return entry;
    }

    private GameObject Ui(string name, Transform parent, Vector2 min, Vector2 max, Vector2 position, Vector2 size)
    {
        GameObject go = World.CreateObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }

    private MoreAppsDescriptor? ReadDescriptor(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        // The length is tested on the file information, so an oversized file is refused without
        // being loaded into memory.
        if (info.Length > MoreAppsDescriptor.MaxBytes)
        {
            Log.Error("MoreAppsPage: Json parse error");
            return null;
        }
        try
        {
            MoreAppsDescriptor? d = MoreAppsDescriptor.TryParse(File.ReadAllBytes(path), out _);
            if (d is null) Log.Error("MoreAppsPage: Json parse error");
            return d;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private MoreAppsDescriptor? ReadBundled() =>
        World.ContentRoot is { } root ? ReadDescriptor(Path.Combine(root, BundledDescriptor)) : null;
}
