using System.Collections;
using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Audio;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The level-selection pager on a scroll area: one level per page, whole-page positions, snapping after a drag
/// (a short fast swipe turns one page), page icons, the "Level N" label, locks from "UnlockLevel", and the
/// level choice that stores "Activity" and loads the level scene behind the loading panel.
/// </summary>
public sealed class ScrollSnapRect : Component
{
    private static ScrollSnapRect? _instance;

    public int startingPage;

    /// <summary>Longest drag, in seconds, that counts as a fast swipe.</summary>
    public float fastSwipeThresholdTime = 0.3f;

    /// <summary>Shortest drag, in layout units, that counts as a fast swipe.</summary>
    public int fastSwipeThresholdDistance = 100;

    /// <summary>Snapping speed factor.</summary>
    public float decelerationRate = 10f;

    public GameObject? prevButton;
    public GameObject? nextButton;

    /// <summary>Icon picture for the other pages and for the current page.</summary>
    public Sprite? unselectedPage;
    public Sprite? selectedPage;

    /// <summary>Holds one icon per page.</summary>
    public Transform? pageSelectionIcons;

    /// <summary>One level button per page; its first child is the lock overlay.</summary>
    public GameObject[] Levels = [];

    public AudioSource? Button_Sound;
    public AudioSource? Select_Sound;

    public TextLabel? Level_txt;

    public bool UseFade;
    public bool UseSlider;
    public bool UseText;
    public float Delay = 2f;
    public GameObject? Loading_Panel;
    public Slider? Loading_Slider;
    public TextLabel? loading_text;
    public GameObject? Fadeimg;

    private int _fastSwipeThresholdMaxLimit;
    private ScrollRect? _scrollRectComponent;
    private RectTransform? _scrollRectRect;
    private RectTransform? _container;
    private bool _horizontal;
    private int _pageCount;
    private int _currentPage;
    private bool _lerp;
    private Vector2 _lerpTo;
    private readonly List<Vector2> _pagePositions = new();
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;
    private bool _showPageSelection;
    private int _previousPageSelectionIndex;
    private readonly List<Image?> _pageSelectionImages = new();
    private int _shownLevelText = int.MinValue;
    private string? _shownLevelString;

    /// <summary>The pager of the loaded scenes, found on first use.</summary>
    public static ScrollSnapRect? Instance => SceneSingleton.Resolve(ref _instance);

    public int CurrentPage => _currentPage;
    public int PageCount => _pageCount;
    public bool IsLerping => _lerp;
    public Vector2 LerpTarget => _lerpTo;
    public IReadOnlyList<Vector2> PagePositions => _pagePositions;
    public bool ShowPageSelection => _showPageSelection;
    public int SelectedPageIcon => _previousPageSelectionIndex;
    public int FastSwipeThresholdMaxLimit => _fastSwipeThresholdMaxLimit;

    protected override void Start()
    {
        // The previous screen's leftovers go before this one settles in.
        GC.Collect();

        _scrollRectComponent = GetComponent<ScrollRect>();
        _scrollRectRect = GetComponent<RectTransform>();
        _container = _scrollRectComponent?.Content;
        if (_scrollRectComponent is null || _scrollRectRect is null || _container is null)
        {
            Log.Error($"ScrollSnapRect on \"{Name}\" needs a ScrollRect with Content and a RectTransform on its object; the pager is off");
            Enabled = false;
            return;
        }

        _pageCount = _container.Transform.ChildCount;
        if (_scrollRectComponent.Horizontal == _scrollRectComponent.Vertical)
        {
            Log.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }
        else
        {
            _horizontal = _scrollRectComponent.Horizontal;
        }

        _lerp = false;
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        SetPageSelection(startingPage);

        if (nextButton is not null && nextButton.GetComponent<Button>() is { } next) next.OnClick.AddListener(NextScreen);
        if (prevButton is not null && prevButton.GetComponent<Button>() is { } prev) prev.OnClick.AddListener(PreviousScreen);

        _scrollRectComponent.OnDragStarted.AddListener(OnBeginDrag);
        _scrollRectComponent.Dragged += OnDragMoved;
        _scrollRectComponent.OnDragEnded.AddListener(OnEndDrag);

        Unlocker();
        Unlocker_Checker();
        Analytics("Level Selection");
    }

    protected override void OnDestroy()
    {
        if (_scrollRectComponent is not null) _scrollRectComponent.Dragged -= OnDragMoved;
    }

    /// <summary>Lays the pages out one length apart and records the content position that shows each.</summary>
    public void SetPagePositions()
    {
        if (_container is null || _scrollRectRect is null) return;
        int length = (int)ViewLength();
        _fastSwipeThresholdMaxLimit = length;
        int half = length / 2;
        Vector2 contentSize = _horizontal ? new Vector2(_pageCount * length, 0f) : new Vector2(0f, _pageCount * length);
        _container.SizeDelta = contentSize;
        _container.AnchoredPosition = new Vector2((int)contentSize.X / 2, (int)contentSize.Y / 2);
        _pagePositions.Clear();
        for (int i = 0; i < _pageCount; i++)
        {
            Transform page = _container.Transform.GetChild(i);
            Vector2 position = _horizontal
                ? new Vector2(half - (int)contentSize.X / 2 + i * length, 0f)
                : new Vector2(0f, (int)contentSize.Y / 2 - half - i * length);
            if (page.GameObject.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = position;
            _pagePositions.Add(-position);
        }
    }

    private float ViewLength()
    {
        UiRect rect = _scrollRectRect!.Rect;
        if (rect.Width <= 0f && rect.Height <= 0f)
        {
            // Not laid out yet (the screen's first frame): lay the canvases out now so the page length is real.
            World.GetSystem<UiSystem>().Layout();
            rect = _scrollRectRect.Rect;
        }

        float length = _horizontal ? rect.Width : rect.Height;
        if (length <= 0f)
        {
            // Outside any canvas: a fixed-size area is as long as its own size.
            length = _horizontal ? _scrollRectRect.SizeDelta.X : _scrollRectRect.SizeDelta.Y;
        }

        return float.IsFinite(length) ? Math.Max(length, 0f) : 0f;
    }

    /// <summary>Puts the content on page <paramref name="aPageIndex"/> at once.</summary>
    public void SetPage(int aPageIndex)
    {
        if (_container is null || _pageCount == 0) return;
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _container.AnchoredPosition = _pagePositions[aPageIndex];
        _currentPage = aPageIndex;
    }

    /// <summary>Starts gliding onto page <paramref name="aPageIndex"/>.</summary>
    public void LerpToPage(int aPageIndex)
    {
        if (_pageCount == 0) return;
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _lerpTo = _pagePositions[aPageIndex];
        _lerp = true;
        _currentPage = aPageIndex;
    }

    /// <summary>The page whose position is nearest the content's (the lower index on a tie).</summary>
    public int GetNearestPage()
    {
        if (_container is null || _pagePositions.Count == 0) return _currentPage;
        Vector2 current = _container.AnchoredPosition;
        float best = float.MaxValue;
        int nearest = _currentPage;
        for (int i = 0; i < _pagePositions.Count; i++)
        {
            float d = Vector2.DistanceSquared(current, _pagePositions[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }

        return nearest;
    }

    protected override void Update()
    {
        if (_container is null) return;
        if (_lerp)
        {
            float t = MathF.Min(decelerationRate * Time.DeltaTime, 1f);
            _container.AnchoredPosition = Vector2.Lerp(_container.AnchoredPosition, _lerpTo, t);
            if (Vector2.DistanceSquared(_container.AnchoredPosition, _lerpTo) < 0.25f)
            {
                _container.AnchoredPosition = _lerpTo;
                _lerp = false;
                _scrollRectComponent!.Velocity = Vector2.Zero;
            }

            if (_showPageSelection) SetPageSelection(GetNearestPage());
        }

        if (Live.Is(Level_txt))
        {
            // The label is rebuilt only when the page changes (a steady screen makes no garbage), but it is
            // written back whenever the label holds anything else (another writer, a swapped label).
            if (_shownLevelText != _previousPageSelectionIndex || _shownLevelString is null)
            {
                _shownLevelText = _previousPageSelectionIndex;
                _shownLevelString = LevelText(_previousPageSelectionIndex);
            }

            if (!ReferenceEquals(Level_txt!.Text, _shownLevelString)) Level_txt.Text = _shownLevelString;
        }
    }

    /// <summary>The label for the selected page icon index (0 shows "Level 1").</summary>
    public static string LevelText(int pageIndex) => "Level " + (pageIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- page icons ---------------------------------------------------------------------------------------------

    private void InitPageSelection()
    {
        _showPageSelection = unselectedPage is not null && selectedPage is not null;
        if (_showPageSelection)
        {
            if (!Live.Is(pageSelectionIcons) || pageSelectionIcons!.ChildCount != _pageCount)
            {
                Log.Warning("Different count of pages and selection icons - will not show page selection");
                _showPageSelection = false;
            }
            else
            {
                _previousPageSelectionIndex = -1;
                _pageSelectionImages.Clear();
                for (int i = 0; i < pageSelectionIcons.ChildCount; i++)
                {
                    Image? image = pageSelectionIcons.GetChild(i).GameObject.GetComponent<Image>();
                    if (image is null) Log.Warning("Page selection icon at position " + i + " is missing Image component");
                    _pageSelectionImages.Add(image);
                }
            }
        }
    }

    private void SetPageSelection(int aPageIndex)
    {
        if (_previousPageSelectionIndex == aPageIndex || !_showPageSelection) return;
        if (_previousPageSelectionIndex >= 0 && _previousPageSelectionIndex < _pageSelectionImages.Count
            && _pageSelectionImages[_previousPageSelectionIndex] is { } previous)
        {
            previous.Sprite = unselectedPage;
        }

        if (aPageIndex >= 0 && aPageIndex < _pageSelectionImages.Count && _pageSelectionImages[aPageIndex] is { } current)
        {
            current.Sprite = selectedPage;
        }

        _previousPageSelectionIndex = aPageIndex;
    }

    // ---- page turns ---------------------------------------------------------------------------------------------

    public void NextScreen()
    {
        LerpToPage(_currentPage + 1);
        Unlocker_Checker();
        MenuCalls.Play(Button_Sound);
    }

    public void PreviousScreen()
    {
        LerpToPage(_currentPage - 1);
        Unlocker_Checker();
        MenuCalls.Play(Button_Sound);
    }

    // ---- drag ---------------------------------------------------------------------------------------------------

    /// <summary>A drag of the content begins: any snap stops.</summary>
    public void OnBeginDrag()
    {
        _lerp = false;
        _dragging = false;
    }

    private void OnDragMoved(PointerEvent _) => OnDrag();

    /// <summary>The content moved under the drag (after the scroll area has moved it).</summary>
    public void OnDrag()
    {
        if (_container is null) return;
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = Time.UnscaledTime;
            _startPosition = _container.AnchoredPosition;
        }
        else if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    /// <summary>The drag ends: a short, quick swipe turns one page, anything else snaps to the nearest page.</summary>
    public void OnEndDrag()
    {
        if (_container is null) return;
        Vector2 current = _container.AnchoredPosition;
        float travel = _horizontal ? _startPosition.X - current.X : current.Y - _startPosition.Y;
        float distance = MathF.Abs(travel);
        if (Time.UnscaledTime - _timeStamp < fastSwipeThresholdTime
            && distance > fastSwipeThresholdDistance
            && distance < _fastSwipeThresholdMaxLimit)
        {
            if (travel > 0f) NextScreen();
            else PreviousScreen();
        }
        else
        {
            LerpToPage(GetNearestPage());
        }

        _dragging = false;
    }

    // ---- locks and the level choice -----------------------------------------------------------------------------

    /// <summary>Makes levels 0 to the stored "UnlockLevel" playable (as many as there are buttons).</summary>
    public void Unlocker()
    {
        int unlocked = World.Prefs.GetInt(PrefKeys.UnlockLevel);
        for (int i = 0; i <= unlocked && i < Levels.Length; i++)
        {
            GameObject level = Levels[i];
            if (!Live.Is(level)) continue;
            if (level.GetComponent<Button>() is { } button) button.Interactable = true;
            if (level.Transform.ChildCount > 0) level.Transform.GetChild(0).GameObject.SetActive(false);
        }
    }

    /// <summary>Shows the page-turn buttons that lead somewhere and restarts the current level button's tweens.</summary>
    public void Unlocker_Checker()
    {
        bool first = _currentPage == 0;
        bool last = _currentPage == Levels.Length - 1;
        // The last page shows the previous button even when it is also the first (a single level).
        if (prevButton is not null) prevButton.SetActive(!first || last);
        if (nextButton is not null) nextButton.SetActive(!last);
        if (_currentPage >= 0 && _currentPage < Levels.Length && Live.Is(Levels[_currentPage]))
        {
            TweenCalls.Restart(Levels[_currentPage], "Fade");
            TweenCalls.Restart(Levels[_currentPage], "Scale");
        }
    }

    /// <summary>Chooses the current page's level: stores it, plays the sound, loads the level, asks for an interstitial.</summary>
    public void Select_Level()
    {
        World.Prefs.SetInt(PrefKeys.Activity, _currentPage);
        MenuCalls.Play(Select_Sound);
        StartRoutine(LoadNewScene(SceneNames.Controller));
        MenuCalls.Interstitial(this);
    }

    public void Back()
    {
        MenuCalls.Play(Select_Sound);
        StartRoutine(LoadNewScene(SceneNames.MainMenu));
    }

    /// <summary>One more level playable (granted at once), then the locks again.</summary>
    public void Watch_To_Unlock()
    {
        World.Prefs.SetInt(PrefKeys.UnlockLevel, World.Prefs.GetInt(PrefKeys.UnlockLevel) + 1);
        Unlocker();
    }

    public void Unlock_All_Levels()
    {
        World.Prefs.SetInt(PrefKeys.UnlockLevel, 4);
        Unlocker();
        Unlocker_Checker();
        Log.Info("All level Unlocked Alll");
    }

    public void Analytics(string screen) => MenuCalls.Analytics(this, screen);

    public IEnumerator LoadNewScene(string sceneName) =>
        LoadingRoutine.LoadNewScene(World, sceneName, new LoadingPanel(UseFade, UseSlider, UseText, Delay, Loading_Panel, Loading_Slider, loading_text, Fadeimg));

    public void RateUs()
    {
    }
}
