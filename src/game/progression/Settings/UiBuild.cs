/*
 * Creates the UI objects for settings rows: plain boxes, text labels, buttons and sliders. Each
 * builder starts from Box, which makes the object in the parent's world and places it, then adds
 * its own components; Button also calls Label for its caption. Nothing is kept here between calls,
 * so callers hold on to the returned components to read or change them later.
 */
using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>Builds the settings screen's rows by code, in the menus' look.</summary>
internal static class UiBuild
{
    public static readonly Color Base = new(0.16f, 0.26f, 0.42f);
    /// <summary>
    /// Also the fill colour of sliders, so a change here shows on more than highlighted buttons.
    /// </summary>
    public static readonly Color High = new(0.95f, 0.68f, 0.2f);
    public static readonly Color Press = new(0.75f, 0.5f, 0.12f);
    public static readonly Color Warn = new(1f, 0.55f, 0.3f);

    /// <summary>A child at (<paramref name="x"/>, <paramref name="y"/>) from its parent's top left, <paramref name="w"/> by <paramref name="h"/>.</summary>
    public static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
    {
        GameObject go = parent.GameObject.World.CreateObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rt = go.AddComponent<RectTransform>();
        // Both anchors share one point, so SizeDelta below is the box's whole size and does not
        // follow the parent's.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        // Callers count y downwards, so it is negated: y = 40 puts the box 40 units below the
        // parent's top edge.
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public static TextLabel Label(Transform parent, string name, string text, float x, float y, float w, float h, float size = 22f, TextAnchor align = TextAnchor.MiddleLeft)
    {
        TextLabel label = Box(parent, name, x, y, w, h).GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = align;
        return label;
    }

    public static (Button Button, TextLabel Text) Button(Transform parent, string name, string text, float x, float y, float w, float h, Action onClick)
    {
        RectTransform rt = Box(parent, name, x, y, w, h);
        Image image = rt.GameObject.AddComponent<Image>();
        image.Sprite = new Sprite(name, SpriteShape.RoundedRectangle);
        Button button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.NormalColor = Base;
        button.HighlightedColor = High;
        button.PressedColor = Press;
        button.OnClick.AddListener(onClick);
        // The caption is inset by 8 units on each side: a button 200 wide gets a label 184 wide,
        // starting at x = 8.
        TextLabel label = Label(rt.Transform, name + " Text", text, 8f, 0f, w - 16f, h, 20f, TextAnchor.MiddleCenter);
        return (button, label);
    }

    /// <summary>
    /// Only the range is set here; the starting value and any change handler are left to the
    /// caller.
    /// </summary>
    public static Slider Slider(Transform parent, string name, float x, float y, float w, float h, float min, float max)
    {
        RectTransform rt = Box(parent, name, x, y, w, h);
        Image track = rt.GameObject.AddComponent<Image>();
        track.Color = new Color(0.22f, 0.24f, 0.28f);
        track.Sprite = new Sprite(name, SpriteShape.RoundedRectangle);
        Slider slider = rt.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.NormalColor = Color.White;
        slider.HighlightedColor = new Color(1.6f, 1.4f, 0.8f);
        slider.PressedColor = new Color(1.3f, 1.2f, 0.9f);
        slider.MinValue = min;
        slider.MaxValue = max;
        RectTransform fill = Box(rt.Transform, name + " Fill", 0f, 0f, 0f, 0f);
        // Replaces the top left anchoring from Box: the fill now spans the track's full height
        // and, with a zero SizeDelta, starts with no width at the left edge.
        fill.AnchorMin = new Vector2(0f, 0f);
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.SizeDelta = Vector2.Zero;
        fill.Pivot = new Vector2(0.5f, 0.5f);
        fill.AnchoredPosition = Vector2.Zero;
        Image fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = High;
        // Keeps the fill out of pointer hits, so they reach the track below it.
        fillImage.RaycastTarget = false;
        fillImage.Sprite = new Sprite(name + " Fill", SpriteShape.RoundedRectangle);
        slider.FillRect = fill;
        return slider;
    }
}
