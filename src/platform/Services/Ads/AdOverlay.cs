/*
 * Draws simulated ads, banners and dialogs as game objects under one lazily built canvas root.
 * Showing a full-screen ad stores its callbacks and times, and Tick, called from AdKits.EndOfFrame
 * with unscaled time, then moves the countdown, reveals the close control and closes the ad when
 * its automatic time comes. Banner strips are kept in a map keyed by the banner object, so showing
 * one again replaces its strip. A dialog needs no ticking: its buttons carry the callback. Rect,
 * Paint and Label build the pieces for all three.
 */
using System.Numerics;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Platform;

/// <summary>
/// What the stand-in kits show a player, built from the platform's UI on a canvas above every screen: a full-screen
/// interstitial (one of the game's promotion pictures, with a close control after a few seconds), a rewarded video
/// with its countdown, banner strips at their sizes and places, and modal dialogs. It lives in the surviving scene.
/// </summary>
public sealed class AdOverlay
{
    /// <summary>
    /// Given to the canvas in Root. A canvas with a higher order would draw over the ads and
    /// dialogs.
    /// </summary>
    public const int SortOrder = 30000;

    /// <summary>
    /// Shown in turn through _pictureIndex. PictureColour cycles by a literal 3, the length of this
    /// array, so changing the number of pictures means changing that method too.
    /// </summary>
    private static readonly string[] Pictures =
    {
        "Silverback\nThe forest needs its guardian",
        "Silverback\nPunch. Roar. Protect.",
        "Silverback\nFive levels of jungle action",
    };

    private readonly World _world;
    private readonly Dictionary<object, GameObject> _banners = new();
    private GameObject? _root;
    private GameObject? _fullScreen;
    private TextLabel? _countdown;
    private GameObject? _close;
    /// <summary>
    /// _openedAt and _autoCloseAt are points on the unscaled clock, while _closeAfter is a duration
    /// in seconds counted from _openedAt.
    /// </summary>
    private double _openedAt, _closeAfter, _autoCloseAt;
    private Action? _onClosed;
    private int _pictureIndex;

    internal AdOverlay(World world) => _world = world;

    /// <summary>True while a full-screen ad covers the game.</summary>
    public bool FullScreenShown => _fullScreen is not null && Live.Is(_fullScreen);

    /// <summary>The text of the full-screen ad's countdown ("" when none is shown).</summary>
    public string CountdownText => _countdown is not null && Live.Is(_countdown) ? _countdown.Text : "";

    /// <summary>True once the full-screen ad's close control is shown.</summary>
    public bool CloseShown => _close is not null && Live.Is(_close) && _close.ActiveSelf;

    public int BannerCount => _banners.Count;

    /// <summary>The modal dialog on screen, if any.</summary>
    public GameObject? Dialog { get; private set; }

    /// <summary>
    /// Only one full-screen ad exists at a time. An ad still open is closed first, and its own
    /// closed callback runs before the new one is built.
    /// </summary>
    internal void ShowFullScreen(string network, bool rewarded, KitSettings settings, Action onImpression, Action onClosed)
    {
        CloseFullScreen(invoke: true);
        GameObject root = Root();
        _fullScreen = Rect("FullScreenAd", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Paint turns raycasts off, so they are turned on again here for the backdrop to catch
        // clicks meant for the game below.
        Paint(_fullScreen, new Color(0.02f, 0.03f, 0.02f, 0.94f), SpriteShape.Rectangle).RaycastTarget = true;

        GameObject picture = Rect("Picture", _fullScreen.Transform, new Vector2(0.12f, 0.14f), new Vector2(0.88f, 0.86f), Vector2.Zero, Vector2.Zero);
        Paint(picture, PictureColour(_pictureIndex), SpriteShape.RoundedRectangle);
        Label(picture.Transform, "Headline", Pictures[_pictureIndex % Pictures.Length], 54f, TextAnchor.MiddleCenter, Color.White);
        _pictureIndex++;

        GameObject tag = Rect("AdTag", _fullScreen.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(70f, -30f), new Vector2(120f, 40f));
        Paint(tag, new Color(0.95f, 0.78f, 0.2f, 1f), SpriteShape.RoundedRectangle);
        Label(tag.Transform, "Text", rewarded ? "Video" : "Ad", 24f, TextAnchor.MiddleCenter, new Color(0.1f, 0.08f, 0.02f, 1f));

        GameObject count = Rect("Countdown", _fullScreen.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(600f, 50f));
        _countdown = Label(count.Transform, "Text", "", 28f, TextAnchor.MiddleCenter, Color.White);
        // Resets to a value no countdown yields, so the first update writes the text even if the
        // previous ad ended on the same number.
        _countdownShown = int.MinValue;

        _close = Rect("Close", _fullScreen.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-50f, -50f), new Vector2(64f, 64f));
        Paint(_close, new Color(0.9f, 0.9f, 0.9f, 1f), SpriteShape.Circle).RaycastTarget = true;
        Label(_close.Transform, "X", "X", 32f, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.1f, 1f));
        _close.AddComponent<Button>().OnClick.AddListener(() => CloseFullScreen(invoke: true));
        // Stays hidden until UpdateCountdown finds the waiting time over. With a wait of 0 the
        // update further down reveals it at once.
        _close.SetActive(false);

        double now = _world.Time.UnscaledTime;
        _openedAt = now;
        _closeAfter = rewarded ? settings.RewardedVideoSeconds : settings.CloseAfterSeconds;
        // The later of the two times wins, so the ad never closes itself before its close control
        // is due: with an automatic close of 1 s and a wait of 3 s it closes at now + 3. Without
        // the setting the time is infinity, which Tick never reaches.
        _autoCloseAt = settings.AutoCloseAfterSeconds is double auto ? now + Math.Max(auto, _closeAfter) : double.PositiveInfinity;
        _onClosed = onClosed;
        UpdateCountdown(now, rewarded);
        _rewarded = rewarded;
        // Runs after the closed callback and times are stored, so a handler that closes the ad
        // straight away finds complete state.
        onImpression();
        _world.Log.Info($"Ad shown: {(rewarded ? "rewarded video" : "interstitial")} of the {network} network");
    }

    private bool _rewarded;

    /// <summary>Closes the full-screen ad as the player's close control does.</summary>
    public void CloseFullScreen() => CloseFullScreen(invoke: true);

    /// <summary>
    /// Clears the fields before running the callback, so a handler may open the next ad without
    /// having it wiped here, and a second close returns at the first line instead of reporting
    /// twice.
    /// </summary>
    private void CloseFullScreen(bool invoke)
    {
        if (_fullScreen is null) return;
        GameObject.Destroy(_fullScreen);
        _fullScreen = null;
        _countdown = null;
        _close = null;
        Action? closed = _onClosed;
        _onClosed = null;
        if (invoke) closed?.Invoke();
    }

    /// <summary>
    /// Updates the countdown before testing the automatic close, so the close control is already
    /// active when both fall in the same frame.
    /// </summary>
    internal void Tick(double now)
    {
        if (_fullScreen is null) return;
        UpdateCountdown(now, _rewarded);
        if (now >= _autoCloseAt) CloseFullScreen(invoke: true);
    }

    /// <summary>
    /// Works from the time left. With a wait of 3 s, 0.5 s after opening leaves 2.5, which rounds
    /// up to "Close in 3 s"; at 3 s nothing is left, the value becomes -1, the close control
    /// appears and the text turns to "Reward granted" for a video or to nothing for an
    /// interstitial.
    /// </summary>
    private void UpdateCountdown(double now, bool rewarded)
    {
        double left = _closeAfter - (now - _openedAt);
        bool closable = left <= 0;
        if (_close is not null && closable && !_close.ActiveSelf) _close.SetActive(true);
        if (_countdown is null) return;
        int seconds = closable ? -1 : (int)Math.Ceiling(left);
        // The text changes once a second: built only then, so a showing ad allocates nothing per frame.
        if (seconds == _countdownShown) return;
        _countdownShown = seconds;
        string text = closable ? (rewarded ? "Reward granted" : "") : rewarded ? $"Reward in {seconds} s" : $"Close in {seconds} s";
        if (_countdown.Text != text) _countdown.Text = text;
    }

    /// <summary>The whole seconds the countdown text shows (-1 once closable); int.MinValue before the first update.</summary>
    private int _countdownShown = int.MinValue;

    internal void ShowBanner(IBannerAd banner, string network)
    {
        // Removes this banner's earlier strip, so a repeated show picks up a changed position or
        // size and leaves no duplicate.
        HideBanner(banner);
        GameObject root = Root();
        (Vector2 anchor, Vector2 offset) = Place(banner);
        Vector2 size = banner.Size;
        // A width of 0 or less stretches the strip between the left and right edges. Its
        // horizontal offset is then dropped and only the height counts.
        bool spans = size.X <= 0f;
        // Using the anchor as pivot too keeps the strip inside the screen: at Top, its top centre
        // is laid on the screen's top centre.
        GameObject strip = spans
            ? Rect("Banner", root.Transform, new Vector2(0f, anchor.Y), new Vector2(1f, anchor.Y), new Vector2(0f, offset.Y), new Vector2(0f, size.Y), pivot: anchor)
            : Rect("Banner", root.Transform, anchor, anchor, offset, size, pivot: anchor);
        Paint(strip, new Color(0.16f, 0.32f, 0.16f, 0.96f), SpriteShape.Rectangle);
        // The font is 40% of the strip's height, held between 12 and 28: a height of 50 gives 20,
        // a height of 90 would give 36 and gets 28.
        Label(strip.Transform, "Text", "Ad · Silverback — the forest needs its guardian", Math.Clamp(size.Y * 0.4f, 12f, 28f), TextAnchor.MiddleCenter, Color.White);
        // Stored only after Root has run, because a rebuilt root empties this map.
        _banners[banner] = strip;
        _world.Log.Info($"Banner shown by the {network} network ({(spans ? "full width" : size.X + "x" + size.Y)}, {banner.Anchor})");
    }

    /// <summary>
    /// Does nothing for a banner that has no strip, so it can be called without checking first.
    /// </summary>
    internal void HideBanner(object banner)
    {
        if (_banners.Remove(banner, out GameObject? strip)) GameObject.Destroy(strip);
    }

    /// <summary>Puts a modal dialog on screen: a title, a message and a row of buttons; a press closes it and reports the button's index.</summary>
    internal void ShowDialog(string title, string message, IReadOnlyList<string> buttons, Action<int> pressed)
    {
        if (Dialog is not null) GameObject.Destroy(Dialog);
        GameObject root = Root();
        GameObject shade = Rect("Dialog", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Paint(shade, new Color(0f, 0f, 0f, 0.55f), SpriteShape.Rectangle).RaycastTarget = true;
        GameObject box = Rect("Box", shade.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(640f, 320f));
        Paint(box, new Color(0.97f, 0.96f, 0.92f, 1f), SpriteShape.RoundedRectangle);
        GameObject head = Rect("Title", box.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -40f), new Vector2(-40f, 60f));
        Label(head.Transform, "Text", title, 34f, TextAnchor.MiddleCenter, new Color(0.12f, 0.1f, 0.08f, 1f));
        GameObject body = Rect("Message", box.Transform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 20f), new Vector2(-60f, 110f));
        Label(body.Transform, "Text", message, 24f, TextAnchor.MiddleCenter, new Color(0.2f, 0.18f, 0.15f, 1f));
        // Shares a row 560 wide among the buttons. Two buttons get 280 each, centred at -140 and
        // 140, and are drawn 260 wide to leave a gap of 20. An empty list gives a box without
        // buttons.
        float width = 560f / Math.Max(1, buttons.Count);
        for (int i = 0; i < buttons.Count; i++)
        {
            // Each handler needs its own copy: the loop variable is shared by the lambdas and
            // would hold buttons.Count by the time of a click.
            int index = i;
            float x = -280f + width * (i + 0.5f);
            GameObject button = Rect("Button" + i, box.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 50f), new Vector2(width - 20f, 60f));
            Paint(button, i == 0 ? new Color(0.25f, 0.5f, 0.22f, 1f) : new Color(0.55f, 0.52f, 0.46f, 1f), SpriteShape.RoundedRectangle).RaycastTarget = true;
            Label(button.Transform, "Text", buttons[i], 26f, TextAnchor.MiddleCenter, Color.White);
            button.AddComponent<Button>().OnClick.AddListener(() =>
            {
                if (Dialog is not null) GameObject.Destroy(Dialog);
                // Cleared before the callback runs, so a handler can open a follow-up dialog and
                // have it stay recorded.
                Dialog = null;
                pressed(index);
            });
        }
        Dialog = shade;
    }

    /// <summary>Presses button <paramref name="index"/> of the open dialog, as a click would.</summary>
    public bool PressDialogButton(int index)
    {
        if (Dialog is null || !Live.Is(Dialog)) return false;
        // Relies on the object names given in ShowDialog, "Box" and "Button" plus the index. An
        // index without a button finds nothing and returns false.
        Transform? button = Dialog.Transform.Find("Box/Button" + index);
        if (button is null) return false;
        Button? b = button.GameObject.GetComponent<Button>();
        b?.OnClick.Invoke();
        return b is not null;
    }

    /// <summary>
    /// Gives the anchor as a fraction of the screen, with 0,0 at the bottom left. A custom position
    /// counts down from the top while the UI counts up, so its Y is negated: (100, 40) becomes an
    /// offset of (100, -40).
    /// </summary>
    private static (Vector2 Anchor, Vector2 Offset) Place(IBannerAd banner) => banner.Anchor switch
    {
        BannerAnchor.Top => (new Vector2(0.5f, 1f), Vector2.Zero),
        BannerAnchor.Bottom => (new Vector2(0.5f, 0f), Vector2.Zero),
        BannerAnchor.TopLeft => (new Vector2(0f, 1f), Vector2.Zero),
        BannerAnchor.TopRight => (new Vector2(1f, 1f), Vector2.Zero),
        BannerAnchor.BottomLeft => (new Vector2(0f, 0f), Vector2.Zero),
        BannerAnchor.BottomRight => (new Vector2(1f, 0f), Vector2.Zero),
        BannerAnchor.MiddleLeft => (new Vector2(0f, 0.5f), Vector2.Zero),
        _ => (new Vector2(0f, 1f), new Vector2(banner.CustomPosition.X, -banner.CustomPosition.Y)),
    };

    private static Color PictureColour(int index) => (index % 3) switch
    {
        0 => new Color(0.18f, 0.42f, 0.2f, 1f),
        1 => new Color(0.45f, 0.28f, 0.12f, 1f),
        _ => new Color(0.15f, 0.3f, 0.45f, 1f),
    };

    /// <summary>
    /// Reuses the root while it lives. If it was destroyed, its strips went with it, so the banner
    /// map is emptied along with building a new one.
    /// </summary>
    private GameObject Root()
    {
        if (_root is not null && Live.Is(_root)) return _root;
        _root = _world.CreateObject("AdOverlay");
        GameObject.DontDestroyOnLoad(_root);
        _root.AddComponent<RectTransform>();
        _root.AddComponent<Canvas>().SortOrder = SortOrder;
        _banners.Clear();
        return _root;
    }

    /// <summary>
    /// Anchors are fractions of the parent, and size is added to the span between them: with equal
    /// anchors it is the plain size, with stretched ones 0 fills the span and a negative value
    /// leaves a margin. The pivot defaults to the centre.
    /// </summary>
    private GameObject Rect(string name, Transform parent, Vector2 min, Vector2 max, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        GameObject go = _world.CreateObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }

    /// <summary>
    /// Leaves raycasts off so decoration does not catch clicks; callers turn them on through the
    /// returned image for backdrops and buttons.
    /// </summary>
    private static Image Paint(GameObject go, Color colour, SpriteShape shape)
    {
        Image image = go.AddComponent<Image>();
        image.Color = colour;
        image.Sprite = new Sprite(go.Name, shape);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Puts the text on a child stretched over the parent, less 8 units at each side and 4 above
    /// and below.
    /// </summary>
    private TextLabel Label(Transform parent, string name, string text, float size, TextAnchor alignment, Color colour)
    {
        GameObject go = Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16f, -8f));
        TextLabel label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = colour;
        return label;
    }
}
