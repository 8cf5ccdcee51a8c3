/*
 * Times UI layout and pointer routing separately on one prepared canvas. Setup nests a scrollable
 * list of rows under the canvas, using Box to parent, anchor and size each element, then steps the
 * world once before measuring. Layout calls the UI system directly, while the pointer benchmark
 * uses a frame counter to carry the mouse's position and button state from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback.Bench;

/// <summary>
/// The screen work of one frame on a HUD-sized canvas (240 elements: panels, images, labels, buttons in
/// a scroll area): laying it out and routing a moving, pressed mouse through it.
/// </summary>
[MemoryDiagnoser]
public class RenderUiBenchmarks
{
    private World _world = null!;
    private UiSystem _ui = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-bench", Guid.NewGuid().ToString("N")), InMemoryPreferences = true });
        _ui = _world.GetSystem<UiSystem>();
        _ui.ScreenSize = new Vector2(1280f, 720f);
        GameObject canvas = _world.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        GameObject view = Box("View", canvas.Transform, new Vector2(0.5f), new Vector2(800f, 600f));
        view.AddComponent<Image>();
        ScrollRect scroll = view.AddComponent<ScrollRect>();
        GameObject content = Box("Content", view.Transform, new Vector2(0.5f, 1f), new Vector2(800f, 3000f));
        scroll.Content = content.GetComponent<RectTransform>();
        // Each pass adds four boxes (row, icon, label, badge), so 60 passes give the 240 elements.
        for (int i = 0; i < 60; i++)
        {
            GameObject row = Box("Row", content.Transform, new Vector2(0.5f, 1f), new Vector2(760f, 44f));
            // A step of 48 leaves 4 units between rows 44 high. The last row (i = 59) sits at -30
            // - 2832 = -2862 and ends at -2906, inside the 3000-high content.
            row.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -30f - i * 48f);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            GameObject icon = Box("Icon", row.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 36f));
            icon.AddComponent<Image>().FillMethod = FillMethod.Radial360;
            GameObject label = Box("Label", row.Transform, new Vector2(0.5f), new Vector2(600f, 40f));
            label.AddComponent<TextLabel>().Text = "Level";
            GameObject group = Box("Badge", row.Transform, new Vector2(1f, 0.5f), new Vector2(30f, 30f));
            group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        }

        _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Layout()
    {
        _ui.Layout();
        return _ui.DrawCount;
    }

    [Benchmark]
    public void PointerDragAcrossTheList()
    {
        _frame++;
        // The pointer moves 4 units a call, from 200 up to 436, then jumps back. The button flips
        // at that jump: held for frames 1 to 59, up for 60 to 119, held again from 120.
        float y = 200f + (_frame % 60) * 4f;
        _ui.ProcessPointer(UiSystem.MousePointer, new Vector2(640f, y), (_frame / 60) % 2 == 0);
    }

    private GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 size)
    {
        GameObject go = _world.CreateObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rt = go.AddComponent<RectTransform>();
        // One point serves as both anchors and pivot, so (0.5, 1) hangs a box from its parent's
        // top centre.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.SizeDelta = size;
        return go;
    }
}
