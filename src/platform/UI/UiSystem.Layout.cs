/*
 * Turns the canvas trees into window-pixel rectangles and a flat drawing list. Layout sorts the
 * canvases, then LayoutNode walks each active one depth first, handing its rectangle, alpha,
 * raycast flag and clip down to the children. A node's graphics go through Append before its
 * children's, so parents precede descendants in the list. Only the first DrawCount entries of
 * _items belong to the current pass.
 */
using System.Numerics;

namespace Silverback.Platform.UI;

/// <summary>Layout: rectangles from anchors, scale and canvas groups, and the ordered drawing list.</summary>
public sealed partial class UiSystem
{
    /// <summary>Computes every rectangle and the drawing list for the current <see cref="ScreenSize"/>.</summary>
    public void Layout()
    {
        SortCanvases();

        DrawCount = 0;
        // Keeps the root rectangle from collapsing when the window size is zero.
        Vector2 screen = new(Math.Max(ScreenSize.X, 1f), Math.Max(ScreenSize.Y, 1f));
        for (int c = 0; c < _canvases.Count; c++)
        {
            Canvas canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            float scale = canvas.ScaleFactor(screen);
            var root = new UiRect(0f, 0f, screen.X / scale, screen.Y / scale);
            LayoutNode(canvas.Transform, root, isCanvasRoot: true, 1f, true, UiRect.Infinite, scale, root.Height);
        }
    }

    private void LayoutNode(Transform t, UiRect parent, bool isCanvasRoot, float alpha, bool blocks, UiRect clip, float scale, float canvasHeight)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        UiRect rect = parent;
        if (go.TryGetComponent(out RectTransform rt))
        {
            if (!isCanvasRoot)
            {
                rect = rt.Compute(parent);
            }

            // Stored before scaling, while ScreenRect and the children below use the scaled
            // rectangle.
            rt.Rect = rect;
        }

        // The object's scale shrinks or grows it about its pivot (tweens scale screens this way).
        Vector3 s = t.LocalScale;
        if (!isCanvasRoot && (s.X != 1f || s.Y != 1f) && float.IsFinite(s.X) && float.IsFinite(s.Y))
        {
            Vector2 pivot = rt is not null ? rt.Pivot : new Vector2(0.5f);
            float px = rect.X + rect.Width * pivot.X;
            float py = rect.Y + rect.Height * pivot.Y;
            float w = rect.Width * Math.Abs(s.X);
            float h = rect.Height * Math.Abs(s.Y);
            rect = new UiRect(px - w * pivot.X, py - h * pivot.Y, w, h);
        }

        // Flips y up into y down: with canvasHeight 600, scale 2 and YMax 150, the top edge lands
        // at (600 - 150) * 2 = 900 pixels.
        var screenRect = new UiRect(rect.X * scale, (canvasHeight - rect.YMax) * scale, rect.Width * scale, rect.Height * scale);
        if (rt is not null)
        {
            rt.ScreenRect = screenRect;
        }

        if (go.TryGetComponent(out CanvasGroup group) && group.IsActiveAndEnabled)
        {
            // Nested groups multiply, so 0.5 inside 0.5 gives 0.25, and once one group stops
            // raycasts no deeper group can turn them back on.
            alpha *= group.SafeAlpha;
            blocks &= group.BlocksRaycasts;
        }

        go.GetComponents(_selectableScratch);
        for (int i = 0; i < _selectableScratch.Count; i++)
        {
            _selectableScratch[i].ApplyTint();
        }

        go.GetComponents(_graphicScratch);
        for (int i = 0; i < _graphicScratch.Count; i++)
        {
            Graphic g = _graphicScratch[i];
            if (g.IsActiveAndEnabled)
            {
                Append(new UiDrawItem(g, screenRect, clip, alpha, blocks, scale));
            }
        }

        // Children fill the same two lists, so this node must be done with them before the
        // recursion.
        _selectableScratch.Clear();
        _graphicScratch.Clear();
        if (go.TryGetComponent(out ScrollRect scroll) && scroll.IsActiveAndEnabled && scroll.ClipContent)
        {
            // Narrowed after this object's own graphics were appended, so only descendants are cut
            // to the viewport.
            clip = clip.Intersect(screenRect);
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            LayoutNode(t.GetChild(i), rect, isCanvasRoot: false, alpha, blocks, clip, scale, canvasHeight);
        }
    }

    private void Append(in UiDrawItem item)
    {
        if (DrawCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[DrawCount++] = item;
    }
}
