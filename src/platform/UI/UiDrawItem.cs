namespace Silverback.Platform.UI;

/// <summary>One graphic to draw this frame, in drawing order, with the layout's results.</summary>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    UiRect Rect,
    UiRect Clip,
    float Alpha,
    bool BlocksRaycasts,
    float CanvasScale);
