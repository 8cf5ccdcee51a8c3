using System.Collections;
using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The strip level selector: panels side by side in a scroll area; the panel nearest the centre grows, the
/// others shrink, and once the strip is let go (and slower than 400 units per second) it glides onto the nearest
/// panel. The speeds use the physics step length as their time step.
/// </summary>
public sealed class SnapScrolling : Component
{
    /// <summary>Below this speed (units per second) the strip stops gliding by itself and snaps.</summary>
    public const float SnapBelowSpeed = 400f;

    public int panCount;

    /// <summary>Gap between panels; also the distance scale of the zoom.</summary>
    public int panOffset = 500;

    public float snapSpeed = 12f;
    public float scaleOffset = 0.8f;
    public float scaleSpeed = 10f;

    /// <summary>Template panel whose width sets the spacing.</summary>
    public GameObject? panPrefab;

    public ScrollRect? scrollRect;

    /// <summary>The level panels in order; each has a button below it and, as second child, a lock overlay.</summary>
    public GameObject[] instPans = [];

    public Image[] dots = [];

    /// <summary>[0] normal dot, [1] selected dot.</summary>
    public Sprite[] dot_imgs = [];

    /// <summary>[0] normal, [1] selected.</summary>
    public Color[] dot_Colors = [];

    public Button? Select_Btn;

    public bool UseFade;
    public bool UseSlider;
    public bool UseText;
    public float Delay = 2f;
    public GameObject? Loading_Panel;
    public Slider? Loading_Slider;
    public TextLabel? loading_text;
    public GameObject? Fadeimg;

    private Vector2[] pansPos = [];
    private Vector2[] pansScale = [];
    private RectTransform? contentRect;
    private Vector2 contentVector;
    private int selectedPanID;
    private bool isScrolling;

    public int SelectedPanID => selectedPanID;
    public bool IsScrolling => isScrolling;
    public IReadOnlyList<Vector2> PanelPositions => pansPos;
    public IReadOnlyList<Vector2> PanelScales => pansScale;

    protected override void Start()
    {
        panCount = instPans.Length;
        Set_Dot_Image();
        contentRect = GetComponent<RectTransform>();
        pansPos = new Vector2[panCount];
        pansScale = new Vector2[panCount];
        float width = PanelWidth();
        for (int i = 1; i < panCount; i++)
        {
            RectTransform? previous = RectOf(instPans[i - 1]);
            RectTransform? panel = RectOf(instPans[i]);
            if (previous is null || panel is null) continue;
            panel.AnchoredPosition = new Vector2(previous.AnchoredPosition.X + width + panOffset, panel.AnchoredPosition.Y);
            pansPos[i] = -panel.AnchoredPosition;
        }

        Set_Dot_Image();
        Unlock_Levels();
    }

    protected override void Update()
    {
        if (contentRect is null || panCount == 0) return;
        float step = Time.FixedDeltaTime;
        float x = contentRect.AnchoredPosition.X;
        if ((x >= pansPos[0].X || x <= pansPos[panCount - 1].X) && !isScrolling && scrollRect is not null)
        {
            scrollRect.Inertia = false;
        }

        float nearest = float.MaxValue;
        for (int i = 0; i < panCount; i++)
        {
            float d = MathF.Abs(x - pansPos[i].X);
            if (d < nearest)
            {
                nearest = d;
                selectedPanID = i;
            }

            float z = TargetZoom(d, scaleOffset, panOffset);
            // Ease from the panel's own scale, so the strip's first frames do not shrink every panel from nothing.
            bool live = Live.Is(instPans[i]);
            Vector2 current = live ? new Vector2(instPans[i].Transform.LocalScale.X, instPans[i].Transform.LocalScale.Y) : pansScale[i];
            float zx = SmoothStep(current.X, z, scaleSpeed * step);
            float zy = SmoothStep(current.Y, z, scaleSpeed * step);
            pansScale[i] = new Vector2(zx, zy);
            var scale = new Vector3(zx, zy, 1f);
            if (live) instPans[i].Transform.LocalScale = scale;
            if (i < dots.Length && Live.Is(dots[i])) dots[i].Transform.LocalScale = scale;
        }

        float v = scrollRect is null ? 0f : MathF.Abs(scrollRect.Velocity.X);
        if (v < SnapBelowSpeed && !isScrolling && scrollRect is not null) scrollRect.Inertia = false;
        if (v > SnapBelowSpeed || isScrolling) return;
        contentVector.X = SmoothStep(x, pansPos[selectedPanID].X, snapSpeed * step);
        contentRect.AnchoredPosition = contentVector;
    }

    /// <summary>The zoom a panel <paramref name="distance"/> units from the centre aims for: 1.3 on centre, down to 0.8.</summary>
    public static float TargetZoom(float distance, float scaleOffset, float panOffset) =>
        Math.Clamp(scaleOffset * (1f / (distance / panOffset)), 0.5f, 1f) + 0.3f;

    /// <summary>The Hermite ease from <paramref name="from"/> to <paramref name="to"/> for <paramref name="t"/> clamped to 0..1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>The screen says when a drag of the strip starts (true) and ends (false).</summary>
    public void Scrolling(bool scroll)
    {
        isScrolling = scroll;
        if (scroll && scrollRect is not null) scrollRect.Inertia = true;
    }

    public void Select()
    {
        World.Prefs.SetInt(PrefKeys.Activity, selectedPanID);
        StartRoutine(LoadNewScene(SceneNames.Controller));
    }

    public void Back() => StartRoutine(LoadNewScene(SceneNames.MainMenu));

    /// <summary>The select button works exactly when the selected panel's lock overlay is hidden.</summary>
    public void Checked_Locked()
    {
        if (!Live.Is(Select_Btn) || selectedPanID >= instPans.Length) return;
        GameObject? lockOverlay = LockOf(instPans[selectedPanID]);
        Select_Btn!.Interactable = lockOverlay is null || !lockOverlay.ActiveSelf;
    }

    public void Set_Dot_Image()
    {
        if (dot_imgs.Length < 2 || dot_Colors.Length < 2) return;
        foreach (Image dot in dots)
        {
            if (!Live.Is(dot)) continue;
            dot.Sprite = dot_imgs[0];
            dot.Color = dot_Colors[0];
        }

        if (selectedPanID < dots.Length && Live.Is(dots[selectedPanID]))
        {
            dots[selectedPanID].Sprite = dot_imgs[1];
            dots[selectedPanID].Color = dot_Colors[1];
        }
    }

    /// <summary>Opens panels 0 to the stored "Unlocked_Levels" (as many as there are).</summary>
    public void Unlock_Levels()
    {
        int unlocked = World.Prefs.GetInt(PrefKeys.Unlocked_Levels);
        for (int i = 0; i <= unlocked && i < instPans.Length; i++)
        {
            if (!Live.Is(instPans[i])) continue;
            LockOf(instPans[i])?.SetActive(false);
            if (instPans[i].GetComponentInChildren<Button>(includeInactive: true) is { } button) button.Interactable = true;
        }
    }

    public IEnumerator LoadNewScene(string sceneName) =>
        LoadingRoutine.LoadNewScene(World, sceneName, new LoadingPanel(UseFade, UseSlider, UseText, Delay, Loading_Panel, Loading_Slider, loading_text, Fadeimg));

    public void RateUs()
    {
    }

    private float PanelWidth()
    {
        RectTransform? rect = panPrefab is null ? null : panPrefab.GetComponent<RectTransform>();
        if (rect is null) return 0f;
        return rect.Rect.Width > 0f ? rect.Rect.Width : rect.SizeDelta.X;
    }

    private static RectTransform? RectOf(GameObject? panel) => Live.Is(panel) ? panel!.GetComponent<RectTransform>() : null;

    private static GameObject? LockOf(GameObject panel) =>
        panel.Transform.ChildCount > 1 ? panel.Transform.GetChild(1).GameObject : null;
}
